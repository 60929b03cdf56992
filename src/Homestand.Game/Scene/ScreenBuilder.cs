namespace Homestand;

/// <summary>The cover screen, the battle HUD, the level-up choice, and the reward and result screens.</summary>
public static class ScreenBuilder
{
    public static void BuildCover(SceneContext ctx) { } // stub
    public static void BuildHud(SceneContext ctx) { } // stub
    public static void BuildLevelUp(SceneContext ctx) { } // stub
    public static void BuildResult(SceneContext ctx) { } // stub
    /// <summary>The keys a desktop player reaches for.</summary>
    public static void BuildKeys(SceneContext ctx) { } // stub
}
