/*
 * Applies balance text to fresh GameLevers and checks three things: the fields a line changes, the
 * round trip through BalanceFile.Values, and the exception raised for an unreadable line. Each
 * test builds its own levers, so no edit carries over from one to the next.
 */
using Homestand.Game.Scene;

namespace Homestand.Tests;

/// <summary>Balance files: each line replaces one lever; what cannot be read is refused with its line.</summary>
public class BalanceFileTests
{
    [Fact]
    public void Each_line_replaces_its_lever_and_leaves_the_others_shipped()
    {
        var levers = new GameLevers();
        // The text mixes a comment, CRLF and LF endings, an empty line, and an equals sign with
        // and without spaces, so the parser has to accept them all while setting a float, an
        // integer and a switch.
        BalanceFile.Apply("# slower shots\r\nenemy.aimed_shot_speed = 0.75\n\n  battle.heal_every_waves=2 \nenemy.aimed_shot_spent = false\n", levers);
        Assert.Equal(0.75f, levers.enemy.aimed_shot_speed);
        Assert.Equal(2, levers.battle.heal_every_waves);
        Assert.False(levers.enemy.aimed_shot_spent);
        Assert.Equal(new GameLevers().field.spawn_half_width, levers.field.spawn_half_width);
    }

    [Fact]
    public void Every_lever_written_out_reads_back_as_it_was()
    {
        var levers = new GameLevers();
        // Two levers are set by hand so the round trip carries fractions chosen here as well as
        // the shipped values.
        levers.hero.guard_after_hit = 0.35f;
        levers.battle.drop_money1 = 0.125f;
        string text = string.Join("\n", BalanceFile.Values(levers).Select(v => $"{v.name} = {v.value}"));
        var read = new GameLevers();
        BalanceFile.Apply(text, read);
        Assert.Equal(BalanceFile.Values(levers), BalanceFile.Values(read));
    }

    [Theory]
    [InlineData("enemy.aimed_shot_speed 0.8", 1, "not of the form")]
    [InlineData("\nenemy.no_such = 1", 2, "no lever named \"enemy.no_such\"")]
    [InlineData("nowhere.hit_radius = 1", 1, "no lever named")]
    [InlineData("hit_radius = 1", 1, "no lever named")]
    [InlineData("enemy.hit_radius = wide", 1, "not a number")]
    [InlineData("enemy.hit_radius = NaN", 1, "not a number")]
    [InlineData("battle.heal_every_waves = 1.5", 1, "not a whole number")]
    [InlineData("enemy.aimed_shot_spent = yes", 1, "not a switch")]
    public void A_line_that_cannot_be_read_is_refused_with_its_number(string text, int line, string says)
    {
        var e = Assert.Throws<BalanceFileException>(() => BalanceFile.Apply(text, new GameLevers()));
        Assert.Equal(line, e.Line);
        Assert.Contains(says, e.Message);
    }
}
