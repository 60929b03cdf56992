/*
 * Launches the game on a profile seeded with extreme or unreadable values, then compares button
 * results, coins, stats and shown text with figures worked out beforehand. The reward and purchase
 * tests go through Shop, which starts a run, loses it and stops at the reward dialog, from where
 * btnOK leads on to the purchases. App's accessors are static and read the current world, so a
 * test must launch or bind its own game before it reads them. Tests about kept copies need a
 * SQLite file in a temporary folder, because the copy is a file beside it.
 */
using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>
/// Stored numbers may be anything an edited or damaged file holds: the game's sums stop at the ends
/// of the range instead of wrapping, a purchase is one change, and what cannot be read is kept.
/// </summary>
public class ProfileSafetyTests
{
    /// <summary>The reward dialog of a run that held <paramref name="reward"/> waves.</summary>
    static GameHarness Shop(Action<MemorySettingsStore> profile, int reward = 0, Func<MemorySettingsStore, ISettingsStore>? store = null)
    {
        // Consent is written first, so the caller's seed can still overwrite it.
        var h = new GameHarness(profile: s => { Profiles.Consented(s); profile(s); }, store: store);
        h.Click("btn_start");
        h.AwaitFade();
        h.AwaitGate();
        // Set after the start and just before the loss, so the dialog sees this figure without any
        // wave being played.
        App.gk_small_index = reward;
        h.App.resultGame(Result_type.Lose);
        return h;
    }

