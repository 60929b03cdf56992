using Homestand.Engine;

namespace Homestand.Tests;

/// <summary>
/// An input script finds a control by its name: the field that holds it, or else the handler and the
/// index it is bound to. Every control of a screen is named, and no two controls of one screen share a name.
/// </summary>
public class ScreenNamesTests
{
    public static TheoryData<string, string[]> Screens => new()
    {
        { "ui_cover", new[] { "btnLogin", "btn_set_on", "btn_set_off", "btn_start", "btn_video" } },
        { "ui_game", new[] { "btnPause", "btn_set_on", "btn_set_off", "btnDebug" } },
        { "ui_levelup", new[] { "btn_skill_select0", "btn_skill_select1", "btn_skill_select2" } },
        { "ui_get", new[] { "btn_video", "btnOK" } },
        { "ui_end", new[] { "btnSelect0", "btnSelect1", "btnSelect2", "btnOK" } },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_of_a_screen_is_named_after_its_field_or_its_handler_and_index(string screen, string[] controls)
    {
        var h = ScreenFixture.Launch(options: new GameOptions { Dev = true });
        var root = h.World.AllObjects().Single(o => o.Name == screen && o.Parent == h.App.ui_cover.GameObject.Parent);
        var names = new List<string>();
        Collect(root, names);
        Assert.Equal(controls.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
    }

    static void Collect(GameObject go, List<string> names)
    {
        if (go.GetComponent<UiButton>() != null) names.Add(go.Name);
        foreach (var c in go.Children) Collect(c, names);
    }
}
