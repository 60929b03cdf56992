/*
 * Plays the program twice over one profile folder and measures text by its ink, the share of a
 * label's rectangle that shows the text's colour. The first run takes a screenshot and a dump
 * before and after two clicks on the size control; the second only opens the settings, so a large
 * label there can come from nothing but the stored setting. Larger letters fill more of the
 * rectangle, which is why the ratios stand in for a font size.
 */
using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.Scene;

namespace Homestand.Desktop.Tests;

/// <summary>The settings' text size draws the screens' body text larger at once, and the next launch draws it so from the start.</summary>
public class TextSizeTests
{
    const string Road = """
        1 wait btn_start
        +2 click btnSettings
        +2 screenshot before.png
        +0 dump before.json
        +1 click btnTextSize
        +1 click btnTextSize
        +2 screenshot after.png
        +0 dump after.json
        +1 quit
        """;

    const string Again = """
        1 wait btn_start
        +2 click btnSettings
        +2 screenshot again.png
        +0 dump again.json
        +1 quit
        """;

    /// <summary>
    /// The dump gives the rectangle and the screenshot of the same name gives the pixels, so a
    /// script must write both under one name in the same state. Single fails the test if the path
    /// matches no active object or several.
    /// </summary>
    static float Ink(GameRun run, string name, string path, Color4 color)
    {
        var text = run.Dump(name + ".json").Active(path).Single();
        return run.Shot(name + ".png").Share(text, color, tolerance: 0.35f, inset: 1f);
    }

    static float LabelInk(GameRun run, string name) => Ink(run, name, "row_music/label", UiStyle.Text);

    static float TitleInk(GameRun run, string name) => Ink(run, name, "ui_settings/panel/title", UiStyle.Gold);

    [Fact]
    public void The_largest_text_size_draws_body_text_larger_at_once_and_from_the_next_launchs_start()
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        // With consent already stored the script can wait for btn_start directly. The store is
        // disposed before the program opens the same file.
        using (var store = new SqliteSettingsStore(Path.Combine(folder, "profile.db"))) store.SetInt("has_agree", 1);
        var run = GameProcess.Run(folder, Road + "\n");
        Assert.True(run.ExitCode == 0, run.Log);
        float before = LabelInk(run, "before"), after = LabelInk(run, "after");
        Assert.True(after > before * 1.3f, $"the label's ink went from {before:0.000} to {after:0.000}");
        // Two clicks on the control leave 2 in the profile; the default of -1 tells a missing key
        // from a stored 0.
        Assert.Equal(2, run.WithProfile(s => s.GetInt("text_size", -1)));
        // The title keeps its size.
        float title = TitleInk(run, "before");
        // Without this floor a title that was not drawn at all would pass the next check, since 0
        // lies in the range 0 to 0.
        Assert.True(title > 0.02f, $"the title shows {title:0.000} of its colour");
        Assert.InRange(TitleInk(run, "after"), title * 0.95f, title * 1.05f);

        var again = GameProcess.Run(folder, Again + "\n");
        Assert.True(again.ExitCode == 0, again.Log);
        Assert.InRange(LabelInk(again, "again"), after * 0.95f, after * 1.05f);
    }
}
