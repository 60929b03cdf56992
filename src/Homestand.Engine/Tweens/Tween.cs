using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.UI;

namespace Homestand.Engine.Tweens;

public enum Ease
{
    /// <summary>The default: a quadratic ease-out.</summary>
    OutQuad,
    Linear,
    InSine,
}

/// <summary>An animated change of one value over a duration, with an ease and a completion callback.</summary>
public sealed class Tween
{
    /// <summary>Leaves room for the rounding of summed float frame times.</summary>
    public const double EndTolerance = 1e-6;

    readonly Action<float> apply;
    Action? onComplete;
    double elapsed;

    internal Tween(GameObject target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = duration;
        this.apply = apply;
    }

    public GameObject Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Runs on the wall clock, not stopped by time scale 0.</summary>
    public bool Unscaled { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsPlaying => !IsComplete && !IsKilled && !IsPaused;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action action) { onComplete = action; return this; }
    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;
    public void Kill() => IsKilled = true;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        _ => 1f - (1f - t) * (1f - t),
    };

    /// <summary>Advances; true when the tween is over (complete or dead).</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (IsKilled) return true;
        if (Target != null && (Target.IsDestroyed || Target.IsDestroying)) { IsKilled = true; return true; }
        if (IsPaused) return false;
        elapsed += Unscaled ? unscaledDelta : scaledDelta;
        float t = Duration <= 0 || elapsed >= Duration - EndTolerance ? 1f : Math.Clamp((float)(elapsed / Duration), 0f, 1f);
        apply(Evaluate(Ease, t));
        if (t < 1f) return false;
        IsComplete = true;
        onComplete?.Invoke();
        return true;
    }
}

/// <summary>
/// Runs tweens during the frame update; a tween dies with its target. A tween made during a frame
/// (in a step handler or a frame update) already moves by that frame's time, so a short move that a
/// step handler restarts every step still makes headway.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> running = new();
    readonly List<Tween> snapshot = new();

    public int Count => running.Count;

    public Tween Add(GameObject target, float duration, Action<float> apply)
    {
        var t = new Tween(target, duration, apply);
        running.Add(t);
        return t;
    }

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public Tween Move(GameObject go, Vector3 to, float duration)
    {
        var from = go.Position;
        return Add(go, duration, k => go.Position = Vector3.Lerp(from, to, k));
    }

    /// <summary>Moves only the world y of the object.</summary>
    public Tween MoveY(GameObject go, float toY, float duration)
    {
        float fromY = go.Position.Y;
        return Add(go, duration, k =>
        {
            var p = go.Position;
            go.Position = new Vector3(p.X, fromY + (toY - fromY) * k, p.Z);
        });
    }

    /// <summary>Moves only the local y of the object.</summary>
    public Tween MoveLocalY(GameObject go, float toY, float duration)
    {
        float fromY = go.LocalPosition.Y;
        return Add(go, duration, k =>
        {
            var p = go.LocalPosition;
            go.LocalPosition = new Vector3(p.X, fromY + (toY - fromY) * k, p.Z);
        });
    }

    public Tween Fade(CanvasGroup group, float to, float duration)
    {
        float from = group.Alpha;
        return Add(group.GameObject, duration, k => group.Alpha = from + (to - from) * k);
    }

    /// <summary>Kills every tween of the object.</summary>
    public void KillAll(GameObject target)
    {
        foreach (var t in running)
            if (t.Target == target) t.Kill();
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var t in snapshot)
            if (t.Advance(scaledDelta, unscaledDelta)) running.Remove(t);
    }
}
