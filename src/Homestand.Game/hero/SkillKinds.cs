using System.Collections.ObjectModel;
using System.Globalization;

namespace Homestand.Game.hero;

// What each skill's four table values mean, by name. SkillKind.Read is the one place that knows a
// value's position in a row and what the value must be: the table's read decodes every row through it
// once, and the volleys, shots and the roaming body read the named fields of that decoded row.

/// <summary>One row of the skill table, decoded once when the table is read and shared by every record made from it.</summary>
public sealed class SkillDefinition
{
    SkillDefinition(string name, string info, float[] values, SkillKind kind)
    {
        Name = name;
        Info = info;
        Values = Array.AsReadOnly(values);
        Kind = kind;
    }

    public string Name { get; }
    public string Info { get; }
    /// <summary>The row's four values in the table's order, as numbers.</summary>
    public ReadOnlyCollection<float> Values { get; }
    /// <summary>What the values mean for the row's skill; null for the skills never offered (6 to 9).</summary>
    public SkillKind Kind { get; }

    /// <summary>A row of skill <paramref name="skill"/> made in code, its four values taken as they are.</summary>
    public static SkillDefinition Of(int skill, string name, string info, params float[] values)
    {
        if (values.Length != SkillValues.Length) throw new ArgumentException($"a skill row has {SkillValues.Length} values", nameof(values));
        var row = new SkillValues((float[])values.Clone());
        return new SkillDefinition(name, info, row.values, SkillKind.Read(skill, row));
    }

    /// <summary>
    /// Data row <paramref name="row"/> of the table from the cells of its text line <paramref name="line"/>
    /// (counted from 1). Every value cell must be a number; a value is checked against what its skill makes
    /// of it only where the game reads it, skills 0 to 5 at levels 0 to 3.
    /// </summary>
    internal static SkillDefinition Read(int row, string[] cells, int line)
    {
        int skill = row / SkillManager.RowsPerSkill, level = row % SkillManager.RowsPerSkill;
        var values = new SkillValues(cells, line, check: skill < SkillManager.OfferedSkillCount && level <= SkillManager.MaxLevel);
        var kind = SkillKind.Read(skill, values);
        values.ParseRest();
        return new SkillDefinition(cells[0], cells[1], values.values, kind);
    }
}

/// <summary>
/// One row's four values, read by position as its skill means them. A row of the table is parsed cell by
/// cell as its values are read, in column order, so that the first faulty cell of a line is the one its
/// fault names; a row made in code is taken as it is.
/// </summary>
public sealed class SkillValues
{
    public const int Length = 4;
    /// <summary>Value 0 is the line's third cell (after the name and the description).</summary>
    const int FirstCell = 2;

    internal readonly float[] values;
    readonly string[] cells;
    readonly int line;
    readonly bool check;
    int parsed;

    internal SkillValues(float[] given)
    {
        values = given;
        parsed = Length;
    }

    internal SkillValues(string[] cells, int line, bool check)
    {
        this.cells = cells;
        this.line = line;
        this.check = check;
        values = new float[Length];
    }

    /// <summary>How every value cell is read: a decimal number with a full stop, whatever the machine's culture.</summary>
    static bool TryParse(string cell, out float value) =>
        float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // A cooldown of 0 or less would fire on every step; a count in the millions would fire a shot at
    // every enemy on the field at once. Counts are truncated as the game truncates them.
    internal float Cooldown(int i) => Read(i, v => v > 0, "a cooldown must be more than 0 seconds");
    internal float Positive(int i) => Read(i, v => v > 0, "a speed or scale must be more than 0");
    internal int Count(int i) =>
        (int)Read(i, v => (int)Math.Clamp(v, int.MinValue, int.MaxValue) is >= 0 and <= SkillKind.MaxTargets, countRule);
    /// <summary>A whole number that every value suits (a flag, or a count that the game caps itself).</summary>
    internal int Whole(int i) => (int)Read(i, _ => true, null);

    static readonly string countRule = $"a number of targets or hops must be 0 to {SkillKind.MaxTargets}";

    float Read(int i, Func<float, bool> fits, string rule)
    {
        ParseTo(i);
        if (check && !fits(values[i]))
            throw SkillTableException.At(line, FirstCell + i + 1, $"{cells[FirstCell + i]} is out of range: {rule}");
        return values[i];
    }

    internal void ParseRest() => ParseTo(Length - 1);

    void ParseTo(int i)
    {
        for (; parsed <= i; parsed++)
        {
            string cell = cells[FirstCell + parsed];
            if (!TryParse(cell, out values[parsed]))
                throw SkillTableException.At(line, FirstCell + parsed + 1, float.IsInfinity(values[parsed]) && cell.Any(char.IsAsciiDigit)
                    ? $"\"{cell}\" is out of range: a value must lie within ±{float.MaxValue.ToString(CultureInfo.InvariantCulture)}"
                    : $"\"{cell}\" is not a number");
        }
    }
}

/// <summary>What a skill's values mean: one kind per skill, decoded once from its row.</summary>
public abstract record SkillKind
{
    /// <summary>The most targets one aimed volley, and the most hops one chain shot, may ask for.</summary>
    public const int MaxTargets = 20;

    /// <summary>The kind of skill <paramref name="skill"/> read from its row's values, or null for the skills never offered.</summary>
    internal static SkillKind Read(int skill, SkillValues v) => skill switch
    {
        SkillSlot.Arrows => new AimedShots(v.Cooldown(0), v.Whole(1), v.Count(2)),
        SkillSlot.Roaming => new RoamingBody(v.Positive(0), v.Positive(1)),
        SkillSlot.Bomb or SkillSlot.Frost => new PartnerShot(v.Cooldown(0), v.Positive(1)),
        // The fan's shot count needs no check: a fan has nine directions and a table asking for more gets nine.
        SkillSlot.Fan => new FanShots(v.Whole(0), v.Cooldown(1)),
        SkillSlot.Chain => new ChainShot(v.Count(1), v.Cooldown(2)),
        _ => null,
    };

    protected static T KindOf<T>(SkillAll s) where T : SkillKind =>
        s.definition.Kind as T ?? throw new InvalidOperationException($"skill {s.sk_index} is not a {typeof(T).Name} skill");
}

/// <summary>Skill 0: the aimed volley at the nearest enemies.</summary>
public sealed record AimedShots(float Cooldown, int Pierce, int Targets) : SkillKind
{
    public static AimedShots Of(SkillAll s) => KindOf<AimedShots>(s);
}

/// <summary>Skill 1: the body that roams the field.</summary>
public sealed record RoamingBody(float Speed, float Scale) : SkillKind
{
    public static RoamingBody Of(SkillAll s) => KindOf<RoamingBody>(s);
}

/// <summary>Skills 2 and 5: a partner shot that leaves a bomb (skill 2) or a slowing area (skill 5) where it hits.</summary>
public sealed record PartnerShot(float Cooldown, float Scale) : SkillKind
{
    public static PartnerShot Of(SkillAll s) => KindOf<PartnerShot>(s);
}

/// <summary>Skill 3: the fan of shots.</summary>
public sealed record FanShots(int Shots, float Cooldown) : SkillKind
{
    public static FanShots Of(SkillAll s) => KindOf<FanShots>(s);
}

/// <summary>Skill 4: the chain shot that hops from enemy to enemy.</summary>
public sealed record ChainShot(int Hops, float Cooldown) : SkillKind
{
    public static ChainShot Of(SkillAll s) => KindOf<ChainShot>(s);
}
