/*
 * Follows a lost run to the next one: resultGame opens the reward dialog, its OK banks the coins
 * and opens the result screen with three stat purchases, and that screen's OK fades back to the
 * cover. Both screens answer to the control name btnOK, so the order of clicks decides which one
 * is meant. Coins, stat values and purchase counts are read through static members of App, so a
 * test seeds its profile through the settings store at launch. The later classes check the texts
 * beside the purchases and the pause holds on the world.
 */
using Homestand.Engine.Storage;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.ui;
using Homestand.Game.battle;

namespace Homestand.Tests;

public class ResultTests
{
    /// <summary>A run that has just ended as lost after clearing <paramref name="waves"/> waves.</summary>
    static GameHarness Ended(int waves, Action<MemorySettingsStore>? profile = null)
    {
        var h = ScreenFixture.Launch(profile).StartRun();
        h.AwaitGate();
        // Must be set before resultGame, because the reward is worked out from this counter: 7
        // here shows as "+ 7".
        App.gk_small_index = waves;
        h.App.resultGame(Result_type.Lose);
        return h;
    }

    /// <summary>The result screen, reached through the reward dialog's OK with the given coins in hand.</summary>
    static GameHarness Shop(int coins, Action<MemorySettingsStore>? profile = null)
    {
        // Zero waves earn nothing, so the screen opens with exactly the given coins. The extra
        // profile runs after the coins are stored and could replace them.
        var h = Ended(0, s =>
        {
            s.SetInt("total_money", coins);
            profile?.Invoke(s);
        });
        h.Click("btnOK");
        Assert.True(h.App.ui_end.Shown());
        return h;
    }

    static CanvasGroup Control(GameHarness h, int k) => h.App.ui_end.btn_value_select[k];

    /// <summary>
    /// Reads whether the button takes input, apart from its alpha, so that a test can check the
    /// dimming and the refusal of clicks separately.
    /// </summary>
    static bool Usable(GameHarness h, int k) => Control(h, k).GetComponent<UiButton>()!.Interactable;

    /// <summary>
    /// With 5 coins stored, 7 waves offer 7, a watched video makes that 14, and OK leaves 5 + 14 =
    /// 19. The row with 0 waves shows that the video control is offered even when there is nothing
    /// to double.
    /// </summary>
    [Theory]
    [InlineData(0, "本次守护 0 波", "+ 0", "+ 0")]
    [InlineData(1, "本次守护 1 波", "+ 1", "+ 2")]
    [InlineData(7, "本次守护 7 波", "+ 7", "+ 14")]
    public void The_reward_is_one_coin_per_wave_held_doubled_once_for_a_watched_video(int waves, string info,
        string offered, string doubled)
    {
        var h = Ended(waves, s => s.SetInt("total_money", 5));
        var get = h.App.ui_get;
        Assert.True(get.Shown());
        Assert.Equal(0f, h.World.TimeScale);
        Assert.Equal(info, get.txt_info.Text);
        Assert.Equal(offered, get.txt_money.Text);
        Assert.True(get.btn_video.Shown());

        // The host's answer has to be set before btnVideo1, the click that accepts the video.
        // btn_video by itself just opens the question.
        h.Host.VideoAnswer = "videoSuccess";
        h.Click("btn_video");
        Assert.Equal("观看完整视频，获得的徽章翻倍？", h.App.ui_video.txt_video.Text);
        h.Click("btnVideo1");
        h.Frame(0);
        Assert.Equal(doubled, get.txt_money.Text);
        Assert.False(get.btn_video.Shown());
        // The control is gone, and a second doubling could only come through it.
        Assert.Null(h.Find("btn_video"));

        h.Click("btnOK");
        // The stored 5 coins are joined by the doubled reward when the dialog is confirmed.
        Assert.Equal(5 + 2 * waves, App.total_money);
        Assert.False(get.Shown());
        Assert.True(h.App.ui_end.Shown());
    }

    [Theory]
    [InlineData("hideLoad")]
    [InlineData("hideLoadSkip")]
    public void A_video_not_watched_to_the_end_leaves_the_reward_and_the_double_control(string answer)
    {
        var h = Ended(7);
        h.Host.VideoAnswer = answer;
        h.Click("btn_video");
        h.Click("btnVideo1");
        h.Frame(0);
        Assert.True(h.App.ui_ts.Shown());
        Assert.Equal("+ 7", h.App.ui_get.txt_money.Text);
        Assert.True(h.App.ui_get.btn_video.Shown());
        // The notice and the video question are dismissed, in that order, before the reward is
        // taken undoubled.
        h.Click("btnClose");
        h.Click("btnVideo0");
        h.Click("btnOK");
        Assert.Equal(7, App.total_money);
    }

