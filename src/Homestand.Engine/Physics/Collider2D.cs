using System.Numerics;
using Homestand.Engine.Core;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Engine.Physics;

/// <summary>
/// A trigger or solid shape that follows its object's world position, rotation and scale (the object's
/// lossy scale), shifted by <see cref="Offset"/> in the object's own axes. It moves with the nearest
/// enabled <see cref="RigidBody2D"/> on its object or above it; with none, it is a static collider of its own.
///
/// A solid collider is one shape of the physics simulation: it pushes and is pushed. A trigger pushes
/// nothing and is not in the simulation at all: after the scene has moved the bodies and before the
/// simulation steps, the engine finds the triggers' overlaps itself. Triggers get no continuous
/// collision detection, so a trigger's travel per 0.02 s physics step must stay below the size of what
/// it must hit, or it can step over it between two steps and never report it.
///
/// Two colliders meet only where their <see cref="Layer"/>s do (<see cref="PhysicsWorld.SetLayersMeet"/>).
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>No extent (half size or radius) is built smaller than this many metres, even at scale 0.</summary>
    internal const float MinExtent = 0.01f;

    bool isTrigger;
    int layer;
    Vector2 offset;

    /// <summary>Switchable at any time; the next physics step reports the contacts of the new kind.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The collision layer, 0 to <see cref="PhysicsWorld.LayerCount"/> − 1; applies from the next step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= PhysicsWorld.LayerCount)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A collision layer is 0 to {PhysicsWorld.LayerCount - 1}.");
            if (layer == value) return;
            layer = value;
            ShapeChanged();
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
    public RigidBody2D? AttachedBody => PhysicsWorld.FindBody(GameObject);

    /// <summary>Identifies the collider in contact pairs; a new one each time it enters the simulation.</summary>
    internal int Id;
    internal int ListIndex = -1;
    /// <summary>The simulated body it moves with, while it is in the simulation.</summary>
    internal PhysicsHost? Host;
    /// <summary>Its own static body, made the first time it has no rigid body to join.</summary>
    internal PhysicsHost? OwnHost;
    /// <summary>Its shapes in the simulation (one, or a capsule's three), kept while it is out to be put back as they were.</summary>
    internal readonly List<Fixture> Fixtures = new(1);
    internal bool FixturesInBody;
    /// <summary>The placement and shape version <see cref="Fixtures"/> were built for.</summary>
    internal ColliderPlacement FixturePlacement;
    internal int FixtureShapeVersion;
    /// <summary>The shape in its body's frame, as last placed.</summary>
    internal readonly ColliderShape Shape = new();
    internal bool Placed;
    internal ColliderPlacement Placement;
    internal int PlacedTransformVersion;
    internal int PlacedAttachEpoch = -1;
    internal int PlacedShapeVersion;
    internal int ShapeVersion;

    internal void ShapeChanged() => ShapeVersion++;

    /// <summary>Sets <see cref="Shape"/> for this collider placed in its body's frame.</summary>
    internal abstract void BuildShape(in ColliderPlacement placement);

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

/// <summary>
/// A circle, a convex polygon of up to <see cref="MaxVertices"/> corners in counter-clockwise order, or
/// a capsule (a segment of two corners rounded by its radius), in its body's frame. A polygon carries
/// the simulation's thin skin (<see cref="PolygonSkin"/>) around it as its radius.
/// </summary>
internal sealed class ColliderShape
{
    /// <summary>The simulation's own limit for a polygon.</summary>
    public const int MaxVertices = 8;
    public const float PolygonSkin = Settings.PolygonRadius;

    public bool IsCircle;
    public AVector2 Center;
    public float Radius;
    public readonly AVector2[] Vertices = new AVector2[MaxVertices];
    public int VertexCount;
    /// <summary>A capsule's turn, for the box of its simulated shape.</summary>
    public float Radians;
    public bool IsCapsule => !IsCircle && VertexCount == 2;

    public void SetCircle(float radius, AVector2 center)
    {
        IsCircle = true;
        Radius = MathF.Max(radius, Collider2D.MinExtent);
        Center = center;
        VertexCount = 0;
    }

