/*
 * Plays the game's dialogs through a GameHarness: controls are pressed by object name, or a
 * dialog's method is called directly, and the outcome is read back. The reads cover which dialogs
 * are active, World.TimeScale, the static run values on App, the settings store and the host's
 * call list. Video offers share one dialog, ui_video, which holds a reward action and an optional
 * close action until the player declines or a videoSuccess arrives. Each test builds its own
 * harness, and the run tests reach their starting point through the two helpers at the top.
 */
using Homestand.Game.app;
using Homestand.Game.ui;
using Homestand.Game.battle;

namespace Homestand.Tests;

/// <summary>
/// Dialogs hang off the harness's h.App while run values such as App.first_game are static, so a
/// test that needs a particular run value sets it after the harness is built.
/// </summary>
public class DialogTests
{
    /// <summary>A consented game in a running battle with at least one enemy on the field.</summary>
    static GameHarness RunningBattle(Action<Engine.Storage.MemorySettingsStore>? profile = null)
    {
        // Consent is stored before the caller's profile runs, so the caller's keys are added on
        // top and would win over a consented value of the same name.
        var h = new GameHarness(profile: s => { Profiles.Consented(s); profile?.Invoke(s); });
        h.Click("btn_start");
        h.RunUntil(() => h.ChildrenTagged(h.Battle.field.sp_layer, "game_enemy").Count > 0, maxFrames: 500);
        return h;
    }

    /// <summary>A running battle lost through the developer control, with the revival offer open.</summary>
    static GameHarness RevivalOffered(string? answer)
    {
        var h = new GameHarness(profile: Profiles.Consented, options: new GameOptions { Dev = true });
        // The answer has to be set before the watch button is pressed. "videoSuccess" is the same
        // message name the late-success test sends by hand; null is for tests that decline.
        h.Host.VideoAnswer = answer;
        h.Click("btn_start");
        // The developer control is pressed only once the wave gate is open, so the loss falls
        // inside a wave.
        h.RunUntil(() => h.Battle.game_battle_state == WaveGate.Open, maxFrames: 200);
        h.Click("btnDebug");
        h.RunUntil(() => h.App.ui_video.GameObject.ActiveSelf, maxFrames: 200);
        // Other offers use the same dialog, so its text is checked to prove that this one is the
        // revival.
        Assert.Equal("观看完整视频，复活继续战斗？", h.App.ui_video.txt_video.Text);
        return h;
    }

    /// <summary>
    /// No frame is stepped between the click and the checks: the close action itself has to set the
    /// lost result and open ui_get.
    /// </summary>
    [Fact]
    public void Declining_the_revival_ends_the_run_as_lost_at_once()
    {
        var h = RevivalOffered(answer: null);
        h.Click("btnVideo0");
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Equal(Result_type.Lose, App.game_result);
        Assert.True(h.App.ui_get.GameObject.ActiveSelf);
    }

