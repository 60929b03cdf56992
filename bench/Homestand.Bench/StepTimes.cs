using System.Diagnostics;

namespace Homestand.Bench;

/// <summary>
/// The wall time of each measured step, for its mean, median and 99th percentile: a crowd's cost comes
/// in spikes (a shove that wakes a whole pile), which a mean alone hides.
/// </summary>
internal sealed class StepTimes
{
    readonly double[] ms;
    int count;
    long last;

    public StepTimes(int steps) => ms = new double[steps];

    /// <summary>The steps it was made to hold.</summary>
    public int Capacity => ms.Length;

    public void Start() => last = Stopwatch.GetTimestamp();

    /// <summary>One step has ended: its time since the last one (or the start).</summary>
    public void Lap()
    {
        long now = Stopwatch.GetTimestamp();
        ms[count++] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    public double Mean => ms.Take(count).Average();

    public double Percentile(double share)
    {
        var sorted = ms[..count];
        Array.Sort(sorted);
        return sorted[Math.Min(count - 1, (int)(share * count))];
    }
}
