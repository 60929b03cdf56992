using System.Globalization;
using System.Text;
using Homestand.Game.app;
using Homestand.Game.hero;

namespace Homestand.Sim;

/// <summary>Order statistics of whole numbers, the same on every machine.</summary>
public static class Stats
{
    /// <summary>The middle value; the mean of the two middle ones for an even count; 0 for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The nearest-rank percentile: the smallest value with at least <paramref name="p"/> of the values at or below it.</summary>
    public static double Percentile(IEnumerable<double> values, double p)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * v.Length);
        return v[Math.Clamp(rank - 1, 0, v.Length - 1)];
    }

    public static string F(double x) => x.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>What the runs of one setting add up to.</summary>
public sealed class SettingSummary
{
    public SettingSummary(Setting setting, IReadOnlyList<RunRecord> runs)
    {
        Setting = setting;
        Runs = runs;
        var waves = runs.Select(r => (double)r.Waves).ToList();
        MedianWaves = Stats.Median(waves);
        MeanWaves = waves.Count == 0 ? 0 : waves.Average();
        P10Waves = Stats.Percentile(waves, 0.10);
        P90Waves = Stats.Percentile(waves, 0.90);
        BeatFirstBoss = runs.Count == 0 ? 0 : runs.Count(r => r.Waves >= 5) / (double)runs.Count;
        MedianSeconds = Stats.Median(runs.Select(r => r.BattleSeconds));
        MedianCoins = Stats.Median(runs.Select(r => (double)r.Coins));
        var ended = runs.Where(r => !r.Capped).ToList();
        CommonEndWave = ended.Count == 0 ? 0 : ended.GroupBy(r => r.EndWave).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).First().Key;
        BossLost = ended.Count == 0 ? 0 : ended.Count(r => r.BossLost) / (double)ended.Count;
        Capped = runs.Count == 0 ? 0 : runs.Count(r => r.Capped) / (double)runs.Count;
        DamageShare = new double[Strikers.Count];
        double total = runs.Sum(r => r.Damage.Sum());
        for (int k = 0; k < Strikers.Count; k++) DamageShare[k] = total == 0 ? 0 : runs.Sum(r => r.Damage[k]) / total;
    }

    public Setting Setting { get; }
    public IReadOnlyList<RunRecord> Runs { get; }
    public double MedianWaves { get; }
    /// <summary>The mean, finer than the median where runs end within a wave or two of each other.</summary>
    public double MeanWaves { get; }
    public double P10Waves { get; }
    public double P90Waves { get; }
    /// <summary>Share of runs that cleared wave 5, the first boss wave.</summary>
    public double BeatFirstBoss { get; }
    public double MedianSeconds { get; }
    public double MedianCoins { get; }
    /// <summary>The wave most runs ended in.</summary>
    public int CommonEndWave { get; }
    /// <summary>Share of the ended runs whose hero fell on a boss wave.</summary>
    public double BossLost { get; }
    public double Capped { get; }
    /// <summary>Share of the hero's lost health, by <see cref="Strikers"/> index.</summary>
    public double[] DamageShare { get; }

    public string TopStrikers => string.Join(", ", Enumerable.Range(0, Strikers.Count).Where(k => DamageShare[k] > 0)
        .OrderByDescending(k => DamageShare[k]).Take(2).Select(k => $"{Strikers.Label(k)} {DamageShare[k]:P0}"));

    /// <summary>Median and mean waves held by the runs whose first pick was each skill (NaN where none was).</summary>
    public (int runs, double median, double mean, double beatBoss)[] ByFirstPick() =>
        Enumerable.Range(0, SkillManager.OfferedSkillCount).Select(k =>
        {
            var w = Runs.Where(r => r.FirstPick == k).ToList();
            return (w.Count, w.Count == 0 ? double.NaN : Stats.Median(w.Select(r => (double)r.Waves)),
                w.Count == 0 ? double.NaN : w.Average(r => r.Waves), w.Count == 0 ? double.NaN : w.Count(r => r.Waves >= 5) / (double)w.Count);
        }).ToArray();
}

/// <summary>One line of runs.csv: the run's setting (by index), seed and number within its job, what the reports read of it, and the line itself.</summary>
public sealed record RunRow(int Setting, int Seed, int Run, RunRecord Record, string Line);

/// <summary>
/// The CSV files: plain commas, a header line, invariant numbers, rows in job order. The setting's
/// columns end with one column per swept lever, named by the lever.
/// </summary>
public static class CsvFiles
{
    static readonly string[] FixedSettingColumns = { "setting", "hp", "atk", "speed", "picks", "videos", "wave_cap" };

    static IEnumerable<string> SettingColumns(Setting first) => FixedSettingColumns.Concat(first.SweptLevers.Select(l => l.Name));

    static IEnumerable<string> SettingCells(int index, Setting s) => new[]
    {
        index.ToString(CultureInfo.InvariantCulture), I(s.Hp), I(s.Atk), I(s.Speed), s.Picks.ToString().Replace(',', ' '), s.Videos.ToString(), I(s.WaveCap),
    }.Concat(s.SweptLevers.Select(l => l.Value));

    static string I(int x) => x.ToString(CultureInfo.InvariantCulture);

