using System.Globalization;
using System.Text.RegularExpressions;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The roads played without developer controls: the run ends because the enemies break through,
/// every video is the simulated one played in the window, and each screen along the way is checked
/// in the screenshot the script takes of it, beside the state dump of the same frame.
/// </summary>
public class RoadPlayTests
{
    const string FirstLaunchPlayed = """
        1 wait btn_yes
        +2 screenshot consent.png
        +0 dump consent.json
        +1 click btn_yes
        +1 wait btn_start
        +2 screenshot cover_free.png
        +0 dump cover_free.json
        +1 click btn_start
        # the first battle opens the lesson over the field
        +1 wait btnClose
        +2 screenshot lesson.png
        +0 dump lesson.json
        +1 click btnClose
        +1 wait btn_skill_select0
        +2 screenshot levelup.png
        +0 dump levelup.json
        +1 click btn_skill_select0
        +8 screenshot fighting.png
        +0 dump fighting.json
        # from here on every level-up takes its first offer, until the enemies wear the hero down
        +0 answer btn_skill_select0
        +1 wait btnVideo0
        +2 screenshot revive.png
        +0 dump revive.json
        +1 click btnVideo0
        +1 wait btn_video
        +2 screenshot reward.png
        +0 dump reward.json
        +1 click btn_video
        +1 wait btnVideo1
        +2 dump offer.json
        +1 click btnVideo1
        +1 wait video_close
        +3 screenshot video.png
        +0 dump video.json
        # the reward's OK lies under the video until the video has played to its end
        +1 wait btnOK
        +2 screenshot doubled.png
        +0 dump doubled.json
        +1 click btnOK
        +1 wait interstitial_close
        +2 screenshot interstitial.png
        # the interstitial ends by itself; then the shop's OK can be reached
        +1 wait btnOK
        +2 screenshot shop.png
        +0 dump shop.json
        +1 click btnSelect0
        +2 dump shop_after.json
        +1 click btnOK
        +1 wait btn_video
        +30 screenshot cover.png
        +0 dump cover.json
        +1 quit
        """;

