using System.Globalization;
using Homestand.Engine;
using Homestand.Game.app;

namespace Homestand.Game.hero;

/// <summary>Reads the skill table and keeps its cells as columns of strings.</summary>
public sealed class CsvManager : SingletonBehaviour<CsvManager>
{
    /// <summary>Columns every table needs: name, description and the four values.</summary>
    public const int MinColumns = 6;
    /// <summary>Rows are read up to skill 5 level 3 (row 28); skills 6 to 9 are never offered.</summary>
    public const int LastNeededRow = 5 * 5 + 3;
    /// <summary>Data row r is text line r + 2: line 0 is the header, line 1 a second header never read.</summary>
    public const int FirstDataLine = 2;

    public TextAsset skill_atk_csv;
    public List<List<string>> skill_atk_data = new();

    /// <summary>How every value cell is read: a decimal number with a full stop, whatever the machine's culture.</summary>
    public static bool TryParseValue(string cell, out float value) =>
        float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // Read at start-up, after the application's own start has made the day's reset; the read ends by
    // opening the first screen. A duplicate lives until the end of its first frame and reads nothing.
    protected override void Start()
    {
        if (Instance != this) return;
        ReadData();
    }

    public void ReadData()
    {
        string text = skill_atk_csv?.Text ?? throw Fault("skill table: the text asset is missing");
        string[] lines = text.Split("\r\n");
        int columns = lines[0].Split(',').Length;
        Check(text, lines, columns);

        skill_atk_data.Clear();
        for (int i = 0; i < columns; i++)
        {
            var column = new List<string>(lines.Length);
            for (int j = FirstDataLine; j < lines.Length; j++) column.Add(lines[j].Split(',')[i]);
            skill_atk_data.Add(column);
        }
        App.Instance.init();
    }

    public void init() => ReadData();

    /// <summary>
    /// The table is authored by hand; a fault found here would otherwise surface as a crash in the
    /// middle of a run, the first time the broken row is offered, or as a silently wrong skill.
    /// Lines and columns are counted from 1, as an editor shows them; a column is a cell.
    /// </summary>
    void Check(string text, string[] lines, int columns)
    {
        CheckLineBreaks(lines[0].Split(','), 0);
        if (columns < MinColumns)
            throw Fault($"skill table: line 1, column {columns + 1}: the header has {columns} cells; at least {MinColumns} are needed");
        if (text.EndsWith("\r\n", StringComparison.Ordinal))
            throw Fault($"skill table: line {lines.Length}, column 1: the text ends with a line break, which makes an empty last row");
        for (int j = FirstDataLine; j < lines.Length; j++)
        {
            string[] cells = lines[j].Split(',');
            CheckLineBreaks(cells, j);
            if (cells.Length < columns)
                throw Fault($"skill table: line {j + 1}, column {cells.Length + 1}: the line has {cells.Length} cells; the header has {columns}");
            for (int k = 2; k < MinColumns; k++)
            {
                if (!TryParseValue(cells[k], out float value))
                    throw Fault($"skill table: line {j + 1}, column {k + 1}: \"{cells[k]}\" is not a number");
                if (OutOfRange(j - FirstDataLine, k - 2, value) is string range)
                    throw Fault($"skill table: line {j + 1}, column {k + 1}: {cells[k]} is out of range: {range}");
            }
        }
        int neededLines = FirstDataLine + LastNeededRow + 1;
        if (lines.Length < neededLines)
            throw Fault($"skill table: line {lines.Length + 1}, column 1: the table ends at line {lines.Length}; " +
                        $"rows are needed up to skill 5 level 3 (line {neededLines})");
    }

    /// <summary>The most targets one aimed volley, and the most hops one chain shot, may ask for.</summary>
    public const int MaxTargets = 20;

    // The fan's shot count needs no check: a fan has nine directions and a table asking for more gets nine.
    enum Range { Cooldown, Positive, Count }

    /// <summary>The values that are read, by skill and value index, and what each must be.</summary>
    static readonly Dictionary<(int skill, int value), Range> ranges = new()
    {
        [(0, AimedShots.CooldownValue)] = Range.Cooldown, [(0, AimedShots.TargetsValue)] = Range.Count,
        [(1, RoamingBody.SpeedValue)] = Range.Positive, [(1, RoamingBody.ScaleValue)] = Range.Positive,
        [(2, PartnerShot.CooldownValue)] = Range.Cooldown, [(2, PartnerShot.ScaleValue)] = Range.Positive,
        [(3, FanShots.CooldownValue)] = Range.Cooldown,
        [(4, ChainShot.HopsValue)] = Range.Count, [(4, ChainShot.CooldownValue)] = Range.Cooldown,
        [(5, PartnerShot.CooldownValue)] = Range.Cooldown, [(5, PartnerShot.ScaleValue)] = Range.Positive,
    };

    /// <summary>
    /// Why a value of a row the game reads cannot be used, or null. A cooldown of 0 or less would fire
    /// on every step, and a count in the millions would fire a shot at every enemy on the field at once.
    /// Counts are truncated as the game truncates them.
    /// </summary>
    static string OutOfRange(int row, int valueIndex, float value)
    {
        int skill = row / SkillManager.RowsPerSkill, level = row % SkillManager.RowsPerSkill;
        if (level > SkillManager.MaxLevel || !ranges.TryGetValue((skill, valueIndex), out var range)) return null;
        int count = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
        return range switch
        {
            Range.Cooldown when value <= 0 => "a cooldown must be more than 0 seconds",
            Range.Positive when value <= 0 => "a speed or scale must be more than 0",
            Range.Count when count < 0 || count > MaxTargets => $"a number of targets or hops must be 0 to {MaxTargets}",
            _ => null,
        };
    }

    // Only CR LF ends a line, so a row saved with a lone line feed would silently join the next one
    // and shift every row below it. Line 1 is never split or read and may hold anything.
    void CheckLineBreaks(string[] cells, int line)
    {
        for (int k = 0; k < cells.Length; k++)
            if (cells[k].AsSpan().IndexOfAny('\r', '\n') >= 0)
                throw Fault($"skill table: line {line + 1}, column {k + 1}: a line break that is not CR LF; every line must end with CR LF");
    }

    SkillTableException Fault(string message)
    {
        World.Log.Error(message);
        return new SkillTableException(message);
    }
}
