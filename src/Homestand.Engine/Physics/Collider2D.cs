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
    /// <summary>Its shape in the simulation, kept while it is out to be put back as it was.</summary>
    internal Fixture? Fixture;
    internal bool FixtureInBody;
    /// <summary>The placement and shape version <see cref="Fixture"/> was built for.</summary>
    internal ColliderPlacement FixturePlacement;
    internal int FixtureShapeVersion;
    /// <summary>The shape in its body's frame, as last placed.</summary>
    internal readonly ColliderShape Shape = new();
    internal bool Placed;
    internal ColliderPlacement Placement;
    /// <summary>The placement stamp of its object in its body's frame when last placed (<see cref="GameObject.PlacementStamps"/>).</summary>
    internal long PlacedStamp;
    internal long PlacedHierarchyVersion;
    /// <summary>A body came or went on its object or above it: the next step looks again for its nearest.</summary>
    internal bool LookForBody = true;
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
/// A circle or a convex polygon of up to <see cref="MaxVertices"/> corners in counter-clockwise order, in
/// its body's frame. A polygon carries the simulation's thin skin (<see cref="PolygonSkin"/>) around it
/// as its radius.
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

    public void SetCircle(float radius, AVector2 center)
    {
        IsCircle = true;
        Radius = MathF.Max(radius, Collider2D.MinExtent);
        Center = center;
        VertexCount = 0;
    }

    /// <summary>
    /// A box of the given half sizes; with a cut, each corner is cut off straight, that far along both
    /// sides that meet there (held below the half sizes, so every side keeps some length).
    /// </summary>
    public void SetBox(float halfWidth, float halfHeight, Vector2 cut, AVector2 center, float radians)
    {
        float hw = MathF.Max(halfWidth, Collider2D.MinExtent), hh = MathF.Max(halfHeight, Collider2D.MinExtent);
        float cx = Math.Clamp(cut.X, 0, hw - Collider2D.MinExtent), cy = Math.Clamp(cut.Y, 0, hh - Collider2D.MinExtent);
        IsCircle = false;
        Radius = PolygonSkin;
        Center = center;
        VertexCount = 0;
        if (cx < Collider2D.MinExtent || cy < Collider2D.MinExtent)
        {
            AddCorner(new AVector2(hw, -hh), center, radians);
            AddCorner(new AVector2(hw, hh), center, radians);
            AddCorner(new AVector2(-hw, hh), center, radians);
            AddCorner(new AVector2(-hw, -hh), center, radians);
            return;
        }
        AddCorner(new AVector2(hw, -hh + cy), center, radians);
        AddCorner(new AVector2(hw, hh - cy), center, radians);
        AddCorner(new AVector2(hw - cx, hh), center, radians);
        AddCorner(new AVector2(-hw + cx, hh), center, radians);
        AddCorner(new AVector2(-hw, hh - cy), center, radians);
        AddCorner(new AVector2(-hw, -hh + cy), center, radians);
        AddCorner(new AVector2(-hw + cx, -hh), center, radians);
        AddCorner(new AVector2(hw - cx, -hh), center, radians);
    }

    void AddCorner(AVector2 local, AVector2 center, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        Vertices[VertexCount++] = center + new AVector2(c * local.X - s * local.Y, s * local.X + c * local.Y);
    }

    /// <summary>The simulation's one shape for a solid collider.</summary>
    public Shape ToAether()
    {
        if (IsCircle) return new CircleShape(Radius, 1f) { Position = Center };
        var vertices = new Vertices(VertexCount);
        for (int i = 0; i < VertexCount; i++) vertices.Add(Vertices[i]);
        return new PolygonShape(vertices, 1f);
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

/// <summary>
/// A rectangle turned with its object, its corners optionally cut off straight (an octagon). Between two
/// polygons the simulation rounds no corner, so a cut is what lets a crowd of them slide past each other
/// the way round bodies do.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;
    float cornerCut;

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

    /// <summary>
    /// Metres, before scale, along each of the two sides that meet at a corner, cut off there; 0 (the
    /// default) leaves a plain rectangle. Held a little below half the smaller side.
    /// </summary>
    public float CornerCut
    {
        get => cornerCut;
        set
        {
            cornerCut = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(in ColliderPlacement p) =>
        Shape.SetBox(Size.X * p.Scale.X / 2, Size.Y * p.Scale.Y / 2, CornerCut * p.Scale, p.AetherCenter, p.Radians);
}
