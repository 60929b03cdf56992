/*
 * Plays two scripted sessions of the game in its own process and checks what each leaves behind.
 * Each test picks a profile folder, hands GameProcess.Run a script of waits, clicks, dumps and a
 * quit, and reads the results only once the run is over. The file names in a script are the link
 * to its test: every dump or screenshot the test opens has to be written by a step of that script.
 * The first test starts from a new folder and also reads the profile afterwards; the second fills
 * the profile before launch to reach a different cover screen.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Homestand.Game.Scene;
using Homestand.Game.app;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The roads a player takes, played in the real window by an input script through the same input
/// path as the mouse, checked by screenshot, by state dumps along the way and by the profile after.
/// </summary>
public class RoadTests
{
    /// <summary>
    /// Order matters here: a dump comes before the click that leaves its screen, so the state still
    /// shows that panel open. Most clicks follow a wait for the same button, which keeps the road
    /// from depending on how long a screen takes to appear. Renaming a button in the game means
    /// renaming it here too.
    /// </summary>
    const string FirstLaunchRoad = """
        1 wait btn_yes
        +2 click btn_yes
        +1 wait btn_start
        +2 click btn_start
        # the first battle opens the lesson
        +1 wait btnClose
        +2 dump lesson.json
        +1 click btnClose
        # the first level-up comes after a few kills
        +1 wait btn_skill_select0
        +2 dump levelup.json
        +1 click btn_skill_select0
        # the developer control ends the run as lost, with ten waves held
        +1 wait btnDebug
        +2 click btnDebug
        +1 wait btnVideo0
        +2 dump revive.json
        +1 click btnVideo0
        +1 wait btn_video
        +2 dump reward.json
        +1 click btn_video
        +1 wait btnVideo1
        +2 click btnVideo1
        # the simulated video plays to its end
        +1 wait btnOK
        +2 dump doubled.json
        +1 click btnOK
        +1 wait interstitial_close
        +2 click interstitial_close
        +1 wait btnSelect0
        +2 click btnSelect0
        +2 dump bought.json
        +1 click btnOK
        +1 wait btn_video
        +30 dump cover.json
        +0 screenshot cover.png
        +1 quit
        """;

    [Fact]
    public void First_launch_to_the_upgrade_shop_and_back_to_the_cover_with_its_countdown()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(GameProcess.NewFolder(), FirstLaunchRoad, "--dev", "--seed", "3", "--frames", "20000");
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.DoesNotContain("script line", run.Log);
        // The quit is the script's last step, so this line in the output shows that the whole road
        // was played, not just that the process ended with code 0.
        Assert.Contains("script quits at frame", run.Output);

        var lesson = run.Dump("lesson.json");
        Assert.True(lesson.IsActive("UI/ui_teach"));
        Assert.Equal(new[] { "tutorial" }, lesson.PausedFor);

        var levelup = run.Dump("levelup.json");
        Assert.True(levelup.IsActive("UI/ui_levelup"));
        Assert.Equal(0, levelup.Root.GetProperty("time_scale").GetSingle());

        var revive = run.Dump("revive.json");
        Assert.Equal("观看完整视频，复活继续战斗？", revive.One("txt_video").Text);

        // The reward is read before and after the video: ten waves give "+ 10", and the full view
        // doubles it to "+ 20". Exactly one videoSuccess answer is allowed, so the revive step
        // earlier on the road must not produce one.
        var reward = run.Dump("reward.json");
        Assert.Contains("10", reward.One("ui_get/panel/txt_info").Text);
        Assert.Equal("+ 10", reward.One("txt_money").Text);
        var doubled = run.Dump("doubled.json");
        Assert.Equal("+ 20", doubled.One("txt_money").Text);
        Assert.Single(Regex.Matches(run.Output, "native host: answers videoSuccess"));
        Assert.Contains("native host: ShowInterstitialAD", run.Output);

        // Of the 20 earned, 19 remain after one purchase, so it took 1. The profile check below
        // expects the same 19 in total_money, with ValueAddCount0 at 1.
        var bought = run.Dump("bought.json");
        Assert.Equal("19", bought.One("txt_total").Text);
        Assert.Equal("-4", bought.Active("txt_need")[0].Text);

        var cover = run.Dump("cover.json");
        Assert.True(cover.IsActive("UI/ui_cover"));
        Assert.False(cover.IsActive("UI/ui_cover/btn_start"));
        Assert.StartsWith("免费倒计时 ", cover.One("txt_time").Text);
        var shot = run.Shot("cover.png");
        // A dump tells only which objects are active, so the screenshot is needed to prove
        // drawing: over 40% of the button's area must have the video colour.
        Assert.True(shot.Share(cover.One("ui_cover/btn_video"), UiStyle.Video) > 0.4, "the start by video is not drawn");

        run.WithProfile(s =>
        {
            Assert.Equal(1, s.GetInt("has_agree", 0));
            Assert.Equal(1, s.GetInt("first_game", 0));
            Assert.Equal(10, s.GetInt("best_gk_num", 0));
            Assert.Equal(19, s.GetInt("total_money", 0));
            Assert.Equal(11, s.GetInt("value_game0", 0));
            Assert.Equal(1, s.GetInt("ValueAddCount0", 0));
            Assert.True(long.Parse(s.GetString("power_time", "0"), CultureInfo.InvariantCulture) > 0);
            return 0;
        });
    }

    /// <summary>
    /// The first video is closed early and brings up the notice; the second is left without a close
    /// click, so it runs through and the battle starts. Escape is then sent twice, with a dump
    /// after each press.
    /// </summary>
    const string StartByVideoRoad = """
        1 wait btn_video
        +2 click btn_video
        +1 wait btnVideo1
        +2 click btnVideo1
        +1 wait video_close
        +20 click video_close
        +1 wait btnClose
        +2 dump early.json
        +0 screenshot early.png
        +1 click btnClose
        +1 wait btnVideo1
        +2 click btnVideo1
        +1 wait btnPause
        +2 dump started.json
        # the keys a desktop player reaches for: Escape pauses and continues
        +90 key Escape
        +2 dump paused.json
        +2 key Escape
        +2 dump resumed.json
        +1 quit
        """;

    [Fact]
    public void Second_launch_starts_by_video_after_an_early_close_then_a_full_view_and_Escape_pauses_it()
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        // The block closes the store before the game starts on the same folder, so the seeded
        // values are written and the database is released by then.
        using (var store = new Engine.Storage.SqliteSettingsStore(Path.Combine(folder, "profile.db")))
        {
            // A launch after the free run was used: consent given, the lesson seen, the next free run still far off.
            store.SetInt("has_agree", 1);
            store.SetInt("first_game", 1);
            store.SetString("power_time", (App.ConvertDateTimeToLong(DateTime.Now) + 3000).ToString(CultureInfo.InvariantCulture));
        }
        var run = GameProcess.Run(folder, StartByVideoRoad, "--seed", "5", "--frames", "20000");
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.DoesNotContain("script line", run.Log);

        var early = run.Dump("early.json");
        Assert.Equal("未观看完整视频，无法获得奖励！", early.One("txt_ts").Text);
        Assert.True(early.IsActive("UI/ui_video"), "the video offer closed with the notice");
        Assert.False(early.IsActive("UI/ui_game"));
        var shot = run.Shot("early.png");
        // Other open panels may have a btnClose of their own, so the path picks the one on the
        // notice; Single fails if there is none or more than one.
        var close = early.Active("btnClose").Single(o => o.Path.Contains("ui_ts"));
        Assert.True(shot.Share(close, UiStyle.Primary) > 0.5, "the notice is not drawn");

        var skip = run.Output.IndexOf("native host: answers hideLoadSkip", StringComparison.Ordinal);
        var success = run.Output.IndexOf("native host: answers videoSuccess", StringComparison.Ordinal);
        // IndexOf gives -1 for text that is absent, so this also proves both answers exist: with
        // skip at 500 and success at -1, the second condition fails. The early close must be
        // answered before the full view.
        Assert.True(skip >= 0 && success > skip, run.Output);

        var started = run.Dump("started.json");
        Assert.True(started.IsActive("UI/ui_game"));
        Assert.False(started.IsActive("UI/ui_cover"));
        Assert.False(started.IsActive("UI/ui_video"));
        Assert.Equal(0, started.App("gk_small_index").GetInt32());

        // The same key has to work both ways: the first press opens the pause panel and brings
        // time_scale to 0, the second closes it and restores 1.
        var paused = run.Dump("paused.json");
        Assert.True(paused.IsActive("UI/ui_pause"));
        Assert.Equal(0, paused.Root.GetProperty("time_scale").GetSingle());
        var resumed = run.Dump("resumed.json");
        Assert.False(resumed.IsActive("UI/ui_pause"));
        Assert.Equal(1, resumed.Root.GetProperty("time_scale").GetSingle());
    }
}
