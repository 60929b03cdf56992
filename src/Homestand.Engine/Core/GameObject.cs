using System.Numerics;

namespace Homestand.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, active flag, transform (position, scale, rotation about z in
/// degrees, all relative to the parent) and components. World units are metres of the physics
/// world, y up. UI objects (below a <see cref="Canvas"/>) use the same transform in UI pixels, y down.
/// </summary>
public sealed class GameObject
{
    internal readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    Vector3 localPosition;
    Vector3 localScale = Vector3.One;
    float localRotation;

    internal GameObject(World world, string name, int id)
    {
        World = world;
        this.name = name;
        Id = id;
    }

    public World World { get; }
    /// <summary>The object's number in its world, counted from 1 in order of creation: the same in every run that creates the same objects.</summary>
    public int Id { get; }
    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            World.Renamed(this, name, value);
            name = value;
        }
    }
    string name;
    public string Tag { get; set; } = "";
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that the clones play attaches to the object
    /// for a while (a strike's effect) do not grow its list the first time they come.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            ForgetActive();
            World.StartsTouched(components);
        }
    }
    bool isDestroyed;

    /// <summary>True from the destroy call on.</summary>
    public bool IsDestroying
    {
        get => isDestroying;
        internal set
        {
            isDestroying = value;
            World.StartsTouched(components);
        }
    }
    bool isDestroying;
    /// <summary>The pooled template this object is the root of a clone of, or null.</summary>
    internal Template? PoolTemplate;
    /// <summary>The scale its template built it with, given back each time it is cloned again.</summary>
    internal Vector3 PoolScale;
    /// <summary>Survives <see cref="World.LoadScene"/>.</summary>
    public bool Persistent { get; set; }
    /// <summary>
    /// Changes whenever the object's transform or one of its ancestors' changes, or it is parented
    /// anew; lets the physics world spot moved bodies. It is the latest of the stamps on the way up to
    /// the root, so a move costs one stamp however many objects hang below (a layer of thousands of
    /// enemies), and asking costs a walk up the few levels above.
    /// </summary>
    public long TransformVersion
    {
        get
        {
            long transform = transformStamp;
            for (var p = Parent; p != null; p = p.Parent) transform = Math.Max(transform, p.transformStamp);
            return transform;
        }
    }
    /// <summary>The world's count of moves when this object itself last moved or was parented anew.</summary>
    long transformStamp;
    /// <summary>
    /// The world's count of moves when this object's own rotation or scale last changed: a move that only
    /// shifts it leaves this as it was.
    /// </summary>
    long turnStamp;
    /// <summary>
    /// The world's count of moves when this object was last parented anew or left the scene (it comes
    /// back as the root it was left): what lies above it may be another chain of objects from then on.
    /// </summary>
    long parentStamp;

    /// <summary>
    /// For a shape carried in the frame of <paramref name="frame"/> (this object or an ancestor), the latest
    /// stamp of what can change the shape's place in that frame: any change of this object or of the
    /// objects between it and the frame, and a turn or a scale of the frame and of the objects above it.
    /// A frame that only moves through the world (an enemy walking) leaves it as it was. From the same
    /// walk up to the root, the latest parenting stamp on the way: it changes whenever this object or an
    /// ancestor is parented anew or leaves the scene, and the physics world looks for a collider's body
    /// again only then (or when a body comes or goes), not at each move.
    /// </summary>
    internal void PlacementStamps(GameObject? frame, out long placement, out long hierarchy)
    {
        placement = 0;
        hierarchy = 0;
        bool below = true;
        for (var o = this; o != null; o = o.Parent)
        {
            if (o == frame) below = false;
            placement = Math.Max(placement, below ? o.transformStamp : o.turnStamp);
            hierarchy = Math.Max(hierarchy, o.parentStamp);
        }
    }

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Active itself, not destroyed, under an active parent. Kept once worked out until one of those
    /// changes here or above (<see cref="ForgetActive"/>): every handler and contact asks it every step,
    /// and most objects sit a few levels down.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!activeKnown)
            {
                activeInHierarchy = activeSelf && !isDestroyed && (Parent == null || Parent.ActiveInHierarchy);
                activeKnown = true;
            }
            return activeInHierarchy;
        }
    }
    bool activeInHierarchy, activeKnown;

    /// <summary>
    /// This object's and its descendants' <see cref="ActiveInHierarchy"/> are worked out again when next
    /// asked. An object's is only ever known while its parent's is, so the walk stops where it is not.
    /// </summary>
    void ForgetActive()
    {
        if (!activeKnown) return;
        activeKnown = false;
        for (int i = 0; i < children.Count; i++) children[i].ForgetActive();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        ForgetActive();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveChanged(this, isActive);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Turn(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Turn(); }
    }

    void Touch() => transformStamp = World.NextTransformStamp();

    /// <summary>A change of the object's own rotation or scale, which is a change of its transform too.</summary>
    void Turn()
    {
        Touch();
        turnStamp = transformStamp;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the scales down from the root (x and y).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>A point in this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Pose.TransformPoint(local);

    /// <summary>Where the object stands in the world: <see cref="Position"/>, <see cref="LossyScale"/> and <see cref="Rotation"/> at once.</summary>
    public WorldPose Pose => Parent == null ? new WorldPose(localPosition, localScale, localRotation) : PoseUnder(Parent.Pose);

    /// <summary>
    /// The object's pose from its parent's, the same as <see cref="Pose"/>: a walk down a tree that carries each
    /// pose to the children costs one step an object, where asking each object walks up to its root.
    /// </summary>
    public WorldPose PoseUnder(in WorldPose parent) =>
        new(parent.TransformPoint(localPosition), parent.Scale * localScale, parent.Rotation + localRotation);

    /// <summary>A point in world space to this object's local space; one walk up to the root.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Pose.InverseTransformPoint(world);

    /// <summary>
    /// Puts the object at world x and y, keeping its world z: the same as setting <see cref="Position"/>
    /// from a read of it, with one walk up to the root where that takes two (the physics world does it
    /// for every moving body each step).
    /// </summary>
    internal void SetWorldXY(float x, float y)
    {
        if (Parent == null)
        {
            LocalPosition = new Vector3(x, y, localPosition.Z);
            return;
        }
        var parent = Parent.Pose;
        LocalPosition = parent.InverseTransformPoint(new Vector3(x, y, parent.TransformPoint(localPosition).Z));
    }

    /// <summary>This object's up axis (0, 1) rotated into the world.</summary>
    public Vector2 Up => Rotate(Vector2.UnitY, Rotation);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        double rad = degrees * Math.PI / 180.0;
        float c = (float)Math.Cos(rad), s = (float)Math.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// Reparents. With <paramref name="worldPositionStays"/> the world position, rotation and scale
    /// are kept; without it the local values are kept and so the object moves with its new parent.
    /// </summary>
    /// <summary>Takes the object out of the scene, off its parent or the roots, without a new place.</summary>
    internal void LeaveScene()
    {
        // Leaving is no move: the version read from the stamps above is kept as the object's own.
        transformStamp = TransformVersion;
        if (Parent != null) Parent.children.Remove(this);
        else World.RemoveRoot(this);
        Parent = null;
        parentStamp = World.NextTransformStamp();
        ForgetActive();
    }

    /// <summary>Puts an object that left the scene back as a root, with its local transform as given.</summary>
    internal void ReturnToScene(Vector3 position, float rotation, Vector3 scale)
    {
        World.AddRoot(this);
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Turn();
    }

    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        bool wasActive = ActiveInHierarchy;
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        if (Parent != null) Parent.children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        parentStamp = World.NextTransformStamp();
        ForgetActive();
        if (parent != null) parent.children.Add(this);
        else World.AddRoot(this);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            localRotation = parent == null ? worldRot : worldRot - parent.Rotation;
            localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        Turn();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached.");
        component.GameObject = this;
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>The first component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Components of type T on this object and all its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(into);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < children.Count; i++)
        {
            c = children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public GameObject? FindChild(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}

/// <summary>Where an object stands in the world: its position, its scale (the product down from the root) and its rotation about z in degrees.</summary>
public readonly record struct WorldPose(Vector3 Position, Vector3 Scale, float Rotation)
{
    /// <summary>A point in the object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X * Scale.X, local.Y * Scale.Y);
        var r = GameObject.Rotate(scaled, Rotation);
        return new Vector3(Position.X + r.X, Position.Y + r.Y, Position.Z + local.Z * Scale.Z);
    }

    /// <summary>A point in world space to the object's local space; a zero scale on an axis gives 0 there.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = GameObject.Rotate(new Vector2(world.X - Position.X, world.Y - Position.Y), -Rotation);
        return new Vector3(
            Scale.X == 0 ? 0 : d.X / Scale.X,
            Scale.Y == 0 ? 0 : d.Y / Scale.Y,
            Scale.Z == 0 ? 0 : (world.Z - Position.Z) / Scale.Z);
    }
}
