using System.Globalization;

namespace Homestand.Game.app;

// The free-run clock and the daily reset, both on the device's own wall clock.
public sealed partial class App
{
    /// <summary>Seconds between the local epoch and a local wall-clock time, truncated toward zero.</summary>
    public static long ConvertDateTimeToLong(DateTime time)
    {
        var epochUtc = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var epochLocal = TimeZoneInfo.ConvertTimeFromUtc(epochUtc, clock.Zone);
        return (long)(DateTime.SpecifyKind(time, DateTimeKind.Unspecified) - DateTime.SpecifyKind(epochLocal, DateTimeKind.Unspecified)).TotalSeconds;
    }

    public static long current_time => ConvertDateTimeToLong(clock.LocalNow);

    /// <summary>Minutes and seconds; minutes are not folded into hours (3600 gives 60:00).</summary>
    public static string TimeToString(float time)
    {
        int t = (int)time;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", t / 60, t % 60);
    }

    public static void SetNextPowerTime() => power_time = current_time + POWER_CD;

    /// <summary>
    /// Clears the day's sign-in flags and per-day values once per calendar day. The day key is
    /// month × 30 + day, so the 31st and the 1st of the next month share a key and no reset runs
    /// between them.
    /// </summary>
    public void resetDay()
    {
        var today = clock.LocalNow;
        int key = today.Month * 30 + today.Day;
        if (key == day_time) return;
        // One change: a kill half-way must not mark the day as reset with its flags still set.
        SaveTogether(() => ResetDayValues(key));
    }

    void ResetDayValues(int key)
    {
        day_time = key;
        log.Debug("====== resetDay =====");
        if (has_sign_normal == 1)
        {
            has_sign_normal = 0;
            if (sign_normal_count < SIGN_MAX) sign_normal_count = sign_normal_count + 1;
        }
        if (has_sign_video == 1)
        {
            has_sign_video = 0;
            if (sign_video_count < SIGN_MAX) sign_video_count = sign_video_count + 1;
        }
        setHuaYuan(0, 0);
        setHuaYuan(1, 0);
    }
}
