/*
 * Turns the rows of a finished simulation into CSV summaries, console tables and optional charts.
 * Write reads the rows and takes one of two paths: single runs are summarised per setting,
 * campaigns become a curve over the run number. Both match rows to settings by index, so the plan
 * must be the one the rows were played from.
 */
using Spectre.Console;

namespace Homestand.Sim;

/// <summary>
/// The report of a whole simulation: summary.csv and picks.csv (progression.csv for campaigns), the
/// tables on the console and the charts, all made from the plan and the folder's runs.csv alone, so a
/// merge of shards writes what one machine's run writes.
/// </summary>
public static class Reports
{
    public static void Write(Plan plan, string folder, bool charts)
    {
        var (_, rows) = CsvFiles.ReadRuns(Path.Combine(folder, "runs.csv"));
        // The first setting decides for all, because one plan holds either campaigns or single
        // runs, not a mix.
        if (plan.Settings[0].IsCampaign) Campaigns(plan, rows, folder, charts);
        else Runs(plan.Settings, rows, folder, charts);
    }

    static void Runs(List<Setting> settings, List<RunRow> rows, string folder, bool charts)
    {
        // Goes through the settings, not the rows, so a setting without rows still gets its line,
        // with zeros, and the indexes stay in step.
        var summaries = settings.Select((s, i) => new SettingSummary(s, rows.Where(r => r.Setting == i).Select(r => r.Record).ToList())).ToList();
        CsvFiles.Summary(Path.Combine(folder, "summary.csv"), summaries);
        CsvFiles.Picks(Path.Combine(folder, "picks.csv"), summaries);

        var grid = new Table().Border(TableBorder.Rounded);
        foreach (var c in new[] { "setting", "runs", "waves p10/med/p90", "mean", "beat wave 5", "battle s (med)", "coins (med)", "ends most in", "boss lost", "struck most by" })
            grid.AddColumn(c);
        foreach (var s in summaries)
            grid.AddRow(Markup.Escape(s.Setting.Label), s.Runs.Count.ToString(), $"{Stats.F(s.P10Waves)} / [bold]{Stats.F(s.MedianWaves)}[/] / {Stats.F(s.P90Waves)}", Stats.F(s.MeanWaves),
                $"{s.BeatFirstBoss:P0}", Stats.F(Math.Round(s.MedianSeconds)), Stats.F(s.MedianCoins), $"wave {s.CommonEndWave}", $"{s.BossLost:P0}",
                Markup.Escape(s.TopStrikers));
        AnsiConsole.Write(grid);

        var picks = new Table().Border(TableBorder.Rounded).AddColumn("setting");
        foreach (var label in Charts.SkillLabels) picks.AddColumn(label);
        // The cells follow the skill order of ByFirstPick, which the column labels have to share.
        // A skill nobody picked first has a NaN median and shows as "-".
        foreach (var s in summaries)
            picks.AddRow(new[] { Markup.Escape(s.Setting.Label) }.Concat(s.ByFirstPick().Select(p => double.IsNaN(p.median) ? "-" : $"{Stats.F(p.median)} / {Stats.F(p.mean)} ({p.runs})")).ToArray());
        AnsiConsole.MarkupLine("Waves held by the first pick, median / mean (runs):");
        AnsiConsole.Write(picks);

        if (!charts) return;
        Charts.FirstPick(folder, summaries);
        Charts.WavesByUpgrade(Path.Combine(folder, "waves_by_upgrade.png"), summaries);
        Charts.Sweeps(folder, summaries);
    }

    static void Campaigns(Plan plan, List<RunRow> rows, string folder, bool charts)
    {
        var curves = plan.Settings.Select((s, i) =>
        {
            // One campaign is the rows of one seed within a setting. Sorting by run number makes
            // position n hold run n + 1, whatever the order of the lines.
            var lists = rows.Where(r => r.Setting == i).GroupBy(r => r.Seed).Select(g => g.OrderBy(r => r.Run).Select(r => r.Record).ToList()).ToList();
            var curve = Enumerable.Range(0, s.CampaignRuns).Select(n =>
            {
                // Each campaign must have all its runs, as a shorter list would throw here.
                var w = lists.Select(l => (double)l[n].Waves).ToList();
                // Progression writes these by position as median, p10 and p90, so the order
                // matters. With 20 campaigns p10 is the second smallest value.
                return new[] { Stats.Median(w), Stats.Percentile(w, 0.1), Stats.Percentile(w, 0.9) };
            }).ToArray();
            return (s, curve);
        }).ToList();
        CsvFiles.Progression(Path.Combine(folder, "progression.csv"), curves);

        var grid = new Table().Border(TableBorder.Rounded).AddColumn("setting");
        int runs = plan.Settings[0].CampaignRuns;
        // Long campaigns get a column only for the first run, each fifth and the last: 12 runs
        // give 1, 5, 10 and 12.
        var marks = Enumerable.Range(1, runs).Where(n => n == 1 || n % 5 == 0 || n == runs).Distinct().ToList();
        foreach (var n in marks) grid.AddColumn($"run {n}");
        grid.AddColumn("longest flat");
        foreach (var (s, curve) in curves)
            grid.AddRow(new[] { Markup.Escape(s.Label) }.Concat(marks.Select(n => Stats.F(curve[n - 1][0]))).Append(LongestFlat(curve.Select(c => c[0]).ToArray()).ToString()).ToArray());
        AnsiConsole.MarkupLine("Median waves held at each run of the campaign:");
        AnsiConsole.Write(grid);
        if (charts) Charts.Progression(Path.Combine(folder, "progression.png"), curves, plan.Count);
    }

    /// <summary>The most runs in a row over which the median did not rise above the best so far.</summary>
    public static int LongestFlat(double[] medians)
    {
        // Medians 3, 5, 5, 4, 6 give 2: the second 5 only equals the best and 4 is below it, then
        // 6 starts afresh. The first value beats negative infinity, so it is not counted as flat.
        int longest = 0, flat = 0;
        double best = double.NegativeInfinity;
        foreach (var m in medians)
        {
            if (m > best)
            {
                best = m;
                flat = 0;
            }
            else longest = Math.Max(longest, ++flat);
        }
        return longest;
    }
}
