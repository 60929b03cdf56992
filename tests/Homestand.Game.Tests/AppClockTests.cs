/*
 * Checks the game's use of the clock: the daily reset, the conversion and display of times, and
 * the countdown to a free start. A test starts a `GameHarness` at a chosen date with chosen saved
 * values, may move `h.Clock` by hand, and then reads the state through `App`, the store or the
 * cover's texts. Start-up runs the daily check itself, so saved values and date must be given when
 * the harness is built. Moving the clock alone shows nothing until `resetDay` is called or frames
 * let the refresher run.
 */
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

public class AppClockTests
{
    /// <summary>
    /// Written to the log once per reset. `ResetCount` compares whole lines, so this must match the
    /// logged text exactly.
    /// </summary>
    const string ResetLine = "====== resetDay =====";

    static int ResetCount(GameHarness h) => h.Log.Lines.Count(l => l == ResetLine);

    /// <summary>
    /// 15 March gives 3 * 30 + 15 = 105. Keys are not unique: 31 January gives 30 + 31 = 61 and 1
    /// February gives 60 + 1 = 61.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 15, 105)]
    [InlineData(2026, 1, 31, 61)]
    [InlineData(2026, 2, 1, 61)]
    [InlineData(2026, 1, 1, 31)]
    [InlineData(2026, 12, 31, 391)]
    public void The_day_key_is_month_times_30_plus_day(int year, int month, int day, int key)
    {
        var h = new GameHarness(now: new DateTime(year, month, day, 9, 30, 0));
        // The fallback of -1 is no possible key, so a value that was not saved fails the test.
        Assert.Equal(key, h.Store.GetInt("day_time", -1));
    }

    [Fact]
    public void Start_up_runs_the_daily_reset_once_and_a_second_launch_the_same_day_does_nothing()
    {
        var h = new GameHarness(now: new DateTime(2026, 3, 15, 8, 0, 0));
        Assert.Equal(105, App.day_time);
        Assert.Equal(1, ResetCount(h));

        var again = new GameHarness(now: new DateTime(2026, 3, 15, 23, 59, 59), profile: s =>
        {
            // This equals the key for 15 March, so the second launch finds the day already handled
            // and the sign-in flag and the count below must survive.
            s.SetInt("day_time", 105);
            s.SetInt("has_sign_normal", 1);
            s.SetInt("hua_yuan0", 4);
        });
        Assert.Equal(0, ResetCount(again));
        Assert.Equal((1, 4), (App.has_sign_normal, App.getHuaYuan(0)));
    }

    [Fact]
    public void The_31st_and_the_1st_of_the_next_month_reset_only_once()
    {
        var h = new GameHarness(now: new DateTime(2026, 1, 31, 22, 0, 0));
        // The flag shows whether a reset took place, because a reset clears a 1. Both dates have
        // the key 61, so the first call to `resetDay` must leave it alone; 2 February has 62 and
        // clears it.
        App.has_sign_normal = 1;
        h.Clock.LocalNow = new DateTime(2026, 2, 1, 7, 0, 0);
        h.App.resetDay();
        Assert.Equal(1, ResetCount(h));
        Assert.Equal(1, App.has_sign_normal);

        h.Clock.LocalNow = new DateTime(2026, 2, 2, 7, 0, 0);
        h.App.resetDay();
        Assert.Equal(2, ResetCount(h));
        Assert.Equal((62, 0), (App.day_time, App.has_sign_normal));
    }