    static void Write(string path, IEnumerable<string> header, IEnumerable<IEnumerable<string>> rows)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(",", header)).Append('\n');
        foreach (var row in rows) sb.Append(string.Join(",", row)).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>One line per run, for the jobs played (all of a plan's, or a shard's).</summary>
    public static void Runs(string path, IReadOnlyList<Setting> settings, IReadOnlyList<Job> jobs, IReadOnlyList<JobResult> results)
    {
        var header = SettingColumns(settings[0]).Concat(new[] { "policy", "seed", "run", "waves", "capped", "end_wave", "boss_lost", "battle_s", "frames", "level", "coins",
            "revived", "first_pick", "picks" }).Concat(Enumerable.Range(0, Strikers.Count).Select(k => "damage_" + Strikers.Name(k)))
            .Concat(new[] { "bought_hp", "bought_atk", "bought_speed", "money", "state_hash" });
        var rows = jobs.SelectMany((job, i) => results[i].Runs!.Select((r, n) => SettingCells(job.SettingIndex, job.Setting).Concat(new[]
        {
            job.Setting.Policy?.ToString().ToLowerInvariant() ?? "", I(job.Seed), I(n + 1), I(r.Waves), r.Capped ? "1" : "0", I(r.EndWave), r.BossLost ? "1" : "0",
            Stats.F(r.BattleSeconds), I(r.Frames), I(r.Level), I(r.Coins), r.Revived ? "1" : "0", I(r.FirstPick), r.Picks,
        }).Concat(r.Damage.Select(I)).Concat(r.Bought.Select(I)).Concat(new[] { I(r.Money), r.Hash })));
        Write(path, header, rows);
    }

    /// <summary>
    /// The lines of runs.csv with what the reports read of each run. Every report is made from these
    /// alone, on one machine as after a merge of shards, so both give the same files: battle seconds
    /// are the file's, rounded to hundredths.
    /// </summary>
    public static (string header, List<RunRow> rows) ReadRuns(string path)
    {
        var lines = File.ReadAllLines(path);
        // "picks" is there twice, the setting's strategy and the run's skills; neither is read here.
        var columns = new Dictionary<string, int>();
        foreach (var (name, i) in lines[0].Split(',').Select((name, i) => (name, i))) columns.TryAdd(name, i);
        int Column(string name) => columns.TryGetValue(name, out int i) ? i : throw new FormatException($"{path} has no column {name}");
        int setting = Column("setting"), seed = Column("seed"), run = Column("run"), waves = Column("waves"), capped = Column("capped"),
            seconds = Column("battle_s"), coins = Column("coins"), firstPick = Column("first_pick");
        var damage = Enumerable.Range(0, Strikers.Count).Select(k => Column("damage_" + Strikers.Name(k))).ToArray();
        var rows = lines.Skip(1).Select(line =>
        {
            var cells = line.Split(',');
            int N(int column) => int.Parse(cells[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            var record = new RunRecord
            {
                Waves = N(waves), Capped = N(capped) == 1, BattleSeconds = double.Parse(cells[seconds], NumberStyles.Float, CultureInfo.InvariantCulture),
                Coins = N(coins), FirstPick = N(firstPick), Damage = damage.Select(N).ToArray(),
            };
            return new RunRow(N(setting), N(seed), N(run), record, line);
        }).ToList();
        return (lines[0], rows);
    }

    /// <summary>One line per setting.</summary>
    public static void Summary(string path, IReadOnlyList<SettingSummary> summaries)
    {
        var header = SettingColumns(summaries[0].Setting).Concat(new[] { "runs", "waves_median", "waves_mean", "waves_p10", "waves_p90", "beat_wave5", "battle_s_median", "coins_median",
            "common_end_wave", "boss_lost", "capped" }).Concat(Enumerable.Range(0, Strikers.Count).Select(k => "damage_share_" + Strikers.Name(k)));
        var rows = summaries.Select((s, i) => SettingCells(i, s.Setting).Concat(new[]
        {
            I(s.Runs.Count), Stats.F(s.MedianWaves), Stats.F(s.MeanWaves), Stats.F(s.P10Waves), Stats.F(s.P90Waves), Stats.F(s.BeatFirstBoss), Stats.F(s.MedianSeconds),
            Stats.F(s.MedianCoins), I(s.CommonEndWave), Stats.F(s.BossLost), Stats.F(s.Capped),
        }).Concat(s.DamageShare.Select(Stats.F)));
        Write(path, header, rows);
    }

    /// <summary>One line per setting and skill: the runs that took the skill first, and how far they got.</summary>
    public static void Picks(string path, IReadOnlyList<SettingSummary> summaries)
    {
        var header = SettingColumns(summaries[0].Setting).Concat(new[] { "skill", "first_pick_runs", "waves_median", "waves_mean", "beat_wave5" });
        var rows = summaries.SelectMany((s, i) => s.ByFirstPick().Select((p, k) => SettingCells(i, s.Setting).Concat(new[]
        {
            I(k), I(p.runs), double.IsNaN(p.median) ? "" : Stats.F(p.median), double.IsNaN(p.mean) ? "" : Stats.F(p.mean), double.IsNaN(p.beatBoss) ? "" : Stats.F(p.beatBoss),
        })));
        Write(path, header, rows);
    }

    /// <summary>One line per campaign setting and run number: waves held over the campaigns.</summary>
    public static void Progression(string path, IReadOnlyList<(Setting setting, double[][] curve)> curves)
    {
        var header = SettingColumns(curves[0].setting).Concat(new[] { "policy", "run", "waves_median", "waves_p10", "waves_p90" });
        var rows = curves.SelectMany((c, i) => c.curve.Select((w, n) => SettingCells(i, c.setting).Concat(new[]
        {
            c.setting.Policy.ToString()!.ToLowerInvariant(), I(n + 1), Stats.F(w[0]), Stats.F(w[1]), Stats.F(w[2]),
        })));
        Write(path, header, rows);
    }
}
