using System.Diagnostics;
using System.Security.Cryptography;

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
    const string ShortRunsHash = "cf9fbf3ff2849123";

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
        var (code, log) = Run(Path.Combine(AppContext.BaseDirectory, "Homestand.Sim.dll"), folder, args.Concat(new[] { "--out", output }).ToArray());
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
        using var p = Process.Start(psi);
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(program)} did not finish within 3 minutes:\n{stdout}");
        }
        return (p.ExitCode, stdout + stderr.Result);
    }
}
