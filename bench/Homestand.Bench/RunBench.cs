using Homestand.Desktop.Loop;
using System.Diagnostics;
using System.Globalization;
using Homestand.Desktop;
using Homestand.Desktop.Script;
using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.battle;

namespace Homestand.Bench;

/// <summary>
/// A whole seeded run played headless, as <c>--headless</c> plays it: the desktop program's own session
/// (profile file, log file, scene), its frame runner and input, a script that takes the consent, starts
/// the run and takes the first offer of every level-up. The hero is kept from harm once the battle is on,
/// so that every run plays the same waves 1 to <see cref="Waves"/> whatever the seed; the run ends when
/// the battle reaches the wave after them. Game time is the frames played (1/60 s each); the speed is game
/// time over the wall time of those frames (the session's start-up is given apart).
///
/// Each seed first runs in a process of its own, as every <c>--headless</c> launch does: its code is
/// compiled while it plays. Then the same seeds run one after another in this process, where the later
/// runs play on code the earlier ones have compiled.
/// </summary>
public static class RunBench
{
    public const int Waves = 15;

    const string Script = """
        1 wait btn_yes
        +2 click btn_yes
        +1 wait btn_start
        +2 click btn_start
        +0 answer btn_skill_select0
        """;

    /// <summary>"lib s" is the wall time of the frames spent in the physics library: its steps, and handing it the bodies the scene moved.</summary>
    const string Header = "seed  frames  game s  wall s   lib s  x real start ms  B/frame  GCs";

    public static void Run(int rounds)
    {
        Console.WriteLine("each in a process of its own, as a headless launch runs:");
        Console.WriteLine(Header);
        for (int seed = 1; seed <= rounds; seed++) Console.WriteLine(InOwnProcess(seed));
        Console.WriteLine("one after another in this process:");
        Console.WriteLine(Header);
        for (int seed = 1; seed <= rounds; seed++) Console.WriteLine(Measure(seed));
    }

    /// <summary>The bench's own <c>run-seed</c> mode in a new process; its figures, the last line it printed.</summary>
    static string? InOwnProcess(int seed)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        // Started through the dotnet host, the bench is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(RunBench).Assembly.Location);
        start.ArgumentList.Add("run-seed");
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        string? last = null;
        for (string? line; (line = child.StandardOutput.ReadLine()) != null;)
            if (line.Length > 0) last = line;
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"seed {seed}: the run's process ended with {child.ExitCode}: {last}");
        return last;
    }

    /// <summary>One seed's run and its figures, in this process.</summary>
    public static void RunSeed(int seed) => Console.WriteLine(Measure(seed));

    static string Measure(int seed)
    {
        using var play = new HeadlessPlay($"runbench-{seed}", Script, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--ads", "instant");
        var (session, runner) = (play.Session, play.Runner);
        int gcs = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long frames0 = runner.Frame;
        var lib0 = session.World.Physics.SimulationTime;
        long t0 = Stopwatch.GetTimestamp();
        while (App.gk_small_index < Waves)
        {
            play.Frame();
            var battle = GameBattle.Instance;
            if (battle != null && battle.game_battle_state == 1 && battle.hero.sp_role.wudi_state == 0) battle.hero.sp_role.makeWuDi(0);
            if (App.game_del_hp >= App.base_hp_add && App.base_hp_add > 0)
                throw new InvalidOperationException($"seed {seed}: the hero fell at wave {App.gk_small_index}");
        }
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long frames = runner.Frame - frames0;
        double game = frames * (double)FrameRunner.FrameLength;
        double lib = (session.World.Physics.SimulationTime - lib0).TotalSeconds;
        return string.Format(CultureInfo.InvariantCulture, "{0,4} {1,7} {2,7:0.0} {3,7:0.00} {4,7:0.00} {5,7:0} {6,8:0} {7,8:0} {8,4}",
            seed, frames, game, wall, lib, game / wall, play.StartMs, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames, GC.CollectionCount(0) - gcs);
    }
}

/// <summary>
/// The desktop program's own headless session in this process, on a profile of its own in a temporary
/// folder (deleted at the end), fed by a script: what <c>--headless</c> runs, one frame at a time.
/// </summary>
internal sealed class HeadlessPlay : IDisposable
{
    readonly string folder;
    readonly IDisposable? logFile;
    readonly Letterbox box;
    public readonly GameSession Session;
    public readonly FrameRunner Runner;
    /// <summary>The session's start-up, from opening the profile to the first frame's readiness.</summary>
    public readonly double StartMs;

    /// <param name="profile">Rows written to the fresh profile before the session opens it.</param>
    public HeadlessPlay(string name, string script, params string[] args) : this(name, script, null, args) { }

    public HeadlessPlay(string name, string script, Action<ISettingsStore>? profile, params string[] args)
    {
        folder = Path.Combine(Path.GetTempPath(), $"homestand-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "profile.db");
        if (profile != null)
            using (var store = new SqliteSettingsStore(file)) profile(store);
        var options = LaunchOptions.Parse(new[] { "--profile", file }.Concat(args).ToArray()).Options!;
        ILog log;
        (log, logFile) = GameSession.OpenLog(options);
        long start = Stopwatch.GetTimestamp();
        Session = GameSession.Start(options, log, new SilentAudioOutput());
        Runner = new FrameRunner(Session, new DesktopInput(Session.World, Session.Host), InputScript.Parse(script, log), null);
        var (w, h) = Letterbox.InitialWindowSize(int.MaxValue, int.MaxValue);
        box = Letterbox.Fit(w, h);
        StartMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Frame()
    {
        Runner.RunFrame(box);
        if (Runner.Finished) throw new InvalidOperationException($"the game quit at frame {Runner.Frame}");
    }

    public void Dispose()
    {
        Session.Dispose();
        logFile?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}
