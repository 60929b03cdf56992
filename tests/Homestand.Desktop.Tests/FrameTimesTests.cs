using Homestand.Desktop.Rendering;

namespace Homestand.Desktop.Tests;

/// <summary>The developer's frame-time line: the spread of a run's frames from counts, without the wall clock.</summary>
public class FrameTimesTests
{
    const double Budget = 1000.0 / 60;

    /// <summary>Runs of identical frames: (how many, from the last frame shown, the frame's own work), in ms.</summary>
    public static TheoryData<(int Count, double Between, double Work)[], string> Runs => new()
    {
        {
            Array.Empty<(int, double, double)>(),
            "frame times: no frame shown after the first"
        },
        // One frame: every figure is that frame, never above it.
        {
            new[] { (1, 16.62, 9.04) },
            "frame times: 1 frames shown; from one to the next median 16.6 ms, 99th percentile 16.6 ms, slowest 16.6 ms; "
            + "update and draw median 9.0 ms, 99th percentile 9.0 ms, slowest 9.0 ms, 0 over the frame's 16.7 ms"
        },
        // A steady run with two late frames: the median stays on the steady frames, the 99th reaches the first late
        // one. Only the frame whose own work overran counts as over: the other was late while the loop waited.
        {
            new[] { (98, 16.62, 8.04), (1, 33.32, 12.04), (1, 50.04, 40.04) },
            "frame times: 100 frames shown; from one to the next median 16.7 ms, 99th percentile 33.4 ms, slowest 50.0 ms; "
            + "update and draw median 8.1 ms, 99th percentile 12.1 ms, slowest 40.0 ms, 1 over the frame's 16.7 ms"
        },
        // A stall of more than a second is counted whole as the slowest, past the last tenth of a millisecond kept.
        {
            new[] { (1, 16.62, 8.04), (1, 1500.0, 1490.0) },
            "frame times: 2 frames shown; from one to the next median 16.7 ms, 99th percentile 1500.0 ms, slowest 1500.0 ms; "
            + "update and draw median 8.1 ms, 99th percentile 1490.0 ms, slowest 1490.0 ms, 1 over the frame's 16.7 ms"
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_summary_gives_the_median_the_slowest_hundredth_the_slowest_and_the_frames_over_budget(
        (int Count, double Between, double Work)[] runs, string expected)
    {
        var times = new FrameTimes();
        foreach (var (count, between, work) in runs)
            for (int i = 0; i < count; i++) times.Add(between, work, Budget);
        Assert.Equal(expected, times.Summary(Budget));
    }
}