    [Fact]
    public void A_reward_on_coins_near_the_top_stops_at_the_largest_number()
    {
        // The coins are 7 below int.MaxValue, so a reward above 7 has to be cut. A plain sum of
        // 2147483640 and 10 would wrap to -2147483646.
        var h = Shop(s => s.SetInt("total_money", 2147483640), reward: 10);
        h.Click("btnOK");
        Assert.Equal(int.MaxValue, App.total_money);
        Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), h.App.ui_end.txt_total.Text);
    }

    /// <summary>
    /// The minus sign in the price is part of the shown text, not a negative price. In the first
    /// row 1000 coins cannot meet the price, so they stay; in the second the coins equal it exactly
    /// and drop to 0; in the third a count of -3 costs 1, so 10 becomes 9.
    /// </summary>
    public static TheoryData<string, int, int, string, int> Counts() => new()
    {
        // what, stored count, coins, price shown, coins after one press
        { "a count so high its price passes int", 50000, 1000, "-2147483647", 1000 },
        { "the highest count", int.MaxValue, int.MaxValue, "-2147483647", 0 },
        { "a negative count", -3, 10, "-1", 9 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_count_no_purchase_leaves_prices_as_1_or_the_largest_number_never_free_or_negative(string what, int count, int coins, string price, int after)
    {
        var h = Shop(s =>
        {
            s.SetInt("total_money", coins);
            s.SetInt("ValueAddCount0", count);
            // The stat starts at its ceiling, so a purchase that added to it unchecked would wrap
            // to a negative number.
            s.SetInt("value_game0", int.MaxValue);
        });
        h.Click("btnOK");
        var end = h.App.ui_end;
        Assert.Equal(price, end.txt_need[0].Text);
        end.btnSelect(0);
        Assert.True(after == App.total_money, what);
        // One more purchase on a count of int.MaxValue would wrap below zero if nothing stopped
        // it.
        Assert.InRange(App.getValueAddCount(0), 0, int.MaxValue);
        // A stat already at the top stays there.
        Assert.Equal(int.MaxValue, App.getBaseRoleValue(0));
    }

    [Fact]
    public void A_purchase_writes_coins_stat_and_count_as_one_change()
    {
        RecordingStore? recording = null;
        // The factory runs inside the harness, so the recorder is captured in a local to be
        // reachable afterwards.
        var h = Shop(s => s.SetInt("total_money", 5), store: s => recording = new RecordingStore(s));
        h.Click("btnOK");
        // Drops what the launch and the reward wrote, leaving just the purchase.
        recording!.Ops.Clear();
        h.Click("btnSelect1");
        // The setters still save one by one; begin and commit around them are what make the three
        // writes a single change.
        Assert.Equal(new[] { "begin", "set total_money", "save", "set value_game1", "save", "set ValueAddCount1", "save", "commit" }, recording.Ops);
        // From 5 coins, the default stat 2 and count 0, a price of 1 gives 4, 3 and 1.
        Assert.Equal((4, 3, 1), (App.total_money, App.getBaseRoleValue(1), App.getValueAddCount(1)));
    }

    /// <summary>
    /// A null countdown means no free time is left, so the start button shows. The other text is
    /// int.MaxValue seconds as minutes and seconds: 35791394 * 60 + 7 = 2147483647. A wrapped
    /// difference at long.MinValue would look like time remaining.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue, null)]
    [InlineData(long.MaxValue, "免费倒计时 35791394:07")]
    public void A_free_run_time_at_either_end_of_the_range_does_not_wrap(long stored, string? countdown)
    {
        var h = ScreenFixture.Launch(s => s.SetString("power_time", stored.ToString(CultureInfo.InvariantCulture)));
        var cover = h.App.ui_cover;
        Assert.Equal(countdown == null, cover.btn_start.Shown());
        if (countdown != null) Assert.Equal(countdown, cover.txt_time.Text);
    }

    [Fact]
    public void An_unreadable_value_reads_as_the_default_is_logged_once_and_kept_in_a_copy()
    {
        using var dir = new TempDir();
        using var store = new SqliteSettingsStore(Path.Combine(dir.Path, "profile.db"));
        // Too large for an int, so the stat's accessor cannot hold it.
        store.SetString("value_game1", "99999999999");
        var log = new MemoryLog();
        new World(new WorldServices { Settings = store, Log = log }).MakeCurrent();

        // Read twice on purpose: a second log line or a second copy would fail the Single checks
        // that follow.
        Assert.Equal(2, App.getBaseRoleValue(1));
        Assert.Equal(2, App.getBaseRoleValue(1));
        string line = Assert.Single(log.Lines);
        Assert.Contains("value_game1 holds \"99999999999\"", line);
        string copy = Directory.GetFiles(dir.Path, "profile.db.kept-*").Single();
        Assert.Contains(copy, line);

        // The write replaces the unreadable text in the live profile with 2 + 1 = 3, so from here
        // the old text survives only in the copy.
        App.setBaseRoleValue(1, App.getBaseRoleValue(1) + 1);
        using var kept = new SqliteSettingsStore(copy);
        Assert.Equal("99999999999", kept.GetString("value_game1"));
        Assert.Equal(3, App.getBaseRoleValue(1));
    }

    [Fact]
    public void A_profile_moved_aside_at_opening_is_told_once_on_the_cover()
    {
        // The path is merely reported by the recorder and nothing has to exist there, so no
        // damaged file is needed.
        var h = new GameHarness(profile: Profiles.Consented, store: s => new RecordingStore(s) { SetAside = "/somewhere/profile.db.unreadable-1" });
        Assert.True(h.App.ui_cover.Shown());
        Assert.True(h.App.ui_ts.Shown());
        Assert.Equal(App.ProfileSetAsideNotice, h.App.ui_ts.txt_ts.Text);

        var next = ScreenFixture.Launch();
        Assert.False(next.App.ui_ts.Shown());
    }

    /// <summary>For the player a value read as its default is simply gone: the cover says which, what it counts as, and where the copy is.</summary>
    [Theory]
    [InlineData("best_gk_num", "NaN")]
    [InlineData("best_gk_num", "9223372036854775808")]
    [InlineData("best_gk_num", "abc")]
    public void A_value_read_as_its_default_is_told_on_the_cover_with_where_the_copy_is(string key, string stored)
    {
        using var dir = new TempDir();
        string profile = Path.Combine(dir.Path, "profile.db");
        // This store is closed before the game's own store opens the same file.
        using (var s = new SqliteSettingsStore(profile))
        {
            s.SetInt("has_agree", 1);
            // The rows cover a non-finite number, a whole number one above long.MaxValue, and
            // plain words.
            s.SetString(key, stored);
        }
        using var store = new SqliteSettingsStore(profile);
        var h = new GameHarness(store: _ => store);
        Assert.True(h.App.ui_cover.Shown());
        Assert.True(h.App.ui_ts.Shown(), "the cover tells nothing");
        string copy = Directory.GetFiles(dir.Path, "profile.db.kept-*").Single();
        // The notice is filled with the key, the default 0 it now counts as, and the path of the
        // copy.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, App.ProfileUnreadableNotice, key, 0, copy), h.App.ui_ts.txt_ts.Text);

        // The counterpart: a readable profile must raise no notice.
        var sound = ScreenFixture.Launch(Profiles.Consented);
        Assert.False(sound.App.ui_ts.Shown());
    }
}
