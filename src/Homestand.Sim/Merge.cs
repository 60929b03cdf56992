using System.Text;
using Spectre.Console;

namespace Homestand.Sim;

/// <summary>
/// Joins the output folders of a simulation's shards into the folder one machine's run of the same
/// command writes: runs.csv with every run in job order, then the report made from it. The shards must
/// come from the same plan (settings, runs per setting, seeds, content) and be every part of it once.
/// </summary>
public static class Merge
{
    /// <exception cref="FormatException">The folders are not every shard of one simulation.</exception>
    public static void Join(string output, IReadOnlyList<string> folders, bool charts)
    {
        var read = folders.Select(f => (folder: f, header: Plan.Read(f))).ToList();
        var (firstFolder, (plan, firstShard)) = read[0];
        string text = plan.Text();
        foreach (var (folder, (other, shard)) in read)
        {
            if (other.Text() != text)
                throw new FormatException($"{folder} was not made by the same command as {firstFolder}: " +
                                          "shards must share the settings, runs per setting, first seed, skill table and balance file");
            if (shard.N != firstShard.N)
                throw new FormatException($"{folder} is shard {shard} and {firstFolder} shard {firstShard}: the shards must split the jobs the same way");
        }
        var missing = Enumerable.Range(1, firstShard.N).Where(k => read.All(r => r.header.shard.K != k)).ToList();
        var twice = read.GroupBy(r => r.header.shard.K).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new FormatException($"shard {twice.Key}/{firstShard.N} is given twice: {string.Join(" and ", twice.Select(r => r.folder))}");
        if (missing.Count > 0) throw new FormatException($"shard(s) {string.Join(", ", missing.Select(k => $"{k}/{firstShard.N}"))} missing");

        var jobs = plan.Jobs();
        var order = jobs.ToDictionary(j => (j.SettingIndex, j.Seed), j => j.Id);
        var runs = read.Select(r => CsvFiles.ReadRuns(Path.Combine(r.folder, "runs.csv"))).ToList();
        string header = runs[0].header;
        var rows = runs.SelectMany(r => r.rows).OrderBy(r => order[(r.Setting, r.Seed)]).ThenBy(r => r.Run).ToList();
        int expected = jobs.Sum(j => j.Setting.CampaignRuns);
        if (rows.Count != expected)
            throw new FormatException($"the shards hold {rows.Count} runs where their command plays {expected}");

        Directory.CreateDirectory(output);
        var sb = new StringBuilder(header).Append('\n');
        foreach (var row in rows) sb.Append(row.Line).Append('\n');
        File.WriteAllText(Path.Combine(output, "runs.csv"), sb.ToString());
        plan.Write(output, Shard.Whole);
        Reports.Write(plan, output, charts);
        AnsiConsole.MarkupLine($"{rows.Count} runs of {folders.Count} shard(s) joined in {Markup.Escape(output)}");
    }
}
