/*
 * Checks the engine's small services: seeded random draws, the camera's viewport mapping, the row
 * layout, the text asset store, the audio source, the file log and the quit flag. The tests share
 * no fields: they build their own service or a new TestWorld, act on it and assert at once. Where
 * a change waits for the world's update, the test calls Frame with the fixed step first. Tests
 * that write files use a folder with a random name under the temp path and delete it in a finally
 * block.
 */
using System.Numerics;
using Homestand.Engine.Audio;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;

namespace Homestand.Engine.Tests;

public class PlatformTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_every_fresh_seed_differs()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        // ToList runs the draws here, a float and then an int per pair. Both generators must be
        // asked in the same pattern for the lists to match.
        var drawsA = Enumerable.Range(0, 50).Select(_ => (a.Range(-1f, 1f), a.Range(0, 5))).ToList();
        var drawsB = Enumerable.Range(0, 50).Select(_ => (b.Range(-1f, 1f), b.Range(0, 5))).ToList();
        Assert.Equal(drawsA, drawsB);

        // The list is needed because a lazy query would draw new seeds from the generator at each
        // pass, and the checks below read it several times.
        var seeds = Enumerable.Range(0, 20).Select(_ => a.NextSeed()).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        // The second generator has made the same 50 pairs of draws, so it stands at the same point
        // and must give the same 20 seeds.
        Assert.Equal(seeds, Enumerable.Range(0, 20).Select(_ => b.NextSeed()));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, -1)]
    [InlineData(2, 3)]
    public void Int_draws_stay_in_the_half_open_range_and_reach_every_value(int min, int maxExclusive)
    {
        var r = new SeededRandom(3);
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, maxExclusive)).ToHashSet();
        // Set equality checks both sides: a draw outside the range adds a value, and a value never
        // drawn leaves one out. For -3 and -1 the count is 2, so the set must be -3 and -2.
        Assert.Equal(Enumerable.Range(min, maxExclusive - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 1e-3f)]
    public void Float_draws_stay_in_the_closed_range(float min, float max)
    {
        // InRange accepts both ends. In the case 2 to 2 that leaves 2 as the one answer, so a
        // width of zero must not throw or drift.
        var r = new SeededRandom(9);
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
        }
    }

    [Fact]
    public void An_empty_int_range_gives_its_lower_end()
    {
        // No int lies in a half-open range from 4 to 4, and the generator answers 4 instead of
        // throwing.
        Assert.Equal(4, new SeededRandom(1).Range(4, 4));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, -4.5f, -8f)]
    [InlineData(1f, 1f, 4.5f, 8f)]
    [InlineData(1f, 0.5f, 4.5f, 0f)]
    public void The_camera_maps_viewport_points_to_the_world_and_back(float vx, float vy, float wx, float wy)
    {
        var w = new TestWorld().World;
        var cam = w.CreateObject("camera").AddComponent<Camera>();
        Assert.Equal(16f, cam.ViewHeight);
        Assert.Equal(9f, cam.ViewWidth, 4);

        // The view is 9 wide and 16 high around the camera, so x is (vx - 0.5) * 9 and y is (vy -
        // 0.5) * 16. The point (1, 0.5) gives (4.5, 0).
        var p = cam.ViewportToWorldPoint(new Vector2(vx, vy));
        Assert.Equal(wx, p.X, 4);
        Assert.Equal(wy, p.Y, 4);
        var back = cam.WorldToViewportPoint(p);
        Assert.Equal(vx, back.X, 4);
        Assert.Equal(vy, back.Y, 4);

        // The camera's x and y shift the result, but its depth of -10 must not: the point still
        // comes back with z at 0.
        cam.GameObject.Position = new Vector3(1, 2, -10);
        var moved = cam.ViewportToWorldPoint(new Vector2(vx, vy));
        Assert.Equal(new Vector3(wx + 1, wy + 2, 0), moved);
    }

    [Fact]
    public void A_horizontal_layout_centres_its_active_children_in_a_row()
    {
        var t = new TestWorld();
        var row = t.World.CreateObject("row");
        var layout = row.AddComponent(new HorizontalLayout { Spacing = 10 });
        var widths = new[] { 100f, 50f, 70f };
        var items = widths.Select((wd, i) =>
        {
            var go = t.World.CreateObject("icon" + i, row);
            go.AddComponent(new UiRect { Width = wd, Height = 40 });
            return go;
        }).ToList();
        // An inactive child must take neither width nor spacing, so the row is laid out as if it
        // had two items.
        items[1].SetActive(false);

        t.World.Frame(World.FixedStep);

        // 100 + 10 + 70 = 180 wide, centred: -90..10 and 20..90.
        Assert.Equal(-40f, items[0].LocalPosition.X, 4);
        Assert.Equal(55f, items[2].LocalPosition.X, 4);
        // With all three the row is 100 + 10 + 50 + 10 + 70 = 240 wide and starts at -120. The
        // first item spans -120 to -20 and the last 50 to 120, which puts their centres at -70 and
        // 85.
        items[1].SetActive(true);
        layout.Arrange();
        Assert.Equal(-70f, items[0].LocalPosition.X, 4);
        Assert.Equal(85f, items[2].LocalPosition.X, 4);

        // A row already in place is left as it is: nothing below it counts as moved.
        var versions = items.Select(i => i.TransformVersion).ToList();
        t.World.Frame(World.FixedStep);
        Assert.Equal(versions, items.Select(i => i.TransformVersion));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("sub/skill_atk.csv")]
    [InlineData("sub\\skill_atk.csv")]
    public void Text_assets_are_read_by_plain_name_only(string name)
    {
        var store = new AssetStore(Path.GetTempPath());
        // Throws matches the exact exception type, so a file-not-found error would fail the test.
        // The name itself has to be refused, with either kind of slash.
        Assert.Throws<ArgumentException>(() => store.LoadText(name));
    }

    [Fact]
    public void A_text_asset_keeps_its_line_ends()
    {
        var folder = Path.Combine(Path.GetTempPath(), "homestand-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The carriage returns are written out, so a store that normalised line ends would
            // fail on any platform.
            File.WriteAllText(Path.Combine(folder, "table.csv"), "a,b\r\n1,2\r\n");
            var store = new AssetStore(folder);
            Assert.Equal("a,b\r\n1,2\r\n", store.LoadText("table.csv").Text);
            // The override comes after a load of the same name, so it must win over the file on
            // disk and over any text kept from that load.
            store.Override("table.csv", "x");
            Assert.Equal("x", store.LoadText("table.csv").Text);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void An_audio_source_plays_stops_and_falls_silent_when_destroyed()
    {
        var t = new TestWorld();
        var src = t.World.CreateObject("music").AddComponent(new AudioSource { Clip = "bgm", Loop = true });
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(1, src.PlayCount);
        src.Stop();
        Assert.False(src.IsPlaying);
        src.Play();
        // The clip loops and is playing again, so the silence checked after the frame has to come
        // from the destroy.
        t.World.Destroy(src.GameObject);
        t.World.Frame(World.FixedStep);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void The_file_log_appends_every_line_across_runs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "homestand-log-" + Guid.NewGuid().ToString("N"));
        // Neither the folder nor its logs subfolder exists yet, so the log has to create the whole
        // path.
        var path = Path.Combine(folder, "logs", "homestand.log");
        try
        {
            // Disposing the first log releases the file before the second opens it. Two lines at
            // the end prove that opening appends and does not truncate.
            using (var log = new FileLog(path)) log.Info("====== resetDay =====");
            using (var log = new FileLog(path)) log.Error("enemy_hp = ");

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            // Lines are compared by their end because the log puts text of its own in front. An
            // Info line carries no level word there, while an Error line has ERROR before the
            // message.
            Assert.EndsWith(" ====== resetDay =====", lines[0]);
            Assert.EndsWith(" ERROR enemy_hp = ", lines[1]);
        }
        finally
        {
            // The log creates the folder, so it may be missing after an early failure, and Delete
            // would then throw and hide the real error.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_file_log_keeps_the_games_tracing_off_the_console()
    {
        var folder = Path.Combine(Path.GetTempPath(), "homestand-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "homestand.log");
        var console = Console.Out;
        var captured = new StringWriter();
        try
        {
            // Swapped before the log is built, so output is caught whether the log takes the
            // console writer at construction or at each write.
            Console.SetOut(captured);
            using (var log = new FileLog(path))
            {
                log.Debug("level_up_is_show = False");
                log.Info("start-up: 300 ms");
            }
            // Console output is shared by the whole process, so it is given back before the
            // asserts. The finally block repeats this for a failure inside the log calls.
            Console.SetOut(console);
            // Other tests may write to the shared console while this one holds it: only these lines count.
            var shown = captured.ToString().Split(Environment.NewLine);
            // This looks for a whole line equal to the message: the console copy has no prefix,
            // unlike the line in the file.
            Assert.Contains("start-up: 300 ms", shown);
            Assert.DoesNotContain(shown, l => l.Contains("level_up_is_show"));
            var lines = File.ReadAllLines(path);
            Assert.EndsWith(" DEBUG level_up_is_show = False", lines[0]);
            Assert.EndsWith(" start-up: 300 ms", lines[1]);
        }
        finally
        {
            Console.SetOut(console);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Quitting_is_a_request_the_host_reads()
    {
        var w = new TestWorld().World;
        Assert.False(w.QuitRequested);
        // Quit raises a flag and returns, and the flag can be read without running a frame.
        w.Quit();
        Assert.True(w.QuitRequested);
    }
}
