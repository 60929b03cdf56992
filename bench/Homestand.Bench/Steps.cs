using Homestand.Engine.Core;

namespace Homestand.Bench;

/// <summary>
/// One side of a measure, stepped a block of frames at a time so that a field and its yardstick take
/// turns (<see cref="SideBySide"/>). This machine's speed drifts by as much as twice within a minute
/// (work elsewhere on the same host, out of sight of the load average), and two sides measured one
/// after the other read that drift as a difference between them; taking turns every
/// <see cref="Block"/> frames, both meet the same machine.
/// </summary>
internal abstract class Steps(int frames)
{
    /// <summary>Frames a side runs before the other takes its turn: enough that the switch's cold caches are a small share, short enough to follow the drift (about half a second at 3000 enemies).</summary>
    public const int Block = 100;

    readonly StepTimes times = new(frames);
    long bytes, libBytes;
    TimeSpan lib;
    long shots;
    int run;

    /// <summary>One frame, as the side runs it.</summary>
    protected abstract void Step();

    /// <summary>The physics library's own time and bytes so far; for the yardstick, which is nothing but the library, its whole step.</summary>
    protected abstract (TimeSpan Time, long Bytes)? Library { get; }

    /// <summary>The shots in flight after a frame.</summary>
    protected abstract int Shots { get; }

    /// <summary>Frames the side took to settle before its measure; null for one with no pools.</summary>
    protected virtual int? Settled => null;

    void Run(int n)
    {
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var lib0 = Library;
        times.Start();
        for (int i = 0; i < n; i++)
        {
            Step();
            times.Lap();
            shots += Shots;
        }
        bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
        if (lib0 is { } before && Library is { } after)
        {
            lib += after.Time - before.Time;
            libBytes += after.Bytes - before.Bytes;
        }
        run += n;
    }

    /// <summary>Steps one side alone for the frames it was made for.</summary>
    public Program.Figures Measure()
    {
        Collect();
        Run(frames);
        return Figures();
    }

    /// <summary>Steps two sides made for the same frames in turns of <see cref="Block"/> frames.</summary>
    public static (Program.Figures A, Program.Figures B) SideBySide(Steps a, Steps b)
    {
        Collect();
        for (int done = 0; done < a.times.Capacity; done += Block)
        {
            int n = Math.Min(Block, a.times.Capacity - done);
            a.Run(n);
            b.Run(n);
        }
        return (a.Figures(), b.Figures());
    }

    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    Program.Figures Figures()
    {
        double ms = times.Mean;
        bool own = Library != null;
        return new Program.Figures(ms, times.Percentile(0.5), times.Percentile(0.99), (double)bytes / run,
            own ? lib.TotalMilliseconds / run : ms, own ? (double)libBytes / run : (double)bytes / run, (int)(shots / run), Settled);
    }
}

/// <summary>A battle field stepped as the desktop host steps it, minus the drawing: settled first (<see cref="Field.Settle"/>).</summary>
internal sealed class FieldSteps : Steps
{
    readonly Field battle;
    readonly int settled;

    public FieldSteps(Field field, int frames) : base(frames)
    {
        battle = field;
        settled = battle.Settle();
    }

    protected override void Step()
    {
        battle.TopUp();
        battle.World.Frame(World.FixedStep);
    }

    protected override (TimeSpan Time, long Bytes)? Library => (battle.World.Physics.SimulationTime, battle.World.Physics.SimulationAllocatedBytes);
    protected override int Shots => battle.ShotsInFlight();
    protected override int? Settled => settled;

    /// <summary>The field's enemies as the yardstick's circles where they stand now.</summary>
    public List<Yardstick.Circle> Circles() => battle.Circles();

    /// <summary>Fails the measure if an enemy left the field while it ran.</summary>
    public void CheckHeld() => battle.CheckHeld();
}
