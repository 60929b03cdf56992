using System.Numerics;

namespace Homestand.Engine;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body on its scene object: zero gravity, a mass, and forces that act for one step.
/// Its colliders are those on its object and on descendants that have no nearer body.
/// </summary>
public sealed class RigidBody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    /// <summary>Kilograms; a force F over one step of dt gives a speed change of F × dt / mass.</summary>
    public float Mass { get; set; } = 1f;
    public float LinearDamping { get; set; }
    public Vector2 Velocity { get; set; }

    /// <summary>Adds a force that acts during the next physics step only.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    internal Vector2 PendingForce;
    internal object Body;

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}

/// <summary>A collider: a trigger or solid shape that follows its object's world position, rotation and scale.</summary>
public abstract class Collider2D : Component
{
    bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.Physics.Refresh(this);
        }
    }

    public Vector2 Offset { get; set; }

    /// <summary>The body this collider moves with: the nearest one on its object or above it, or none (static).</summary>
    public RigidBody2D AttachedBody => GameObject.GetComponentInParent<RigidBody2D>();

    internal object Fixture;
    internal int Id;

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>An upright capsule: Size.X is its width (twice the cap radius), Size.Y its full height.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(0.5f, 1f);
}

/// <summary>
/// The physics world, kept in step with the scene. Each physics step: scene transforms are pushed to
/// the bodies, the simulation steps, dynamic bodies write their positions back, and the contacts are
/// delivered on the main thread: trigger began, trigger lasts, collision lasts, each to the
/// components on the collider's own object and on its body's object.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Register(RigidBody2D body) { }
    internal void Unregister(RigidBody2D body) { }
    internal void Register(Collider2D collider) { }
    internal void Unregister(Collider2D collider) { }
    internal void Refresh(Collider2D collider) { }
    internal void Step(float dt) { }
}
