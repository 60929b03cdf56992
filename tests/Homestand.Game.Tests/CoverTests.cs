/*
 * Launches the game on its cover with a prepared profile, presses buttons by name, and reads the
 * visible screens, the time of the next free run, the music and the calls that reach the host.
 * Both ways to start a run end in the fade, which first covers the screen and then swaps the cover
 * for the HUD and the battle; the start by video first needs the host's answer. The clock and the
 * frames move separately: the clock decides when a run is free, while frames drive the countdown's
 * refresh and the fade, so a test often advances both.
 */
using System.Globalization;
using Homestand.Engine.Storage;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

public class CoverTests
{
    /// <summary>
    /// A fixed start lets the tests compare power_time to the exact second; the clock moves only
    /// when a test advances it.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 15, 12, 0, 0);

    // The refresher adds frame times in float, so fifty 0.02 s frames fall just short of its second.
    const int OneSecondAndABit = 55;

    /// <summary>
    /// Uses the game's own conversion, so expected times are in the same unit as power_time and
    /// plain seconds can be added to them.
    /// </summary>
    static long Seconds(DateTime t) => App.ConvertDateTimeToLong(t);

    /// <summary>
    /// Stores the next free run as invariant decimal text, counted from Noon; zero or a negative
    /// value means the run is free already. The extra profile settings are applied last, so they
    /// can override it.
    /// </summary>
    static GameHarness LaunchWithFreeRunIn(long seconds, Action<MemorySettingsStore>? more = null) =>
        ScreenFixture.Launch(s =>
        {
            s.SetString("power_time", (Seconds(Noon) + seconds).ToString(CultureInfo.InvariantCulture));
            more?.Invoke(s);
        }, now: Noon);

    /// <summary>
    /// Count and percentage are the same number up to 99; beyond that only the count grows, so 150
    /// waves still give 99%.
    /// </summary>
    [Theory]
    [InlineData(0, "今日守护0波，战胜了0%的人！")]
    [InlineData(37, "今日守护37波，战胜了37%的人！")]
    [InlineData(99, "今日守护99波，战胜了99%的人！")]
    [InlineData(100, "今日守护100波，战胜了99%的人！")]
    [InlineData(150, "今日守护150波，战胜了99%的人！")]
    public void The_best_line_gives_the_best_wave_count_and_a_percentage_capped_at_99(int best, string line)
    {
        var h = ScreenFixture.Launch(s => s.SetInt("best_gk_num", best));
        Assert.True(h.App.ui_cover.Shown());
        Assert.Equal(line, h.App.ui_cover.txt_best.Text);
    }

    /// <summary>
    /// A null countdown marks the rows where the free start is expected, and exactly zero seconds
    /// ahead already counts as free. Minutes do not roll over into hours: 61 seconds read 01:01,
    /// and 3600 read 60:00.
    /// </summary>
    [Theory]
    [InlineData(-5, null)]
    [InlineData(0, null)]
    [InlineData(1, "免费倒计时 00:01")]
    [InlineData(59, "免费倒计时 00:59")]
    [InlineData(61, "免费倒计时 01:01")]
    [InlineData(3600, "免费倒计时 60:00")]
    public void The_free_start_shows_once_the_clock_allows_it_else_the_video_start_and_the_countdown(long ahead, string? countdown)
    {
        var h = LaunchWithFreeRunIn(ahead);
        var cover = h.App.ui_cover;
        bool free = countdown == null;
        Assert.Equal(free, cover.btn_start.Shown());
        Assert.Equal(!free, cover.btn_video.Shown());
        Assert.Equal(!free, cover.txt_time.GameObject.Shown());
        if (!free) Assert.Equal(countdown, cover.txt_time.Text);
    }

    [Fact]
    public void The_countdown_is_refreshed_once_a_second_and_gives_way_to_the_free_start()
    {
        var h = LaunchWithFreeRunIn(2);
        var cover = h.App.ui_cover;
        Assert.Equal("免费倒计时 00:02", cover.txt_time.Text);

        // Moving the clock alone would not change the text; the frames are what make the refresher
        // read it again.
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        h.Frames(OneSecondAndABit);
        Assert.Equal("免费倒计时 00:01", cover.txt_time.Text);
        Assert.True(cover.btn_video.Shown());

        // Two seconds have now passed on the clock, nothing is left to wait for, and the same
        // refresh swaps the buttons without the cover being reopened.
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        h.Frames(OneSecondAndABit);
        Assert.True(cover.btn_start.Shown());
        Assert.False(cover.btn_video.Shown());
        Assert.False(cover.txt_time.GameObject.Shown());
    }

