using System.Collections;
using Homestand.Engine.Physics;

namespace Homestand.Engine.Core;

/// <summary>
/// Base of every behaviour on a scene object.
///
/// Lifecycle, all on the main thread:
/// 1. <see cref="Awake"/> when the component first finds itself active in the hierarchy; a clone's
///    components awake before the clone call returns, the whole tree having been built and placed.
/// 2. <see cref="Start"/> once, before the component's first fixed step or frame update, after every
///    pending awake of that moment.
/// 3. <see cref="FixedUpdate"/> once per physics step of fixed length; then the physics world steps
///    and the contact handlers run.
/// 4. <see cref="Update"/> once per frame, then routines, tweens and animation players.
/// 5. <see cref="OnDestroy"/> at the end of the frame in which it, or its object, was destroyed.
/// Nothing runs on a component that is disabled, inactive in the hierarchy, destroyed, or marked for
/// destruction: from the destroy call on it gets no start, step, update, contact or routine.
/// </summary>
public abstract class Component
{
    internal bool awoken;
    internal bool started;
    internal bool hasFixedUpdate;
    internal bool hasUpdate;
    /// <summary>Found inactive or disabled by the last look at the pending starts, and waiting in them still.</summary>
    internal bool waitingToStart;
    bool enabled = true;

    /// <summary>Set as the component is added to its object, before any of its handlers can run.</summary>
    public GameObject GameObject { get; internal set; } = null!;
    public World World => GameObject.World;
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            if (waitingToStart) World.StartsTouched();
        }
    }
    bool isDestroyed;

    internal bool IsDestroying
    {
        get => isDestroying;
        set
        {
            isDestroying = value;
            if (waitingToStart) World.StartsTouched();
        }
    }
    bool isDestroying;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (waitingToStart) World.StartsTouched();
            if (GameObject != null && GameObject.ActiveInHierarchy && awoken)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    /// <summary>Active and enabled, and neither it nor its object is marked for destruction.</summary>
    internal bool InPlay => IsActiveAndEnabled && !IsDestroying && !GameObject.IsDestroying;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate(float dt) { }
    protected internal virtual void Update(FrameTime time) { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A pooled clone is handed out again: what the engine keeps on its own (a body's motion) goes back to rest.</summary>
    internal virtual void ResetForReuse() { }

    /// <summary>A trigger contact began this physics step (this or the other collider is a trigger).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>A trigger contact lasts: called on every physics step while it touches, the first included.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    /// <summary>A solid contact lasts: called on every physics step while it touches, the first included.</summary>
    protected internal virtual void OnCollisionStay2D(Collider2D other) { }

    /// <summary>Starts a timed routine owned by this component; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);
    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}

/// <summary>The time of one frame: scaled by the world's time scale, and as the wall clock gave it.</summary>
public readonly record struct FrameTime(float Delta, float UnscaledDelta);
