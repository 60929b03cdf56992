/*
 * Presses keys through the harness and checks which screen reacts. Running gives a battle whose
 * gate has opened, and AtReward carries it on to the reward dialog of a lost run. From there the
 * tests send keys and read screen visibility, the skill roster, the time scale or the coins.
 * Several of them check that a dialog on top keeps keys from the screen beneath it.
 */
using Homestand.Game.app;
using Homestand.Game.ui;
using Homestand.Game.battle;

namespace Homestand.Tests;

public class KeyboardTests
{
    static GameHarness Running()
    {
        // StartRun leaves the wave gate closed, and Escape does not pause in that state, so the
        // gate is awaited before any key is tested.
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        return h;
    }

    [Theory]
    [InlineData("1", 0)]
    [InlineData("2", 1)]
    public void Keys_1_and_2_take_the_plain_offers_in_those_places(string key, int place)
    {
        var h = Running();
        h.Battle.dealLevelUp();
        // Read before the key press, so that Assert.Same can show that this very object entered
        // the roster.
        var offered = h.App.ui_levelup.btn_skill_select[place].skill_data;
        h.Key(key);
        Assert.Same(offered, h.Skills.getGameSkillByIndex(offered.sk_index));
        Assert.False(h.App.ui_levelup.Shown());
        Assert.Equal(1f, h.World.TimeScale);
    }

    [Fact]
    public void Key_3_opens_the_video_dialog_which_then_covers_the_offers_from_the_keys()
    {
        var h = Running();
        h.Battle.dealLevelUp();
        // A copy, since comparing the live list with itself would pass whatever the keys did.
        var roster = h.Skills.game_skill_list.ToList();
        h.Key("3");
        Assert.True(h.App.ui_video.Shown());
        Assert.Equal("观看完整视频，额外多学习一个技能？", h.App.ui_video.txt_video.Text);
        h.Key("1");
        h.Key("2");
        Assert.Equal(roster, h.Skills.game_skill_list);
        Assert.True(h.App.ui_levelup.Shown());
    }

    [Fact]
    public void With_two_offers_key_3_does_nothing_and_without_a_choice_open_the_number_keys_do_nothing()
    {
        var h = Running();
        // Four of the six skills at their top level leave two offers, so the third button stays
        // hidden and key 3 has nothing to press.
        h.MaxOut(0, 1, 2, 3);
        var roster = h.Skills.game_skill_list.ToList();
        h.Key("1");
        Assert.Equal(roster, h.Skills.game_skill_list);
        h.Battle.dealLevelUp();
        h.Key("3");
        Assert.False(h.App.ui_video.Shown());
        Assert.True(h.App.ui_levelup.Shown());
    }

    [Fact]
    public void Escape_pauses_a_running_battle_and_continues_from_the_pause()
    {
        var h = Running();
        h.Key("Escape");
        Assert.True(h.App.ui_pause.Shown());
        Assert.Equal(0f, h.World.TimeScale);
        h.Key("Escape");
        Assert.False(h.App.ui_pause.Shown());
        Assert.Equal(1f, h.World.TimeScale);
    }

    [Fact]
    public void Escape_does_nothing_on_the_cover_during_the_banner_or_over_the_level_up_choice()
    {
        var h = ScreenFixture.Launch();
        h.Key("Escape");
        Assert.False(h.App.ui_pause.Shown());

        h.StartRun();
        // The run has started but the gate is not awaited here, which puts this Escape inside the
        // banner.
        Assert.Equal(WaveGate.Closed, h.Battle.game_battle_state);
        h.Key("Escape");
        Assert.False(h.App.ui_pause.Shown());

        h.AwaitGate();
        h.Battle.dealLevelUp();
        h.Key("Escape");
        Assert.False(h.App.ui_pause.Shown());
        Assert.True(h.App.ui_levelup.Shown());
    }

    /// <summary>A run just lost after four waves: the reward dialog is open.</summary>
    static GameHarness AtReward()
    {
        var h = Running();
        // Set directly so that no waves need playing. Taking the reward then pays 4 coins, one per
        // wave.
        App.gk_small_index = 4;
        h.App.resultGame(Result_type.Lose);
        return h;
    }

    [Fact]
    public void Enter_takes_the_reward_then_leaves_the_result_screen()
    {
        var h = AtReward();
        h.Key("Enter");
        Assert.Equal(4, App.total_money);
        Assert.False(h.App.ui_get.Shown());
        Assert.True(h.App.ui_end.Shown());

        h.Key("Enter");
        h.AwaitFade();
        Assert.True(h.App.ui_cover.Shown());
        Assert.False(h.App.ui_end.Shown());
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("PadB")]
    public void Going_back_leaves_the_result_screen_for_the_cover(string key)
    {
        var h = AtReward();
        h.Key("Enter");
        Assert.True(h.App.ui_end.Shown());
        h.Key(key);
        h.AwaitFade();
        Assert.True(h.App.ui_cover.Shown());
        Assert.False(h.App.ui_end.Shown());
        Assert.Empty(h.World.PauseReasons);
    }

    [Fact]
    public void Enter_does_not_reach_the_reward_through_the_video_dialog()
    {
        var h = AtReward();
        // Lays the video dialog over the reward. Enter must then neither close the reward nor pay
        // its coins.
        h.Click("btn_video");
        h.Key("Enter");
        Assert.True(h.App.ui_get.Shown());
        Assert.Equal(0, App.total_money);
    }
}
