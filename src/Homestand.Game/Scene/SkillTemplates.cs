namespace Homestand;

/// <summary>Templates of the shots, bombs, areas and the roaming body, set on the battle controller.</summary>
public static class SkillTemplates
{
    public static void Build(SceneContext ctx) { } // stub
}
