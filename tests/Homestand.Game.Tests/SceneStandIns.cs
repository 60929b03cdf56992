using Homestand.Engine;

namespace Homestand.Tests;

/// <summary>
/// Bare, inactive objects carrying the component of any screen field of App that the scene left
/// empty, so start-up can run while a screen's builder is not written yet. A field the scene sets is
/// never touched, so once every builder lays its screen out this changes nothing.
/// </summary>
public static class SceneStandIns
{
    public static void FillMissing(World world)
    {
        var app = App.Instance;
        if (app == null) return;
        app.ui_cover ??= Make<UI_Cover>(world, "ui_cover");
        app.ui_game ??= Make<UI_Game>(world, "ui_game");
        app.ui_end ??= Make<UI_End>(world, "ui_end");
        app.gameBattle ??= Make<GameBattle>(world, "gameBattle");
        app.ui_levelup ??= Make<UI_LevelUp>(world, "ui_levelup");
        app.ui_get ??= Make<UI_Get>(world, "ui_get");
    }

    static T Make<T>(World world, string name) where T : Component, new()
    {
        var go = world.CreateObject(name + " (stand-in)");
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