    [Fact]
    public void First_launch_played_to_a_real_defeat_through_the_reward_video_and_shop_to_the_cover_countdown()
    {
        GameProcess.RequireDisplay();
        long before = App.ConvertDateTimeToLong(DateTime.Now);
        var run = GameProcess.Run(GameProcess.NewFolder(), FirstLaunchPlayed, "--seed", "3", "--ads", "interactive");
        long after = App.ConvertDateTimeToLong(DateTime.Now);
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.DoesNotContain("script line", run.Log);
        Assert.Contains("script quits at frame", run.Output);

        // The consent question over the cover; agreeing takes it away and shows the free start.
        var consent = run.Dump("consent.json");
        Assert.True(consent.IsActive("UI/ui_logo/panel/btn_no"));
        int init = run.Output.IndexOf("native host: initGameSDK", StringComparison.Ordinal);
        Assert.True(init > run.Output.IndexOf("consent.png", StringComparison.Ordinal), "the services started before consent");
        var consentShot = run.Shot("consent.png");
        Assert.True(consentShot.Share(consent.One("btn_yes"), UiStyle.Primary) > 0.5, "the agree control is not drawn");
        var coverFree = run.Dump("cover_free.json");
        Assert.False(coverFree.IsActive("UI/ui_logo"));
        Assert.Equal("今日守护0波，战胜了0%的人！", coverFree.One("txt_best").Text);
        var coverFreeShot = run.Shot("cover_free.png");
        Assert.True(coverFreeShot.Share(coverFree.One("btn_start"), UiStyle.Primary) > 0.5, "the free start is not drawn");
        Assert.True(Screens.Difference(consentShot, coverFreeShot) > 0.03, "the consent dialog is still on screen");

        // The lesson holds the first battle until it is closed.
        var lesson = run.Dump("lesson.json");
        Assert.Equal(new[] { "tutorial" }, lesson.PausedFor);
        Assert.True(run.Shot("lesson.png").Share(lesson.One("ui_teach/panel/btnClose"), UiStyle.Primary) > 0.5, "the lesson's close is not drawn");

        // The first level-up stops the world over the battle; taking an offer lets it run on.
        var levelup = run.Dump("levelup.json");
        Assert.Equal(0, levelup.Root.GetProperty("time_scale").GetSingle());
        Assert.Equal(3, levelup.Active("btn_skill_select0").Count + levelup.Active("btn_skill_select1").Count + levelup.Active("btn_skill_select2").Count);
        var fighting = run.Dump("fighting.json");
        Assert.False(fighting.IsActive("UI/ui_levelup"));
        Assert.Equal(1, fighting.Root.GetProperty("time_scale").GetSingle());
        Assert.Equal(2, fighting.App("game_level").GetInt32());
        var levelupShot = run.Shot("levelup.png");
        var fightingShot = run.Shot("fighting.png");
        Assert.True(Screens.Difference(levelupShot, fightingShot) > 0.05, "the level-up cards are still on screen");
        Assert.True(Screens.Difference(coverFreeShot, fightingShot) > 0.05, "the battle is not drawn");

        // The enemies broke through: health gone, the revival offered and declined.
        var revive = run.Dump("revive.json");
        Assert.Equal("观看完整视频，复活继续战斗？", revive.One("txt_video").Text);
        Assert.Equal(revive.App("base_hp_add").GetInt32(), revive.App("game_del_hp").GetInt32());
        Assert.NotEqual("None", revive.Battle("game_state").GetString());
        var reviveShot = run.Shot("revive.png");
        Assert.True(reviveShot.Share(revive.One("btnVideo1"), UiStyle.Video) > 0.4, "the revival's watch control is not drawn");
        Assert.True(reviveShot.Share(revive.One("btnVideo0"), UiStyle.Secondary) > 0.4, "the revival's decline control is not drawn");

        // The waves held become badges, and the video doubles them.
        var reward = run.Dump("reward.json");
        int held = reward.App("gk_small_index").GetInt32();
        // Badges the hero picked up in the battle are the profile's already; the reward adds the waves'.
        int picked = reward.Profile("total_money").GetInt32();
        Assert.True(held > 0, "a fresh hero held no wave");
        Assert.Equal($"本次守护 {held} 波", reward.One("ui_get/panel/txt_info").Text);
        Assert.Equal($"+ {held}", reward.One("txt_money").Text);
        Assert.True(run.Shot("reward.png").Share(reward.One("ui_get/panel/btn_video"), UiStyle.Video) > 0.4, "the double control is not drawn");
        Assert.Equal("观看完整视频，获得的徽章翻倍？", run.Dump("offer.json").One("txt_video").Text);

        // The simulated video covers the game while it plays.
        var video = run.Dump("video.json");
        Assert.True(video.IsActive("SimulatedVideo/countdown"));
        var videoShot = run.Shot("video.png");
        Assert.True(Screens.DarkShare(videoShot) > 0.6, "the simulated video does not cover the game");
        var doubled = run.Dump("doubled.json");
        Assert.False(doubled.IsActive("SimulatedVideo"));
        Assert.Equal($"+ {2 * held}", doubled.One("txt_money").Text);
        Assert.False(doubled.IsActive("ui_get/panel/btn_video"));
        var doubledShot = run.Shot("doubled.png");
        Assert.True(Screens.DarkShare(doubledShot) < 0.4, "the video is still on screen after it ended");
        Assert.Single(Regex.Matches(run.Output, "native host: showRewardVideoAD \\(interactive\\)"));
        Assert.Single(Regex.Matches(run.Output, "native host: answers videoSuccess"));

        // The result screen asks for an interstitial, which ends by itself; the shop's prices start at 1,
        // and the first health upgrade is bought with the badges.
        Assert.True(Screens.DarkShare(run.Shot("interstitial.png")) > 0.6, "the interstitial does not cover the game");
        var shop = run.Dump("shop.json");
        Assert.Equal($"{picked + 2 * held}", shop.One("txt_total").Text);
        Assert.All(shop.Active("txt_need"), t => Assert.Equal("-1", t.Text));
        // Affordable, the controls are drawn in full orange.
        var shopShot = run.Shot("shop.png");
        foreach (var k in new[] { 0, 1, 2 })
            Assert.True(shopShot.Share(shop.One("btnSelect" + k), UiStyle.Primary, 0.1f) > 0.4, $"the affordable control {k} is dimmed");
        var shopAfter = run.Dump("shop_after.json");
        Assert.Equal($"{picked + 2 * held - 1}", shopAfter.One("txt_total").Text);
        Assert.NotEqual("-1", shopAfter.One("btnSelect0/txt_need").Text);
        Assert.Equal("-1", shopAfter.One("btnSelect1/txt_need").Text);

        // Back on the cover: the free run is spent, the countdown runs and the start by video is offered.
        var cover = run.Dump("cover.json");
        Assert.True(cover.IsActive("UI/ui_cover"));
        Assert.False(cover.IsActive("UI/ui_cover/btn_start"));
        Assert.Matches("^免费倒计时 (59:[0-5][0-9]|60:00)$", cover.One("txt_time").Text);
        Assert.Equal(1, cover.Root.GetProperty("time_scale").GetSingle());
        var coverShot = run.Shot("cover.png");
        Assert.True(coverShot.Share(cover.One("ui_cover/btn_video"), UiStyle.Video) > 0.4, "the start by video is not drawn");
        Assert.True(Screens.Difference(coverFreeShot, coverShot) > 0.005, "the cover looks as it did before the free start");

        run.WithProfile(s =>
        {
            Assert.Equal(1, s.GetInt("has_agree", 0));
            Assert.Equal(1, s.GetInt("first_game", 0));
            Assert.Equal(held, s.GetInt("best_gk_num", 0));
            Assert.Equal(picked + 2 * held - 1, s.GetInt("total_money", 0));
            Assert.Equal(1, s.GetInt("ValueAddCount0", 0));
            long next = long.Parse(s.GetString("power_time", "0"), CultureInfo.InvariantCulture);
            Assert.InRange(next, before + App.POWER_CD, after + App.POWER_CD);
            return 0;
        });
    }

