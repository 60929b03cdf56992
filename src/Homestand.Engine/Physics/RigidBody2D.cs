using System.Numerics;
using Homestand.Engine.Core;

namespace Homestand.Engine.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body on its scene object, in metres, kilograms and seconds, with no gravity. Physics never
/// turns it: its rotation is always its object's. Its colliders are those on its object and on
/// descendants that have no nearer body.
///
/// Static and kinematic bodies go where the scene puts them. A dynamic body is moved by the simulation,
/// which writes its position back to its object after every step; the game may also place it, and the
/// next step starts from there. An enemy walking into the home is set forward each step from where the
/// last step left it, is pushed back out, and so keeps touching; placing it from a position that ignores
/// the push-back would let it sink through.
///
/// Contacts exist only where at least one of the two bodies is dynamic: a kinematic trigger sees dynamic
/// bodies only, and two static colliders never meet.
///
/// Triggers get no continuous collision detection: a trigger that travels further in one 0.02 s step
/// than the size of what it must hit can pass through it unseen (a 0.2 m target needs a trigger slower
/// than 10 m/s). Solid bodies skip continuous collision too: the game's solid bodies move at most
/// 0.1 m a step against walls far thicker than that, so none can tunnel.
/// </summary>
public sealed class RigidBody2D : Component
{
    BodyType bodyType = BodyType.Dynamic;
    float mass = 1f;
    float linearDamping;
    Vector2 velocity;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Host != null) World.Physics.ApplyBodyType(Host);
        }
    }

    /// <summary>Kilograms, above zero; a force F over one step of dt gives a speed change of F × dt / mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number of kilograms.");
            mass = value;
            if (Host != null) Host.MassDirty = true;
        }
    }

    /// <summary>Per second: the fraction of speed lost each second is about this value for small values.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            if (Host != null) Host.Body.LinearDamping = value;
        }
    }

    /// <summary>Metres per second. Kept while the body is out of the simulation (its object inactive).</summary>
    public Vector2 Velocity
    {
        get => Host != null ? PhysicsHost.ToNumerics(Host.Body.LinearVelocity) : velocity;
        set
        {
            velocity = value;
            if (Host != null) Host.Body.LinearVelocity = PhysicsHost.ToAether(value);
        }
    }

    /// <summary>Adds a force (newtons) that acts during the next physics step only; only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    internal Vector2 PendingForce;
    /// <summary>The simulated body; made on first enable, kept while disabled, dropped when destroyed.</summary>
    internal PhysicsHost? Host;

    /// <summary>In the simulation now: enabled on an active object.</summary>
    internal bool IsSimulated => Host != null && Host.IsSimulated;

    /// <summary>The velocity the body starts with when it is first made, and keeps after it is destroyed.</summary>
    internal Vector2 StoredVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    internal override void ResetForReuse()
    {
        Velocity = Vector2.Zero;
        PendingForce = Vector2.Zero;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
    protected internal override void OnDestroy() => World.Physics.Forget(this);
}
