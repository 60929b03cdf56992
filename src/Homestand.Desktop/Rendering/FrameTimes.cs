using System.Globalization;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// A window's frame times over a whole run, for the developer's line in the log when the game closes:
/// the time from one frame shown to the next (what the player sees), and each frame's own work (its
/// world frames and its drawing, without the loop's wait for the next tick) against the loop's frame
/// length. Kept as counts of tenths of a millisecond up to a second, so a frame allocates nothing;
/// the slowest is kept exactly.
/// </summary>
public sealed class FrameTimes
{
    readonly Series between = new(), work = new();
    int overBudget;

    /// <summary>Frames timed: every frame shown after the first.</summary>
    public int Count => between.Count;

    public void Add(double betweenMs, double workMs, double budgetMs)
    {
        between.Add(betweenMs);
        work.Add(workMs);
        if (workMs > budgetMs) overBudget++;
    }

    public string Summary(double budgetMs)
    {
        if (Count == 0) return "frame times: no frame shown after the first";
        return string.Format(CultureInfo.InvariantCulture,
            "frame times: {0} frames shown; from one to the next {1}; update and draw {2}, {3} over the frame's {4:0.0} ms",
            Count, between, work, overBudget, budgetMs);
    }

    sealed class Series
    {
        const int StepsPerMs = 10;
        /// <summary>Tenths of a millisecond; the last count holds everything from a second up.</summary>
        readonly int[] counts = new int[1000 * StepsPerMs + 1];
        double slowest;

        public int Count { get; private set; }

        public void Add(double ms)
        {
            counts[Math.Clamp((int)(ms * StepsPerMs), 0, counts.Length - 1)]++;
            slowest = Math.Max(slowest, ms);
            Count++;
        }

        /// <summary>The time that <paramref name="share"/> of the frames took at most, to the tenth of a millisecond above.</summary>
        double AtMost(double share)
        {
            int wanted = Math.Max(1, (int)Math.Ceiling(share * Count)), seen = 0;
            for (int i = 0; i < counts.Length - 1; i++)
            {
                seen += counts[i];
                if (seen >= wanted) return Math.Min((i + 1) / (double)StepsPerMs, slowest);
            }
            return slowest;
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "median {0:0.0} ms, 99th percentile {1:0.0} ms, slowest {2:0.0} ms", AtMost(0.5), AtMost(0.99), slowest);
    }
}
