namespace Homestand;

/// <summary>The battlefield: controller, layers, home, hero, walls, spawn area, enemy and effect templates.</summary>
public static class BattlefieldBuilder
{
    public static void Build(SceneContext ctx) { } // stub
}
