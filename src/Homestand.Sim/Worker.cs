using System.Diagnostics;
using System.Text.Json;
using Homestand.Desktop.Replays;
using Homestand.Engine.Platform;
using Homestand.Game.Scene;
using Homestand.Game.app;

namespace Homestand.Sim;

/// <summary>A worker's answer to one job: its runs, or why it could not play them.</summary>
public sealed record JobResult(int Id, List<RunRecord>? Runs, string? Error)
{
    /// <summary>The job's input script, when the job asked for it.</summary>
    public List<string>? Script { get; init; }

    /// <summary>The job's replay files, one to each run's reward, when the job asked for its input.</summary>
    public List<byte[]>? Replays { get; init; }
}

/// <summary>
/// A worker process: the game's run-wide state is static, so each worker is a process of its own that
/// plays one job at a time. Jobs come in on standard input and answers go out on standard output, one
/// JSON line each; the game's own log lines are dropped, its errors go to standard error.
/// </summary>
public static class Worker
{
    public const string Command = "worker";

    /// <summary>The content every job of a simulation plays on besides the shipped: a skill table, a balance file, or neither.</summary>
    public sealed record Content(string? SkillTable, string? Balance)
    {
        public static readonly Content Shipped = new(null, null);

        /// <summary>Why the files cannot be played on (a missing file, a balance line that does not read), or null.</summary>
        public string? Check()
        {
            if (SkillTable != null && !File.Exists(SkillTable)) return $"--skill-table: {SkillTable} does not exist";
            if (Balance == null) return null;
            if (!File.Exists(Balance)) return $"--balance: {Balance} does not exist";
            try
            {
                BalanceFile.Apply(File.ReadAllText(Balance), new GameLevers());
                return null;
            }
            catch (BalanceFileException e)
            {
                return $"--balance: {e.Message}";
            }
        }

        /// <summary>The worker's arguments that name these files.</summary>
        public IEnumerable<string> Arguments()
        {
            if (SkillTable != null) yield return "--skill-table=" + Path.GetFullPath(SkillTable);
            if (Balance != null) yield return "--balance=" + Path.GetFullPath(Balance);
        }

        public static Content Parse(string[] args) =>
            new(args.Select(a => Value(a, "--skill-table=")).FirstOrDefault(v => v != null),
                args.Select(a => Value(a, "--balance=")).FirstOrDefault(v => v != null));

        static string? Value(string arg, string prefix) => arg.StartsWith(prefix, StringComparison.Ordinal) ? arg[prefix.Length..] : null;

        static AssetStore ShippedAssets() => AssetStore.Shipped();

        /// <summary>The game's levers as it ships: the levers classes' values under its own balance file, when it has one.</summary>
        public static GameLevers ShippedLevers()
        {
            var levers = new GameLevers();
            if (ShippedAssets().LoadOptionalText(SceneBuilder.BalanceAsset) is { } shipped) BalanceFile.Apply(shipped.Text, levers);
            return levers;
        }

        /// <summary>
        /// The asset overrides of a game played on this content and <paramref name="levers"/>, or null for
        /// the shipped content. The balance the game reads is the shipped balance file's lines, then the
        /// given file's, then the levers': a later line wins, so each changes only the levers it names.
        /// </summary>
        public AssetStore? Assets(IReadOnlyList<Lever> levers)
        {
            if (SkillTable == null && Balance == null && levers.Count == 0) return null;
            var assets = ShippedAssets();
            if (SkillTable != null) assets.Override(SceneBuilder.SkillTableAsset, File.ReadAllText(SkillTable));
            if (Balance != null || levers.Count > 0)
            {
                var lines = new[] { assets.LoadOptionalText(SceneBuilder.BalanceAsset)?.Text, Balance != null ? File.ReadAllText(Balance) : null }
                    .Where(t => t != null).Concat(levers.Select(l => l.Line));
                assets.Override(SceneBuilder.BalanceAsset, string.Join("\n", lines));
            }
            return assets;
        }
    }

    public static int Serve(Content content)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"homestand-sim-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var log = new ErrorsOnlyLog();
        try
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                if (line.Length == 0) continue;
                var job = JsonSerializer.Deserialize<Job>(line)!;
                JobResult result;
                try
                {
                    var player = Player.Play(job, folder, content.Assets(job.Setting.SweptLevers), log);
                    result = new JobResult(job.Id, player.Runs.ToList(), null) 
                    {
                        Script = job.WantScript ? player.Script() : null,
                        Replays = job.WantScript ? player.Replays.Select(Replay.Bytes).ToList() : null,
                    };
                }
                catch (Exception e)
                {
                    result = new JobResult(job.Id, null, e.ToString());
                }
                Console.Out.WriteLine(JsonSerializer.Serialize(result));
                Console.Out.Flush();
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    sealed class ErrorsOnlyLog : ILog
    {
        public void Info(string line) { }
        public void Error(string line) => Console.Error.WriteLine(line);
    }
}

/// <summary>
/// Starts worker processes (this program again) and hands them the jobs one at a time, the next job to
/// whichever worker is free. Which worker plays a job changes nothing in it: each job is a fresh
/// session from its own seed, and the answers are put back in job order.
/// </summary>
public static class WorkerPool
{
    public static JobResult[] Run(IReadOnlyList<Job> jobs, int workers, Worker.Content content, Action<JobResult> done)
    {
        var results = new JobResult[jobs.Count];
        int next = -1;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(workers, jobs.Count))).Select(_ => Task.Run(() =>
        {
            using var process = Process.Start(WorkerStart(content))!;
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
            process.BeginErrorReadLine();
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                process.StandardInput.WriteLine(JsonSerializer.Serialize(jobs[i]));
                process.StandardInput.Flush();
                string answer = process.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException($"a worker stopped before answering job {jobs[i].Id}:\n{string.Join("\n", errors)}");
                var result = JsonSerializer.Deserialize<JobResult>(answer)!;
                results[i] = result;
                done(result);
            }
            process.StandardInput.Close();
            process.WaitForExit();
        })).ToArray();
        Task.WaitAll(threads);
        var failed = results.FirstOrDefault(r => r.Error != null);
        if (failed != null) throw new InvalidOperationException($"job {failed.Id} failed: {failed.Error}");
        return results;
    }

    static ProcessStartInfo WorkerStart(Worker.Content content)
    {
        string host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Homestand.Sim.dll", the program is the argument, not the process.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(Worker).Assembly.Location);
        psi.ArgumentList.Add(Worker.Command);
        foreach (var arg in content.Arguments()) psi.ArgumentList.Add(arg);
        return psi;
    }
}
