/*
 * Checks how skill records are read from the table, how the roster of owned skills grows, which
 * skills a level-up offers, and the shuffle App.RandomSortList. RosterFixture builds a small world
 * with a generated table, so an expected value can be worked out from skill and level alone. A
 * typical test sets the roster, calls makeSkill to fill lvup_skill_list, and passes a chosen
 * record to addGameSkillList. RandomSortList is static, and creating a fixture is what gives it a
 * seeded world to draw from.
 */
using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Game.app;
using Homestand.Game.hero;

namespace Homestand.Tests;

/// <summary>
/// A world holding only the skill-table loader and the roster, with a table whose cells name their
/// own place: the name of skill s at level l is "s{s}l{l}" and its values are s + 1, l + 1, s + l + 0.25 and 2.9.
/// </summary>
public sealed class RosterFixture
{
    /// <summary>
    /// The manager is made before the table is loaded, so it must look rows up when asked and not
    /// in its constructor.
    /// </summary>
    public RosterFixture(int seed = 1)
    {
        World = new World(new WorldServices { Random = new SeededRandom(seed), Log = new MemoryLog() });
        var go = World.CreateObject("App");
        App = go.AddComponent<App>();
        Csv = new CsvManager();
        Skills = new SkillManager(Csv);
        Csv.Load(BuildTable(skills: 10));
    }

    public World World { get; }
    public App App { get; }
    public CsvManager Csv { get; }
    public SkillManager Skills { get; }

    /// <summary>
    /// Writes two header lines, then RowsPerSkill rows for each skill in order of level; a record
    /// is found by that position, so the order matters. Numbers are written in the invariant
    /// culture, because a decimal comma would split a cell in two. The spaces around the info text
    /// are intended: they must survive the reading.
    /// </summary>
    public static string BuildTable(int skills)
    {
        var lines = new List<string> { "name,info,v0,v1,v2,v3", "second header" };
        string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        for (int s = 0; s < skills; s++)
            for (int l = 0; l < SkillManager.RowsPerSkill; l++)
                lines.Add($"s{s}l{l}, info {s}.{l} ,{N(s + 1)},{N(l + 1)},{N(s + l + 0.25f)},2.9");
        return string.Join("\r\n", lines);
    }

    public SkillAll Record(int skill, int level) => Skills.getSkillAtkData(skill, level);

    /// <summary>
    /// Fills the roster directly, without initGame or addGameSkillList, so it holds exactly the
    /// given pairs in the given order. The flags are reset too: 1 for the offered skills, 0 for the
    /// rest.
    /// </summary>
    public void Roster(params (int, int)[] owned)
    {
        Skills.game_skill_list.Clear();
        foreach (var (s, l) in owned) Skills.game_skill_list.Add(Record(s, l));
        for (int i = 0; i < SkillManager.SkillCount; i++) Skills.skill_can_add[i] = i < SkillManager.OfferedSkillCount ? 1 : 0;
    }

    /// <summary>
    /// Sorted by skill, so that a comparison does not depend on the order in which the offers were
    /// made.
    /// </summary>
    public List<(int, int)> Offers() =>
        Skills.lvup_skill_list.Select(o => (o.skill_index, o.skill_level)).OrderBy(o => o.skill_index).ToList();
}

public class SkillTableRecordTests
{
    [Theory]
    [InlineData(0, 0, "s0l0")]
    [InlineData(3, 2, "s3l2")]
    [InlineData(5, 3, "s5l3")]
    public void A_record_reads_the_row_of_its_skill_and_level(int skill, int level, string name)
    {
        var f = new RosterFixture();
        var r = f.Skills.getSkillAtkData(skill, level);
        Assert.Equal((skill, level, name), (r.sk_index, r.sk_level, r.skill_name));
        Assert.Equal($" info {skill}.{level} ", r.skill_info);
        // For skill 3 at level 2 the values are 4, 3, 5.25 and 2.9. The fields that change during
        // play, checked next, start at 0.
        Assert.Equal(new[] { skill + 1, level + 1, skill + level + 0.25f, 2.9f }, r.skill_value);
        Assert.Equal((0, 0, 0), (r.start_time, r.flash_index, r.skill_ad_index));
    }

