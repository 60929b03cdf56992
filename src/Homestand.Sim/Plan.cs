using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Homestand.Sim;

/// <summary>
/// What a simulation plays: its settings, the jobs per setting, the first seed, and the content
/// (fingerprints of the skill table and the balance file, null for the shipped). Every shard of one
/// simulation must have the same plan, or their runs would not make one report.
/// </summary>
public sealed record Plan(List<Setting> Settings, int Count, int Seed, string? SkillTable, string? Balance)
{
    public const string FileName = "command.json";

    public static Plan Of(List<Setting> settings, int count, int seed, Worker.Content content) =>
        new(settings, count, seed, Fingerprint(content.SkillTable), Fingerprint(content.Balance));

    static string? Fingerprint(string? file) =>
        file == null ? null : "sha256:" + Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>Every setting's jobs, each from seed, seed + 1, ...: the same seeds for every setting, so settings are compared on the same runs.</summary>
    public List<Job> Jobs() =>
        Settings.SelectMany((s, i) => Enumerable.Range(0, Count).Select(n => (s, i, n)))
            .Select((x, id) => new Job(id, x.i, x.s, Seed + x.n)).ToList();

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    sealed record Header(string Shard, Plan Plan);

    /// <summary>Writes the plan and the shard into <paramref name="folder"/>, for <see cref="Merge"/> to check.</summary>
    public void Write(string folder, Shard shard) =>
        File.WriteAllText(Path.Combine(folder, FileName), JsonSerializer.Serialize(new Header(shard.ToString(), this), Json) + "\n");

    /// <summary>The plan's text: two plans are the same when their texts are.</summary>
    public string Text() => JsonSerializer.Serialize(this, Json);

    /// <summary>The plan and shard a simulation wrote into <paramref name="folder"/>.</summary>
    /// <exception cref="FormatException">The folder holds no plan, or one that does not read.</exception>
    public static (Plan plan, Shard shard) Read(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) throw new FormatException($"{folder} holds no {FileName}: it is not a simulator's output");
        try
        {
            var header = JsonSerializer.Deserialize<Header>(File.ReadAllText(path), Json);
            return (header!.Plan, Shard.Parse(header.Shard));
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path} does not read: {e.Message}");
        }
    }
}

/// <summary>
/// The K-th of N parts of a simulation's jobs: those whose id leaves K - 1 over when divided by N. The
/// split follows from the ids alone, so any batch runner can hand out the parts; dealing the ids round
/// gives every part about as many jobs of every setting.
/// </summary>
public sealed record Shard(int K, int N)
{
    public static readonly Shard Whole = new(1, 1);

    public bool IsWhole => N == 1;

    public bool Holds(Job job) => job.Id % N == K - 1;

    public static Shard Parse(string text)
    {
        var parts = text.Split('/');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k)
                              && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && k >= 1 && k <= n)
            return new Shard(k, n);
        throw new FormatException($"--shard: \"{text}\" is not K/N with 1 <= K <= N (e.g. 2/3, the second of three parts)");
    }

    public override string ToString() => $"{K}/{N}";
}
