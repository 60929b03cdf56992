using System.Diagnostics;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.UI;
using Homestand.Game.Scene;
using Homestand.Game.app;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The real window driven through the real X server by xdotool (a Debian package): clicks and key
/// taps whose press and release come back to back, far inside one frame, as a touchpad's tap sends
/// them, and several of them within one frame. Each must count exactly once. The game gets an X
/// server of its own, so the pointer and the keys reach no other test's window.
/// </summary>
public class RealInputTests
{
    /// <summary>How long the test waits for the window to come up before it gives up (the program's own start, not a timing).</summary>
    static readonly TimeSpan Ready = TimeSpan.FromMinutes(1);

    [Fact]
    public void Instant_clicks_and_key_taps_through_the_X_server_each_count_once()
    {
        GameProcess.RequireDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test needs xdotool (apt-get install xdotool)");
        using var server = new PrivateX();
        display = server.Display;
        var folder = GameProcess.NewFolder();
        // The script presses nothing: it marks with a dump when the cover is back from the settings and
        // when the first battle's lesson is up, for the test's next taps, and dumps the battle the keys
        // started and quits.
        File.WriteAllText(Path.Combine(folder, "script.txt"), """
            1 wait btn_effects_down
            +1 wait btn_start
            +1 dump cover.json
            +1 wait btnClose
            +1 dump lesson.json
            +1 wait btnPause
            +1 dump end.json
            +1 quit
            """ + "\n");
        // At the game's own pace (no --fast): a frame lasts 1/60 s, far longer than a tap.
        var game = GameProcess.Start(AppContext.BaseDirectory, folder,
            new[] { "--profile", Path.Combine(folder, "profile.db"), "--script", "script.txt" }, psi => psi.Environment["DISPLAY"] = display);
        try
        {
            WaitForFirstFrame(folder, game);
            string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Homestand").Split('\n')[0].Trim();
            var (width, height) = Geometry(window);
            var box = Letterbox.Fit(width, height);
            var at = ControlCentres(box, "btn_yes", "btnSettings", "btn_effects_down");

            Xdotool("mousemove", "--window", window, at["btn_yes"].x, at["btn_yes"].y, "click", "1");
            Xdotool("mousemove", "--window", window, at["btnSettings"].x, at["btnSettings"].y, "click", "1");
            // Five clicks 1 ms apart: most of them fall within one frame.
            Xdotool("mousemove", "--window", window, at["btn_effects_down"].x, at["btn_effects_down"].y,
                "click", "--repeat", "5", "--delay", "1", "1");
            // The first arrow shows the ring on the control under the pointer, the second moves it to "+",
            // three taps of Enter raise the effects by three steps and Escape closes the settings. Six taps
            // in about two frames: the window system takes the same key again within 2 ms for its own key
            // repeat, so they are 6 ms apart.
            Xdotool("key", "--delay", "6", "Right", "Right", "Return", "Return", "Return", "Escape");
            // Enter takes the cover's start, where the ring begins; Escape closes the first battle's lesson
            // (a second Escape would pause the battle, and the script's wait for btnPause would never be met).
            WaitUntil(game, () => File.Exists(Path.Combine(folder, "cover.json")), "the cover did not come back from the settings");
            Xdotool("key", "Return");
            WaitUntil(game, () => File.Exists(Path.Combine(folder, "lesson.json")), "the first battle's lesson did not come up");
            Xdotool("key", "Escape");

            var run = game.Finish();
            Assert.True(run.ExitCode == 0, run.Log);
            var dump = run.Dump("end.json");
            Assert.Equal(1, dump.Profile("has_agree").GetInt32());
            Assert.Equal(App.VolumeSteps - 5 + 3, dump.Profile("effects_volume").GetInt32());
            Assert.True(dump.IsActive("UI/ui_game"), "the run did not start from the keys");
            Assert.Equal(1, dump.Profile("first_game").GetInt32());
        }
        finally
        {
            game.Kill();
        }
    }

    internal static void WaitForFirstFrame(string folder, RunningGame game)
    {
        var log = Path.Combine(folder, "homestand.log");
        WaitUntil(game, () => File.Exists(log) && ReadShared(log).Contains("first frame drawn"), "the window did not come up");
    }

    /// <summary>Waits for the running program to reach a state it marks in its folder (its own pace, not a timing).</summary>
    internal static void WaitUntil(RunningGame game, Func<bool> reached, string failure)
    {
        var watch = Stopwatch.StartNew();
        while (!reached())
        {
            Assert.False(game.HasExited, "the program ended early: " + failure);
            Assert.True(watch.Elapsed < Ready, failure);
            Thread.Sleep(50);
        }
    }

    static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    /// <summary>Window pixels of the controls' centres, from the scene the game builds.</summary>
    static Dictionary<string, (string x, string y)> ControlCentres(Letterbox box, params string[] names)
    {
        var world = new World(new WorldServices { Log = new MemoryLog() });
        world.Build(w => SceneBuilder.Build(w, null));
        var found = new Dictionary<string, (string, string)>();
        foreach (var go in world.AllObjects())
        {
            if (Array.IndexOf(names, go.Name) < 0 || found.ContainsKey(go.Name) || go.GetComponent<UiButton>() == null) continue;
            var (c, _) = go.GetComponent<UiRect>()!.GetRect();
            var w = box.CanvasToWindow(c);
            found[go.Name] = (((int)w.X).ToString(), ((int)w.Y).ToString());
        }
        Assert.Equal(names.Length, found.Count);
        return found;
    }

    (int width, int height) Geometry(string window)
    {
        int w = 0, h = 0;
        foreach (var line in Xdotool("getwindowgeometry", "--shell", window).Split('\n'))
        {
            if (line.StartsWith("WIDTH=")) w = int.Parse(line[6..]);
            if (line.StartsWith("HEIGHT=")) h = int.Parse(line[7..]);
        }
        Assert.True(w > 0 && h > 0, "xdotool gave no window size");
        return (w, h);
    }

    string? display;

    // Asked only once the display is up.
    string Xdotool(params string[] args) => XdotoolOn(display!, args);

    /// <summary>
    /// Runs xdotool on <paramref name="display"/> and gives what it printed. Its search with --sync waits
    /// until a window shows, for ever if none does: the wait is the program's own start, bounded by <see cref="Ready"/>.
    /// </summary>
    internal static string XdotoolOn(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool");
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        var run = GameProcess.RunTool(psi, Environment.CurrentDirectory, Ready);
        Assert.True(run.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {run.Errors}");
        return run.Output;
    }

    /// <summary>An Xvfb server of the test's own, on the first free display number.</summary>
    internal sealed class PrivateX : IDisposable
    {
        readonly Process server;
        bool stopped;

        public PrivateX()
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            server = Process.Start(psi)!;
            _ = server.StandardError.ReadToEndAsync();
            // The server writes its display number once it accepts clients.
            var line = server.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(Ready) && int.TryParse(line.Result, out _), "Xvfb did not start");
            Display = ":" + line.Result.Trim();
        }

        public string Display { get; }

        /// <summary>Stops the server; a test may stop it early, under a running game, and still leave it to a using.</summary>
        public void Dispose()
        {
            if (stopped) return;
            stopped = true;
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