    [Fact]
    public void Values_are_read_with_a_full_stop_whatever_the_machine_culture()
    {
        var f = new RosterFixture();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the full stop to group digits, so a reader that followed the culture
            // would not get 3.25 (1 + 2 + 0.25) from this cell.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(3.25f, f.Skills.getSkillAtkData(1, 2).skill_value[2]);
        }
        finally
        {
            // Put back even when the assertion fails, so the changed culture does not leak into
            // other code on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Two_records_of_the_same_row_are_independent()
    {
        var f = new RosterFixture();
        var a = f.Skills.getSkillAtkData(2, 1);
        var b = f.Skills.getSkillAtkData(2, 1);
        a.start_time = 25;
        // Writing into the array shows that it is not shared between records: b still has 3, which
        // is skill 2 plus 1.
        a.skill_value[0] = 99;
        Assert.NotSame(a, b);
        Assert.Equal(0, b.start_time);
        Assert.Equal(3f, b.skill_value[0]);
    }
}

public class SkillRosterTests
{
    [Fact]
    public void A_run_starts_with_skill_0_at_level_0_and_skills_0_to_5_offered()
    {
        var f = new RosterFixture();
        // Leaves an extra skill and an extra flag behind, as an earlier run might, to show that
        // initGame clears both.
        f.Skills.game_skill_list.Add(f.Record(3, 2));
        f.Skills.skill_can_add[8] = 1;
        f.Skills.initGame();
        var only = Assert.Single(f.Skills.game_skill_list);
        Assert.Equal((0, 0, "s0l0"), (only.sk_index, only.sk_level, only.skill_name));
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 0, 0, 0, 0 }, f.Skills.skill_can_add);
    }

    /// <summary>
    /// Pairs are (skill, level): first the roster, then the offers expected from it. An owned skill
    /// is offered one level up and an unowned one at level 0, so (5, 1) gives (5, 2) and a missing
    /// skill 1 gives (1, 0).
    /// </summary>
    public static TheoryData<(int, int)[], (int, int)[]> OfferCases => new()
    {
        // First level-up of a run.
        { new[] { (0, 0) }, new[] { (0, 1), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0) } },
        // A skill at level 3 is no longer offered.
        { new[] { (0, 3), (3, 2) }, new[] { (1, 0), (2, 0), (3, 3), (4, 0), (5, 0) } },
        // Everything at level 3: nothing to offer.
        { new[] { (0, 3), (1, 3), (2, 3), (3, 3), (4, 3), (5, 3) }, Array.Empty<(int, int)>() },
        { new[] { (5, 1), (0, 2), (2, 0) }, new[] { (0, 3), (1, 0), (2, 1), (3, 0), (4, 0), (5, 2) } },
    };

    [Theory]
    [MemberData(nameof(OfferCases))]
    public void Offers_are_the_next_level_of_each_skill_not_yet_at_level_3(
        (int, int)[] roster, (int, int)[] expected)
    {
        var f = new RosterFixture();
        f.Roster(roster);
        f.Skills.makeSkill();
        Assert.Equal(expected, f.Offers());
    }

    [Fact]
    public void Skills_without_their_flag_are_never_offered()
    {
        var f = new RosterFixture();
        f.Roster((0, 0));
        f.Skills.skill_can_add[2] = 0;
        f.Skills.skill_can_add[7] = 0;
        f.Skills.makeSkill();
        // Six skills are offered by default, so clearing the flag of skill 2 leaves five. Skill 7
        // lies outside the offered range and was off already.
        Assert.DoesNotContain(f.Skills.lvup_skill_list, o => o.skill_index == 2 || o.skill_index >= 6);
        Assert.Equal(5, f.Skills.lvup_skill_list.Count);
    }

    [Fact]
    public void Each_level_up_makes_a_new_offer_list()
    {
        var f = new RosterFixture();
        f.Roster((0, 0));
        f.Skills.makeSkill();
        var first = f.Skills.lvup_skill_list;
        f.Skills.makeSkill();
        // A caller that still holds the earlier list must not see it change at the next level-up.
        Assert.NotSame(first, f.Skills.lvup_skill_list);
        Assert.Equal(6, f.Skills.lvup_skill_list.Count);
    }

    [Fact]
    public void An_upgrade_takes_the_place_of_the_old_record()
    {
        var f = new RosterFixture();
        f.Roster((0, 0), (3, 0), (1, 0));
        var old = f.Skills.game_skill_list[1];
        // The old record has part of its waiting time behind it. The upgrade replaces the whole
        // object in the same slot, so that progress is lost and counting starts again at 0.
        old.start_time = 35;
        var upgrade = f.Skills.getSkillAtkData(3, 1);
        f.Skills.addGameSkillList(upgrade);
        Assert.Equal(new[] { (0, 0), (3, 1), (1, 0) }, f.Skills.game_skill_list.Select(r => (r.sk_index, r.sk_level)));
        Assert.Same(upgrade, f.Skills.game_skill_list[1]);
        Assert.Equal(0, f.Skills.game_skill_list[1].start_time);
    }

    [Fact]
    public void A_new_skill_is_appended()
    {
        var f = new RosterFixture();
        f.Roster((0, 0), (3, 0));
        var taken = f.Skills.getSkillAtkData(5, 0);
        f.Skills.addGameSkillList(taken);
        Assert.Equal(3, f.Skills.game_skill_list.Count);
        // The roster keeps the very object it was given, so later changes to that record are
        // changes to the owned skill.
        Assert.Same(taken, f.Skills.game_skill_list[2]);
    }

    [Fact]
    public void The_video_offer_and_a_free_offer_of_one_level_up_are_both_learned()
    {
        var f = new RosterFixture();
        f.Roster((0, 1), (2, 0));
        f.Skills.makeSkill();
        var offers = f.Skills.lvup_skill_list;
        // The third offer is the video's; the first is the free pick.
        foreach (var offer in new[] { offers[2], offers[0] })
            f.Skills.addGameSkillList(f.Skills.getSkillAtkData(offer.skill_index, offer.skill_level));
        var owned = f.Skills.game_skill_list.Select(r => (r.sk_index, r.sk_level)).ToList();
        // Only an offer at level 0 lengthens the roster; an upgrade replaces a record. With skills
        // 0 and 2 owned, picking skill 4 and an upgrade of skill 0 gives 3 entries. The last check
        // makes sure no skill is owned twice.
        Assert.Equal(2 + new[] { offers[2], offers[0] }.Count(o => o.skill_level == 0), owned.Count);
        Assert.Contains((offers[2].skill_index, offers[2].skill_level), owned);
        Assert.Contains((offers[0].skill_index, offers[0].skill_level), owned);
        Assert.Equal(owned.Count, owned.Select(o => o.sk_index).Distinct().Count());
    }

    /// <summary>
    /// A skill that is not owned gives null, whether it could be offered (2) or not (7), so callers
    /// have to check the result.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    public void A_skill_is_looked_up_by_index(int index, bool owned)
    {
        var f = new RosterFixture();
        f.Roster((0, 0), (3, 1));
        var r = f.Skills.getGameSkillByIndex(index);
        if (owned) Assert.Equal(index, r.sk_index);
        else Assert.Null(r);
    }

    [Fact]
    public void Granted_skills_join_the_roster_after_skill_0_at_every_run_start()
    {
        var f = new RosterFixture();
        f.Skills.dev_grant_skills = new[] { (4, 2), (1, 3), (0, 1), (6, 0), (2, 4) };
        f.Skills.initGame();
        // Skill 0 is upgraded in place; skills outside 0..5 and levels past 3 are left out.
        Assert.Equal(new[] { (0, 1), (4, 2), (1, 3) }, f.Skills.game_skill_list.Select(r => (r.sk_index, r.sk_level)));
        // A second start rebuilds the roster from the same grants: they are not used up, and they
        // do not pile up.
        f.Skills.initGame();
        Assert.Equal(3, f.Skills.game_skill_list.Count);
    }
}

