/*
 * Pins how the static accessors of App and AdsManager use the settings store: defaults, keys,
 * stored types, conversion, saving and the refresh of kept stats. Bind makes a new World around a
 * store current, and from then on the accessors read and write that store, so seeding and binding
 * come before any read. RecordingStore shows the order of writes and saves, while
 * AssertOnBothStores repeats a check on the in-memory and the SQLite store. The kill test goes
 * further and uses ProfileProbe, a separate process writing to a file in a TempDir, because
 * durability cannot be shown within one process.
 */
using System.Diagnostics;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>A store that records every write and save, in order, over an in-memory store.</summary>
sealed class RecordingStore : ISettingsStore
{
    readonly MemorySettingsStore inner;

    /// <summary>
    /// A store passed in keeps its contents, and whatever was seeded straight into it does not
    /// appear in Ops.
    /// </summary>
    public RecordingStore(MemorySettingsStore? inner = null) => this.inner = inner ?? new MemorySettingsStore();
    /// <summary>
    /// Reads leave no entry, so an empty list proves that nothing was written, saved or batched.
    /// </summary>
    public List<string> Ops { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    /// <summary>
    /// The entry is added before the value is passed on, so Ops keeps the order of the calls
    /// themselves.
    /// </summary>
    public void SetInt(string key, int value) { Ops.Add("set " + key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Ops.Add("set " + key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Ops.Add("set " + key); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public bool TryGet(string key, out StoredSetting setting) => inner.TryGet(key, out setting);
    /// <summary>
    /// Recorded but not passed on: the value already sits in the inner store, where the getters
    /// find it.
    /// </summary>
    public void Save() => Ops.Add("save");
    /// <summary>
    /// Writes made through this recorder while the action runs land between the two entries. If the
    /// inner batch throws, "commit" is never added, so an abandoned batch shows as a "begin"
    /// without its end.
    /// </summary>
    public void Batch(Action writes)
    {
        Ops.Add("begin");
        inner.Batch(writes);
        Ops.Add("commit");
    }
    public IReadOnlyList<StoredSetting> All() => inner.All();
    public long Changes => inner.Changes;
    /// <summary>
    /// No copy is made here, so tests about kept copies use SqliteSettingsStore instead.
    /// </summary>
    public string? KeepCopy() => null;
    /// <summary>What the store says it found at opening; a test sets it.</summary>
    public string? SetAside { get; set; }
}

public class ProfileTests
{
    /// <summary>
    /// MakeCurrent is what points the static accessors at this store; without it they would use
    /// whichever world was current before. The fresh log is returned so that a test can count the
    /// lines its own reads caused.
    /// </summary>
    static MemoryLog Bind(ISettingsStore store)
    {
        var log = new MemoryLog();
        new World(new WorldServices { Settings = store, Log = log }).MakeCurrent();
        return log;
    }

    /// <summary>
    /// The reads are delegates because they must run after Bind, not while the rows are built. The
    /// expected values are boxed and compared with Equals, which also checks the type: 0L matches a
    /// long but not an int 0. The first column is a label for the failure message, so "total 0" is
    /// not a key.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Defaults() => new()
    {
        { "has_agree", () => App.has_agree, 0 },
        { "is_sound", () => App.is_sound, 1 },
        { "total_money", () => App.total_money, 0 },
        { "best_gk_num", () => App.best_gk_num, 0 },
        { "value_game0", () => App.getBaseRoleValue(0), 10 },
        { "value_game1", () => App.getBaseRoleValue(1), 2 },
        { "value_game2", () => App.getBaseRoleValue(2), 0 },
        { "total 0", () => App.getTotalValue(0), 10 },
        { "total 1", () => App.getTotalValue(1), 2 },
        { "total 2", () => App.getTotalValue(2), 0 },
        { "ValueAddCount0", () => App.getValueAddCount(0), 0 },
        { "power_time", () => App.power_time, 0L },
        { "first_game", () => App.first_game, 0 },
        { "big_map_index", () => App.big_map_index, 0 },
        { "big_map_open", () => App.big_map_open, 0 },
        { "day_time", () => App.day_time, 0 },
        { "has_sign_normal", () => App.has_sign_normal, 0 },
        { "has_sign_video", () => App.has_sign_video, 0 },
        { "sign_normal_count", () => App.sign_normal_count, 0 },
        { "sign_video_count", () => App.sign_video_count, 0 },
        { "hua_yuan1", () => App.getHuaYuan(1), 0 },
        { "weapon_get_count", () => App.weapon_get_count, 0 },
        { "value_hp", () => App.value_hp, 5 },
        { "value_atk", () => App.value_atk, 10 },
        { "value_def", () => App.value_def, 10 },
        { "partner_state3", () => App.getPartnerState(3), 0 },
        { "partner_atk0", () => App.getPartnerAtk(0), 0 },
        { "partner_speed2", () => App.getPartnerSpeed(2), 0 },
        { "total_key", () => App.total_key, 0 },
        { "total_power", () => App.total_power, 50 },
        { "role_map_x", () => App.role_map_x, 3.33f },
        { "role_map_y", () => App.role_map_y, 7.23f },
        { "AdsManager.has_agree", () => AdsManager.has_agree, 0 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_profile_reads_every_default(string what, Func<object> read, object expected)
    {
        Bind(new MemorySettingsStore());
        Assert.True(expected.Equals(read()), $"{what}: {read()}");
    }

    /// <summary>Each write: the accessor, the key it must land under, the stored type and text.</summary>
    public static TheoryData<Action, string, string, string> Writes() => new()
    {
        { () => App.has_agree = 1, "has_agree", "int", "1" },
        { () => AdsManager.has_agree = 1, "has_agree", "int", "1" },
        { () => App.is_sound = 0, "is_sound", "int", "0" },
        { () => App.total_money = 42, "total_money", "int", "42" },
        { () => App.best_gk_num = 6, "best_gk_num", "int", "6" },
        { () => App.setBaseRoleValue(1, 9), "value_game1", "int", "9" },
        { () => App.setBaseRoleValue(3, 7), "value_game3", "int", "7" },
        { () => App.setValueAddCount(1, 4), "ValueAddCount1", "int", "4" },
        { () => App.power_time = 4_102_444_800L, "power_time", "string", "4102444800" },
        { () => App.power_time = -5_000_000_000L, "power_time", "string", "-5000000000" },
        { () => App.first_game = 1, "first_game", "int", "1" },
        { () => App.big_map_open = 0, "big_map_open", "int", "0" },
        { () => App.day_time = 105, "day_time", "int", "105" },
        { () => App.sign_video_count = 3, "sign_video_count", "int", "3" },
        { () => App.setHuaYuan(1, 8), "hua_yuan1", "int", "8" },
        { () => App.setPartnerState(3, 1), "partner_state3", "int", "1" },
        { () => App.setPartnerAtk(12, 2), "partner_atk12", "int", "2" },
        { () => App.setPartnerSpeed(0, 5), "partner_speed0", "int", "5" },
        { () => App.total_power = 49, "total_power", "int", "49" },
        { () => App.role_map_x = 1.5f, "role_map_x", "float", "1.5" },
        { () => App.role_map_y = -2.25f, "role_map_y", "float", "-2.25" },
    };

    /// <summary>
    /// Rows must make exactly one write, since the test compares the complete list of operations.
    /// power_time is stored as text, with values such as 4102444800 that an int cannot hold. Index
    /// 3 of the base values can be written, although reading it back gives 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_lands_under_its_key_and_is_saved_at_once(Action write, string key, string type, string text)
    {
        var store = new RecordingStore();
        Bind(store);
        write();
        // Comparing the whole list catches a missing save, a save made before the write, and a
        // stray write to another key.
        Assert.Equal(new[] { "set " + key, "save" }, store.Ops);
        Assert.Equal(new StoredSetting(key, type, text), Assert.Single(store.All()));
    }

    [Fact]
    public void Values_read_back_as_written_and_reads_never_write()
    {
        var store = new RecordingStore();
        Bind(store);
        App.setValueAddCount(1, 4);
        // Above int.MaxValue, so any narrowing to int on the way would change it.
        App.power_time = 5_000_000_123L;
        // 0.1 has no exact binary form, so the exact comparison also shows that no digits are
        // lost.
        App.role_map_y = 0.1f;
        // Forgets the three writes above; anything recorded later would come from the reads.
        store.Ops.Clear();
        Assert.Equal((4, 5_000_000_123L, 0.1f), (App.getValueAddCount(1), App.power_time, App.role_map_y));
        Assert.Empty(store.Ops);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(100)]
    public void Base_values_outside_0_to_2_read_0_even_when_stored(int index)
    {
        var store = new MemorySettingsStore();
        // With 7 stored under the very key, a result of 0 must come from the index check and not
        // from a missing value.
        store.SetInt("value_game" + index, 7);
        Bind(store);
        Assert.Equal(0, App.getBaseRoleValue(index));
        Assert.Equal(0, App.getTotalValue(index));
    }

    /// <summary>
    /// A number stored under another type than the accessor's reads as that number, on either store;
    /// a text that is no number the accessor can hold reads as the default.
    /// </summary>
    public static TheoryData<string, Action<ISettingsStore>, Func<object>, object> OtherTypes() => new()
    {
        { "total_money as text", s => s.SetString("total_money", "500"), () => App.total_money, 500 },
        { "is_sound as float", s => s.SetFloat("is_sound", 0f), () => App.is_sound, 0 },
        { "value_game0 as text", s => s.SetString("value_game0", "99"), () => App.getBaseRoleValue(0), 99 },
        { "total_power as float", s => s.SetFloat("total_power", 3f), () => App.total_power, 3 },
        { "role_map_x as int", s => s.SetInt("role_map_x", 1), () => App.role_map_x, 1f },
        { "power_time as int", s => s.SetInt("power_time", 77), () => App.power_time, 77L },
        { "a fraction as a count", s => s.SetFloat("ValueAddCount1", 2.5f), () => App.getValueAddCount(1), 0 },
        { "a stat past int", s => s.SetString("value_game1", "99999999999"), () => App.getBaseRoleValue(1), 2 },
        { "coins as words", s => s.SetString("total_money", "lots"), () => App.total_money, 0 },
        { "a float past float", s => s.SetString("role_map_y", "1e99"), () => App.role_map_y, 7.23f },
    };

    /// <summary>
    /// Worked rows: the text "500" gives the int 500 and the float 3 gives the int 3. 2.5 is no
    /// count, so it reads as 0. 99999999999 passes int and gives the stat's default 2, and 1e99
    /// passes float and gives the default 7.23.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherTypes))]
    public void A_value_stored_with_another_type_reads_as_its_number_or_the_default(string what, Action<ISettingsStore> seed, Func<object> read, object expected)
    {
        AssertOnBothStores(seed, () => Assert.True(expected.Equals(read()), $"{what}: {read()}"));
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    public void A_power_time_text_that_is_not_a_whole_number_reads_0_and_is_logged_once(string text)
    {
        // The last row, twenty nines, is a whole number but passes long.MaxValue, so it counts as
        // unreadable like the words and the fraction.
        var store = new MemorySettingsStore();
        store.SetString("power_time", text);
        var log = Bind(store);
        Assert.Equal(0L, App.power_time);
        // The second read must give 0 again without adding another line to the log.
        Assert.Equal(0L, App.power_time);
        // The predicate leaves room for unrelated log lines; one line alone may name both the key
        // and the quoted text.
        Assert.Single(log.Lines, l => l.Contains("power_time") && l.Contains('"' + text + '"'));
    }

    [Fact]
    public void Sound_stored_as_2_counts_as_off_everywhere()
    {
        // 2 is neither the default 1 nor the 0 that the other tests use for a changed setting, so
        // it shows how an unexpected number is treated.
        var h = new GameHarness(profile: s => { s.SetInt("is_sound", 2); Profiles.Consented(s); });
        Assert.True(h.App.ui_cover.btn_set_off.ActiveSelf);
        Assert.False(h.App.ui_cover.btn_set_on.ActiveSelf);
        Assert.Equal(0, h.App.as_ui.PlayCount);

        h.Click("btn_start");
        // The HUD is checked once the run has really begun; the frame limit makes a start that
        // never comes fail instead of hang.
        h.RunUntil(() => h.Hud.game_start == 1, maxFrames: 100);
        Assert.True(h.Hud.btn_set_off.ActiveSelf);
        Assert.False(h.Hud.btn_set_on.ActiveSelf);
        Assert.Equal(0, h.App.as_game.PlayCount);
        // Treating 2 as off must not rewrite it: the stored number is the same after the cover and
        // the run.
        Assert.Equal(2, App.is_sound);
    }

    /// <summary>
    /// The hero's stats are kept between reads (the HUD reads them at every hit); each way the stored
    /// value can change must be seen by the next read, the kept value taken first.
    /// </summary>
    public static TheoryData<string, Func<int, int>> StatChanges() => new()
    {
        { "the game's own write", stat => { App.setBaseRoleValue(stat, 41); return 41; } },
        { "a write straight to the store", stat => { World.Current!.Settings.SetInt("value_game" + stat, 42); return 42; } },
        { "a write in a batch that rolls back", stat =>
            {
                // This read comes before the batch, so it gives the value that the rollback has to
                // restore.
                int before = App.getTotalValue(stat);
                // SaveTogether has to let the exception out to its caller, otherwise Throws fails
                // here.
                Assert.Throws<InvalidOperationException>(() => App.SaveTogether(() =>
                {
                    App.setBaseRoleValue(stat, 43);
                    // This read inside the batch is the hard case: it may leave 43 as the kept
                    // value, which the rollback then has to make stale.
                    Assert.Equal(43, App.getTotalValue(stat));
                    throw new InvalidOperationException("rolled back");
                }));
                return before;
            } },
    };

    [Theory]
    [MemberData(nameof(StatChanges))]
    public void A_kept_stat_is_read_again_after_the_store_changes(string how, Func<int, int> change)
    {
        // Seeds stat 1 alone, so stats 0 and 2 start from their defaults 10 and 0 with no stored
        // value at all.
        AssertOnBothStores(s => s.SetInt("value_game1", 5), () =>
        {
            for (int stat = 0; stat <= 2; stat++)
            {
                // This read fills the kept value. Without it the read after the change would go to
                // the store anyway and prove nothing.
                int first = App.getTotalValue(stat);
                Assert.Equal(first, App.getBaseRoleValue(stat));
                int expected = change(stat);
                Assert.True(expected == App.getTotalValue(stat), $"{how}, stat {stat}: {App.getTotalValue(stat)}, expected {expected}");
            }
        });
    }

    /// <summary>
    /// Seeds each store before binding it, then runs the same check against it. The check therefore
    /// runs twice and must not rely on state from its first run; the changes in StatChanges reach
    /// the right store through World.Current.
    /// </summary>
    static void AssertOnBothStores(Action<ISettingsStore> seed, Action check)
    {
        var memory = new MemorySettingsStore();
        seed(memory);
        Bind(memory);
        check();

        using var dir = new TempDir();
        // Locals declared with using are disposed in reverse order, so the database is closed
        // before its folder is deleted.
        using var sqlite = new SqliteSettingsStore(Path.Combine(dir.Path, "profile.db"));
        seed(sqlite);
        Bind(sqlite);
        check();
    }

    [Fact]
    public async Task Values_written_just_before_the_process_is_killed_are_there_at_the_next_launch()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "profile.db");
        // The second argument is the coin total expected after reopening. The other expected
        // figures are not passed in, so they have to agree with what the probe writes.
        using (var child = ProfileProbe.Start(file, "1234"))
        {
            try
            {
                // Bounded: a probe that never reports fails the test with a timeout.
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal("written", line);
            }
            finally
            {
                // In the finally block, so a timeout or a wrong line does not leave the child
                // running. The child gets no chance to close its store, which is the point of the
                // test.
                child.Kill(entireProcessTree: true);
                // Waits for the real end of the process, because Kill only requests it and the
                // file is opened again right after.
                Assert.True(child.WaitForExit(30_000));
            }
            // A zero code would mean that the probe ended normally before the kill, and the test
            // would then show nothing about sudden death.
            Assert.NotEqual(0, child.ExitCode);
        }

        using var reopened = new SqliteSettingsStore(file);
        Bind(reopened);
        Assert.Equal(1, App.has_agree);
        Assert.Equal(1234, App.total_money);
        Assert.Equal(5_000_000_123L, App.power_time);
        Assert.Equal(1.25f, App.role_map_x);
        Assert.Equal(3, App.getValueAddCount(2));
    }
}

/// <summary>The profile's child process (tests/Homestand.ProfileProbe), built beside the tests.</summary>
static class ProfileProbe
{
    /// <summary>
    /// Uses the host named by DOTNET_HOST_PATH, which the dotnet command line sets, so the probe
    /// runs on the same installation as the tests; otherwise "dotnet" is looked up on the path. The
    /// caller owns the process and has to end and dispose it.
    /// </summary>
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes entries itself, so a folder with spaces in its name still arrives as
        // one argument.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Homestand.ProfileProbe.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}

/// <summary>A fresh folder under the temp folder, deleted with everything in it when disposed.</summary>
sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The full name System.IO.Path is needed because the property Path hides the class here.
        // The Guid keeps tests that run at the same time out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "homestand-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // A file still held open makes the delete fail; that is ignored, so cleaning up cannot
        // turn a passed test into a failed one, and the folder then stays behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
