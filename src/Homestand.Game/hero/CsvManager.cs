using Homestand.Engine.Platform;
using Homestand.Game.app;

namespace Homestand.Game.hero;

/// <summary>
/// Reads the skill table: keeps its cells as columns of strings and decodes each data row once into the
/// <see cref="SkillDefinition"/> that every record of that skill and level is made from. One of the
/// world's services (<see cref="GameServices"/>): the scene builder makes it with the table's text and
/// has it read when the application has started.
/// </summary>
public sealed class CsvManager
{
    /// <summary>Columns every table needs: name, description and the four values.</summary>
    public const int MinColumns = 6;
    /// <summary>Rows are read up to skill 5 level 3 (row 28); skills 6 to 9 are never offered.</summary>
    public const int LastNeededRow = 5 * 5 + 3;
    /// <summary>Data row r is text line r + 2: line 0 is the header, line 1 a second header never read.</summary>
    public const int FirstDataLine = 2;

    public TextAsset skill_atk_csv;
    /// <summary>Where a fault of the table is told; none for a table read outside a world (the simulator's charts).</summary>
    readonly ILog log;
    public List<List<string>> skill_atk_data = new();
    /// <summary>Data row r decoded; replaced as a whole by every read that succeeds.</summary>
    public IReadOnlyList<SkillDefinition> skill_atk_defs { get; private set; } = Array.Empty<SkillDefinition>();

    public CsvManager(ILog log = null) => this.log = log;

    /// <summary>
    /// Reads the table and then opens the first screen (<see cref="App.init"/>). Run at start-up, at the
    /// end of the application's own start (<see cref="App.Launched"/>), after the day's reset.
    /// </summary>
    public void ReadData()
    {
        try
        {
            Load(skill_atk_csv?.Text ?? throw new SkillTableException("skill table: the text asset is missing"));
        }
        catch (SkillTableException fault)
        {
            log?.Error(fault.Message);
            throw;
        }
        App.Instance.init();
    }

    public void init() => ReadData();

    /// <summary>
    /// Checks and decodes a table's text and only then keeps it, so a faulty table leaves the loaded
    /// form as it was. Throws <see cref="SkillTableException"/> naming the line and column at fault.
    /// </summary>
    public void Load(string text)
    {
        string[] lines = Lines(text);
        int columns = lines[0].Split(',').Length;
        var defs = Decode(lines, columns);

        skill_atk_data.Clear();
        for (int i = 0; i < columns; i++)
        {
            var column = new List<string>(lines.Length);
            for (int j = FirstDataLine; j < lines.Length; j++) column.Add(lines[j].Split(',')[i]);
            skill_atk_data.Add(column);
        }
        skill_atk_defs = defs;
    }

    /// <summary>
    /// The table is authored by hand; a fault found here would otherwise surface as a crash in the
    /// middle of a run, the first time the broken row is offered, or as a silently wrong skill.
    /// Lines and columns are counted from 1, as an editor shows them; a column is a cell.
    /// </summary>
    static List<SkillDefinition> Decode(string[] lines, int columns)
    {
        CheckLineBreaks(lines[0].Split(','), 0);
        if (columns < MinColumns)
            throw SkillTableException.At(1, columns + 1, $"the header has {columns} cells; at least {MinColumns} are needed");
        var defs = new List<SkillDefinition>(Math.Max(0, lines.Length - FirstDataLine));
        for (int j = FirstDataLine; j < lines.Length; j++)
        {
            string[] cells = lines[j].Split(',');
            CheckLineBreaks(cells, j);
            if (cells.Length < columns)
                throw SkillTableException.At(j + 1, cells.Length + 1, $"the line has {cells.Length} cells; the header has {columns}");
            defs.Add(SkillDefinition.Read(j - FirstDataLine, cells, j + 1));
        }
        int neededLines = FirstDataLine + LastNeededRow + 1;
        if (lines.Length < neededLines)
            throw SkillTableException.At(lines.Length + 1, 1, $"the table ends at line {lines.Length}; " +
                                         $"rows are needed up to skill 5 level 3 (line {neededLines})");
        return defs;
    }

    /// <summary>
    /// The text's lines: each ends with LF or CR LF, as editors save them, and a line break after the
    /// last line ends that line rather than starting an empty one.
    /// </summary>
    static string[] Lines(string text)
    {
        if (text.EndsWith('\n')) text = text[..^(text.EndsWith("\r\n", StringComparison.Ordinal) ? 2 : 1)];
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines;
    }

    // A carriage return left inside a line ends no line: a row saved with a lone one would silently join
    // the next and shift every row below it. Line 1 is never split or read and may hold anything.
    static void CheckLineBreaks(string[] cells, int line)
    {
        for (int k = 0; k < cells.Length; k++)
            if (cells[k].Contains('\r'))
                throw SkillTableException.At(line + 1, k + 1, "a carriage return that ends no line; lines end with LF or CR LF");
    }
}