public class RandomSortListTests
{
    [Fact]
    public void Every_order_of_three_is_about_equally_likely()
    {
        // A fixed-seed world makes the run deterministic; 60000 draws put each order near 10000 with a
        // standard deviation of about 91, so ±500 is five and a half of them: a fair shuffle never fails
        // it, while one order favoured by a few per cent does.
        var f = new RosterFixture(seed: 12345);
        var input = new List<int> { 1, 2, 3 };
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 60000; i++)
        {
            var key = string.Join(",", App.RandomSortList(input));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Three elements have 3! = 6 orders, and each of them must have come up. The input is
        // reused for every draw, so the last check also shows that the shuffle leaves it alone.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 9500, 10500));
        Assert.Equal(new[] { 1, 2, 3 }, input);
    }

    [Fact]
    public void A_seeded_world_repeats_its_shuffles_and_each_call_differs()
    {
        var input = Enumerable.Range(0, 20).ToList();
        List<List<int>> Run()
        {
            // Created only for its effect: a fresh world with seed 99, from which the static
            // shuffle then draws. Both runs therefore start from the same state.
            new RosterFixture(seed: 99);
            return Enumerable.Range(0, 5).Select(_ => App.RandomSortList(input)).ToList();
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        // Twenty elements have so many orders that two equal shuffles among five would point to a
        // generator that does not move on.
        Assert.Equal(5, a.Select(l => string.Join(",", l)).Distinct().Count());
    }

    [Fact]
    public void The_shuffle_does_not_draw_from_the_engine_values()
    {
        // The reference has the same seed but no shuffle before its draw. Equal first values mean
        // that shuffling took nothing from World.Random, so it cannot shift the random events of
        // the game.
        var f = new RosterFixture(seed: 5);
        var reference = new SeededRandom(5);
        App.RandomSortList(new List<int> { 1, 2, 3, 4 });
        Assert.Equal(reference.Range(0, 1000), f.World.Random.Range(0, 1000));
    }

    [Fact]
    public void Without_a_world_the_shuffle_still_works()
    {
        var result = App.RandomSortList(new List<string> { "a", "b", "c" });
        // The order is left open, so the result is sorted before comparing; only the loss or
        // doubling of an element would fail.
        Assert.Equal(new[] { "a", "b", "c" }, result.OrderBy(s => s));
    }

    /// <summary>
    /// Even with nothing to shuffle the result is a new list, so a caller may change it without
    /// touching the input.
    /// </summary>
    [Fact]
    public void One_element_and_no_element_give_new_equal_lists()
    {
        new RosterFixture();
        var one = new List<string> { "x" };
        var shuffledOne = App.RandomSortList(one);
        Assert.NotSame(one, shuffledOne);
        Assert.Equal(one, shuffledOne);
        var none = new List<string>();
        var shuffledNone = App.RandomSortList(none);
        Assert.NotSame(none, shuffledNone);
        Assert.Empty(shuffledNone);
    }
}
