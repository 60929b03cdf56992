namespace Homestand.Engine.Platform;

/// <summary>The device's wall clock and its time zone.</summary>
public interface IClock
{
    /// <summary>Local wall-clock time now.</summary>
    DateTime LocalNow { get; }
    TimeZoneInfo Zone { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>A clock that tests set and advance by hand.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime localNow, TimeZoneInfo? zone = null)
    {
        LocalNow = localNow;
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime LocalNow { get; set; }
    public TimeZoneInfo Zone { get; set; }

    public void Advance(TimeSpan by) => LocalNow += by;
}
