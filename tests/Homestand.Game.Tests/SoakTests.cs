using System.Globalization;
using Homestand.Engine.Platform;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>
/// Run after run through the real screens, stepped as fast as the machine goes: whatever a run
/// makes is gone once the cover is back, and the log on disk stays within its cap.
/// </summary>
public class SoakTests
{
    const long LogCap = 16 * 1024;
    const int KeptLogs = 2;

    /// <summary>One pass through the screens that are up: a run's level-ups, its end, the reward, a purchase, the way back.</summary>
    static void Play(GameHarness h)
    {
        var app = h.App;
        if (app.ui_levelup.Shown()) h.Click("btn_skill_select0");
        else if (app.ui_video.Shown()) h.Click("btnVideo0");
        else if (app.ui_get.Shown()) h.Click("btnOK");
        else if (app.ui_end.Shown())
        {
            app.ui_end.btnSelect(App.total_money % 3);
            h.Click("btnOK");
            h.AwaitFade();
        }
        else if (app.ui_cover.Shown())
        {
            // The free start comes back an hour after the last one.
            h.Clock.Advance(TimeSpan.FromSeconds(App.POWER_CD + 1));
            app.ui_cover.dealTime();
            h.Click("btn_start");
            h.AwaitFade();
        }
        else h.Frame();
    }

    /// <summary>
    /// Taken as a run has just started from the cover: the screens then hold the same objects every
    /// time (the HUD's skill tiles, kept from the last run until then, are back to the starting skill).
    /// </summary>
    static (int objects, long bytes) Measure(GameHarness h)
    {
        Assert.True(h.App.ui_cover.Shown());
        Play(h);
        Assert.True(h.Hud.Shown());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (h.World.AllObjects().Count(), GC.GetTotalMemory(forceFullCollection: true));
    }

    static long LogBytes(FileLog log) => log.Files.Where(File.Exists).Sum(f => new FileInfo(f).Length);

    /// <summary>Plays until the cover has come back <paramref name="runs"/> times.</summary>
    static void PlayRuns(GameHarness h, int runs)
    {
        int steps = 0, seen = 0;
        bool onCover = true;
        while (seen < runs)
        {
            Play(h);
            bool cover = h.App.ui_cover.Shown();
            if (cover && !onCover) seen++;
            onCover = cover;
            Assert.True(++steps < 1_000_000 * runs, "the runs never came back to the cover");
        }
    }

    [Fact]
    [Trait("Category", Reliability.Category)]
    public void Hours_of_play_leave_no_objects_behind_and_the_log_within_its_cap()
    {
        using var dir = new TempDir();
        var log = new FileLog(Path.Combine(dir.Path, "homestand.log"), LogCap, KeptLogs);
        try
        {
            var h = new GameHarness(seed: 3, profile: Profiles.Consented, log: log);
            // The first run warms every pool and cache up; what is measured starts after it.
            PlayRuns(h, 1);
            var (objectsBefore, bytesBefore) = Measure(h);
            long logBefore = LogBytes(log);
            double startedAt = h.World.UnscaledTime;
            long framesBefore = h.World.FrameCount;

            int runs = Reliability.Size(4, 400);
            PlayRuns(h, runs);
            var (objectsAfter, bytesAfter) = Measure(h);
            long logAfter = LogBytes(log);
            long frames = h.World.FrameCount - framesBefore;
            double minutes = (h.World.UnscaledTime - startedAt) / 60;

            Assert.Equal(objectsBefore, objectsAfter);
            Assert.True(log.Writing);
            Assert.InRange(logAfter, 1, LogCap * (KeptLogs + 1));
            Reliability.Report(string.Format(CultureInfo.InvariantCulture,
                "soak: {0} runs, {1} frames, {2:0.0} minutes of game time; objects {3} -> {4}; managed memory {5:0.0} MB -> {6:0.0} MB; log on disk {7:0.0} KB -> {8:0.0} KB (cap {9} KB in {10} files)",
                runs, frames, minutes, objectsBefore, objectsAfter, bytesBefore / 1048576.0, bytesAfter / 1048576.0,
                logBefore / 1024.0, logAfter / 1024.0, LogCap * (KeptLogs + 1) / 1024, KeptLogs + 1));
        }
        finally
        {
            log.Dispose();
        }
    }
}