    [Fact]
    public void Watching_the_revival_to_the_end_revives_the_hero_with_the_world_running()
    {
        var h = RevivalOffered("videoSuccess");
        h.Click("btnVideo1");
        // One frame is stepped so that the video's answer can be handled before the dialog and the
        // clock are read.
        h.Frame();
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Equal(1f, h.World.TimeScale);
        // The field has up to 500 frames to come back to StateType.None. ui_get must still be
        // closed then, as it is the dialog a declined revival opens.
        h.RunUntil(() => h.Battle.field.game_state == StateType.None, maxFrames: 500);
        Assert.Equal(0, App.game_del_hp);
        Assert.False(h.App.ui_get.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pause_holds_the_world_and_continue_releases_it()
    {
        var h = RunningBattle();
        h.Click("btnPause");
        Assert.True(h.App.ui_pause.GameObject.ActiveSelf);
        Assert.Equal(0f, h.World.TimeScale);
        // A TimeScale of 0 alone would not prove that the simulation stopped, so the fixed steps
        // are counted across 50 frames as well.
        long steps = h.World.FixedStepCount;
        h.Frames(50);
        Assert.Equal(steps, h.World.FixedStepCount);

        h.Click("btnContinue");
        Assert.False(h.App.ui_pause.GameObject.ActiveSelf);
        Assert.Equal(1f, h.World.TimeScale);
        Assert.True(h.App.ui_game.GameObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_from_pause_returns_to_the_cover_at_once_and_changes_no_coins_or_best_result()
    {
        var h = RunningBattle(s => { s.SetInt("total_money", 7); s.SetInt("best_gk_num", 3); });
        // With 5 here and 3 stored as the best, an exit that copied the run's progress into the
        // best result would show in the final check.
        App.gk_small_index = 5;
        h.Click("btnPause");
        // Counted after the pause and before the exit, so the comparison at the end covers just
        // what leaving causes.
        int callsBefore = h.Host.Calls.Count;
        h.Click("btnExit");

        Assert.False(h.App.ui_pause.GameObject.ActiveSelf);
        Assert.Equal(1f, h.World.TimeScale);
        Assert.True(h.App.ui_cover.GameObject.ActiveSelf);
        Assert.False(h.App.ui_game.GameObject.ActiveSelf);
        Assert.False(h.App.ui_change.GameObject.ActiveSelf);
        // The long wait gives a late spawn, result dialog or advert time to appear; the checks
        // above it cover what must happen at once.
        h.Frames(200);
        Assert.Empty(h.ChildrenTagged(h.Battle.field.sp_layer, "game_enemy"));
        Assert.Equal(WaveGate.Closed, h.Battle.game_battle_state);
        Assert.False(h.App.ui_get.GameObject.ActiveSelf);
        Assert.False(h.App.ui_end.GameObject.ActiveSelf);
        Assert.Equal((7, 3), (App.total_money, App.best_gk_num));
        Assert.Equal(0, h.Host.Count("ShowInterstitialAD"));
        Assert.Equal(callsBefore, h.Host.Calls.Count);
    }

    /// <summary>
    /// The showing is repeated to prove that closing works the same the second time. Each pass puts
    /// first_game back to 0, holds the clock at 0 while the tutorial is open and expects 1 in the
    /// store after the close.
    /// </summary>
    [Fact]
    public void The_tutorial_holds_the_world_and_stores_first_game_every_time_it_is_closed()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var teach = h.App.ui_teach;
        for (int i = 0; i < 2; i++)
        {
            App.first_game = 0;
            teach.show();
            Assert.Equal(0f, h.World.TimeScale);
            h.Click("btnClose");
            Assert.False(teach.GameObject.ActiveSelf);
            Assert.Equal(1f, h.World.TimeScale);
            Assert.Equal(1, h.Store.GetInt("first_game", 0));
        }
    }

    /// <summary>
    /// A notice leaves TimeScale at 1, unlike pause and the tutorial. One click closes it even
    /// after two calls to show, so notices do not queue up.
    /// </summary>
    [Fact]
    public void A_second_notice_replaces_the_first_in_the_same_dialog_without_touching_time()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        h.App.ui_ts.show("加载失败，请重试！");
        h.App.ui_ts.show("未观看完整视频，无法获得奖励！");
        Assert.Equal("未观看完整视频，无法获得奖励！", h.App.ui_ts.txt_ts.Text);
        Assert.Equal(1f, h.World.TimeScale);
        h.Click("btnClose");
        Assert.False(h.App.ui_ts.GameObject.ActiveSelf);
    }

    /// <summary>
    /// btnVideo0 declines and btnVideo1 watches. Recording both actions in one list shows which ran
    /// and how often, and the host must not be asked for a video.
    /// </summary>
    [Fact]
    public void Declining_an_offer_closes_the_dialog_and_runs_only_the_close_action()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var ran = new List<string>();
        h.App.ui_video.showVideo("观看完整视频，复活继续战斗？", () => ran.Add("reward"), () => ran.Add("close"));
        Assert.Equal("观看完整视频，复活继续战斗？", h.App.ui_video.txt_video.Text);
        h.Click("btnVideo0");
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Equal(new[] { "close" }, ran);
        Assert.DoesNotContain("showRewardVideoAD", h.Host.Calls);
    }

    /// <summary>
    /// The handler is called directly with the values just outside 0 and 1. The offer has to stay
    /// open with neither action run, so it can still be answered.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_video_button_index_other_than_0_and_1_does_nothing(int index)
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var ran = new List<string>();
        h.App.ui_video.showVideo("t", () => ran.Add("reward"), () => ran.Add("close"));
        h.App.ui_video.btnVideo(index);
        Assert.True(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Empty(ran);
        Assert.Equal(0, h.Host.Count("showRewardVideoAD"));
    }

    /// <summary>
    /// The close action may be null; declining then just closes the dialog.
    /// </summary>
    [Fact]
    public void An_offer_without_a_close_action_can_still_be_declined()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        h.App.ui_video.showVideo("观看完整视频，开启新的游戏？", () => { }, null);
        h.Click("btnVideo0");
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The second offer passes null as its close action, and that null must overwrite the first
    /// one's: declining then leaves the list empty. Declining also closes the dialog, so both
    /// offers are shown again before the reward side is tried.
    /// </summary>
    [Fact]
    public void A_new_offer_replaces_both_actions_of_the_last_one()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var ran = new List<string>();
        h.App.ui_video.showVideo("first", () => ran.Add("first reward"), () => ran.Add("first close"));
        h.App.ui_video.showVideo("second", () => ran.Add("second reward"), null);
        Assert.Equal("second", h.App.ui_video.txt_video.Text);
        h.App.ui_video.btnVideo(0);
        Assert.Empty(ran);

        h.App.ui_video.showVideo("first", () => ran.Add("first reward"), () => ran.Add("first close"));
        h.App.ui_video.showVideo("second", () => ran.Add("second reward"), null);
        // Called without pressing the watch button first: the reward paid is that of the offer now
        // open.
        h.App.ui_video.videoSuccess();
        Assert.Equal(new[] { "second reward" }, ran);
    }

