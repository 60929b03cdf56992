using System.Diagnostics;
using System.Security.Cryptography;
using Homestand.Desktop.Replays;
using Homestand.Engine.Storage;

namespace Homestand.Sim.Tests;

/// <summary>
/// The simulator run as its users run it, a program that starts its own worker processes: the same
/// seed and settings give the same files whatever the number of workers, and a simulated run replayed
/// in the game's window reaches the same state.
/// </summary>
public class SimulationTests
{
    /// <summary>
    /// The hash of runs.csv for <see cref="Short"/>. It changes whenever a seeded run plays differently,
    /// and with the state hash in its last column also when a screen's layout moves: after a deliberate
    /// change of the game's rules, the skill table or a screen, run this test, check the figures in
    /// runs.csv make sense, and put the new hash here.
    /// </summary>
    const string ShortRunsHash = "72c16c798ecf26d7";

    static readonly string[] Short = { "--runs", "3", "--seed", "5", "--wave-cap", "2", "--picks", "first", "greedy", "--videos", "none", "all", "--no-charts" };

    [Fact]
    public void The_same_seed_and_settings_give_the_same_files_on_one_worker_or_three_and_the_runs_hash_is_held()
    {
        var one = Simulate(Short.Concat(new[] { "--workers", "1" }).ToArray());
        var three = Simulate(Short.Concat(new[] { "--workers", "3" }).ToArray());
        foreach (var file in new[] { "runs.csv", "summary.csv", "picks.csv" })
            Assert.Equal(File.ReadAllText(Path.Combine(one, file)), File.ReadAllText(Path.Combine(three, file)));

        var lines = File.ReadAllLines(Path.Combine(one, "runs.csv"));
        Assert.Equal(1 + 3 * 4, lines.Length);
        string hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(one, "runs.csv"))))[..16];
        Assert.True(hash == ShortRunsHash, $"runs.csv hash {hash}, held {ShortRunsHash}:\n{string.Join("\n", lines)}");
    }

    [Fact]
    public void A_simulated_run_replayed_as_a_script_in_the_window_reaches_the_state_hash_the_simulator_saw()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("this test opens the game's window: run it under xvfb-run -a -s '-screen 0 1280x720x24'");
        string scripts = NewFolder();
        var output = Simulate("--runs", "1", "--seed", "9", "--picks", "random", "--videos", "all", "--workers", "1", "--no-charts", "--scripts", scripts);
        var row = File.ReadAllLines(Path.Combine(output, "runs.csv"))[1].Split(',');
        string simulated = row[^1];

        string replay = NewFolder();
        var (code, log) = Run(Path.Combine(AppContext.BaseDirectory, "Homestand.dll"), replay,
            "--fast", "--seed", "9", "--ads", "instant", "--profile", Path.Combine(replay, "profile.db"), "--script", Path.Combine(scripts, "job0.txt"));
        Assert.True(code == 0, log);
        string dump = File.ReadAllText(Path.Combine(replay, "run1.json"));
        Assert.Contains($"\"state_hash\": \"{simulated}\"", dump);
    }

    [Fact]
    public void A_jobs_replays_start_from_its_purchases_and_stop_where_the_player_moved_the_clock_on()
    {
        string bought = NewFolder();
        Simulate("--runs", "1", "--seed", "9", "--hp", "3", "--atk", "2", "--workers", "1", "--no-charts", "--scripts", bought);
        var replay = Replay.ReadFile(Path.Combine(bought, "job0-run1.replay"));
        Assert.Contains(new StoredSetting("value_game0", "int", "13"), replay.Profile);
        Assert.Contains(new StoredSetting("ValueAddCount1", "int", "2"), replay.Profile);
        string watched = NewFolder();
        var (code, log) = Run(Path.Combine(AppContext.BaseDirectory, "Homestand.dll"), watched,
            "--headless", "--replay", Path.Combine(bought, "job0-run1.replay"));
        Assert.True(code == 0, log);
        Assert.Contains($"matches: {replay.LevelUps.Count + 1} state hashes", log);

        // A campaign's second run waited for the free run: the clock moved on, which no replay repeats.
        string campaign = NewFolder();
        Simulate("--seed", "9", "--campaign", "2", "--campaigns", "1", "--workers", "1", "--no-charts", "--scripts", campaign);
        Assert.Equal(new[] { "job0-run1.replay", "job0.txt" }, Directory.GetFiles(campaign).Select(Path.GetFileName).Order());
    }

    static readonly string[] SmallSweep =
    {
        "--runs", "2", "--seed", "3", "--wave-cap", "2", "--sweep", "enemy.aimed_shot_speed=1,5", "--sweep", "hero.hit_radius=0.3,0.45", "--workers", "2",
    };

    [Fact]
    public void A_sweep_played_in_three_shards_and_merged_gives_the_files_of_one_whole_run_byte_for_byte()
    {
        var whole = Simulate(SmallSweep);
        var shards = Enumerable.Range(1, 3).Select(k => Simulate(SmallSweep.Concat(new[] { "--shard", $"{k}/3" }).ToArray())).ToList();
        foreach (var shard in shards)
            Assert.Equal(new[] { "command.json", "runs.csv" }, Directory.GetFiles(shard).Select(Path.GetFileName).Order());
        // Given out of order: the merge puts the runs back in job order.
        string merged = Merge(shards[2], shards[0], shards[1]);

        var files = Directory.GetFiles(whole).Select(f => Path.GetFileName(f)).Order().ToList();
        Assert.Equal(files, Directory.GetFiles(merged).Select(Path.GetFileName).Order());
        Assert.Contains("sweep_enemy.aimed_shot_speed.png", files);
        Assert.Contains("sweep_hero.hit_radius.png", files);
        foreach (var file in files)
            Assert.True(File.ReadAllBytes(Path.Combine(whole, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(merged, file))), $"{file} differs");

        // Every value is its own setting, named in the label's columns, and played on the same seeds.
        var lines = File.ReadAllLines(Path.Combine(whole, "runs.csv"));
        Assert.StartsWith("setting,hp,atk,speed,picks,videos,wave_cap,enemy.aimed_shot_speed,hero.hit_radius,", lines[0]);
        Assert.Equal(1 + 4 * 2, lines.Length);
        Assert.Equal(new[] { "1,0.3", "1,0.45", "5,0.3", "5,0.45" },
            lines.Skip(1).Select(l => string.Join(",", l.Split(',')[7..9])).Distinct());
        // The lever lines reach the game: with the shots at 5 units a second instead of 1, every seed ends in another state.
        var hashes = lines.Skip(1).Select(l => l.Split(',')[^1]).ToArray();
        for (int i = 0; i < 4; i++) Assert.NotEqual(hashes[i], hashes[i + 4]);
    }

    [Fact]
    public void Merge_refuses_shards_of_different_commands_missing_or_repeated_shards()
    {
        var first = Simulate(SmallSweep.Concat(new[] { "--shard", "1/2" }).ToArray());
        var second = Simulate(SmallSweep.Concat(new[] { "--shard", "2/2" }).ToArray());
        var otherSettings = Simulate(SmallSweep.Concat(new[] { "--shard", "2/2", "--hp", "1" }).ToArray());
        foreach (var (shards, message) in new[]
                 {
                     (new[] { first, otherSettings }, "was not made by the same command"),
                     (new[] { first }, "shard(s) 2/2 missing"),
                     (new[] { first, first, second }, "shard 1/2 is given twice"),
                 })
        {
            var (code, log) = Run(SimProgram, NewFolder(),
                new[] { "merge", Path.Combine(NewFolder(), "out") }.Concat(shards).ToArray());
            Assert.True(code == 2, log);
            Assert.Contains(message, log);
        }
    }

    [Theory]
    [InlineData("--sweep enemy.no_such_lever=1,2", "there is no lever named \"enemy.no_such_lever\"; the levers of enemy are aimed_shot_speed")]
    [InlineData("--sweep enemy.aimed_shot_speed=1,fast", "\"fast\" is refused")]
    [InlineData("--sweep enemy.aimed_shot_spent=true,1", "\"1\" is refused")]
    [InlineData("--sweep enemy.aimed_shot_speed", "is not of the form room.lever=value")]
    [InlineData("--sweep hero.hit_radius=1 --sweep hero.hit_radius=2", "hero.hit_radius is swept twice")]
    [InlineData("--shard 3/2", "is not K/N")]
    public void A_bad_sweep_or_shard_is_refused_before_any_run_in_one_line(string arguments, string message)
    {
        string folder = NewFolder();
        var (code, log) = Run(SimProgram, folder,
            arguments.Split(' ').Concat(new[] { "--out", Path.Combine(folder, "out") }).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(message, log);
        Assert.Single(log.Trim().Split('\n'));
        Assert.False(Directory.Exists(Path.Combine(folder, "out")));
    }

    [Fact]
    public void The_first_pick_charts_show_every_setting_eight_to_a_chart()
    {
        var output = Simulate("--runs", "1", "--wave-cap", "1", "--hp", "0-8", "--workers", "2");
        Assert.Equal(new[] { "first_pick.png", "first_pick_2.png" }, Directory.GetFiles(output, "first_pick*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>Merges shard folders into a new folder and returns it.</summary>
    static string Merge(params string[] shards)
    {
        string output = Path.Combine(NewFolder(), "merged");
        var (code, log) = Run(SimProgram, NewFolder(), new[] { "merge", output }.Concat(shards).ToArray());
        Assert.True(code == 0, log);
        return output;
    }

    static readonly string SimProgram = Path.Combine(AppContext.BaseDirectory, "Homestand.Sim.dll");

    static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "homestand-sim-tests", Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs the simulator in a new folder and returns its output folder.</summary>
    static string Simulate(params string[] args)
    {
        string folder = NewFolder();
        string output = Path.Combine(folder, "out");
        var (code, log) = Run(SimProgram, folder, args.Concat(new[] { "--out", output }).ToArray());
        Assert.True(code == 0, log);
        return output;
    }

    static (int code, string log) Run(string program, string folder, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams read as the program goes, so the bound holds however much it prints; the output closes
        // only once whatever the program started has let go of it too.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(program)} did not finish within 3 minutes");
        }
        Assert.True(Task.WaitAll(new Task[] { stdout, stderr }, TimeSpan.FromSeconds(30)),
            $"{Path.GetFileName(program)} ended, but its output was still open 30 s later (a process it started holds it)");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
