using System.Text.RegularExpressions;
using Homestand.Desktop.Platform;

namespace Homestand.Desktop.Tests;

public class WindowPlacementTests
{
    static readonly ScreenRect Main = new(0, 0, 1920, 1080);
    static readonly ScreenRect Right = new(1920, 0, 1280, 1024);

    [Theory]
    // First opening: centred on the main display, 9:16, at most 960 tall (0.9 of 1080 is more).
    [InlineData(null, 0.9f, 690, 60, 540, 960)]
    [InlineData(null, 0.6f, 778, 216, 364, 648)]
    // A window that lies on a display stays exactly where it was.
    [InlineData("100,80,400,700", 0.9f, 100, 80, 400, 700)]
    [InlineData("2000,100,500,800", 0.9f, 2000, 100, 500, 800)]
    // On a display unplugged since: moved onto the main one, its size kept.
    [InlineData("4000,300,540,960", 0.9f, 1380, 120, 540, 960)]
    // Partly off the right display's foot: pulled up so its bottom edge shows.
    [InlineData("2100,500,500,800", 0.9f, 2100, 224, 500, 800)]
    // Taller than the display: shrunk to fit below the title bar.
    [InlineData("10,-50,600,1500", 0.9f, 10, 32, 600, 1048)]
    // Too small to be worth keeping: opened afresh.
    [InlineData("5,5,20,20", 0.9f, 690, 60, 540, 960)]
    public void The_window_opens_where_it_was_moved_onto_a_display_that_is_there(string? saved, float share, int x, int y, int w, int h)
    {
        ScreenRect? last = null;
        if (saved != null)
        {
            var v = saved.Split(',').Select(int.Parse).ToArray();
            last = new ScreenRect(v[0], v[1], v[2], v[3]);
        }
        Assert.Equal(new ScreenRect(x, y, w, h), WindowPlacement.Place(last, new[] { Main, Right }, share));
    }

    [Fact]
    public void On_a_small_screen_the_first_window_is_as_large_as_fits()
    {
        var r = WindowPlacement.Place(null, new[] { new ScreenRect(0, 0, 800, 600) }, 0.9f);
        Assert.Equal((304, 540), (r.Width, r.Height));
        Assert.True(r.Y >= WindowPlacement.TitleBar && r.Bottom <= 600);
    }
}

/// <summary>The real window: its place remembered across launches, full screen from the settings.</summary>
public class WindowSettingsTests
{
    static (int x, int y, int w, int h) Placed(GameRun run)
    {
        var m = Regex.Match(run.Output, @"window: (\d+)x(\d+) at (-?\d+),(-?\d+)");
        Assert.True(m.Success, run.Log);
        return (int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    [Fact]
    public void A_window_left_off_screen_comes_back_onto_the_display_and_its_place_is_stored_at_exit()
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        using (var store = new Homestand.Engine.Storage.SqliteSettingsStore(Path.Combine(folder, "profile.db")))
        {
            store.SetInt("has_agree", 1);
            store.SetInt("window_x", 5000);
            store.SetInt("window_y", 3000);
            store.SetInt("window_w", 360);
            store.SetInt("window_h", 640);
            store.Save();
        }
        var run = GameProcess.Run(folder, null, "--frames", "20", "--screenshot", "shot.png");
        Assert.True(run.ExitCode == 0, run.Log);
        var (x, y, w, h) = Placed(run);
        Assert.Equal((360, 640), (w, h));
        // The test display is 1280×720.
        Assert.InRange(x, 0, 1280 - w);
        Assert.InRange(y, 0, 720 - h);
        var shot = run.Shot("shot.png");
        Assert.Equal((360, 640), (shot.Width, shot.Height));
        Assert.Equal(360, run.WithProfile(s => s.GetInt("window_w", 0)));
        Assert.Equal(640, run.WithProfile(s => s.GetInt("window_h", 0)));
        Assert.InRange(run.WithProfile(s => s.GetInt("window_x", -1)), 0, 1280 - w);
    }

    [Fact]
    public void Full_screen_from_the_settings_fills_the_display_with_the_field_letterboxed()
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        // The window system answers the switch between the host's frames: a first screenshot ends one,
        // the second is of the frame after.
        var run = GameProcess.Run(folder,
            "1 wait btn_yes\n+2 click btn_yes\n+2 click btnSettings\n+2 click btnFullScreen\n+5 screenshot switching.png\n+1 screenshot full.png\n+1 quit\n");
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("window: full screen", run.Output);
        var shot = run.Shot("full.png");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.Equal(1, run.WithProfile(s => s.GetInt("full_screen", 0)));
        // Portrait field in the middle, bars at the sides.
        Assert.True(shot.Box.Height == 720 && shot.Box.X > 400, $"letterbox {shot.Box}");
        Assert.Equal(0f, shot.Pixel(10, 360).R + shot.Pixel(10, 360).G + shot.Pixel(10, 360).B);
    }
}
