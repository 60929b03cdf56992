using Homestand.Desktop.Loop;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Replays;

/// <summary>
/// Plays a replay into its world: each frame's events are queued at the points of the frame they were
/// handled at (the boundary's host answers and input, the end's host answers), and after each frame
/// with a recorded hash the world's is compared with it. The replay's clock runs by world frames from
/// the recorded launch.
/// </summary>
public sealed class ReplayPlayer : IInputFeed
{
    readonly Replay replay;
    readonly ManualClock clock;
    int nextEvent, nextLevel;

    public ReplayPlayer(Replay replay, ManualClock clock)
    {
        this.replay = replay;
        this.clock = clock;
    }

    /// <summary>The replay being played.</summary>
    public Replay Replay => replay;

    /// <summary>The frame of the first recorded hash the world did not reach, or null while all matched.</summary>
    public long? MismatchFrame { get; private set; }

    /// <summary>The recorded hashes compared so far, the end's included.</summary>
    public int Checked { get; private set; }

    /// <summary>The replay's last frame.</summary>
    public long EndFrame => replay.End.Frame;

    public void Feed(World world, bool endOfFrame)
    {
        var events = replay.Events;
        while (nextEvent < events.Count && events[nextEvent].Frame == world.FrameCount &&
               (events[nextEvent].Kind == InputKind.HostAnswerAtEnd) == endOfFrame)
            Queue(world, events[nextEvent++]);
    }

    static void Queue(World world, in InputEvent e)
    {
        var input = world.Input;
        switch (e.Kind)
        {
            case InputKind.PointerMove: input.PointerMove(new Vector2(e.X, e.Y)); break;
            case InputKind.PointerDown: input.PointerDown(new Vector2(e.X, e.Y)); break;
            case InputKind.PointerUp: input.PointerUp(new Vector2(e.X, e.Y)); break;
            // Each kind of event was recorded with the names it needs.
            case InputKind.Key: input.Key(e.Key!); break;
            case InputKind.Keyboard: input.KeyboardKey(e.HostKey!, e.Key); break;
            case InputKind.Pad: input.PadButton(e.Key!); break;
            case InputKind.Focus: input.WindowFocus(e.Key == "1"); break;
            case InputKind.HostAnswer:
            case InputKind.HostAnswerAtEnd: world.Bridge.Send(e.Key!, e.HostKey!); break;
        }
    }

    /// <summary>After each world frame: the clock moves on, and the frame's recorded hash, if any, is compared.</summary>
    public void AfterFrame(World world)
    {
        clock.Advance(TimeSpan.FromSeconds(FrameRunner.FrameLength));
        var levels = replay.LevelUps;
        while (nextLevel < levels.Count && levels[nextLevel].Frame == world.FrameCount) Compare(world, levels[nextLevel++]);
        if (world.FrameCount == replay.End.Frame) Compare(world, replay.End);
    }

    void Compare(World world, Checkpoint c)
    {
        Checked++;
        if (MismatchFrame == null && ReplayRecorder.StateHash(world) != c.Hash) MismatchFrame = c.Frame;
    }
}
