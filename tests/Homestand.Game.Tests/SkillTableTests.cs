/*
 * Checks how the skill table's CSV text becomes skill records at start-up: which text line feeds
 * which skill and level, which cells count, how numbers are read, and how a bad table is reported.
 * Tests build a good table with Lines, alter one row or line ending, join it and hand it to a
 * GameHarness, which loads it as the game starts. The results are then read two ways, as records
 * through the harness's Skills and as raw columns and decoded definitions through Table. Harnesses
 * built without a table text cover the shipped one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.hero;

namespace Homestand.Tests;

public class SkillTableTests
{
    /// <summary>
    /// Looked up anew at each use and never cached, so it follows whichever world is current. A
    /// harness must exist before the first use, and building a second one moves later reads to that
    /// one's table.
    /// </summary>
    static CsvManager Table => GameServices.Of(World.Current!).Get<CsvManager>();

    /// <summary>
    /// Two text cells and four value cells. Lines counts the cells beyond these six to decide how
    /// much filler a data line needs.
    /// </summary>
    const string Header = "name,info,v0,v1,v2,v3";

    /// <summary>
    /// A well-formed table of six skills at five levels. The name cell of each data line holds the
    /// line's own number (counted from 0) so a test can see which text line a record came from.
    /// </summary>
    static List<string> Lines(string header = Header, int dataRows = 30)
    {
        var lines = new List<string> { header, "second header, never read" };
        for (int r = 0; r < dataRows; r++)
        {
            int line = r + 2;
            int extra = header.Split(',').Length - 6;
            string tail = string.Concat(Enumerable.Range(0, Math.Max(0, extra)).Select(e => $",x{e}_{line}"));
            // Row 17 (skill 3, level 2) becomes "L19,info 19,17.5,1,2.25,0". The fractions keep
            // cells above zero where the load refuses a zero: row 0 has an aimed-shot cooldown of
            // 0.5, and row 20 a chain cooldown of 0.25 in its third value.
            lines.Add($"L{line},info {line},{r}.5,1,{r % 5}.25,0{tail}");
        }
        return lines;
    }

    /// <summary>
    /// Puts no break after the last line. Cases that test a final line break add their own and
    /// depend on this.
    /// </summary>
    static string Join(IEnumerable<string> lines) => string.Join("\r\n", lines);

    /// <summary>
    /// The expected name is L followed by skill * 5 + level + 2: skill 3 at level 2 is row 17,
    /// hence L19. Skill 1 at level 4 reaches the last row of its block, L11, just before skill 2
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "L2")]
    [InlineData(3, 2, "L19")]
    [InlineData(5, 3, "L30")]
    [InlineData(1, 4, "L11")]
    public void A_record_reads_the_row_of_its_skill_and_level(int skill, int level, string name)
    {
        var h = new GameHarness(skillTable: Join(Lines()));
        var rec = h.Skills.getSkillAtkData(skill, level);
        Assert.Equal(name, rec.skill_name);
        int row = skill * 5 + level;
        Assert.Equal("info " + (row + 2), rec.skill_info);
        // The third value is level + 0.25 because r % 5 in Lines equals the level, so a mix-up of
        // skill and level shows here as well as in the name.
        Assert.Equal(new[] { row + 0.5f, 1f, level + 0.25f, 0f }, rec.skill_value);
        Assert.Equal((skill, level, 0, 0, 0), (rec.sk_index, rec.sk_level, rec.start_time, rec.flash_index, rec.skill_ad_index));
    }

    [Fact]
    public void The_header_fixes_the_column_count_and_extra_columns_are_loaded()
    {
        // Eight header cells make Lines add two filler cells to each data line, so the header and
        // the data agree on the width.
        var h = new GameHarness(skillTable: Join(Lines("a,b,c,d,e,f,g,h")));
        var data = Table.skill_atk_data;
        Assert.Equal(8, data.Count);
        Assert.All(data, column => Assert.Equal(30, column.Count));
        Assert.Equal(30, Table.skill_atk_defs.Count);
        // The raw data is indexed by column first, then by data row. Column 7, row 29 is the
        // second filler cell of the last line, whose own number is 31.
        Assert.Equal("x0_2", data[6][0]);
        Assert.Equal("x1_31", data[7][29]);
        Assert.Equal("L2", h.Skills.getSkillAtkData(0, 0).skill_name);
    }

    /// <summary>
    /// The line is tried empty, too short and too long; the column count must still come from the
    /// first line alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("only one cell")]
    [InlineData("a,b,c,d,e,f,g,h,i,j,k")]
    public void The_second_header_line_is_never_read(string secondLine)
    {
        var lines = Lines();
        lines[1] = secondLine;
        var h = new GameHarness(skillTable: Join(lines));
        Assert.Equal(6, Table.skill_atk_data.Count);
        Assert.Equal("L2", h.Skills.getSkillAtkData(0, 0).skill_name);
    }

    [Fact]
    public void Cells_past_the_header_are_ignored_and_spaces_are_kept()
    {
        var lines = Lines();
        // Replaces row 0, which is skill 0 at level 0. It has eight cells against the header's
        // six, and its name has spaces at both ends that a trimming reader would lose.
        lines[2] = "  padded name ,info,1.5,0,2,0,surplus,more";
        var h = new GameHarness(skillTable: Join(lines));
        Assert.Equal(6, Table.skill_atk_data.Count);
        var rec = h.Skills.getSkillAtkData(0, 0);
        Assert.Equal("  padded name ", rec.skill_name);
        Assert.Equal(new[] { 1.5f, 0f, 2f, 0f }, rec.skill_value);
    }

    [Fact]
    public void Two_records_of_the_same_skill_and_level_are_independent()
    {
        var h = new GameHarness();
        var a = h.Skills.getSkillAtkData(2, 1);
        var b = h.Skills.getSkillAtkData(2, 1);
        Assert.NotSame(a, b);
        Assert.NotSame(a.skill_value, b.skill_value);
        // Changes only the first record's own state; the second must keep its zero counters and
        // its loaded value.
        a.start_time = 60;
        a.flash_index = 3;
        a.skill_value[0] = 99f;
        Assert.Equal((0, 0), (b.start_time, b.flash_index));
        Assert.NotEqual(99f, b.skill_value[0]);
        // What the skill does stays with the row decoded at load, which the records only share.
        Assert.Same(a.definition, b.definition);
        // Definitions lie in one flat list, five to a skill, so skill 2 at level 1 is item 11.
        Assert.Same(Table.skill_atk_defs[2 * 5 + 1], a.definition);
        // The view reads the shared definition and not the record's value array, so the 99 written
        // above does not reach the cooldown.
        Assert.Equal(b.skill_value[0], PartnerShot.Of(a).Cooldown);
    }

    [Fact]
    public void Values_use_a_full_stop_whatever_the_machine_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal mark and the full stop to group digits, so a
            // culture-bound parse would read "2.9" as 29. The culture must be set before the
            // harness is built, because the table is read during start-up.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var lines = Lines();
            lines[2] = "n,i,2.9,0.5,12.5,0";
            var h = new GameHarness(skillTable: Join(lines));
            var rec = h.Skills.getSkillAtkData(0, 0);
            Assert.Equal(new[] { 2.9f, 0.5f, 12.5f, 0f }, rec.skill_value);
            // Counts and the pierce flag truncate toward zero.
            Assert.Equal((2, 0), ((int)rec.skill_value[0], (int)rec.skill_value[1]));
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not leak into
            // code that later runs on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>Cases of a broken layout: the change to a good table, and the line and column the report must name.</summary>
    public static TheoryData<string, Func<List<string>, string>, int, int> BrokenTables() => new()
    {
        { "a lone carriage return", l => { l[3] = "L3,info\r3,0.5,1,1,0"; return Join(l); }, 4, 2 },
        { "a carriage return before a carriage return and line feed", l => { l[9] += "\r"; return Join(l); }, 10, 6 },
        { "two final line breaks: an empty last row", l => Join(l) + "\n\n", 33, 2 },
        { "five header cells", l => { l[0] = "a,b,c,d,e"; return Join(l); }, 1, 6 },
        { "an empty text", _ => "", 1, 2 },
        { "a data line short of cells", l => { l[12] = "L12,info,1,2"; return Join(l); }, 13, 5 },
        { "a value that is not a number", l => { l[20] = "L20,info,1,fast,2,0"; return Join(l); }, 21, 4 },
        { "a semicolon in a value", l => { l[7] = "L7,info,1,1,2;5,0"; return Join(l); }, 8, 5 },
        { "an empty value", l => { l[31] = "L31,info,1,0,2,"; return Join(l); }, 32, 6 },
        { "a value that is not finite", l => { l[2] = "L2,info,Infinity,0,1,0"; return Join(l); }, 3, 3 },
        { "a value too large for a number", l => { l[6] = "L6,info,1,1e39,1,0"; return Join(l); }, 7, 4 },
        { "rows missing before skill 5 level 3", l => Join(l.Take(30)), 31, 1 },
        { "a cooldown of 0", l => { l[2] = "L2,info,0,0,2,0"; return Join(l); }, 3, 3 },
        { "a negative fan cooldown", l => { l[17] = "L17,info,5,-1,0,0"; return Join(l); }, 18, 4 },
        { "a chain cooldown of 0", l => { l[22] = "L22,info,0,3,0,0"; return Join(l); }, 23, 5 },
        { "a billion targets", l => { l[3] = "L3,info,0.5,0,1e9,0"; return Join(l); }, 4, 5 },
        { "negative hops", l => { l[23] = "L23,info,0,-2,1,0"; return Join(l); }, 24, 4 },
        { "a roaming body of scale 0", l => { l[8] = "L8,info,2,0,0,0"; return Join(l); }, 9, 4 },
        // Two faults on one line: the first cell in column order is named, whichever kind of fault it is.
        { "a cooldown of 0 before a word", l => { l[2] = "L2,info,0,fast,2,0"; return Join(l); }, 3, 3 },
        { "a word before a cooldown of 0", l => { l[17] = "L17,info,x,0,0,0"; return Join(l); }, 18, 3 },
        { "an unread word before negative hops", l => { l[23] = "L23,info,x,-2,1,0"; return Join(l); }, 24, 3 },
        { "negative hops before a word", l => { l[23] = "L23,info,0,-2,1,x"; return Join(l); }, 24, 4 },
        { "a word in the fifth row of a skill", l => { l[11] = "L11,info,0,0,0,z"; return Join(l); }, 12, 6 },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_layout_stops_start_up_naming_its_line_and_column(string why, Func<List<string>, string> breakIt, int line, int column)
    {
        // With start: false the constructor does not run the start-up, so the load fails inside
        // h.Frame(), where the exception can be caught. Each case gets a fresh list from Lines and
        // may change it freely.
        var h = new GameHarness(skillTable: breakIt(Lines()), start: false);
        var fault = Assert.Throws<SkillTableException>(() => h.Frame());
        // The comma and the colon close the numbers, so an expected column 2 cannot match a
        // reported column 21.
        Assert.Matches(new Regex($"^skill table: line {line}, column {column}: "), fault.Message);
        Assert.Contains(fault.Message, h.Log.Lines);
        // The read stopped before init (which stores big_map_open) and left the table unfilled.
        Assert.False(h.Store.HasKey("big_map_open"), why);
        // Holds for a fault on the last line too: rows read before it must not be left in the
        // table.
        Assert.Empty(Table.skill_atk_data);
        Assert.Empty(Table.skill_atk_defs);
    }

    /// <summary>Ways editors end lines: each reads as the table with CR LF after every line but the last.</summary>
    public static TheoryData<string, Func<List<string>, string>> LineEndings() => new()
    {
        { "LF", l => string.Join("\n", l) },
        { "LF and a final line break", l => string.Join("\n", l) + "\n" },
        { "CR LF and a final line break", l => Join(l) + "\r\n" },
        { "one row ending in LF among CR LF", l => Join(l).Replace("L9,info 9,7.5,1,2.25,0\r\n", "L9,info 9,7.5,1,2.25,0\n") },
        { "LF past the read columns", _ => string.Join("\n", Lines("a,b,c,d,e,f,g")) },
    };

    [Theory]
    [MemberData(nameof(LineEndings))]
    public void A_table_saved_with_LF_or_a_final_line_break_reads_as_with_CR_LF(string why, Func<List<string>, string> save)
    {
        // The name must match the one in LineEndings. That case writes its own seven-cell header,
        // and the table it is compared with needs the same extra column.
        var header = why == "LF past the read columns" ? "a,b,c,d,e,f,g" : Header;
        // A definition's values are an array, compared by its items.
        static object Read() => (Table.skill_atk_data,
            Table.skill_atk_defs.Select(d => (d.Name, d.Info, d.Kind, string.Join(",", d.Values))).ToList());
        _ = new GameHarness(skillTable: Join(Lines(header)));
        // Must be taken before the second harness is built, since Read goes through Table and
        // would then see the new world.
        var expected = Read();
        _ = new GameHarness(skillTable: save(Lines(header)));
        Assert.Equal(expected, Read());
        // Equality alone would also pass if both reads lost or gained a row; the count shows that
        // a final line break adds none.
        Assert.Equal(30, Table.skill_atk_defs.Count);
    }

    /// <summary>
    /// 1e39 lies beyond the largest float, about 3.4e38, and can parse to infinity just as the word
    /// Infinity does, so the loader has to tell the two apart to give the right message.
    /// </summary>
    [Theory]
    [InlineData("1e39", "out of range")]
    [InlineData("-1e39", "out of range")]
    [InlineData("Infinity", "is not a number")]
    [InlineData("NaN", "is not a number")]
    public void A_value_past_the_largest_number_is_out_of_range_and_a_word_is_not_a_number(string cell, string says)
    {
        var lines = Lines();
        // Index 6 is row 4, the fifth row of skill 0. Its numbers must still parse, although its
        // values are not checked for meaning.
        lines[6] = $"L6,info,1,{cell},1,0";
        var h = new GameHarness(skillTable: Join(lines), start: false);
        var fault = Assert.Throws<SkillTableException>(() => h.Frame());
        Assert.StartsWith("skill table: line 7, column 4: ", fault.Message);
        Assert.Contains(says, fault.Message);
    }

    [Fact]
    public void The_shipped_table_suits_the_meaning_of_every_value()
    {
        var h = new GameHarness();
        // Stops at level 3 because the fifth row of a skill is not read in play.
        for (int level = 0; level <= 3; level++)
        {
            SkillAll Row(int skill) => h.Skills.getSkillAtkData(skill, level);
            Assert.All(Enumerable.Range(0, 6), s => Assert.False(string.IsNullOrWhiteSpace(Row(s).skill_name)));
            var aimed = AimedShots.Of(Row(0));
            // Stricter than the load: the first row from Lines has 0.25 targets, which truncates
            // to 0 and is still accepted. Shipped data must give at least one.
            Assert.True(aimed.Cooldown > 0 && aimed.Targets >= 1, "aimed shots: cooldown and targets");
            var body = RoamingBody.Of(Row(1));
            Assert.True(body.Speed > 0 && body.Scale > 0, "roaming body: speed and scale");
            var bomb = PartnerShot.Of(Row(2));
            Assert.True(bomb.Cooldown > 0 && bomb.Scale > 0, "bomb shot: cooldown and scale");
            var fan = FanShots.Of(Row(3));
            // The upper limit of 9 is kept only by this check, as a fan of 12 shots loads without
            // a fault.
            Assert.True(fan.Shots is >= 1 and <= 9 && fan.Cooldown > 0, "fan: shots and cooldown");
            var chain = ChainShot.Of(Row(4));
            Assert.True(chain.Hops >= 1 && chain.Cooldown > 0, "chain: hops and cooldown");
            var area = PartnerShot.Of(Row(5));
            Assert.True(area.Cooldown > 0 && area.Scale > 0, "slowing area: cooldown and scale");
        }
    }

    /// <summary>
    /// Cases of one row's four value cells: the skill and level the row holds, and the named fields its
    /// skill reads from them. Counts and the pierce flag truncate toward zero; rows the game never reads
    /// (the fifth row of a skill, skills 6 to 9) are decoded unchecked.
    /// </summary>
    public static TheoryData<string, int, int, string, SkillKind?> Kinds() => new()
    {
        { "aimed shots", 0, 2, "0.4,1,3,0", new AimedShots(0.4f, 1, 3) },
        { "aimed shots, truncated", 0, 0, "2.9,0.5,12.5,7", new AimedShots(2.9f, 0, 12) },
        { "roaming body", 1, 1, "4.5,1.8,0,0", new RoamingBody(4.5f, 1.8f) },
        { "bomb shot", 2, 3, "1.2,1.6,0,0", new PartnerShot(1.2f, 1.6f) },
        { "fan, more shots than directions", 3, 0, "12,1.1,0,0", new FanShots(12, 1.1f) },
        { "chain, its first value unread", 4, 1, "-3,3.7,0.9,0", new ChainShot(3, 0.9f) },
        { "slowing area", 5, 3, "0.7,4,0,0", new PartnerShot(0.7f, 4f) },
        { "a fifth row, never read", 1, 4, "0,-1,0,0", new RoamingBody(0f, -1f) },
        { "a skill never offered", 7, 0, "0,0,0,0", null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_row_is_decoded_at_load_into_the_named_values_of_its_skill(string why, int skill, int level, string values, SkillKind? expected)
    {
        // Fifty rows make ten skills, so that the case of skill 7, at row 35, has a row to
        // replace.
        var lines = Lines(dataRows: 50);
        int row = skill * 5 + level;
        lines[row + 2] = $"n{row},i{row},{values}";
        var h = new GameHarness(skillTable: Join(lines));
        var def = Table.skill_atk_defs[row];
        // Compares by value and accepts null on both sides, which is the expected kind for a skill
        // never offered.
        Assert.True(Equals(expected, def.Kind), $"{why}: {def.Kind}");
        // The definition keeps the numbers as written, while its kind holds the truncated ones:
        // 12.5 stays here and becomes 12 targets there.
        Assert.Equal(values.Split(',').Select(c => float.Parse(c, CultureInfo.InvariantCulture)), def.Values);
        var rec = h.Skills.getSkillAtkData(skill, level);
        Assert.Same(def, rec.definition);
        Assert.Equal(($"n{row}", $"i{row}"), (rec.skill_name, rec.skill_info));
    }

    [Fact]
    public void A_view_of_another_kind_of_skill_is_refused()
    {
        var h = new GameHarness();
        var fan = h.Skills.getSkillAtkData(3, 0);
        // The view is the very object decoded at load, not a new one made for each call.
        Assert.Same(fan.definition.Kind, FanShots.Of(fan));
        Assert.Throws<InvalidOperationException>(() => AimedShots.Of(fan));
        Assert.Throws<InvalidOperationException>(() => ChainShot.Of(fan));
    }
}
