using Homestand.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Homestand.Engine.Physics;

/// <summary>
/// One simulated body and the scene object it follows: a <see cref="RigidBody2D"/>'s, or the own static
/// body of a collider that has no rigid body above it.
/// </summary>
internal sealed class PhysicsHost
{
    public PhysicsHost(Body body, GameObject owner, RigidBody2D? rigidBody)
    {
        Body = body;
        Owner = owner;
        RigidBody = rigidBody;
        body.FixedRotation = true;
        // Bodies are moved from the scene every step; a sleeping one would miss contacts with a static
        // collider that the scene moves into it.
        body.SleepingAllowed = false;
        // No continuous collision: the fast bodies (shots, bombs, areas, the roaming body) are triggers,
        // which never get it, and the solid ones move at most a tenth of a unit a step against a home
        // wall more than a unit thick. Left on, its search over every contact took about half the step
        // in a crowd.
        body.IgnoreCCD = true;
        body.Tag = this;
    }

    public readonly Body Body;
    public readonly GameObject Owner;
    /// <summary>Null for a collider's own static body.</summary>
    public readonly RigidBody2D? RigidBody;
    public readonly List<Collider2D> Colliders = new(2);
    /// <summary>The owner's transform version when the body and the scene last agreed.</summary>
    public long SyncedVersion = -1;
    /// <summary>The body's position when the body and the scene last agreed.</summary>
    public AVector2 SyncedPosition;
    /// <summary>Fixtures or type changed: the body's mass must be set again before the next step.</summary>
    public bool MassDirty = true;
    /// <summary>Index in the physics world's list of simulated bodies, -1 while out of the simulation.</summary>
    public int ListIndex = -1;
    /// <summary>
    /// A moving body with no solid shape (a shot, a bomb, an area): the engine moves it itself, exactly
    /// as the library would, and the library's copy is switched off so that its step skips it.
    /// </summary>
    public bool OwnMotion;
    /// <summary>Waiting in the physics world's list of bodies to choose again who moves them.</summary>
    public bool MotionToChoose;
    /// <summary>The force to apply in the coming step to a body moved by the engine.</summary>
    public AVector2 Force;

    public bool IsSimulated => ListIndex >= 0;

    public static AVector2 ToAether(System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static System.Numerics.Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

    /// <summary>Only a rigid body's own host is told its body type changed.</summary>
    public void ApplyBodyType()
    {
        Body.BodyType = ToAether(RigidBody!.BodyType);
        MassDirty = true;
    }

    /// <summary>Moves the body to where its object is in the scene, whose transform version is <paramref name="version"/>.</summary>
    public void PushTransform(long version)
    {
        // One walk up to the root for the position and the rotation both.
        var pose = Owner.Pose;
        Body.SetTransform(new AVector2(pose.Position.X, pose.Position.Y), pose.Rotation * (MathF.PI / 180f));
        SyncedVersion = version;
        SyncedPosition = Body.Position;
    }

    /// <summary>Moves the object to where the simulation left the body, keeping its z.</summary>
    public void PullPosition()
    {
        var p = Body.Position;
        Owner.SetWorldXY(p.X, p.Y);
        SyncedVersion = Owner.TransformVersion;
        SyncedPosition = p;
    }
}
