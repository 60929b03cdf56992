/*
 * Plays one complete first session through the screens' own buttons: consent, a run with
 * level-ups, defeat, the doubled reward, the shop and the cover again. PlayUntilDefeat runs the
 * battle frame by frame and handles the offers; the test then follows the number of waves held
 * through the dialogs and into the static state of App. The steps depend on each other, since each
 * click needs the screen that the previous one opened.
 */
using System.Globalization;
using Homestand.Game.app;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Tests;

public class RunFlowTests
{
    /// <summary>
    /// A fixed start time makes the countdown and the stored power time below exact.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 15, 12, 0, 0);

    /// <summary>Takes every level-up the battle raises with its first offer, until the revival is offered.</summary>
    static void PlayUntilDefeat(GameHarness h, List<SkillAll> taken, int maxFrames = 60000)
    {
        // The battle waits while an offer is up, so the click is followed by another look at the
        // screens instead of a frame. The cap turns a hero that never falls into a failure.
        for (int i = 0; i < maxFrames; i++)
        {
            if (h.App.ui_video.Shown()) return;
            if (h.App.ui_levelup.Shown())
            {
                // Read before the click, while the button still carries the offer that is being
                // taken.
                taken.Add(h.App.ui_levelup.btn_skill_select[0].skill_data);
                h.Click("btn_skill_select0");
                continue;
            }
            h.Frame();
        }
        Assert.Fail("the hero never fell");
    }

    [Fact]
    public void A_first_launch_played_by_clicks_from_consent_through_a_run_and_the_shop_back_to_the_cover()
    {
        // A hero a little sturdier than a new one, so the run holds a wave or two before it falls.
        var h = new GameHarness(seed: 5, profile: s => s.SetInt("value_game0", 40), now: Noon);
        long now = App.ConvertDateTimeToLong(Noon);
        Assert.True(h.App.ui_logo.Shown());
        h.Click("btn_yes");
        Assert.Equal(1, App.has_agree);
        Assert.True(h.App.ui_cover.btn_start.Shown());

        h.Click("btn_start");
        h.AwaitFade();
        Assert.True(h.Hud.Shown());

        var taken = new List<SkillAll>();
        PlayUntilDefeat(h, taken);
        Assert.NotEmpty(taken);
        // A skill taken twice is upgraded in place, so the roster holds it at the later level.
        Assert.All(taken, s => Assert.Contains(h.Skills.game_skill_list, r => r.sk_index == s.sk_index && r.sk_level >= s.sk_level));
        // The level starts at 1 and rises by one for each skill taken.
        Assert.Equal(1 + taken.Count, App.game_level);
        int waves = App.gk_small_index;
        Assert.True(waves >= 1, "the run should hold at least one wave");
        Assert.Equal("观看完整视频，复活继续战斗？", h.App.ui_video.txt_video.Text);

        // Declines the revival, which leads straight to the reward dialog.
        h.Click("btnVideo0");
        var get = h.App.ui_get;
        Assert.True(get.Shown());
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "本次守护 {0} 波", waves), get.txt_info.Text);
        Assert.Equal("+ " + waves, get.txt_money.Text);

        // The host's answer is set before the video is requested. The zero-length frame then lets
        // the answer take effect without moving the game on.
        h.Host.VideoAnswer = "videoSuccess";
        h.Click("btn_video");
        h.Click("btnVideo1");
        h.Frame(0);
        Assert.Equal("+ " + 2 * waves, get.txt_money.Text);
        h.Click("btnOK");

        var end = h.App.ui_end;
        Assert.True(end.Shown());
        Assert.Equal((2 * waves).ToString(CultureInfo.InvariantCulture), end.txt_total.Text);
        // Buys one point of the first value: the money drops by 1, and the 40 from the profile
        // becomes the 41 checked at the end.
        h.Click("btnSelect0");
        Assert.Equal((2 * waves - 1).ToString(CultureInfo.InvariantCulture), end.txt_total.Text);

        h.Clock.Advance(TimeSpan.FromSeconds(75));
        h.Click("btnOK");
        h.AwaitFade();
        var cover = h.App.ui_cover;
        Assert.True(cover.Shown());
        Assert.False(h.Hud.Shown());
        Assert.Equal(1f, h.World.TimeScale);
        // The wait is one hour from the start of the run, and 75 seconds of it have gone: 60:00 -
        // 1:15 = 58:45.
        Assert.Equal("免费倒计时 58:45", cover.txt_time.Text);
        Assert.True(cover.btn_video.Shown());
        Assert.False(cover.btn_start.Shown());
        // The percentage equals the waves held, capped at 99.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "今日守护{0}波，战胜了{1}%的人！", waves, Math.Min(waves, 99)),
            cover.txt_best.Text);

        Assert.Equal(2 * waves - 1, App.total_money);
        Assert.Equal(waves, App.best_gk_num);
        Assert.Equal(41, App.getBaseRoleValue(0));
        Assert.Equal(new[] { 1, 0, 0 }, new[] { 0, 1, 2 }.Select(App.getValueAddCount));
        Assert.Equal(now + App.POWER_CD, App.power_time);
        Assert.Equal(1, h.Host.Count("ShowInterstitialAD"));
        // One rewarded video only, for the doubling; the declined revival showed none.
        Assert.Equal(1, h.Host.Count("showRewardVideoAD"));
    }
}
