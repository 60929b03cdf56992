using Homestand.Engine.Storage;
using Homestand.Game.Scene;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The HUD's health and its maximum are drawn inside the health chip whatever health the profile holds:
/// a long number shrinks into its place as every text with a place does, so neither reaches past the
/// chip's end nor back over the label.
/// </summary>
public class HudHealthTextTests
{
    const string Road = """
        1 wait btn_start
        +2 click btn_start
        +100 screenshot hud.png
        +0 dump hud.json
        +1 quit
        """;

    /// <summary>How far beside the chip's end, and beside the value's place towards the label, no ink of the numbers may show.</summary>
    const float Margin = 24;
    /// <summary>The height of the numbers' line, clear of the health bar along the chip's foot.</summary>
    const float Line = 24;
    /// <summary>Per channel: small numbers in a small window are mostly their smoothed edges.</summary>
    const float Tolerance = 0.3f;

    [Theory]
    [InlineData(10)]
    [InlineData(99999)]
    [InlineData(100_000_000)]
    [InlineData(int.MaxValue)]
    public void The_health_numbers_stay_inside_the_chip(int health)
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        using (var store = new SqliteSettingsStore(Path.Combine(folder, "profile.db")))
        {
            store.SetInt("has_agree", 1);
            store.SetInt("first_game", 1);
            store.SetInt("value_game0", health);
        }
        var run = GameProcess.Run(folder, Road + "\n");
        Assert.True(run.ExitCode == 0, run.Log);
        var dump = run.Dump("hud.json");
        var chip = dump.One("ui_game/stat_hp");
        var value = dump.One("stat_hp/txt_value_hp");
        var max = dump.One("stat_hp/txt_hp_max");
        Assert.Equal("/" + health, max.Text);
        var shot = run.Shot("hud.png");

        // Both are drawn, each in its own colour in its place.
        Assert.True(shot.Share(value, UiStyle.Text, Tolerance, inset: 1f) > 0.005f, $"the value {value.Text} shows no ink");
        Assert.True(shot.Share(max, UiStyle.TextDim, Tolerance, inset: 1f) > 0.005f, $"the maximum {max.Text} shows no ink");

        float beyond = chip.X + chip.Width / 2 + Margin / 2;
        float beforeValue = value.X - value.Width / 2 - Margin / 2;
        foreach (var colour in new[] { UiStyle.Text, UiStyle.TextDim })
        {
            Assert.Equal(0f, shot.Share(beyond, chip.Y, Margin, Line, colour, Tolerance, inset: 1f));
            Assert.Equal(0f, shot.Share(beforeValue, chip.Y, Margin, Line, colour, Tolerance, inset: 1f));
        }
    }
}
