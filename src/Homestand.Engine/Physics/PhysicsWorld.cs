using System.Diagnostics;
using System.Numerics;
using Homestand.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Homestand.Engine.Physics;

/// <summary>
/// The physics world, kept in step with the scene; no gravity, world units are metres. Each physics step:
/// colliders are (re)placed on their bodies where their place on the body changed (a body that only moves
/// leaves its colliders as they are), scene transforms are pushed to the bodies, pending forces are
/// applied, the triggers' overlaps are found, the bodies the engine moves itself move and write their
/// positions back, the simulation steps, the bodies it moved write theirs back, and the contacts are
/// delivered on the main thread: trigger began, trigger lasts, collision lasts, each to
/// the components on the collider's own object and on its body's object.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;
    readonly AetherWorld simulation = new(AVector2.Zero);
    /// <summary>Bodies in the simulation now.</summary>
    readonly List<PhysicsHost> hosts = new();
    /// <summary>Colliders in the simulation now.</summary>
    readonly List<Collider2D> colliders = new();

    /// <summary>
    /// What the step's later passes over the colliders read of each, taken as it is placed: from then on
    /// until the contacts are told no game code runs, so none of it changes. Held in one array, in the
    /// order of <see cref="colliders"/>, those passes leave a crowd's thousands of colliders unvisited
    /// where they only look.
    /// </summary>
    struct ColliderState
    {
        public byte Layer;
        /// <summary>Placed on its body and in play: in the simulation, enabled, active and not being destroyed.</summary>
        public bool InPlay;
        public bool Trigger;
        /// <summary>Its shape is in the simulation.</summary>
        public bool Solid;
    }

    ColliderState[] states = new ColliderState[64];
    readonly List<GameObject> chain = new();
    /// <summary>Bodies that came in, lost a solid shape or changed their type: each chooses who moves it at the next step.</summary>
    readonly List<PhysicsHost> motionToChoose = new();
    int nextColliderId;

    static PhysicsWorld()
    {
        // Every body skips continuous collision (PhysicsHost), so the library's search for times of
        // impact can find nothing; left on, it still walks every contact twice each step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(layerMasks, uint.MaxValue);
        Array.Fill(layerReports, uint.MaxValue);
    }

    /// <summary>Collision layers a collider can be on.</summary>
    public const int LayerCount = 32;
    /// <summary>Per layer, the layers it meets, one bit each; every layer meets every layer until told otherwise.</summary>
    readonly uint[] layerMasks = new uint[LayerCount];

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> make contacts, both ways; from the next step.</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        if (!SetPair(layerMasks, a, b, meet)) return;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Layer == a || colliders[i].Layer == b) colliders[i].ShapeChanged();
    }

    /// <summary>Sets or clears the bit of each layer in the other's row of <paramref name="table"/>; whether anything changed.</summary>
    static bool SetPair(uint[] table, int a, int b, bool on)
    {
        if ((uint)a >= LayerCount) throw new ArgumentOutOfRangeException(nameof(a), a, $"A collision layer is 0 to {LayerCount - 1}.");
        if ((uint)b >= LayerCount) throw new ArgumentOutOfRangeException(nameof(b), b, $"A collision layer is 0 to {LayerCount - 1}.");
        if (((table[a] & (1u << b)) != 0) == on) return false;
        if (on)
        {
            table[a] |= 1u << b;
            table[b] |= 1u << a;
        }
        else
        {
            table[a] &= ~(1u << b);
            table[b] &= ~(1u << a);
        }
        return true;
    }

    public bool LayersMeet(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    /// <summary>Per layer, the layers whose solid contacts with it are handed to handlers, one bit each.</summary>
    readonly uint[] layerReports = new uint[LayerCount];

    /// <summary>
    /// Whether the solid contacts between layers <paramref name="a"/> and <paramref name="b"/> reach the
    /// handlers, both ways; they push each other either way. A crowd packed on one layer makes thousands
    /// of such contacts a step, and finding them costs more than the handlers' work when none reads them.
    /// </summary>
    public void SetLayersReport(int a, int b, bool report) => SetPair(layerReports, a, b, report);

    /// <summary>Bodies in the simulation, rigid bodies and colliders' own static bodies together.</summary>
    public int BodyCount => hosts.Count;
    /// <summary>Colliders in the simulation.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>
    /// Time spent inside the physics library so far, for benchmarks: its own steps, and handing it the
    /// bodies the scene moved (each move makes the library update its search tree).
    /// </summary>
    public TimeSpan SimulationTime => Stopwatch.GetElapsedTime(0, simulationTicks);
    /// <summary>Bytes the physics library allocated so far on the stepping thread, counted as its time is, for benchmarks.</summary>
    public long SimulationAllocatedBytes { get; private set; }
    long simulationTicks;

    /// <summary>The nearest rigid body in the simulation on <paramref name="go"/> or above it, or null.</summary>
    internal static RigidBody2D? FindBody(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var components = o.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody2D rb && rb.IsSimulated && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    internal void Register(RigidBody2D rb)
    {
        var host = rb.Host;
        if (host == null)
        {
            var go = rb.GameObject;
            var p = go.Position;
            var body = simulation.CreateBody(new AVector2(p.X, p.Y), 0, PhysicsHost.ToAether(rb.BodyType));
            body.LinearDamping = rb.LinearDamping;
            body.LinearVelocity = PhysicsHost.ToAether(rb.StoredVelocity);
            host = new PhysicsHost(body, go, rb);
            rb.Host = host;
        }
        else
        {
            host.Body.Enabled = true;
        }
        host.PushTransform(host.Owner.TransformVersion);
        AddHost(host);
        LookForBodiesBelow(rb.GameObject);
    }

    /// <summary>
    /// A body came on <paramref name="go"/>: the colliders on it and below it look again for their body
    /// at the next step. No other collider's nearest body can have changed, so the rest of the crowd
    /// keeps its own while shots come and go every step.
    /// </summary>
    static void LookForBodiesBelow(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c) c.LookForBody = true;
        var children = go.children;
        for (int i = 0; i < children.Count; i++) LookForBodiesBelow(children[i]);
    }

    internal void Unregister(RigidBody2D rb)
    {
        var host = rb.Host;
        if (host == null || !host.IsSimulated) return;
        rb.PendingForce = Vector2.Zero;
        host.Body.Enabled = false;
        host.OwnMotion = false;
        RemoveHost(host);
        // Only the colliders on this body had it for their nearest.
        for (int i = 0; i < host.Colliders.Count; i++) host.Colliders[i].LookForBody = true;
    }

    /// <summary>The body is destroyed: its colliders, left with none, move to another body at the next step.</summary>
    internal void Forget(RigidBody2D rb)
    {
        var host = rb.Host;
        if (host == null) return;
        rb.StoredVelocity = PhysicsHost.ToNumerics(host.Body.LinearVelocity);
        for (int i = host.Colliders.Count - 1; i >= 0; i--) Detach(host.Colliders[i]);
        RemoveHost(host);
        simulation.Remove(host.Body);
        rb.Host = null;
    }

    /// <summary>The collider joins at the next step, where its body and placement are worked out.</summary>
    internal void Register(Collider2D c)
    {
        if (c.ListIndex >= 0) return;
        c.Id = ++nextColliderId;
        c.LookForBody = true;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (c.ListIndex < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.ListIndex] = moved;
        moved.ListIndex = c.ListIndex;
        colliders.RemoveAt(last);
        c.ListIndex = -1;
        Detach(c);
    }

    internal void Forget(Collider2D c)
    {
        if (c.OwnHost == null) return;
        simulation.Remove(c.OwnHost.Body);
        c.OwnHost = null;
    }

    void AddHost(PhysicsHost host)
    {
        if (host.IsSimulated) return;
        host.ListIndex = hosts.Count;
        hosts.Add(host);
        MotionMayChange(host);
    }

    /// <summary>
    /// The body came in, lost a solid shape or changed its type: the next step chooses again who moves it.
    /// One that gains a solid shape goes back to the library at once (<see cref="AddFixture"/>).
    /// </summary>
    void MotionMayChange(PhysicsHost host)
    {
        if (host.MotionToChoose) return;
        host.MotionToChoose = true;
        motionToChoose.Add(host);
    }

    /// <summary>A rigid body's type changed.</summary>
    internal void ApplyBodyType(PhysicsHost host)
    {
        host.ApplyBodyType();
        MotionMayChange(host);
    }

    void RemoveHost(PhysicsHost host)
    {
        if (!host.IsSimulated) return;
        int last = hosts.Count - 1;
        var moved = hosts[last];
        hosts[host.ListIndex] = moved;
        moved.ListIndex = host.ListIndex;
        hosts.RemoveAt(last);
        host.ListIndex = -1;
    }

    void Attach(Collider2D c, PhysicsHost host)
    {
        c.Host = host;
        host.Colliders.Add(c);
        if (host.RigidBody != null) return;
        host.Body.Enabled = true;
        host.PushTransform(host.Owner.TransformVersion);
        AddHost(host);
    }

    void Detach(Collider2D c)
    {
        var host = c.Host;
        if (host == null) return;
        RemoveFixture(c);
        c.Placed = false;
        host.Colliders.Remove(c);
        host.MassDirty = true;
        c.Host = null;
        if (host.RigidBody != null) return;
        host.Body.Enabled = false;
        RemoveHost(host);
    }

    PhysicsHost OwnStaticHost(Collider2D c)
    {
        if (c.OwnHost != null) return c.OwnHost;
        var body = simulation.CreateBody(AVector2.Zero, 0, AetherBodyType.Static);
        body.Enabled = false;
        c.OwnHost = new PhysicsHost(body, c.GameObject, null);
        return c.OwnHost;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, then its contacts.</summary>
    internal void Step(float dt)
    {
        PlaceColliders();
        ChooseMotion();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        PushBodies();
        long pushed = Stopwatch.GetTimestamp();
        long pushedBytes = GC.GetAllocatedBytesForCurrentThread();
        // Overlaps are taken where the scene and the last step left the bodies, as the simulation
        // takes its own contacts before it moves anything.
        FindTriggerPairs();
        MoveOwnBodies(dt);
        long found = Stopwatch.GetTimestamp();
        long foundBytes = GC.GetAllocatedBytesForCurrentThread();
        simulation.Step(dt);
        simulationTicks += pushed - start + Stopwatch.GetTimestamp() - found;
        SimulationAllocatedBytes += pushedBytes - bytes + GC.GetAllocatedBytesForCurrentThread() - foundBytes;
        PullBodies();
        GatherContacts();
        DeliverContacts();
    }

    /// <summary>Places every collider (<see cref="PlaceCollider"/>) and takes its <see cref="ColliderState"/> for the step.</summary>
    void PlaceColliders()
    {
        if (states.Length < colliders.Count) states = new ColliderState[Math.Max(colliders.Count, 2 * states.Length)];
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            PlaceCollider(c);
            states[i] = new ColliderState
            {
                Layer = (byte)c.Layer,
                InPlay = c.Placed && InPlay(c),
                Trigger = c.IsTrigger,
                Solid = c.FixtureInBody,
            };
        }
    }

    /// <summary>
    /// Attaches the collider to its body and rebuilds its fixture where its place, size or body changed.
    /// A collider whose body only moved through the world keeps its place on the body and is passed over.
    /// </summary>
    void PlaceCollider(Collider2D c)
    {
        c.GameObject.PlacementStamps(c.Host?.Owner, out long stamp, out long hierarchy);
        if (c.Host != null && !c.LookForBody && c.PlacedStamp == stamp && c.PlacedHierarchyVersion == hierarchy
            && c.PlacedShapeVersion == c.ShapeVersion) return;
        // The body is looked for again only where one came or went or the chain above changed.
        var host = c.Host != null && !c.LookForBody && c.PlacedHierarchyVersion == hierarchy
            ? c.Host
            : FindBody(c.GameObject)?.Host ?? OwnStaticHost(c);
        if (host != c.Host)
        {
            Detach(c);
            Attach(c, host);
            // Its place is now taken in the frame of another body.
            c.GameObject.PlacementStamps(host.Owner, out stamp, out _);
        }
        var placement = Place(c.GameObject, host.Owner, c.Offset);
        if (!c.Placed || placement != c.Placement || c.PlacedShapeVersion != c.ShapeVersion)
        {
            RemoveFixture(c);
            c.BuildShape(placement);
            c.Placement = placement;
            if (!c.IsTrigger) AddFixture(c, host);
            c.Placed = true;
            host.MassDirty = true;
        }
        c.PlacedStamp = stamp;
        c.LookForBody = false;
        c.PlacedHierarchyVersion = hierarchy;
        c.PlacedShapeVersion = c.ShapeVersion;
    }

    /// <summary>
    /// A solid collider's shape in the simulation, filtered by its layer. The one it had before is put
    /// back where its place and shape are as they were (a charger's body switched off and on again).
    /// </summary>
    void AddFixture(Collider2D c, PhysicsHost host)
    {
        // Back to the library before the shape exists, so that it enters the broad phase as it always has.
        if (host.OwnMotion) SetOwnMotion(host, false);
        var f = c.Fixture;
        if (f != null && c.FixturePlacement == c.Placement && c.FixtureShapeVersion == c.ShapeVersion) host.Body.Add(f);
        else c.Fixture = f = host.Body.CreateFixture(c.Shape.ToAether());
        f.Tag = c;
        f.CollisionCategories = (Category)(1u << c.Layer);
        f.CollidesWith = (Category)layerMasks[c.Layer];
        c.FixturePlacement = c.Placement;
        c.FixtureShapeVersion = c.ShapeVersion;
        c.FixtureInBody = true;
    }

    void RemoveFixture(Collider2D c)
    {
        if (!c.FixtureInBody) return;
        c.Host!.Body.Remove(c.Fixture);
        c.FixtureInBody = false;
        MotionMayChange(c.Host);
    }

    /// <summary>
    /// The collider's centre and rotation in the frame of <paramref name="bodyObject"/> (its object or an
    /// ancestor), composed from local transforms only, so that a body moving through the world leaves the
    /// result bit for bit the same and its colliders are not rebuilt.
    /// </summary>
    ColliderPlacement Place(GameObject go, GameObject bodyObject, Vector2 offset)
    {
        var position = Vector2.Zero;
        float rotation = 0;
        chain.Clear();
        // The body's object is the collider's own or an ancestor of it, so the walk ends at it.
        for (var o = go; o != bodyObject; o = o.Parent!) chain.Add(o);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            var parentScale = o.Parent!.LossyScale;
            var local = o.LocalPosition;
            position += GameObject.Rotate(new Vector2(local.X * parentScale.X, local.Y * parentScale.Y), rotation);
            rotation += o.LocalRotation;
        }
        var scale = go.LossyScale;
        position += GameObject.Rotate(new Vector2(offset.X * scale.X, offset.Y * scale.Y), rotation);
        return new ColliderPlacement(position, rotation, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }

    /// <summary>
    /// A moving body without a solid shape is moved by the engine; every other body by the library. Only
    /// the bodies whose shapes or type changed since the last step, or that came in, choose again: the
    /// choice of the rest of a crowd stands.
    /// </summary>
    void ChooseMotion()
    {
        for (int i = 0; i < motionToChoose.Count; i++)
        {
            var host = motionToChoose[i];
            host.MotionToChoose = false;
            if (!host.IsSimulated) continue;
            var body = host.Body;
            bool own = body.BodyType != AetherBodyType.Static && body.FixtureList.Count == 0;
            if (own != host.OwnMotion) SetOwnMotion(host, own);
        }
        motionToChoose.Clear();
    }

    static void SetOwnMotion(PhysicsHost host, bool own)
    {
        host.OwnMotion = own;
        host.Force = AVector2.Zero;
        // A body with no shapes has nothing in the broad phase and no contacts: switching it off or on
        // touches nothing else in the library.
        host.Body.Enabled = !own;
    }

    /// <summary>
    /// One step of the bodies the engine moves, by the library's own integration of a body alone on its
    /// island, operation for operation, so that a shot flies bit for bit as it did inside the library:
    /// the force and the (absent) gravity, then the damping, then the cap on a step's travel.
    /// </summary>
    void MoveOwnBodies(float dt)
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            var host = hosts[i];
            if (!host.OwnMotion) continue;
            var body = host.Body;
            var v = body.LinearVelocity;
            if (body.BodyType == AetherBodyType.Dynamic)
            {
                v += dt * (simulation.Gravity + 1f / body.Mass * host.Force);
                v *= Math.Clamp(1f - dt * body.LinearDamping, 0f, 1f);
            }
            var travel = dt * v;
            AVector2.Dot(ref travel, ref travel, out float travelSquared);
            if (travelSquared > nkast.Aether.Physics2D.Settings.MaxTranslationSquared)
                v *= nkast.Aether.Physics2D.Settings.MaxTranslation / travel.Length();
            var center = body.WorldCenter + dt * v;
            host.Force = AVector2.Zero;
            body.LinearVelocity = v;
            body.SetTransformIgnoreContacts(ref center, body.Rotation);
            // The library's step leaves it where it is: its object follows now, while the body is at hand.
            if (body.Position != host.SyncedPosition) host.PullPosition();
        }
    }

    /// <summary>Scene to simulation: moved objects move their bodies; masses and pending forces are applied.</summary>
    void PushBodies()
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            var host = hosts[i];
            long version = host.Owner.TransformVersion;
            if (version != host.SyncedVersion) host.PushTransform(version);
            var rb = host.RigidBody;
            if (rb == null || rb.BodyType != BodyType.Dynamic)
            {
                if (rb != null) rb.PendingForce = Vector2.Zero;
                continue;
            }
            if (host.MassDirty)
            {
                host.Body.Mass = rb.Mass;
                host.MassDirty = false;
            }
            if (rb.PendingForce != Vector2.Zero)
            {
                // The library adds a force to the body's, which its last step left at zero.
                if (host.OwnMotion) host.Force = AVector2.Zero + PhysicsHost.ToAether(rb.PendingForce);
                else host.Body.ApplyForce(PhysicsHost.ToAether(rb.PendingForce));
                rb.PendingForce = Vector2.Zero;
            }
        }
    }

    /// <summary>
    /// Simulation to scene: dynamic bodies, and kinematic ones given a velocity, move their objects. Those
    /// the engine moves itself have already moved theirs (<see cref="MoveOwnBodies"/>).
    /// </summary>
    void PullBodies()
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            var host = hosts[i];
            if (host.OwnMotion) continue;
            var body = host.Body;
            // The library's body has its rigid body's type (a collider's own body is static): read
            // there, the rigid body, elsewhere in memory, is not visited.
            if (body.BodyType != AetherBodyType.Static && body.Position != host.SyncedPosition) host.PullPosition();
        }
    }
}