    public void SetBox(float halfWidth, float halfHeight, AVector2 center, float radians)
    {
        float hw = MathF.Max(halfWidth, Collider2D.MinExtent), hh = MathF.Max(halfHeight, Collider2D.MinExtent);
        BeginPolygon(center);
        AddCorner(new AVector2(hw, -hh), center, radians);
        AddCorner(new AVector2(hw, hh), center, radians);
        AddCorner(new AVector2(-hw, hh), center, radians);
        AddCorner(new AVector2(-hw, -hh), center, radians);
    }

    /// <summary>
    /// An upright capsule: the segment between its two cap centres, rounded by the cap radius. The
    /// simulation gets it as a box along the segment between two circles; the triggers' search takes
    /// the rounded segment itself.
    /// </summary>
    public void SetCapsule(float radius, float halfSegment, AVector2 center, float radians)
    {
        IsCircle = false;
        Radius = MathF.Max(radius, Collider2D.MinExtent);
        Center = center;
        VertexCount = 0;
        AddCorner(new AVector2(0, halfSegment), center, radians);
        AddCorner(new AVector2(0, -halfSegment), center, radians);
        Radians = radians;
    }

    void BeginPolygon(AVector2 center)
    {
        IsCircle = false;
        Radius = PolygonSkin;
        Center = center;
        VertexCount = 0;
    }

    void AddCorner(AVector2 local, AVector2 center, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        Vertices[VertexCount++] = center + new AVector2(c * local.X - s * local.Y, s * local.X + c * local.Y);
    }

    /// <summary>
    /// The simulation's shapes for a solid collider: one, or a capsule's three. A capsule stays a box
    /// between two circles because the crowd moves by it. A single polygon of its outline, of 8 to 26
    /// corners, let the enemies jam against the home and strike it up to three fifths more often, and
    /// brought a tenth to a third fewer of a crowd of a thousand to it; the two circles alone leave a
    /// waist the neighbours nestle in.
    /// </summary>
    public void AddToAether(List<Shape> into)
    {
        if (IsCircle)
        {
            into.Add(new CircleShape(Radius, 1f) { Position = Center });
            return;
        }
        if (IsCapsule)
        {
            var half = (Vertices[0] - Vertices[1]) * 0.5f;
            into.Add(new PolygonShape(PolygonTools.CreateRectangle(Radius, MathF.Max(half.Length(), Collider2D.MinExtent), Center, Radians), 1f));
            into.Add(new CircleShape(Radius, 1f) { Position = Vertices[0] });
            into.Add(new CircleShape(Radius, 1f) { Position = Vertices[1] });
            return;
        }
        var vertices = new Vertices(VertexCount);
        for (int i = 0; i < VertexCount; i++) vertices.Add(Vertices[i]);
        into.Add(new PolygonShape(vertices, 1f));
    }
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

    internal override void BuildShape(in ColliderPlacement p) =>
        Shape.SetCircle(Radius * MathF.Max(p.Scale.X, p.Scale.Y), p.AetherCenter);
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

    internal override void BuildShape(in ColliderPlacement p) =>
        Shape.SetBox(Size.X * p.Scale.X / 2, Size.Y * p.Scale.Y / 2, p.AetherCenter, p.Radians);
}

/// <summary>
/// An upright capsule: Size.X is its width (twice the cap radius), Size.Y its full height, caps included.
/// The simulation gets it as a box between two circles (see <see cref="ColliderShape.AddToAether"/>); one no
/// taller than it is wide is a circle of the smaller size.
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

    internal override void BuildShape(in ColliderPlacement p)
    {
        float width = Size.X * p.Scale.X, height = Size.Y * p.Scale.Y;
        float radius = MathF.Min(width, height) / 2;
        float halfSegment = height / 2 - radius;
        if (halfSegment < MinExtent) Shape.SetCircle(radius, p.AetherCenter);
        else Shape.SetCapsule(radius, halfSegment, p.AetherCenter, p.Radians);
    }
}