    [Fact]
    public void The_result_screen_pauses_asks_one_interstitial_stops_the_battle_music_and_shows_the_coins()
    {
        var h = Ended(3, s => s.SetInt("total_money", 10));
        Assert.True(h.App.as_game.IsPlaying);
        // The zero here ties the advertisement to the result screen: the reward dialog, already
        // open, has not asked for one.
        Assert.Equal(0, h.Host.Count("ShowInterstitialAD"));
        h.Click("btnOK");
        Assert.Equal(1, h.Host.Count("ShowInterstitialAD"));
        Assert.False(h.App.as_game.IsPlaying);
        Assert.Equal(0f, h.World.TimeScale);
        // 10 stored coins plus 3 for the waves.
        Assert.Equal("13", h.App.ui_end.txt_total.Text);
    }

    [Fact]
    public void Each_purchase_raises_the_price_and_an_unaffordable_control_is_dimmed()
    {
        // A stat's next price is the square of its purchases plus one. Three coins pay the first
        // price of 1 and leave 2, too few for the 4 that stat 0 now costs but enough for the 1
        // still asked by the other two.
        var h = Shop(3);
        var end = h.App.ui_end;
        Assert.Equal(new[] { "-1", "-1", "-1" }, end.txt_need.Select(t => t.Text));
        for (int k = 0; k < 3; k++)
        {
            Assert.True(Usable(h, k));
            Assert.Equal(1f, Control(h, k).Alpha);
        }

        int hp = App.getBaseRoleValue(0);
        h.Click("btnSelect0");
        Assert.Equal(2, App.total_money);
        Assert.Equal("2", end.txt_total.Text);
        Assert.Equal(new[] { "-4", "-1", "-1" }, end.txt_need.Select(t => t.Text));
        Assert.False(Usable(h, 0));
        Assert.Equal(0.4f, Control(h, 0).Alpha);
        Assert.True(Usable(h, 1) && Usable(h, 2));
        Assert.Equal(1f, Control(h, 1).Alpha);
        Assert.Equal(hp + 1, App.getBaseRoleValue(0));
        Assert.Equal(1, App.getValueAddCount(0));

        // A dimmed control takes no click, and a direct call without the coins changes nothing.
        h.Click("btnSelect0");
        end.btnSelect(0);
        Assert.Equal(2, App.total_money);
        Assert.Equal(hp + 1, App.getBaseRoleValue(0));
        Assert.Equal(1, App.getValueAddCount(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Five_purchases_of_one_stat_cost_1_4_9_16_and_25_and_raise_it_by_five(int stat)
    {
        // The five prices add up to 55, so 60 coins leave 5, short of the sixth price of 36.
        var h = Shop(60);
        int before = App.getBaseRoleValue(stat);
        var prices = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // Read before the click, since the purchase replaces this label with the next price.
            prices.Add(h.App.ui_end.txt_need[stat].Text);
            h.Click("btnSelect" + stat);
        }
        Assert.Equal(new[] { "-1", "-4", "-9", "-16", "-25" }, prices);
        Assert.Equal(5, App.total_money);
        Assert.Equal(before + 5, App.getBaseRoleValue(stat));
        Assert.Equal(5, App.getValueAddCount(stat));
        Assert.Equal("-36", h.App.ui_end.txt_need[stat].Text);
        Assert.False(Usable(h, stat));
        Assert.Equal(new[] { 0, 1, 2 }.Where(k => k != stat).Select(k => App.getValueAddCount(k)), new[] { 0, 0 });
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_stat_index_outside_0_to_2_buys_nothing(int index)
    {
        // Ten coins would pay for a first purchase, so an unchanged total comes from the index
        // being refused and not from a lack of money.
        var h = Shop(10);
        h.App.ui_end.btnSelect(index);
        Assert.Equal(10, App.total_money);
    }

    [Fact]
    public void Prices_follow_the_purchases_already_stored()
    {
        // Stored counts of 3, 0 and 4 give prices of 4², 1² and 5². The 20 coins cover 16 but not
        // 25.
        var h = Shop(20, s =>
        {
            s.SetInt("ValueAddCount0", 3);
            s.SetInt("ValueAddCount2", 4);
        });
        Assert.Equal(new[] { "-16", "-1", "-25" }, h.App.ui_end.txt_need.Select(t => t.Text));
        Assert.True(Usable(h, 0));
        Assert.False(Usable(h, 2));
    }

    [Fact]
    public void Leaving_the_result_screen_clears_the_field_and_brings_the_cover_back_with_the_world_running()
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        var b = h.Battle;
        // Waits for real enemies, as the emptiness checks at the end would prove nothing on a
        // field that never held any.
        h.RunUntil(() => h.Enemies().Count >= 2, 200);
        h.App.resultGame(Result_type.Lose);
        h.Click("btnOK");
        // The enemies are still there behind the result screen; it is leaving that screen that
        // clears them.
        Assert.NotEmpty(h.ChildrenTagged(b.field.sp_layer, "game_enemy"));
        h.Click("btnOK");
        Assert.True(h.App.ui_change.Shown());
        h.AwaitFade();
        Assert.False(h.App.ui_end.Shown());
        Assert.False(h.Hud.Shown());
        Assert.True(h.App.ui_cover.Shown());
        Assert.Equal(1f, h.World.TimeScale);
        foreach (var (layer, tag) in new[] { (b.field.sp_layer, "game_enemy"), (b.field.sp_layer, "efx"), (b.field.bullet_layer, "bullet"),
                     (b.field.hun_layer, "item"), (b.field.num_layer, "num") })
            Assert.Empty(h.ChildrenTagged(layer, tag));
        Assert.Equal(WaveGate.Closed, b.game_battle_state);
    }
}

public class ShopEffectTests
{
    /// <summary>
    /// Attack gain is one over the present value: 1/2 is 50%, 1/4 is 25%, and 0 gives no percentage
    /// as there is nothing to divide by. Speed gain compares the totals: from +100% to +101% is
    /// 201/200, so 0.5%, and from +399% it is 500/499, shown as 0.2%. Speed stops at 400. At -300
    /// the total is below zero and no figure is shown. Health at int.MaxValue stays put instead of
    /// overflowing, so its gain is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, "生命 10 → 11", "多承受 1 点伤害")]
    [InlineData(0, int.MaxValue, "生命 2147483647 → 2147483647", "多承受 0 点伤害")]
    [InlineData(1, 2, "攻击 2 → 3", "每次命中 +1 伤害（+50%）")]
    [InlineData(1, 4, "攻击 4 → 5", "每次命中 +1 伤害（+25%）")]
    [InlineData(1, 0, "攻击 0 → 1", "每次命中 +1 伤害")]
    [InlineData(2, 0, "攻速 +0% → +1%", "每个技能出手快 1%")]
    [InlineData(2, 100, "攻速 +100% → +101%", "每个技能出手快 0.5%")]
    [InlineData(2, 399, "攻速 +399% → +400%", "每个技能出手快 0.2%")]
    [InlineData(2, 400, "攻速 +400%（已满）", "已到上限，不再变快")]
    [InlineData(2, 650, "攻速 +400%（已满）", "已到上限，不再变快")]
    [InlineData(2, -300, "攻速 +-300% → +-299%", "每个技能出手更快")]
    public void Each_upgrade_shows_the_stat_now_and_after_and_what_that_means_in_a_battle(int stat, int stored, string effect, string gain)
    {
        // Launching loads the stored value; the two texts are static and need no open screen.
        ScreenFixture.Launch(store => store.SetInt("value_game" + stat, stored));
        Assert.Equal(effect, UI_End.Effect(stat));
        Assert.Equal(gain, UI_End.Gain(stat));
    }

    [Fact]
    public void The_lines_tell_what_the_next_run_brings_a_purchase_moves_them_on()
    {
        var h = ScreenFixture.Launch(store => store.SetInt("total_money", 5)).StartRun();
        h.AwaitGate();
        h.App.resultGame(Result_type.Lose);
        h.Click("btnOK");
        var end = h.App.ui_end;
        Assert.Equal(new[] { "生命 10 → 11", "攻击 2 → 3", "攻速 +0% → +1%" }, end.txt_effect.Select(t => t.Text));
        h.Click("btnSelect0");
        h.Click("btnSelect1");
        // 0 coins left: every next price is out of reach.
        Assert.Equal(new[] { "生命 11 → 12", "攻击 3 → 4", "攻速 +0% → +1%" }, end.txt_effect.Select(t => t.Text));
        // Two purchases at 1 coin leave 3 of the 5, less than the 4 a second attack point costs,
        // so the shortage note is added. The 33% is one over the new value of 3.
        Assert.Equal("每次命中 +1 伤害（+33%）　徽章不足", end.txt_gain[1].Text);

        // The next run's hero has what the lines said.
        h.Click("btnOK");
        h.AwaitFade();
        h.App.ui_cover.startGame();
        h.AwaitFade();
        // These fields hold the whole starting values, 10 + 1 and 2 + 1, not just the bought
        // points.
        Assert.Equal((11, 3), (App.base_hp_add, App.base_atk_add));
    }
}

/// <summary>A run that ends while the level-up choice is open leaves no hold on the world behind it.</summary>
public class ResultOverLevelUpTests
{
    [Fact]
    public void A_run_ended_under_an_open_level_up_lets_the_cover_and_the_next_battle_run()
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        h.App.ui_levelup.show();
        Assert.True(h.World.IsPausedFor(PauseReason.LevelUp));
        h.App.resultGame(Result_type.Lose);
        Assert.False(h.App.ui_levelup.Shown());
        Assert.False(h.World.IsPausedFor(PauseReason.LevelUp));
        // Compares the full list of reasons, so a level-up hold left beside the reward's own would
        // fail here.
        Assert.Equal(new[] { PauseReason.Reward }, h.World.PauseReasons);

        // The first OK closes the reward, the second leaves the result screen; the frames after
        // them let the fade finish.
        h.Click("btnOK");
        h.Click("btnOK");
        h.Frames(120);
        Assert.True(h.App.ui_cover.Shown());
        Assert.Empty(h.World.PauseReasons);
    }
}