    /// <summary>
    /// The order matters: the video is requested, the offer is declined while the request is
    /// unanswered, and only then does the success arrive. Declining ends the request, so the count
    /// stays at no reward and one close.
    /// </summary>
    [Fact]
    public void A_success_reported_after_the_offer_was_declined_pays_nothing_and_is_logged()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        int rewards = 0, closes = 0;
        h.App.ui_video.showVideo("t", () => rewards++, () => closes++);
        h.Click("btnVideo1");
        h.Click("btnVideo0");
        // Sent by object and method name over the bridge, as the host would report it; the frame
        // after it lets the message be handled.
        h.World.Bridge.Send("AdsManager", "videoSuccess");
        h.Frame();
        Assert.Equal((0, 1), (rewards, closes));
        Assert.Contains(h.Log.Lines, l => l.Contains("videoSuccess with no open video request"));
    }

    /// <summary>
    /// Index 0 offers yes and no, and index 1 offers only close. Other values still open the dialog
    /// but with none of the three controls.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, false, false)]
    [InlineData(-1, false, false, false)]
    public void The_consent_dialog_shows_the_controls_of_its_index(int index, bool yes, bool no, bool close)
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var logo = h.App.ui_logo;
        logo.Show(index);
        Assert.True(logo.GameObject.ActiveSelf);
        Assert.Equal((yes, no, close), (logo.btn_yes.ActiveSelf, logo.btn_no.ActiveSelf, logo.btn_close.ActiveSelf));
    }

    [Fact]
    public void Closing_the_terms_hides_them_and_changes_nothing_stored()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        // Copied into a list so that the later comparison is against the values as they were, not
        // a live view of the store.
        var before = h.Store.All().ToList();
        int calls = h.Host.Calls.Count;
        h.App.ui_logo.Show(1);
        h.Click("btn_close");
        Assert.False(h.App.ui_logo.GameObject.ActiveSelf);
        Assert.Equal(before, h.Store.All());
        Assert.Equal(calls, h.Host.Calls.Count);
        Assert.False(h.World.QuitRequested);
    }

    /// <summary>
    /// The profile is left without consent here, so the dialog is already open from launch. An
    /// unknown index must neither store an answer nor quit.
    /// </summary>
    [Fact]
    public void A_consent_index_not_listed_does_nothing()
    {
        var h = new GameHarness();
        h.App.ui_logo.btnPress(3);
        Assert.True(h.App.ui_logo.GameObject.ActiveSelf);
        Assert.False(h.Store.HasKey("has_agree"));
        Assert.False(h.World.QuitRequested);
    }

    /// <summary>Every control an input script needs to play each dialog's roads, by the name it is reached with.</summary>
    [Theory]
    [InlineData("ui_pause", "btnContinue")]
    [InlineData("ui_pause", "btnExit")]
    [InlineData("ui_teach", "btnClose")]
    [InlineData("ui_ts", "btnClose")]
    [InlineData("ui_video", "btnVideo0")]
    [InlineData("ui_video", "btnVideo1")]
    [InlineData("ui_logo", "btn_yes")]
    [InlineData("ui_logo", "btn_no")]
    [InlineData("ui_logo", "btn_close")]
    public void Each_dialog_control_is_named_after_its_field_or_its_handler_and_index(string dialog, string control)
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var root = h.World.AllObjects().Single(o => o.Name == dialog);
        // The search stays below the one dialog because names repeat between dialogs: btnClose
        // belongs to both ui_teach and ui_ts. Within a dialog, a missing or doubled name fails the
        // Single check.
        var found = Descendants(root).Where(o => o.Name == control).ToList();
        var button = Assert.Single(found).GetComponent<Engine.UI.UiButton>();
        Assert.NotNull(button);
    }

    /// <summary>
    /// Walks depth first and yields a child before its own children, leaving out the starting
    /// object: a root with A (holding A1) and B gives A, A1, B.
    /// </summary>
    static IEnumerable<Engine.Core.GameObject> Descendants(Engine.Core.GameObject go)
    {
        foreach (var c in go.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }
}
