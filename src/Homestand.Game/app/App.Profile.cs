using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;

namespace Homestand.Game.app;

// The player's profile. Every write is committed before it returns, so a value survives the app
// being killed right after the write. Every read goes to the store, except the hero's three stats,
// which the HUD reads at every hit and pickup: those are kept until the store changes.
public sealed partial class App
{
    // The static accessors use the store, log and clock of the calling thread's current world; a
    // thread with no world has a store of the process's own, empty until written.
    static readonly ISettingsStore detachedStore = new MemorySettingsStore();
    static readonly ILog detachedLog = new ConsoleLog();
    static readonly IClock detachedClock = new SystemClock();

    static ISettingsStore store => World.Current?.Settings ?? detachedStore;
    static ILog log => World.Current?.Log ?? detachedLog;
    static IClock clock => World.Current?.Clock ?? detachedClock;

    /// <summary>The current world's one <typeparamref name="T"/>: what the game keeps per world rather than per process.</summary>
    static T Local<T>() where T : class, new() => World.Current is { } w ? w.Local<T>() : Detached<T>.Value;

    static void SetLocal<T>(T value) where T : class, new()
    {
        if (World.Current is { } w) w.SetLocal(value);
    }

    static class Detached<T> where T : class, new()
    {
        public static readonly T Value = new();
    }