    [Fact]
    public void The_free_start_moves_the_next_free_run_a_full_cooldown_ahead_and_starts_the_run_under_the_fade()
    {
        var h = LaunchWithFreeRunIn(0);
        h.Click("btn_start");
        // The cooldown is counted from the moment of the press, which is why the later press below
        // lands ten seconds further on.
        Assert.Equal(Seconds(Noon) + App.POWER_CD, App.power_time);
        // The fade covers the cover screen first: nothing has changed yet, and a second press during the
        // fade-in still reaches the free start, which moves the next free run again.
        Assert.True(h.App.ui_change.Shown());
        Assert.True(h.App.ui_cover.Shown());
        h.Frames(5);
        h.Clock.Advance(TimeSpan.FromSeconds(10));
        h.Click("btn_start");
        Assert.Equal(Seconds(Noon) + 10 + App.POWER_CD, App.power_time);

        h.AwaitFade();
        Assert.False(h.App.ui_cover.Shown());
        Assert.True(h.Hud.Shown());
        Assert.True(h.Battle.Shown());
        Assert.Equal(0, App.gk_small_index);
        // A new run begins with a single skill in the roster, index 0 at level 0.
        var roster = Assert.Single(h.Skills.game_skill_list);
        Assert.Equal((0, 0), (roster.sk_index, roster.sk_level));
    }

    [Fact]
    public void A_second_free_start_during_the_fade_in_restarts_the_fade_and_the_run_starts_once()
    {
        var h = LaunchWithFreeRunIn(0);
        var battleMusic = h.App.as_game;
        h.App.ui_cover.btnStart(0);
        // The fade has to be visibly under way first, or the low alpha after the second press
        // would not prove a restart.
        h.Frames(10);
        Assert.True(h.App.ui_change.canvasGroup.Alpha > 0f);
        h.Clock.Advance(TimeSpan.FromSeconds(10));
        h.App.ui_cover.btnStart(0);
        Assert.Equal(Seconds(Noon) + 10 + App.POWER_CD, App.power_time);
        h.Frame();
        Assert.True(h.App.ui_change.canvasGroup.Alpha < 0.1f);

        h.AwaitFade();
        Assert.True(h.Hud.Shown());
        // Each run start plays the battle music once.
        Assert.Equal(1, battleMusic.PlayCount);
    }

    [Fact]
    public void A_start_by_video_waits_for_a_fully_watched_video_and_leaves_the_free_run_clock_alone()
    {
        // Ten minutes remain until the next free run, so the cover offers the start by video.
        var h = LaunchWithFreeRunIn(600);
        long clock = App.power_time;
        h.Click("btn_video");
        var video = h.App.ui_video;
        Assert.True(video.Shown());
        Assert.Equal("观看完整视频，开启新的游戏？", video.txt_video.Text);

        // A skipped video brings up a notice and leaves the offer open, so the player can try
        // again.
        h.Host.VideoAnswer = "hideLoadSkip";
        h.Click("btnVideo1");
        // The host's answer comes back through the bridge, on the next frame.
        h.Frame(0);
        Assert.Equal(AdsManager.SkippedNotice, h.App.ui_ts.txt_ts.Text);
        Assert.True(video.Shown());
        // Frames are run on so that a start merely delayed by the fade would show up here.
        h.Frames(60);
        Assert.True(h.App.ui_cover.Shown());
        Assert.False(h.Hud.Shown());

        // The notice is closed first; the offer beneath it then takes a second attempt.
        h.Click("btnClose");
        h.Host.VideoAnswer = "videoSuccess";
        h.Click("btnVideo1");
        h.Frame(0);
        Assert.False(video.Shown());
        h.AwaitFade();
        Assert.True(h.Hud.Shown());
        Assert.False(h.App.ui_cover.Shown());
        // A run paid for by video does not touch the free cooldown.
        Assert.Equal(clock, App.power_time);
        // The skipped attempt counts as well, since both presses reached the host.
        Assert.Equal(2, h.Host.Count("showRewardVideoAD"));
    }

