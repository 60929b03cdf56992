namespace Homestand;

/// <summary>The dialogs over the screens: pause, tutorial, reward video, notice, consent, toast, and the fade on top.</summary>
public static class DialogBuilder
{
    public static void Build(SceneContext ctx) { } // stub
}
