using Homestand.Desktop.Loop;
using System.Diagnostics;
using System.Globalization;
using Homestand.Desktop;
using Homestand.Desktop.Replays;
using Homestand.Desktop.Script;
using Homestand.Engine.Audio;
using Homestand.Engine.Core;
using Homestand.Game.battle;

namespace Homestand.Bench;

/// <summary>
/// What recording a replay costs a run: a fresh hero's seeded first run, from the consent through every
/// level-up to the reward, played headless by the desktop program's own session. Metered apart: the
/// recorder's work after every frame (a test of its flags, the level-ups' hashes left out), each event
/// it is told (kept in a list that grows now and then), and the state hash taken at a level-up; the
/// first beside the world frame's own time, measured in the same run.
/// </summary>
public static class RecordBench
{
    const string Script = """
        1 wait btn_yes
        +2 click btn_yes
        +1 wait btn_start
        +2 click btn_start
        +1 wait btnClose
        +1 click btnClose
        +0 answer btn_skill_select0
        +1 wait btnVideo0
        +1 click btnVideo0
        +1 wait btn_video
        +1 click btn_video
        +1 wait btnOK
        +1 quit
        """;

    /// <summary>Meters the bytes and time of each event the world hands the recorder.</summary>
    sealed class Metered(IInputRecorder inner) : IInputRecorder
    {
        public long Events, Bytes, Ticks;

        public void Handled(in InputEvent e)
        {
            long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp();
            inner.Handled(e);
            Ticks += Stopwatch.GetTimestamp() - t;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            Events++;
        }
    }

    public static void Run(int seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"homestand-recordbench-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var options = LaunchOptions.Parse(new[] { "--profile", Path.Combine(folder, "profile.db"), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--ads", "instant" }).Options!;
        var log = new Homestand.Engine.Platform.MemoryLog();
        using (var session = GameSession.Start(options, log, new SilentAudioOutput(), keep: ReplayShelf.KeepBeside(options.ProfilePath, log)))
        {
            // A session started with somewhere to keep its replays records them.
            var meter = new Metered(session.Recorder!);
            session.World.InputRecorder = meter;
            bool levelUp = false;
            GameBattle.Instance.LevelReached += () => levelUp = true;
            var runner = new FrameRunner(session, new DesktopInput(session.World, session.Host), InputScript.Parse(Script, log), 30000);
            var (w, h) = Letterbox.InitialWindowSize(int.MaxValue, int.MaxValue);
            var box = Letterbox.Fit(w, h);
            long afterBytes = 0, afterTicks = 0, hashBytes = 0, hashTicks = 0, frameTicks = 0;
            int hashes = 0;
            while (!runner.Finished)
            {
                long start = Stopwatch.GetTimestamp();
                runner.RunFrame(box);
                frameTicks += Stopwatch.GetTimestamp() - start;
                // A second look after the frame's own: its flags are down by now, as on every frame without a level-up.
                long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp();
                session.Recorder!.AfterFrame();
                afterTicks += Stopwatch.GetTimestamp() - t;
                afterBytes += GC.GetAllocatedBytesForCurrentThread() - b;
                if (!levelUp) continue;
                levelUp = false;
                b = GC.GetAllocatedBytesForCurrentThread();
                t = Stopwatch.GetTimestamp();
                ReplayRecorder.StateHash(session.World);
                hashTicks += Stopwatch.GetTimestamp() - t;
                hashBytes += GC.GetAllocatedBytesForCurrentThread() - b;
                hashes++;
            }
            double Ns(long ticks, long n) => n == 0 ? 0 : ticks * 1e9 / Stopwatch.Frequency / n;
            var ic = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ic, $"seed {seed}: {runner.Frame} frames, {meter.Events} events, {hashes} level-ups"));
            Console.WriteLine(string.Create(ic, $"after each frame: {(double)afterBytes / runner.Frame:0.##} B/frame, {Ns(afterTicks, runner.Frame):0} ns/frame, " +
                $"{Ns(afterTicks, runner.Frame) / Ns(frameTicks, runner.Frame):0.00000} of the frame's own {Ns(frameTicks, runner.Frame) / 1e3:0} µs"));
            Console.WriteLine(string.Create(ic, $"each event kept: {(double)meter.Bytes / Math.Max(1, meter.Events):0.#} B/event (the list's growth), {Ns(meter.Ticks, meter.Events):0} ns/event"));
            Console.WriteLine(string.Create(ic, $"state hash at a level-up: {hashBytes / Math.Max(1, hashes) / 1024.0:0} KiB, {Ns(hashTicks, hashes) / 1e6:0.00} ms"));
            Console.WriteLine(string.Create(ic, $"all recording per frame, the hashes included: {(double)(afterBytes + meter.Bytes + hashBytes) / runner.Frame:0} B/frame"));
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}
