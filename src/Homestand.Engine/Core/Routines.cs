using System.Collections;

namespace Homestand.Engine;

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
    internal float SecondsLeft;
    internal bool AtEndOfFrame;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs routines; stops them when they end, are stopped, or their owner is destroyed or deactivated.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> running = new();
    readonly List<Routine> snapshot = new();

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled) { r.IsRunning = false; return r; }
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
        r.SecondsLeft = 0;
        switch (r.Body.Current)
        {
            case WaitForEndOfFrame: r.AtEndOfFrame = true; break;
            case WaitForSeconds w: r.SecondsLeft = w.Seconds; break;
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
            if (!r.Owner.IsActiveAndEnabled) { r.IsRunning = false; continue; }
            if (r.SecondsLeft > 0)
            {
                r.SecondsLeft -= scaledDelta;
                if (r.SecondsLeft > 0) continue;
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
            if (!r.Owner.IsActiveAndEnabled) { r.IsRunning = false; continue; }
            Advance(r);
        }
        Compact();
    }

    void Compact() => running.RemoveAll(static r => !r.IsRunning);
}