    [Fact]
    public void A_second_press_of_the_start_by_video_during_the_fade_in_offers_no_second_video()
    {
        var h = LaunchWithFreeRunIn(600);
        h.Host.VideoAnswer = "videoSuccess";
        h.Click("btn_video");
        h.Click("btnVideo1");
        h.Frame(0);
        h.Frames(10);
        // Alpha strictly between 0 and 1 shows that the next press lands during the fade-in, while
        // the cover can still be clicked.
        Assert.True(h.App.ui_change.canvasGroup.Alpha is > 0f and < 1f);
        h.Click("btn_video");
        Assert.False(h.App.ui_video.Shown());

        h.AwaitFade();
        Assert.True(h.Hud.Shown());
        Assert.False(h.App.ui_video.Shown());
        Assert.Equal(1, h.Host.Count("showRewardVideoAD"));
        // No pause reason may linger, or the new run would begin with time stopped.
        Assert.Empty(h.World.PauseReasons);

        // Back on the cover after the run, the start by video takes presses again.
        h.App.resultGame(Result_type.Lose);
        // Two presses of btnOK lead from the result to the fade back to the cover.
        h.Click("btnOK");
        h.Click("btnOK");
        h.AwaitFade();
        h.Click("btn_video");
        Assert.True(h.App.ui_video.Shown());
    }

    [Fact]
    public void Declining_the_start_by_video_leaves_the_cover_as_it_was()
    {
        var h = LaunchWithFreeRunIn(600);
        h.Click("btn_video");
        h.Click("btnVideo0");
        Assert.False(h.App.ui_video.Shown());
        Assert.True(h.App.ui_cover.btn_video.Shown());
        // Declining is settled on the screen itself and asks the host for nothing.
        Assert.Equal(0, h.Host.Count("showRewardVideoAD"));
        h.Frames(60);
        Assert.False(h.Hud.Shown());
    }

    [Fact]
    public void With_sound_off_the_cover_plays_no_music_and_the_switch_turns_it_on_and_off_again()
    {
        var h = ScreenFixture.Launch(s => s.SetInt("is_sound", 0));
        var cover = h.App.ui_cover;
        var music = h.App.as_ui;
        Assert.False(music.IsPlaying);
        // The buttons are named for the current state, not for what a press does: btn_set_off
        // shows while sound is off, and pressing it turns sound on.
        Assert.True(cover.btn_set_off.Shown());
        Assert.False(cover.btn_set_on.Shown());

        h.Click("btn_set_off");
        Assert.Equal(1, App.is_sound);
        Assert.True(music.IsPlaying);
        Assert.True(cover.btn_set_on.Shown());
        Assert.False(cover.btn_set_off.Shown());

        h.Click("btn_set_on");
        Assert.Equal(0, App.is_sound);
        Assert.False(music.IsPlaying);
        Assert.True(cover.btn_set_off.Shown());
    }

    /// <summary>
    /// The rows start from opposite settings: an index wrongly taken as off would show in the
    /// first, and one wrongly taken as on in the second.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(-1, 0)]
    public void A_sound_index_other_than_0_or_1_changes_nothing(int index, int stored)
    {
        var h = ScreenFixture.Launch(s => s.SetInt("is_sound", stored));
        h.App.ui_cover.btnSet(index);
        Assert.Equal(stored, App.is_sound);
        Assert.Equal(stored == 1, h.App.ui_cover.btn_set_on.Shown());
    }

    [Fact]
    public void Login_shows_the_toast_and_asks_the_host()
    {
        var h = ScreenFixture.Launch();
        h.Click("btnLogin");
        // Checked without running a frame, so the toast and the host call must both happen within
        // the click.
        Assert.True(h.App.ui_hub.Shown());
        Assert.Equal("登陆中...", h.App.ui_hub.txt_info.Text);
        Assert.Equal(1, h.Host.Count("LoginGame"));
    }

    [Fact]
    public void A_start_index_other_than_0_or_1_does_nothing()
    {
        // A free run is available, so a valid index 0 would have started one; the unchanged
        // power_time below shows that the cooldown was not spent either.
        var h = LaunchWithFreeRunIn(0);
        h.App.ui_cover.btnStart(2);
        h.Frames(60);
        Assert.True(h.App.ui_cover.Shown());
        Assert.False(h.App.ui_change.Shown());
        Assert.False(h.App.ui_video.Shown());
        Assert.Equal(Seconds(Noon), App.power_time);
    }
}