    const string FirstLaunchFreeStart = """
        1 wait btn_yes
        +2 click btn_yes
        +1 wait btn_start
        +2 click btn_start
        +1 wait btnClose
        +2 click btnClose
        +1 wait btnPause
        +1 quit
        """;

    /// <summary>
    /// Opens the video twice. The first time video_close is clicked soon after it appears; the
    /// second time it is waited for but left alone, so the video runs out, and btnPause then shows
    /// that the run has started.
    /// </summary>
    const string SecondLaunchByVideo = """
        1 wait btn_video
        +2 screenshot cover2.png
        +0 dump cover2.json
        +1 click btn_video
        +1 wait btnVideo1
        +2 screenshot offer2.png
        +0 dump offer2.json
        +1 click btnVideo1
        +1 wait video_close
        +3 screenshot playing2.png
        +1 click video_close
        +1 wait btnClose
        +2 screenshot early2.png
        +0 dump early2.json
        +1 click btnClose
        +1 wait btnVideo1
        +2 screenshot reopened2.png
        +0 dump reopened2.json
        +1 click btnVideo1
        +1 wait video_close
        +1 wait btnPause
        +30 screenshot started2.png
        +0 dump started2.json
        +1 quit
        """;

    [Fact]
    public void Second_launch_on_the_first_launchs_profile_starts_by_video_after_an_early_close()
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        var first = GameProcess.Run(folder, FirstLaunchFreeStart, "--seed", "5");
        Assert.True(first.ExitCode == 0, first.Log);
        Assert.DoesNotContain("script line", first.Log);
        string spent = first.WithProfile(s => s.GetString("power_time", "0"));
        Assert.Equal(1, first.WithProfile(s => s.GetInt("first_game", 0)));

        var run = GameProcess.Run(folder, SecondLaunchByVideo, "--seed", "5", "--ads", "interactive");
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.DoesNotContain("script line", run.Log);
        Assert.Contains("native host: initGameSDK", run.Output);

        // Consent is remembered: the cover alone, with the free start spent and the video start offered.
        var cover = run.Dump("cover2.json");
        Assert.False(cover.IsActive("UI/ui_logo"));
        Assert.False(cover.IsActive("UI/ui_cover/btn_start"));
        Assert.StartsWith("免费倒计时 ", cover.One("txt_time").Text);
        var coverShot = run.Shot("cover2.png");
        Assert.True(coverShot.Share(cover.One("ui_cover/btn_video"), UiStyle.Video) > 0.4, "the start by video is not drawn");

