using System.Collections;

namespace Homestand.Engine.Core;

/// <summary>Yield this from a routine to resume at the end of the frame, after every frame update.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
    WaitForEndOfFrame() { }
}

/// <summary>Yield this from a routine to resume after the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A running timed routine. Yielding null resumes it on the next frame update.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    /// <summary>Scaled seconds to wait before resuming, and how many have passed since the yield.</summary>
    internal float WaitSeconds;
    internal double Waited;
    internal bool AtEndOfFrame;
    /// <summary>The frame in which it last yielded: the frame-update pass of that frame does not resume it.</summary>
    internal long YieldedFrame;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs routines; stops them when they end, are stopped, or their owner is destroyed (from the destroy
/// call on) or deactivated.
/// A wait counts from the frame after the one in which the routine yielded: that frame's time had
/// already passed when it yielded, so a routine started in a frame update and yielding null resumes
/// in the next frame, and one waiting 0.5 s resumes in the first frame at least 0.5 s of scaled time later.
/// </summary>
public sealed class RoutineRunner
{
    /// <summary>Leaves room for the rounding of summed float frame times (ten 0.1 s frames make 0.99999994 s).</summary>
    public const double WaitTolerance = 1e-6;

    readonly List<Routine> running = new();
    readonly List<Routine> snapshot = new();

    /// <summary>The frame now running, set by the world at the start of each frame.</summary>
    internal long Frame;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.InPlay) { r.IsRunning = false; return r; }
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r == null) return;
        r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in running)
            if (r.Owner.GameObject == go) r.IsRunning = false;
    }

    public int Count { get { Compact(); return running.Count; } }

    void Advance(Routine r)
    {
        if (!r.IsRunning) return;
        if (!r.Body.MoveNext()) { r.IsRunning = false; return; }
        r.AtEndOfFrame = false;
        r.WaitSeconds = 0;
        r.Waited = 0;
        r.YieldedFrame = Frame;
        switch (r.Body.Current)
        {
            case WaitForEndOfFrame: r.AtEndOfFrame = true; break;
            case WaitForSeconds w: r.WaitSeconds = w.Seconds; break;
        }
    }

    /// <summary>The frame-update pass: routines that wait a frame or scaled seconds.</summary>
    internal void Update(float scaledDelta)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning || r.AtEndOfFrame) continue;
            if (!r.Owner.InPlay) { r.IsRunning = false; continue; }
            if (r.YieldedFrame == Frame) continue;
            if (r.WaitSeconds > 0)
            {
                r.Waited += scaledDelta;
                if (r.Waited < r.WaitSeconds - WaitTolerance) continue;
            }
            Advance(r);
        }
        Compact();
    }

    /// <summary>The end-of-frame pass.</summary>
    internal void EndOfFrame()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning || !r.AtEndOfFrame) continue;
            if (!r.Owner.InPlay) { r.IsRunning = false; continue; }
            Advance(r);
        }
        Compact();
    }

    void Compact() => running.RemoveAll(static r => !r.IsRunning);
}
