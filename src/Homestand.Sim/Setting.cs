using System.Globalization;
using System.Text.Json.Serialization;
using Homestand.Game.hero;

namespace Homestand.Sim;

/// <summary>How the simulated player picks among the level-up's free offers.</summary>
public enum PickKind { First, Random, Order, Greedy }

/// <summary>
/// A pick strategy: always the first offer, a random one of the free offers, the first skill of a fixed
/// preference order, or the offer whose simple score (hits a second it adds) is highest.
/// </summary>
public sealed record PickStrategy(PickKind Kind, int[]? Order)
{
    public static PickStrategy Parse(string text)
    {
        string t = text.Trim().ToLowerInvariant();
        switch (t)
        {
            case "first": return new PickStrategy(PickKind.First, null);
            case "random": return new PickStrategy(PickKind.Random, null);
            case "greedy": return new PickStrategy(PickKind.Greedy, null);
        }
        if (t.StartsWith("order:", StringComparison.Ordinal))
        {
            var order = t[6..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(s => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < SkillManager.OfferedSkillCount ? k : -1)
                .ToArray();
            if (order.Length > 0 && order.All(k => k >= 0) && order.Distinct().Count() == order.Length)
                return new PickStrategy(PickKind.Order, order);
        }
        throw new FormatException($"\"{text}\" is not a pick strategy (first, random, greedy or order:A,B,... with skills 0 to {SkillManager.OfferedSkillCount - 1})");
    }

    public override string ToString() => Kind == PickKind.Order ? "order:" + string.Join(",", Order!) : Kind.ToString().ToLowerInvariant();
}

/// <summary>Which rewarded videos the simulated player watches.</summary>
public sealed record Videos(bool Revive, bool Double, bool Card)
{
    public static readonly Videos None = new(false, false, false);

    /// <summary>none, all, or a comma list of revive, double and card.</summary>
    public static Videos Parse(string text)
    {
        string t = text.Trim().ToLowerInvariant();
        if (t == "none") return None;
        if (t == "all") return new Videos(true, true, true);
        bool revive = false, dbl = false, card = false;
        foreach (var part in t.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (part)
            {
                case "revive": revive = true; break;
                case "double": dbl = true; break;
                case "card": card = true; break;
                default: throw new FormatException($"\"{part}\" is not a video (none, all, revive, double, card)");
            }
        }
        return new Videos(revive, dbl, card);
    }

    public override string ToString()
    {
        if (!Revive && !Double && !Card) return "none";
        if (Revive && Double && Card) return "all";
        return string.Join("+", new[] { Revive ? "revive" : null, Double ? "double" : null, Card ? "card" : null }.Where(s => s != null));
    }
}

/// <summary>How a campaign's player spends its badges at the result screen.</summary>
public enum SpendPolicy { Cheapest, Attack, Balanced }

/// <summary>One lever's value a setting plays with, over the shipped value and the balance file's.</summary>
public sealed record Lever(string Name, string Value)
{
    /// <summary>The lever as a line of a balance file.</summary>
    [JsonIgnore] public string Line => $"{Name} = {Value}";

    public override string ToString() => $"{Name}={Value}";
}

/// <summary>
/// One setting of the simulator: the profile's purchases when the run starts, the pick strategy, the
/// videos watched, the wave cap and the swept levers' values; a campaign setting also names how many
/// runs in a row it plays from that profile and how it spends.
/// </summary>
public sealed record Setting(int Hp, int Atk, int Speed, PickStrategy Picks, Videos Videos, int WaveCap,
    SpendPolicy? Policy = null, int CampaignRuns = 1, Lever[]? Levers = null)
{
    [JsonIgnore] public bool IsCampaign => Policy != null;

    [JsonIgnore] public IReadOnlyList<Lever> SweptLevers => Levers ?? Array.Empty<Lever>();

    public string Label => (IsCampaign
        ? $"{Policy.ToString()!.ToLowerInvariant()} x{CampaignRuns}, {Picks}, videos {Videos}"
        : $"hp+{Hp} atk+{Atk} spd+{Speed}, {Picks}, videos {Videos}") + LeverLabels;

    /// <summary>", room.lever=value" for each swept lever, the end of the label.</summary>
    [JsonIgnore] public string LeverLabels => string.Concat(SweptLevers.Select(l => ", " + l));
}
