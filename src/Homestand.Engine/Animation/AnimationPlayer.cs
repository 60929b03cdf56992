using System.Numerics;
using Homestand.Engine.Core;

namespace Homestand.Engine.Animation;

/// <summary>A named clip: its length and the repeat count stored with it (0 = forever).</summary>
public readonly record struct AnimationClip(string Name, float Duration, int RepeatCount = 1)
{
    public bool Forever => RepeatCount <= 0;
}

/// <summary>
/// Plays named clips on an actor or effect, in scaled game time. The renderer draws the skin's
/// current clip at its current time, so what a test reads is what the screen shows. When a clip has
/// played its last repeat it holds its last pose and raises the completion event naming it; a clip
/// that repeats forever never completes.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>A pass ends this close to its length: summed float frame times fall just short (fifteen 0.02 s frames make 0.29999998 s).</summary>
    const float EndTolerance = 1e-5f;

    readonly Dictionary<string, AnimationClip> clips = new();
    // Room for the one or two handlers a player has, so that registering the first during play (an
    // enemy's first strike, a pooled effect's first use) and its first completion allocate nothing.
    readonly List<Action<string, string>> completeHandlers = new(2);
    readonly List<Action<string, string>> dispatch = new(2);
    int repeatsLeft;
    /// <summary>The current clip while it plays, kept so that a frame's advance looks up no name.</summary>
    AnimationClip playing;

    /// <summary>The look the host draws (an actor or effect kind).</summary>
    public string? Skin { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public int SortingOrder { get; set; }
    public Color4 Tint { get; set; } = Color4.White;
    public string? CurrentClip { get; private set; }
    /// <summary>Seconds into the current pass of the current clip.</summary>
    public float ClipTime { get; private set; }
    /// <summary>Seconds since the current clip was started, all passes together.</summary>
    public float TotalTime { get; private set; }
    public bool IsPlaying { get; private set; }

    public IReadOnlyDictionary<string, AnimationClip> Clips => clips;

    public AnimationPlayer AddClip(string name, float duration, int repeatCount = 1)
    {
        var clip = new AnimationClip(name, duration, repeatCount);
        clips[name] = clip;
        if (name == CurrentClip) playing = clip;
        return this;
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    /// <summary>Normalised progress of the current pass, 0..1.</summary>
    public float Progress => CurrentClip != null && clips.TryGetValue(CurrentClip, out var c) && c.Duration > 0
        ? Math.Clamp(ClipTime / c.Duration, 0f, 1f) : 0f;

    /// <summary>Plays a clip once, or with its stored repeat count. An unknown clip stops the player.</summary>
    public void Play(string name, bool once)
    {
        CurrentClip = name;
        ClipTime = 0;
        TotalTime = 0;
        if (!clips.TryGetValue(name, out var clip))
        {
            IsPlaying = false;
            return;
        }
        repeatsLeft = once ? 1 : clip.RepeatCount;
        playing = clip;
        IsPlaying = true;
    }

    /// <summary>
    /// Registers a completion handler (event type "complete", clip name). Registering the same
    /// handler again has no effect.
    /// </summary>
    public void AddCompleteHandler(Action<string, string> handler)
    {
        if (!completeHandlers.Contains(handler)) completeHandlers.Add(handler);
    }

    public void RemoveCompleteHandler(Action<string, string> handler) => completeHandlers.Remove(handler);

    protected internal override void Update(FrameTime time) => Advance(time.Delta);

    /// <summary>Advances the clock by scaled seconds (the frame update calls it).</summary>
    public void Advance(float dt)
    {
        if (!IsPlaying || dt <= 0) return;
        var clip = playing;
        ClipTime += dt;
        TotalTime += dt;
        while (IsPlaying && ClipTime >= clip.Duration - EndTolerance)
        {
            if (repeatsLeft <= 0)
            {
                // forever
                ClipTime = clip.Duration > EndTolerance ? MathF.Max(0, ClipTime - clip.Duration) % clip.Duration : 0;
                return;
            }
            repeatsLeft--;
            if (repeatsLeft > 0)
            {
                ClipTime = MathF.Max(0, ClipTime - clip.Duration);
                continue;
            }
            ClipTime = clip.Duration;
            IsPlaying = false;
            string done = CurrentClip!;
            dispatch.Clear();
            dispatch.AddRange(completeHandlers);
            foreach (var h in dispatch) h("complete", done);
        }
    }
}
