/*
 * Checks the path of an ad request: from the video dialog's button through AdsManager to the
 * native host, and back through the world's bridge as a message such as videoSuccess, hideLoad or
 * hideLoadSkip. A request stores the reward action and shows a loading toast, and the answer then
 * decides whether the action runs, a notice appears or nothing changes. Messages from the host
 * take effect in a frame, so the tests run one before they look at the result. Most tests use a
 * game with stored consent, and the last ones also cover hosts that throw.
 */
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

public class AdsManagerTests
{
    /// <summary>
    /// Counts how often the dialog's two actions run, so that a reward granted twice would show as
    /// well as one not granted.
    /// </summary>
    sealed class Offer
    {
        public int Rewards, Closes;
    }

    /// <summary>A consented game with the reward-video dialog open on an offer that counts what it runs.</summary>
    static (GameHarness h, Offer offer) OpenOffer(string? answer = null, bool debug = false)
    {
        var h = new GameHarness(profile: Profiles.Consented, options: new GameOptions { AdsDebug = debug });
        // The message the fake host sends back to a video request. With null the request is
        // recorded but stays unanswered.
        h.Host.VideoAnswer = answer;
        var offer = new Offer();
        h.App.ui_video.showVideo("观看完整视频，开启新的游戏？", () => offer.Rewards++, () => offer.Closes++);
        return (h, offer);
    }

    /// <summary>
    /// The toast is the ui_hub screen, which also serves messages that have nothing to do with ads.
    /// </summary>
    static GameObject Toast(GameHarness h) => h.App.ui_hub.GameObject;

