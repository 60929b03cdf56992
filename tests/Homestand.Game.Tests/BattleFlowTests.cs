using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;

namespace Homestand.Tests;

/// <summary>
/// The run's actions called on the battle alone, with no screen between: what a run start lays, the
/// gate after the banner, the level-up's offers taken.
/// </summary>
public class BattleFlowTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_run_started_by_the_battle_waits_for_the_gate_which_brings_a_boss_wave_its_boss(int wave, bool boss)
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var b = h.Battle;
        App.game_level = 7;
        b.startRun(wave);

        Assert.True(b.GameObject.ActiveSelf);
        Assert.Equal((wave, 1, 0, BattleBalance.MaxExp(1)), (App.gk_small_index, App.game_level, App.game_exp, App.game_max_exp));
        Assert.Equal(BattleBalance.WaveSize(wave), b.waves.enemy_total_count);
        var roster = Assert.Single(h.Skills.game_skill_list);
        Assert.Equal((0, 0), (roster.sk_index, roster.sk_level));
        h.Frames(120);
        Assert.Equal(WaveGate.Closed, b.game_battle_state);
        Assert.Empty(h.Enemies());

        b.openGate();
        Assert.Equal(WaveGate.Open, b.game_battle_state);
        Assert.Equal(boss, h.Enemies().Any(e => e.enemy_index == EnemyType.Boss));
    }

    [Fact]
    public void An_offer_taken_from_the_battle_is_learned_and_noted_and_the_hero_takes_it_up_when_the_offers_close()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var b = h.Battle;
        b.startRun(0);
        var offers = b.rollOffers();
        Assert.NotEmpty(offers);
        var roaming = offers.FirstOrDefault(o => o.skill_index == 1);
        Assert.NotNull(roaming);
        var offer = h.Skills.getSkillAtkData(roaming.skill_index, roaming.skill_level);

        b.takeOffer(offer, byVideo: true);
        Assert.Contains(offer, h.Skills.game_skill_list);
        Assert.Equal(new[] { $"{offer.skill_name} {offer.sk_level + 1}级（视频）" }, h.Report.Current.picks);
        // The roaming body comes onto the field only once the hero takes up what it learned.
        Assert.Null(b.hero.spAtk1);
        b.offersClosed();
        Assert.NotNull(b.hero.spAtk1);
    }
}