    /// <summary>Sign-in state before a new day, and what the reset leaves: flag, count.</summary>
    [Theory]
    [InlineData(1, 5, 0, 5)]
    [InlineData(1, 4, 0, 5)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 2, 0, 2)]
    [InlineData(2, 2, 2, 2)]
    public void A_new_day_clears_a_sign_in_flag_of_1_and_counts_it_up_to_5(int flag, int count, int flagAfter, int countAfter)
    {
        var h = new GameHarness(now: new DateTime(2026, 3, 15, 12, 0, 0), profile: s =>
        {
            // 104 is the key of 14 March, so start-up sees a new day. The normal and the video
            // sign-in get the same flag and count and must end alike. A flag of 1 becomes 0 and
            // adds one to the count, 4 to 5, but 5 stays 5; flags of 0 and 2 leave the count alone
            // and are kept. The `hua_yuan` counts return to 0 whatever the flag.
            s.SetInt("day_time", 104);
            s.SetInt("has_sign_normal", flag);
            s.SetInt("sign_normal_count", count);
            s.SetInt("has_sign_video", flag);
            s.SetInt("sign_video_count", count);
            s.SetInt("hua_yuan0", 3);
            s.SetInt("hua_yuan1", 9);
        });
        Assert.Equal(1, ResetCount(h));
        Assert.Equal((flagAfter, countAfter), (App.has_sign_normal, App.sign_normal_count));
        Assert.Equal((flagAfter, countAfter), (App.has_sign_video, App.sign_video_count));
        Assert.Equal((0, 0), (App.getHuaYuan(0), App.getHuaYuan(1)));
        Assert.Equal(105, App.day_time);
    }

    /// <summary>
    /// Fractions are cut off and not rounded, so 59.9 shows 59 seconds. Minutes run on past 59:
    /// 6000 seconds is 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(1f, "00:01")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599.99f, "59:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    public void Time_is_shown_as_minutes_and_seconds_without_hours(float seconds, string shown)
    {
        Assert.Equal(shown, App.TimeToString(seconds));
    }

    [Fact]
    public void The_clock_value_is_unix_time_when_the_zone_kept_its_offset_since_1970()
    {
        var h = new GameHarness();
        // At a constant eight hours ahead, 20:00 local is 12:00 UTC, so the value equals Unix
        // time.
        h.Clock.Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        var local = new DateTime(2026, 3, 15, 20, 0, 0);
        Assert.Equal(new DateTimeOffset(2026, 3, 15, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), App.ConvertDateTimeToLong(local));
        // Milliseconds are dropped, so 999 of them do not move the value on to the next second.
        h.Clock.LocalNow = local.AddMilliseconds(999);
        Assert.Equal(App.ConvertDateTimeToLong(local), App.current_time);
    }

    [Fact]
    public void The_clock_value_differs_from_unix_time_by_the_change_of_the_zone_offset()
    {
        // London kept summer time all year in 1970 (UTC+1); in January 2026 it is on UTC.
        var h = new GameHarness();
        h.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/London");
        long unix = new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // The value counts from the 1970 epoch as London clocks showed it, 01:00. Noon in January
        // 2026 is therefore one hour, 3600 seconds, short of Unix time.
        Assert.Equal(unix - 3600, App.ConvertDateTimeToLong(new DateTime(2026, 1, 15, 12, 0, 0)));
    }

    [Fact]
    public void A_free_start_shows_60_00_then_00_01_then_offers_the_free_start_again()
    {
        var h = new GameHarness(profile: s => s.SetInt("has_agree", 1));
        var cover = h.App.ui_cover;
        // With a saved time of 0 no countdown is running, so the free start is offered and the
        // video button is hidden.
        Assert.Equal(0L, App.power_time);
        Assert.True(cover.btn_start.ActiveSelf);
        Assert.False(cover.btn_video.ActiveSelf);

        long before = App.current_time;
        h.Click("btn_start");
        Assert.Equal(before + 3600, App.power_time);

        // The refresher keeps the countdown current while the cover is hidden behind the run.
        h.Frames(60);
        Assert.False(cover.GameObject.ActiveSelf);
        Assert.Equal("免费倒计时 60:00", cover.txt_time.Text);
        Assert.True(cover.btn_video.ActiveSelf);
        Assert.False(cover.btn_start.ActiveSelf);

        // The countdown follows `h.Clock`, moved here by hand; the frames only give the refresher
        // the chance to run. One second of the 3600 is left.
        h.Clock.Advance(TimeSpan.FromSeconds(3599));
        h.Frames(60);
        Assert.Equal("免费倒计时 00:01", cover.txt_time.Text);
        Assert.True(cover.txt_time.GameObject.ActiveSelf);

        // At zero seconds left the buttons change back and the countdown text is hidden.
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        h.Frames(60);
        Assert.True(cover.btn_start.ActiveSelf);
        Assert.False(cover.btn_video.ActiveSelf);
        Assert.False(cover.txt_time.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_refresher_runs_about_once_a_second_of_scaled_time_and_stops_at_time_scale_0()
    {
        // An end time far in the future keeps the countdown running, so a refresh overwrites the
        // sentinel and can be noticed.
        var h = new GameHarness(profile: s => s.SetString("power_time", "9999999999"));
        var text = h.App.ui_cover.txt_time;
        const string Sentinel = "not refreshed";

        text.Text = Sentinel;
        // Waits for one refresh to find the start of an interval. From there 45 frames must pass
        // without a refresh and the next must come within 10 more, which puts the interval at 46
        // to 55 frames.
        h.RunUntil(() => text.Text != Sentinel, maxFrames: 60);
        text.Text = Sentinel;
        h.Frames(45);
        Assert.Equal(Sentinel, text.Text);
        h.RunUntil(() => text.Text != Sentinel, maxFrames: 10);

        text.Text = Sentinel;
        // At rate 0 even 200 frames, several intervals' worth, bring no refresh. Setting the rate
        // back to 1 must start it again without anything else being done.
        h.World.ClockRate = 0f;
        h.Frames(200);
        Assert.Equal(Sentinel, text.Text);
        h.World.ClockRate = 1f;
        h.RunUntil(() => text.Text != Sentinel, maxFrames: 60);
    }
}