    [Fact]
    public void Watching_shows_the_loading_toast_and_keeps_the_dialog_open_until_the_host_answers()
    {
        var (h, offer) = OpenOffer(answer: null);
        h.Click("btnVideo1");
        Assert.Equal(1, h.Host.Count("showRewardVideoAD"));
        Assert.True(Toast(h).ActiveSelf);
        Assert.Equal("广告加载中...", h.App.ui_hub.txt_info.Text);
        // There is no timeout: without an answer the toast and the dialog stay up however many
        // frames pass here.
        h.Frames(500);
        Assert.True(Toast(h).ActiveSelf);
        Assert.True(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Equal(0, offer.Rewards);
    }

    [Fact]
    public void A_full_view_hides_the_toast_closes_the_dialog_and_grants_the_reward_once()
    {
        var (h, offer) = OpenOffer("videoSuccess");
        h.Click("btnVideo1");
        // The host's answer is handled in this frame, not during the click.
        h.Frame();
        Assert.False(Toast(h).ActiveSelf);
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
        // Closing after a reward does not run the close action, so the counts are one reward and
        // no close.
        Assert.Equal((1, 0), (offer.Rewards, offer.Closes));
        Assert.False(h.App.ui_ts.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_success_with_no_request_only_hides_the_toast()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        // Puts the toast up by hand, without a video request, so there is no action waiting when
        // the success arrives.
        h.App.ui_hub.show("登陆中...");
        h.World.Bridge.Send("AdsManager", "videoSuccess");
        h.Frame();
        Assert.False(Toast(h).ActiveSelf);
        Assert.Null(AdsManager.Instance.actVideo);
        Assert.False(h.App.ui_ts.GameObject.ActiveSelf);
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_two_requests_a_success_runs_only_the_second_action()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var ran = new List<string>();
        // There is room for one pending action, so the second request replaces the first. The host
        // is still asked both times.
        AdsManager.Instance.ShowRewardVideo(() => ran.Add("first"));
        AdsManager.Instance.ShowRewardVideo(() => ran.Add("second"));
        h.World.Bridge.Send("AdsManager", "videoSuccess");
        h.Frame();
        Assert.Equal(new[] { "second" }, ran);
        Assert.Equal(2, h.Host.Count("showRewardVideoAD"));
    }

    [Theory]
    [InlineData("hideLoad", "加载失败，请重试！")]
    [InlineData("hideLoadSkip", "未观看完整视频，无法获得奖励！")]
    public void A_failed_or_cut_short_video_shows_its_notice_and_leaves_the_reward_pending(string answer, string notice)
    {
        var (h, offer) = OpenOffer(answer);
        h.Click("btnVideo1");
        h.Frame();
        Assert.False(Toast(h).ActiveSelf);
        Assert.True(h.App.ui_ts.GameObject.ActiveSelf);
        Assert.Equal(notice, h.App.ui_ts.txt_ts.Text);
        // The dialog has to stay open after a failure, since it is the player's way to try again.
        Assert.True(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Equal((0, 0), (offer.Rewards, offer.Closes));

        // The player closes the notice and watches again, this time to the end.
        h.Click("btnClose");
        Assert.False(h.App.ui_ts.GameObject.ActiveSelf);
        // Changes the host's answer for the next request, while the dialog and its offer are the
        // same as before. The final count of 1 shows that the failed try paid nothing.
        h.Host.VideoAnswer = "videoSuccess";
        h.Click("btnVideo1");
        h.Frame();
        Assert.Equal(1, offer.Rewards);
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_late_success_after_a_failure_still_grants_the_pending_reward()
    {
        var (h, offer) = OpenOffer("hideLoadSkip");
        h.Click("btnVideo1");
        h.Frame();
        // Sent without a new request. The failure did not clear the stored action, so this success
        // still finds it and runs it.
        h.World.Bridge.Send("AdsManager", "videoSuccess");
        h.Frame();
        Assert.Equal(1, offer.Rewards);
    }

    [Fact]
    public void In_debug_mode_watching_grants_at_once_without_a_toast_and_still_asks_the_host()
    {
        var (h, offer) = OpenOffer(answer: null, debug: true);
        Assert.True(AdsManager.Instance.isDebug);
        h.Click("btnVideo1");
        // Checked without running a frame, because debug mode grants the reward inside the click
        // and does not wait for the host.
        Assert.Equal(1, offer.Rewards);
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
        Assert.False(Toast(h).ActiveSelf);
        // The text is checked as well as the toast's state, which rules out a toast that was shown
        // and hidden again within the click.
        Assert.NotEqual("广告加载中...", h.App.ui_hub.txt_info.Text);
        Assert.Equal(1, h.Host.Count("showRewardVideoAD"));
    }

    [Fact]
    public void The_interstitial_is_only_requested()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        AdsManager.Instance.showInser();
        h.Frame();
        Assert.Equal(1, h.Host.Count("ShowInterstitialAD"));
        Assert.False(Toast(h).ActiveSelf);
    }

    [Fact]
    public void Without_consent_the_ads_manager_shows_the_consent_dialog_and_does_not_initialise()
    {
        // Started without a profile, so no consent is stored and the consent dialog is up.
        var h = new GameHarness();
        Assert.True(h.App.ui_logo.GameObject.ActiveSelf);
        Assert.Equal(0, h.Host.Count("initGameSDK"));
        Assert.False(Toast(h).ActiveSelf);
    }

    /// <summary>
    /// Keeps the arguments of each call along with its name. The call is recorded before the
    /// exception is thrown, so failing calls are counted too.
    /// </summary>
    sealed class ArgumentHost : INativeHost
    {
        public List<(string method, object[] args)> Calls { get; } = new();
        public bool Throw { get; set; }

        public void Call(string method, params object[] args)
        {
            Calls.Add((method, args));
            if (Throw) throw new InvalidOperationException("the host is gone");
        }
    }

    [Fact]
    public void The_native_calls_carry_their_arguments_and_swallow_any_failure()
    {
        var host = new ArgumentHost();
        var world = new World(new WorldServices { NativeHost = host });
        NativeCalls.initGameSDK(world);
        NativeCalls.showRewardVideoAD(world);
        NativeCalls.ShowInterstitialAD(world);
        NativeCalls.LoginGame(world);
        // From here the host throws, and the next line passes only if NativeCalls catches the
        // exception. Its name is still the fifth in the list below.
        host.Throw = true;
        NativeCalls.showRewardVideoAD(world);

        Assert.Equal(new[] { "initGameSDK", "showRewardVideoAD", "ShowInterstitialAD", "LoginGame", "showRewardVideoAD" },
            host.Calls.Select(c => c.method));
        // The video request carries one argument, 0, and the other three calls carry none.
        Assert.Equal(new object[] { 0 }, host.Calls[1].args);
        Assert.Empty(host.Calls[0].args);
        Assert.Empty(host.Calls[2].args);
        Assert.Empty(host.Calls[3].args);
    }

    [Fact]
    public void A_request_to_a_failing_host_leaves_the_toast_and_the_dialog_for_the_player()
    {
        var (h, offer) = OpenOffer();
        h.Host.OnCall = _ => throw new InvalidOperationException("no activity");
        h.Click("btnVideo1");
        // The failed call sends no message back, so nothing hides the toast. The exception must
        // not reach the click either.
        Assert.True(Toast(h).ActiveSelf);
        Assert.True(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Equal(0, offer.Rewards);
    }
}