    // A stored number is read from its text whatever type its row says, so "500" saved as text still
    // counts as 500 coins. A row that holds no number the accessor can take reads as the default; its
    // text goes to the log once and into a copy of the profile, since the next write replaces it.
    static int GetInt(string key, int def) =>
        store.TryGet(key, out var s) && Readable(s, int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v), def) ? v : def;

    static float GetFloat(string key, float def) =>
        store.TryGet(key, out var s) && Readable(s, float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v), def) ? v : def;

    sealed class ReportedUnreadable : HashSet<(string, string)>
    {
        public string Notice;
    }

    /// <summary>
    /// What the cover tells the player, once, about the first stored value read as its default (for the
    /// player such a value is simply gone otherwise), or null when every value read so far was readable.
    /// </summary>
    public static string UnreadableNotice => Local<ReportedUnreadable>().Notice;

    static bool Readable<T>(StoredSetting s, bool parsed, T readAs)
    {
        if (parsed) return true;
        var reported = Local<ReportedUnreadable>();
        if (!reported.Add((s.Key, s.Value))) return false;
        string kept, copy = null;
        try
        {
            copy = store.KeepCopy();
            kept = copy != null ? $"kept in {copy}" : "not kept (the profile is not in a file)";
        }
        catch (Exception e)
        {
            kept = $"not kept (the copy failed: {e.Message})";
        }
        reported.Notice ??= string.Format(CultureInfo.InvariantCulture, ProfileUnreadableNotice, s.Key, readAs, copy ?? "-");
        log.Error(string.Format(CultureInfo.InvariantCulture,
            "profile: {0} holds \"{1}\" ({2}), which is not a number it can hold; read as {3}; the stored text is {4}",
            s.Key, s.Value, s.Type, readAs, kept));
        return false;
    }

    static void SetInt(string key, int value)
    {
        store.SetInt(key, value);
        store.Save();
    }

    static void SetFloat(string key, float value)
    {
        store.SetFloat(key, value);
        store.Save();
    }

    /// <summary>
    /// Runs several profile writes that belong to one action as one change: after a crash or a kill
    /// either all of them are stored or none is.
    /// </summary>
    public static void SaveTogether(Action writes) => store.Batch(writes);

    /// <summary>Stored numbers may be anything a damaged or edited file holds: sums stop at the ends of int instead of wrapping.</summary>
    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static long SaturatingSubtract(long a, long b)
    {
        long d = unchecked(a - b);
        // Overflow happened when a and b differ in sign and the result's sign is not a's.
        if (((a ^ b) & (a ^ d)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return d;
    }

    static string Key(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    public static int has_agree { get => GetInt("has_agree", 0); set => SetInt("has_agree", value); }
    public static int is_sound { get => GetInt("is_sound", 1); set => SetInt("is_sound", value); }
    public static int total_money { get => GetInt("total_money", 0); set => SetInt("total_money", value); }
    public static int best_gk_num { get => GetInt("best_gk_num", 0); set => SetInt("best_gk_num", value); }
    public static int first_game { get => GetInt("first_game", 0); set => SetInt("first_game", value); }
    public static int big_map_index { get => GetInt("big_map_index", 0); set => SetInt("big_map_index", value); }
    public static int big_map_open { get => GetInt("big_map_open", 0); set => SetInt("big_map_open", value); }
    public static int day_time { get => GetInt("day_time", 0); set => SetInt("day_time", value); }
    public static int has_sign_normal { get => GetInt("has_sign_normal", 0); set => SetInt("has_sign_normal", value); }
    public static int has_sign_video { get => GetInt("has_sign_video", 0); set => SetInt("has_sign_video", value); }
    public static int sign_normal_count { get => GetInt("sign_normal_count", 0); set => SetInt("sign_normal_count", value); }
    public static int sign_video_count { get => GetInt("sign_video_count", 0); set => SetInt("sign_video_count", value); }
    public static int weapon_get_count { get => GetInt("weapon_get_count", 0); set => SetInt("weapon_get_count", value); }
    public static int value_hp { get => GetInt("value_hp", 5); set => SetInt("value_hp", value); }
    public static int value_atk { get => GetInt("value_atk", 10); set => SetInt("value_atk", value); }
    public static int value_def { get => GetInt("value_def", 10); set => SetInt("value_def", value); }
    public static int total_key { get => GetInt("total_key", 0); set => SetInt("total_key", value); }
    public static int total_power { get => GetInt("total_power", POWER_MAX); set => SetInt("total_power", value); }
    public static float role_map_x { get => GetFloat("role_map_x", 3.33f); set => SetFloat("role_map_x", value); }
    public static float role_map_y { get => GetFloat("role_map_y", 7.23f); set => SetFloat("role_map_y", value); }

    /// <summary>
    /// Seconds of the device clock from which the next free run is available. The store has no 64-bit
    /// integer, so it is kept as decimal text; a text that is not a number reads as 0 (a free run now)
    /// and is logged once, rather than stopping the cover screen, which reads it every second.
    /// </summary>
    public static long power_time
    {
        get => store.TryGet("power_time", out var s) &&
               Readable(s, long.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v), 0L) ? v : 0L;
        set
        {
            store.SetString("power_time", value.ToString(CultureInfo.InvariantCulture));
            store.Save();
        }
    }

    static readonly int[] baseRoleDefaults = { 10, 2, 0 };

    // One per world, as the world's store is.
    sealed class KeptRoleValues
    {
        public readonly long[] ReadAt = { -1, -1, -1 };
        public readonly int[] Values = new int[3];
    }

    public static int getBaseRoleValue(int index)
    {
        if (index is < 0 or > 2) return 0;
        var kept = Local<KeptRoleValues>();
        var s = store;
        if (kept.ReadAt[index] != s.Changes)
        {
            kept.Values[index] = GetInt(Key("value_game", index), baseRoleDefaults[index]);
            kept.ReadAt[index] = s.Changes;
        }
        return kept.Values[index];
    }

    public static void setBaseRoleValue(int index, int value) => SetInt(Key("value_game", index), value);

    /// <summary>
    /// Stat points bought for a fresh hero, written into a profile before any world opens it (a tool's
    /// player who bought them before the launch): the stat and its purchase count, as the shop leaves them.
    /// </summary>
    public static void storeBought(ISettingsStore fresh, int index, int points)
    {
        fresh.SetInt(Key("value_game", index), baseRoleDefaults[index] + points);
        fresh.SetInt(Key("ValueAddCount", index), points);
    }

    /// <summary>The hero's stat in battle: 0 hit points, 1 attack, 2 attack-speed points.</summary>
    public static int getTotalValue(int index) => getBaseRoleValue(index);

    public static int getValueAddCount(int index) => GetInt(Key("ValueAddCount", index), 0);
    public static void setValueAddCount(int index, int num) => SetInt(Key("ValueAddCount", index), num);
    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public static int getHuaYuan(int index) => GetInt(Key("hua_yuan", index), 0);
    public static void setHuaYuan(int index, int hua) => SetInt(Key("hua_yuan", index), hua);
    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public static int getPartnerState(int index) => GetInt(Key("partner_state", index), 0);
    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public static void setPartnerState(int index, int open) => SetInt(Key("partner_state", index), open);
    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public static int getPartnerAtk(int index) => GetInt(Key("partner_atk", index), 0);
    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public static void setPartnerAtk(int index, int open) => SetInt(Key("partner_atk", index), open);
    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public static int getPartnerSpeed(int index) => GetInt(Key("partner_speed", index), 0);
    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public static void setPartnerSpeed(int index, int open) => SetInt(Key("partner_speed", index), open);
}
