/*
 * Command-line entry of the simulator, which doubles as the worker process when its first argument
 * says so. Otherwise the options are turned into a list of settings, a plan of seeded jobs is made
 * from them, and the shard's share of those jobs is played by a pool of workers. The results go to
 * runs.csv first, since the reports are built by reading that file back, and only when the shard
 * is the whole plan. Bad input ends with exit code 2, a failed simulation with 1.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Homestand.Desktop.Replays;
using Homestand.Game.Scene;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Homestand.Sim;

public static class Program
{
    public static int Main(string[] args)
    {
        // This test comes before the parser because the worker command is not among the commands
        // Cli registers. The arguments after it become the content the worker serves with.
        if (args.Length > 0 && args[0] == Worker.Command)
            return Worker.Serve(Worker.Content.Parse(args.Skip(1).ToArray()));
        return Cli().Parse(args).Invoke();
    }

    /// <summary>
    /// Options are only declared here; their values are read from the parse result inside the
    /// action, so nothing is played while the command tree is being built.
    /// </summary>
    static RootCommand Cli()
    {
        var runs = new Option<int>("--runs", "-n") { Description = "Runs per setting (each from its own seed: seed, seed+1, ...)", DefaultValueFactory = _ => 1000 };
        var seed = new Option<int>("--seed") { Description = "The first run's seed", DefaultValueFactory = _ => 1 };
        var workers = new Option<int>("--workers", "-j") { Description = "Worker processes, one per core unless told", DefaultValueFactory = _ => Environment.ProcessorCount };
        // The list options stay strings until the action runs, where Numbers expands them and its
        // FormatException can be caught and reported.
        var hp = ListOption("--hp", "Health purchases in the profile: numbers and ranges, e.g. 0 2 5-10");
        var atk = ListOption("--atk", "Attack purchases in the profile");
        var speed = ListOption("--speed", "Attack-speed purchases in the profile");
        var picks = new Option<string[]>("--picks")
        {
            Description = "Level-up pick strategies: first, random, greedy (the offer that adds most hits a second), order:A,B,... (the first skill of that preference order)",
            DefaultValueFactory = _ => new[] { "first" },
            AllowMultipleArgumentsPerToken = true,
        };
        var videos = new Option<string[]>("--videos")
        {
            Description = "Videos watched: none, all, or a comma list of revive, double, card",
            DefaultValueFactory = _ => new[] { "none" },
            AllowMultipleArgumentsPerToken = true,
        };
        var waveCap = new Option<int>("--wave-cap") { Description = "A run that clears this many waves is counted as holding them and left there", DefaultValueFactory = _ => 30 };
        var campaign = new Option<int>("--campaign") { Description = "Play campaigns of this many runs in a row from a fresh profile instead of single runs", DefaultValueFactory = _ => 0 };
        var campaigns = new Option<int>("--campaigns") { Description = "Campaigns per setting (with --campaign)", DefaultValueFactory = _ => 100 };
        var policy = new Option<string[]>("--policy")
        {
            Description = "How a campaign spends its badges: cheapest (the cheapest stat while affordable), attack (only attack), balanced (the stat bought least, saving up for it)",
            DefaultValueFactory = _ => new[] { "balanced" },
            AllowMultipleArgumentsPerToken = true,
        };
        // Refusing other words at parsing matters because Enum.Parse in the action throws an
        // ArgumentException for an unknown name, which the catch for FormatException would let
        // through.
        policy.AcceptOnlyFromAmong("cheapest", "attack", "balanced");
        var table = new Option<FileInfo>("--skill-table") { Description = "Play with this skill table instead of the shipped one" };
        var balance = new Option<FileInfo>("--balance") { Description = "Play with this balance file's levers over the shipped ones (lines of room.lever = value; the levers command lists them all)" };
        var sweep = new Option<string[]>("--sweep")
        {
            Description = "Sweep a lever's values, e.g. enemy.aimed_shot_speed=0.5,1,2: each value a setting, over --balance; repeat for the grid of several levers",
            DefaultValueFactory = _ => Array.Empty<string>(),
        };
        var shard = new Option<string>("--shard")
        {
            Description = "Play only part K of N of the jobs (those whose id is K-1 modulo N) and write its runs.csv; join the parts with the merge command",
        };
        var output = new Option<DirectoryInfo>("--out", "-o") { Description = "Folder for the CSV files and charts", DefaultValueFactory = _ => new DirectoryInfo("sim-out") };
        var noCharts = new Option<bool>("--no-charts") { Description = "Write the CSV files only" };
        var scripts = new Option<DirectoryInfo>("--scripts")
        {
            Description = "Also write each job's input as a script for the desktop program and each run's replay (jobN-runK.replay: Homestand --replay FILE watches it)",
        };

        var root = new RootCommand("Homestand's balance simulator: plays the real game headless, many seeded runs on every core, and reports how far the hero gets.")
        {
            runs, seed, workers, hp, atk, speed, picks, videos, waveCap, campaign, campaigns, policy, table, balance, sweep, shard, output, noCharts, scripts,
            MergeCommand(noCharts), LeversCommand(),
        };
        // Zero and negative counts are refused before the action runs. The campaign length is left
        // out of this check because 0 is its default and means single runs.
        foreach (var o in new[] { runs, workers, waveCap, campaigns })
            o.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError($"{o.Name} needs at least 1"); });
        root.SetAction(parsed =>
        {
            List<Setting> settings;
            Shard part;
            try
            {
                // Each sweep contributes one list of lever values and the grid crosses them.
                // Settings loops over the grid outermost, so without a sweep the grid still has to
                // hold one combination, or there would be no setting to play.
                var levers = Sweep.Grid(parsed.GetValue(sweep)!.Select(Sweep.Parse).ToList());
                // The Select calls are lazy: the strategies, videos and policies are parsed while
                // Settings builds its list, still inside the try, so a FormatException from them
                // ends with code 2. A null policy list is what tells Settings to make single runs.
                settings = Settings(levers, Numbers(parsed.GetValue(hp)!), Numbers(parsed.GetValue(atk)!), Numbers(parsed.GetValue(speed)!),
                    parsed.GetValue(picks)!.Select(PickStrategy.Parse), parsed.GetValue(videos)!.Select(Videos.Parse), parsed.GetValue(waveCap),
                    parsed.GetValue(campaign) > 0 ? parsed.GetValue(policy)!.Select(p => Enum.Parse<SpendPolicy>(p, ignoreCase: true)) : null,
                    parsed.GetValue(campaign));
                part = parsed.GetValue(shard) is { } text ? Shard.Parse(text) : Shard.Whole;
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            // Full paths keep pointing at the same files whatever the working directory; null
            // stands for an option that was not given.
            var content = new Worker.Content(parsed.GetValue(table)?.FullName, parsed.GetValue(balance)?.FullName);
            // Checked once here, before any worker starts, so a bad table or balance file gives
            // one message and exit code 2 rather than a failure in the middle of the run.
            string? fault = content.Check();
            if (fault != null)
            {
                Console.Error.WriteLine(fault);
                return 2;
            }
            // The count is jobs per setting, not runs: with --campaign 20 --campaigns 100 each
            // setting gets 100 jobs of 20 runs, 2000 runs in all.
            int count = parsed.GetValue(campaign) > 0 ? parsed.GetValue(campaigns) : parsed.GetValue(runs);
            return Simulate(Plan.Of(settings, count, parsed.GetValue(seed), content), part, parsed.GetValue(workers), content,
                parsed.GetValue(output)!.FullName, !parsed.GetValue(noCharts), parsed.GetValue(scripts)?.FullName);
        });
        return root;
    }

    /// <summary>Prints every lever with the value the game ships: a balance file to start from, which as it stands changes nothing.</summary>
    static Command LeversCommand()
    {
        var levers = new Command("levers", "Print every lever the balance file and --sweep can set, with its shipped value, as lines of a balance file");
        levers.SetAction(_ =>
        {
            foreach (var (name, value) in BalanceFile.Values(Worker.Content.ShippedLevers())) Console.WriteLine($"{name} = {value}");
            return 0;
        });
        return levers;
    }

    /// <summary>
    /// Takes the root's own --no-charts option object, so the same switch works after merge as
    /// well.
    /// </summary>
    static Command MergeCommand(Option<bool> noCharts)
    {
        var output = new Argument<DirectoryInfo>("out") { Description = "Folder for the joined report" };
        var shards = new Argument<DirectoryInfo[]>("shards") { Description = "The shards' output folders, every part of one simulation once", Arity = ArgumentArity.OneOrMore };
        // The order of the arguments here is their order on the command line: the first folder is
        // the output and the ones after it are the shards.
        var merge = new Command("merge", "Join the output folders of a simulation's shards (--shard K/N) into the report one machine's run writes") { output, shards, noCharts };
        merge.SetAction(parsed =>
        {
            try
            {
                Merge.Join(parsed.GetValue(output)!.FullName, parsed.GetValue(shards)!.Select(d => d.FullName).ToList(), !parsed.GetValue(noCharts));
                return 0;
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine("merge: " + e.Message);
                return 2;
            }
        });
        return merge;
    }

    /// <summary>
    /// The default is the single value 0, so a stat that is not mentioned adds one value to the
    /// grid and does not multiply the settings.
    /// </summary>
    static Option<string[]> ListOption(string name, string description) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => new[] { "0" },
        AllowMultipleArgumentsPerToken = true,
    };

    /// <summary>Whole numbers from tokens such as "3", "0-10" or "1,2".</summary>
    public static List<int> Numbers(IEnumerable<string> tokens)
    {
        // Keeps the order of first appearance and drops repeats, so "2,1-3" gives 2, 1, 3 and no
        // setting is played twice.
        var list = new List<int>();
        foreach (var token in tokens.SelectMany(t => t.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
        {
            // A minus sign only ever separates a range: "-3" splits into an empty part and "3",
            // and the empty part fails to parse. "1-2-3" fails for having three parts, and a
            // number too large for an int fails in TryParse.
            var ends = token.Split('-');
            if (ends.Length is 1 or 2 && ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                // For a single number the first and last part are the same, so "3" is handled as
                // the range 3 to 3.
                int a = int.Parse(ends[0], CultureInfo.InvariantCulture), b = int.Parse(ends[^1], CultureInfo.InvariantCulture);
                // A reversed range such as "10-5" is not swapped; it falls through to the
                // exception below.
                if (a <= b)
                {
                    for (int x = a; x <= b; x++) if (!list.Contains(x)) list.Add(x);
                    continue;
                }
            }
            throw new FormatException($"\"{token}\" is not a number or a range such as 0-10");
        }
        return list;
    }

    /// <summary>Every combination of the values, in the order given (the swept levers vary slowest, the last list fastest).</summary>
    public static List<Setting> Settings(List<Lever[]> levers, List<int> hp, List<int> atk, List<int> speed, IEnumerable<PickStrategy> picks, IEnumerable<Videos> videos,
        int waveCap, IEnumerable<SpendPolicy>? policies, int campaignRuns)
    {
        // Listed once because the queries below walk these sequences again for each outer value,
        // which would otherwise repeat the parsing.
        var pickList = picks.ToList();
        var videoList = videos.ToList();
        // Campaigns ignore the hp, atk and speed lists and start with zero purchases, since their
        // policy does the buying. Two lever combinations, three policies, one strategy and one
        // video choice give 6 settings.
        if (policies != null)
            return (from l in levers from p in policies from k in pickList from v in videoList select new Setting(0, 0, 0, k, v, waveCap, p, campaignRuns, l)).ToList();
        // The position in this list is the setting index that the CSV files and reports go by, so
        // a new loop order renumbers the settings. With hp 0 and 5 and picks first and greedy the
        // order is 0 first, 0 greedy, 5 first, 5 greedy.
        return (from l in levers from h in hp from a in atk from s in speed from k in pickList from v in videoList
            select new Setting(h, a, s, k, v, waveCap, Levers: l)).ToList();
    }

    static int Simulate(Plan plan, Shard shard, int workers, Worker.Content content, string output, bool charts, string? scripts)
    {
        // Filters the plan's jobs down to the shard's; from here on a job and its result are
        // matched by position in this list. Scripts are requested per job because WriteScripts
        // relies on them being there.
        var jobs = plan.Jobs().Where(shard.Holds).Select(j => j with { WantScript = scripts != null }).ToList();
        // Progress is measured in runs, not jobs, so a campaign counts once for each of its runs.
        int totalRuns = jobs.Sum(j => j.Setting.CampaignRuns);
        Directory.CreateDirectory(output);
        // Paths are escaped because square brackets in them would be read as console markup.
        AnsiConsole.MarkupLine($"[bold]{plan.Settings.Count}[/] setting(s), [bold]{totalRuns}[/] runs on [bold]{workers}[/] worker(s)" +
                               (shard.IsWhole ? "" : $", shard {shard} ({jobs.Count} of {plan.Settings.Count * plan.Count} jobs)") +
                               (content.SkillTable != null ? $", skill table {Markup.Escape(content.SkillTable)}" : "") +
                               (content.Balance != null ? $", balance {Markup.Escape(content.Balance)}" : ""));
        var watch = Stopwatch.StartNew();
        JobResult[]? results = null;
        try
        {
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RunsPerSecondColumn(),
                    new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask("runs", maxValue: totalRuns);
                    // Jobs may finish on different threads, so the lock makes the increments take
                    // turns. A result without runs moves the bar by nothing.
                    var gate = new object();
                    results = WorkerPool.Run(jobs, workers, content, r =>
                    {
                        lock (gate) task.Increment(r.Runs?.Count ?? 0);
                    });
                });
        }
        catch (Exception e)
        {
            // The base exception is shown because errors from parallel work can arrive wrapped in
            // others. Returning here means no CSV file is written for a failed simulation.
            Console.Error.WriteLine(e.GetBaseException().Message);
            return 1;
        }
        var wall = watch.Elapsed.TotalSeconds;

        // The pool throws on any job that failed, so every result holds its runs.
        var all = results!.SelectMany(r => r.Runs!).ToList();
        // Frames are counted at 60 to a game second, so 3600 frames make one minute of play.
        double gameSeconds = all.Sum(r => r.Frames) / 60.0;
        double battleSeconds = all.Sum(r => r.BattleSeconds);
        CsvFiles.Runs(Path.Combine(output, "runs.csv"), plan.Settings, jobs, results!);
        plan.Write(output, shard);
        if (scripts != null) WriteScripts(scripts, jobs, results!);
        // A shard holds only some of each plan's jobs, so its medians would mislead; the merge
        // command makes the report from the joined rows.
        if (shard.IsWhole) Reports.Write(plan, output, charts);
        AnsiConsole.MarkupLine($"{totalRuns} runs in {wall:0.0} s: [bold]{totalRuns / wall:0.0} runs/s[/], " +
                               $"[bold]{gameSeconds / wall:0}[/] game s per wall s ({battleSeconds / wall:0} of them battle) on {workers} worker(s)");
        AnsiConsole.MarkupLine($"written to {Markup.Escape(output)}" +
                               (shard.IsWhole ? "" : $"; join it with the other {shard.N - 1} shard(s): Homestand.Sim merge OUT DIR1 DIR2 ..."));
        return 0;
    }

    /// <summary>
    /// Needs jobs that were run with WantScript set, since the script and the replays are taken as
    /// not null.
    /// </summary>
    static void WriteScripts(string folder, List<Job> jobs, JobResult[] results)
    {
        Directory.CreateDirectory(folder);
        // Files are named by job id, not by position in the list, so shards writing to one folder
        // do not overwrite each other's files.
        for (int i = 0; i < jobs.Count; i++)
        {
            var header = new[]
            {
                $"# {jobs[i].Setting.Label}, seed {jobs[i].Seed}; replay from a fresh profile with",
                $"# dotnet run --project src/Homestand.Desktop -- --seed {jobs[i].Seed} --ads instant --profile NEW.db --script job{jobs[i].Id}.txt",
            };
            File.WriteAllLines(Path.Combine(folder, $"job{jobs[i].Id}.txt"), header.Concat(results[i].Script!));
            // Run numbers start at 1, matching the run column of runs.csv.
            for (int k = 0; k < results[i].Replays!.Count; k++)
                File.WriteAllBytes(Path.Combine(folder, $"job{jobs[i].Id}-run{k + 1}{ReplayShelf.Extension}"), results[i].Replays![k]);
        }
    }

    sealed class RunsPerSecondColumn : ProgressColumn
    {
        protected override bool NoWrap => true;

        /// <summary>
        /// The progress task advances by one per run, so its speed is already runs per second; it
        /// is null until there is enough to estimate from, shown as 0.0.
        /// </summary>
        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime) =>
            new Text($"{task.Speed ?? 0:0.0} runs/s");
    }
}
