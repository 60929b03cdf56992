using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Engine;

/// <summary>
/// A trigger or solid shape that follows its object's world position, rotation and scale (the object's
/// lossy scale), shifted by <see cref="Offset"/> in the object's own axes. It moves with the nearest
/// enabled <see cref="RigidBody2D"/> on its object or above it; with none, it is a static collider of its own.
///
/// A trigger reports overlaps and pushes nothing. Triggers get no continuous collision detection, so a
/// trigger's travel per 0.02 s physics step must stay below the size of what it must hit, or it can
/// step over it between two steps and never report it.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>No extent (half size or radius) is built smaller than this many metres, even at scale 0.</summary>
    internal const float MinExtent = 0.01f;

    bool isTrigger;
    Vector2 offset;

    /// <summary>Switchable at any time; the next physics step reports the contacts of the new kind.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            for (int i = 0; i < Fixtures.Count; i++) Fixtures[i].IsSensor = value;
        }
    }

    /// <summary>Centre of the shape in the object's local axes, scaled with the object.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with: the nearest enabled one on its object or above it, or none (static).</summary>
    public RigidBody2D AttachedBody => PhysicsWorld.FindBody(GameObject);

    /// <summary>Identifies the collider in contact pairs; a new one each time it enters the simulation.</summary>
    internal int Id;
    internal int ListIndex = -1;
    /// <summary>The simulated body its fixtures are on, while it is in the simulation.</summary>
    internal PhysicsHost Host;
    /// <summary>Its own static body, made the first time it has no rigid body to join.</summary>
    internal PhysicsHost OwnHost;
    internal readonly List<Fixture> Fixtures = new(3);
    internal ColliderPlacement Placement;
    internal int PlacedTransformVersion;
    internal int PlacedAttachEpoch = -1;
    internal int PlacedShapeVersion;
    internal int ShapeVersion;

    internal void ShapeChanged() => ShapeVersion++;

    /// <summary>Adds this collider's fixtures to <paramref name="body"/>, placed in the body's frame.</summary>
    internal abstract void BuildFixtures(Body body, in ColliderPlacement placement);

    internal void AddFixture(Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.IsSensor = isTrigger;
        f.Tag = this;
        Fixtures.Add(f);
    }

    internal void AddCircle(Body body, float radius, AVector2 center) =>
        AddFixture(body, new CircleShape(MathF.Max(radius, MinExtent), 1f) { Position = center });

    internal void AddBox(Body body, float halfWidth, float halfHeight, AVector2 center, float radians) =>
        AddFixture(body, new PolygonShape(
            PolygonTools.CreateRectangle(MathF.Max(halfWidth, MinExtent), MathF.Max(halfHeight, MinExtent), center, radians), 1f));

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
    protected internal override void OnDestroy() => World.Physics.Forget(this);
}

/// <summary>Where a collider sits in its body's frame: centre (metres), rotation (degrees) and its object's absolute scale.</summary>
internal readonly record struct ColliderPlacement(Vector2 Center, float Rotation, Vector2 Scale)
{
    public AVector2 AetherCenter => PhysicsHost.ToAether(Center);
    public float Radians => Rotation * (MathF.PI / 180f);
}

/// <summary>A circle; with a non-uniform scale its radius follows the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    /// <summary>Metres, before scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, in ColliderPlacement p) =>
        AddCircle(body, Radius * MathF.Max(p.Scale.X, p.Scale.Y), p.AetherCenter);
}

/// <summary>A rectangle turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    /// <summary>Full width and height in metres, before scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, in ColliderPlacement p) =>
        AddBox(body, Size.X * p.Scale.X / 2, Size.Y * p.Scale.Y / 2, p.AetherCenter, p.Radians);
}

/// <summary>
/// An upright capsule: Size.X is its width (twice the cap radius), Size.Y its full height, caps included.
/// Built as a rectangle between two circles; one no taller than it is wide is a circle of the smaller size.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    Vector2 size = new(0.5f, 1f);

    /// <summary>Width and full height in metres, before scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, in ColliderPlacement p)
    {
        float width = Size.X * p.Scale.X, height = Size.Y * p.Scale.Y;
        float radius = MathF.Min(width, height) / 2;
        float halfSegment = height / 2 - radius;
        var center = p.AetherCenter;
        if (halfSegment < MinExtent)
        {
            AddCircle(body, radius, center);
            return;
        }
        var axis = PhysicsHost.ToAether(GameObject.Rotate(new Vector2(0, halfSegment), p.Rotation));
        AddBox(body, radius, halfSegment, center, p.Radians);
        AddCircle(body, radius, center + axis);
        AddCircle(body, radius, center - axis);
    }
}