        var offer = run.Dump("offer2.json");
        Assert.Equal("观看完整视频，开启新的游戏？", offer.One("txt_video").Text);
        var offerShot = run.Shot("offer2.png");
        Assert.True(offerShot.Share(offer.One("btnVideo1"), UiStyle.Video) > 0.4, "the watch control is not drawn");
        Assert.True(Screens.DarkShare(run.Shot("playing2.png")) > 0.6, "the simulated video does not cover the game");

        // Closed early: the notice over the still open offer, and no run started.
        var early = run.Dump("early2.json");
        Assert.Equal("未观看完整视频，无法获得奖励！", early.One("txt_ts").Text);
        Assert.True(early.IsActive("UI/ui_video"));
        Assert.False(early.IsActive("UI/ui_game"));
        Assert.False(early.IsActive("SimulatedVideo"));
        var earlyShot = run.Shot("early2.png");
        var close = early.Active("btnClose").Single(o => o.Path.Contains("ui_ts"));
        Assert.True(earlyShot.Share(close, UiStyle.Primary) > 0.5, "the notice is not drawn");
        Assert.True(Screens.Difference(offerShot, earlyShot) > 0.01, "the notice changed nothing on screen");

        // The notice closed, the offer is still there with both its controls.
        var reopened = run.Dump("reopened2.json");
        Assert.False(reopened.IsActive("UI/ui_ts"));
        Assert.Equal("观看完整视频，开启新的游戏？", reopened.One("txt_video").Text);
        Assert.True(reopened.IsActive("btnVideo0"));
        Assert.True(Screens.Difference(offerShot, run.Shot("reopened2.png")) < 0.02, "the offer does not look as it did before the video");

        // Watched to the end: the run starts at the first wave, without the lesson the first launch closed.
        var started = run.Dump("started2.json");
        Assert.True(started.IsActive("UI/ui_game"));
        Assert.False(started.IsActive("UI/ui_teach"), "the lesson came up again");
        Assert.False(started.IsActive("UI/ui_cover"));
        Assert.False(started.IsActive("UI/ui_video"));
        Assert.Equal(0, started.App("gk_small_index").GetInt32());
        Assert.Equal("第 1 波", started.One("txt_gk").Text);
        Assert.True(Screens.Difference(coverShot, run.Shot("started2.png")) > 0.05, "the battle is not drawn");

        int skip = run.Output.IndexOf("native host: answers hideLoadSkip", StringComparison.Ordinal);
        int success = run.Output.IndexOf("native host: answers videoSuccess", StringComparison.Ordinal);
        Assert.True(skip >= 0 && success > skip, run.Output);
        Assert.Single(Regex.Matches(run.Output, "native host: answers videoSuccess"));

        // A start by video leaves the free-run clock where the first launch set it.
        run.WithProfile(s =>
        {
            Assert.Equal(1, s.GetInt("has_agree", 0));
            Assert.Equal(spent, s.GetString("power_time", "0"));
            return 0;
        });
    }
}

/// <summary>Whole-screen comparisons of road screenshots, loose enough for any renderer detail.</summary>
static class Screens
{
    /// <summary>The mean difference per channel (0..1) between two screenshots' letterboxes, sampled every fourth pixel.</summary>
    public static float Difference(Shot a, Shot b)
    {
        // The second picture is read at the first one's coordinates, so equal sizes are a
        // precondition of the loop below.
        Assert.True(a.Width == b.Width && a.Height == b.Height, "the screenshots differ in size");
        double sum = 0;
        int n = 0;
        // Steps of 4 in both directions read one pixel in sixteen. A box of 540 by 960 would give
        // 135 times 240, or 32,400 samples.
        for (int y = a.Box.Y; y < a.Box.Y + a.Box.Height; y += 4)
            for (int x = a.Box.X; x < a.Box.X + a.Box.Width; x += 4)
            {
                Color4 p = a.Pixel(x, y), q = b.Pixel(x, y);
                // Alpha is left out. Dividing by 3 keeps a pixel within 0..1: black against white
                // gives 1, and a full change in a single channel gives a third.
                sum += (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B)) / 3;
                n++;
            }
        // An empty box yields no samples, and returning 0 avoids dividing zero by zero.
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>The share of the canvas that is nearly black, as under an advertisement's backdrop.</summary>
    public static float DarkShare(Shot shot) =>
        shot.Share(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f, Canvas.ReferenceWidth, Canvas.ReferenceHeight,
            new Color4(0.03f, 0.03f, 0.05f, 1), 0.06f, 0.95f);
}
