using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Homestand.Engine.Audio;
using Homestand.Engine.Physics;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Engine.Tweens;
using Homestand.Engine.UI;

namespace Homestand.Engine.Core;

/// <summary>
/// The scene and its loop. One frame (<see cref="Frame"/>):
/// 1. the frame's boundary: the native host's queued messages are delivered, the queued input is
///    handled, and what they destroyed is removed, so nothing they ended runs in this frame;
/// 2. pending start handlers run;
/// 3. physics: frame time × time scale is added to an accumulator and, for each whole fixed step (at
///    most <see cref="MaxStepsPerFrame"/>), every step handler runs, then the physics world steps, then
///    its contacts are delivered;
/// 4. frame update: update handlers (animation players and layouts among them), routines, tweens;
/// 5. end of frame: messages the host sent during the frame are delivered, routines waiting for the
///    end of the frame resume, destroyed objects and components are removed.
/// Drawing happens outside, after the frame, and only reads the scene.
///
/// Time stops while any pause reason is held (<see cref="Pause"/>): screens ask for time to stop for
/// their own reason and release only that reason, so two screens open at once never let time run
/// behind either. A pause asked for by a step handler stops the rest of that step and of that frame's
/// game time; one asked for by a contact handler holds the rest of that step's contacts.
/// Something destroyed gets no start, step, update or contact from the destroy call on: an object
/// created and destroyed in the same frame runs nothing but its creation handlers.
/// </summary>
public sealed partial class World
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>A frame longer than this (a stall, a debugger stop) counts as this long.</summary>
    public const float MaxFrameTime = 0.25f;
    /// <summary>
    /// The most physics steps one frame runs. Game time owed beyond them is let go: a machine that cannot
    /// keep up sees the game slow down instead of each frame taking longer than the last.
    /// </summary>
    public const int MaxStepsPerFrame = 8;

    readonly List<GameObject> roots = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> updaters = new();
    readonly List<Component> pendingStart = new();
    /// <summary>
    /// How many of <see cref="pendingStart"/>, from its front, were last found waiting (inactive or
    /// disabled) with nothing touching them since: a pass over the starts leaves them where they are, in
    /// order, and looks only at the rest. Anything that may wake or drop one of them sets it back to 0.
    /// </summary>
    int settledStarts;
    readonly List<Component> iteration = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    /// <summary>The queues' contents while they are worked through (a destroy handler may queue more).</summary>
    readonly List<GameObject> flushingObjects = new();
    readonly List<Component> flushingComponents = new();
    int buildDepth;
    readonly SortedSet<string> pauses = new(StringComparer.Ordinal);
    float accumulator;
    float clockRate = 1f;
    int objectsCreated;
    /// <summary>Which handlers each component type overrides; shared by every world, which may run on several threads.</summary>
    static readonly ConcurrentDictionary<Type, (bool fixedUpdate, bool update)> overrides = new();

    [ThreadStatic] static World? current;

    /// <summary>
    /// The world the calling thread made or ran last. What a game keeps per world rather than per
    /// process (its scene singletons, its run) is found through it, so worlds on different threads
    /// keep apart; a thread that takes over a world made elsewhere calls <see cref="MakeCurrent"/>.
    /// </summary>
    public static World? Current => current;

    public void MakeCurrent() => current = this;

    readonly Dictionary<Type, object> locals = new();

    /// <summary>This world's one <typeparamref name="T"/>, made on first use.</summary>
    public T Local<T>() where T : class, new()
    {
        if (!locals.TryGetValue(typeof(T), out var value)) locals[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>Replaces this world's one <typeparamref name="T"/>.</summary>
    public void SetLocal<T>(T value) where T : class => locals[typeof(T)] = value;

    public World(WorldServices? services = null)
    {
        current = this;
        services ??= new WorldServices();
        Random = services.Random ?? new SeededRandom(Environment.TickCount);
        Clock = services.Clock ?? new SystemClock();
        Log = services.Log ?? new ConsoleLog();
        Settings = services.Settings ?? new MemorySettingsStore();
        Audio = services.Audio ?? new SilentAudioOutput();
        NativeHost = services.NativeHost ?? new NoNativeHost();
        Assets = services.Assets ?? AssetStore.Shipped();
        Bridge = new NativeBridge(this);
        Routines = new RoutineRunner();
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Input = new UiInput(this);
    }

    public IRandomSource Random { get; }
    public IClock Clock { get; }
    public ILog Log { get; }
    public ISettingsStore Settings { get; }
    public IAudioOutput Audio { get; }
    public INativeHost NativeHost { get; }
    public AssetStore Assets { get; }

    /// <summary>Told every input event and host answer the world handles (a replay being recorded); null records nothing.</summary>
    public IInputRecorder? InputRecorder { get; set; }

    /// <summary>Queues the input of each frame instead of a device (a replay being played); null leaves the input to the host.</summary>
    public IInputFeed? InputFeed { get; set; }
    public NativeBridge Bridge { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiInput Input { get; }

    /// <summary>
    /// How fast game time runs while nothing pauses it: 1 is real time. Tools and tests may set it; the
    /// game's screens never do, they hold a pause reason instead.
    /// </summary>
    public float ClockRate
    {
        get => clockRate;
        // A negative or undefined rate would run the clock backwards or poison it: both stop the world.
        set => clockRate = value > 0 && !float.IsInfinity(value) ? value : 0f;
    }

    /// <summary>The rate game time runs at now: 0 while any pause reason is held, else <see cref="ClockRate"/>.</summary>
    public float TimeScale => pauses.Count > 0 ? 0f : clockRate;

    /// <summary>The reasons time is stopped for now, in name order.</summary>
    public IReadOnlyCollection<string> PauseReasons => pauses;

    /// <summary>Stops time for <paramref name="reason"/>; holding a reason twice is holding it once.</summary>
    public void Pause(string reason) => pauses.Add(reason);

    /// <summary>Releases <paramref name="reason"/>; time runs again once no reason is held.</summary>
    public void Resume(string reason) => pauses.Remove(reason);

    public bool IsPausedFor(string reason) => pauses.Contains(reason);
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>The desktop host keeps the screen awake while this is set.</summary>
    public bool KeepScreenOn { get; set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    /// <summary>Moves of objects so far; each move stamps its object with the next (<see cref="GameObject.TransformVersion"/>).</summary>
    long transformStamps;

    internal long NextTransformStamp() => ++transformStamps;
    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name, ++objectsCreated);
        Renamed(go, null, name);
        roots.Add(go);
        if (parent != null) go.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Builds a template's tree, places its root at <paramref name="position"/> with a z rotation,
    /// parents it, and runs the tree's creation handlers before returning. With
    /// <paramref name="worldPositionStays"/> false the given position and rotation become local to the parent.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f,
        GameObject? parent = null, bool worldPositionStays = false)
    {
        var reused = TakeParked(template);
        if (reused != null)
        {
            Reuse(reused, position, rotation, parent, worldPositionStays);
            return reused;
        }
        buildDepth++;
        GameObject go;
        try
        {
            go = template.Build(this);
            if (template.Pooled)
            {
                go.PoolTemplate = template;
                go.PoolScale = go.LocalScale;
            }
            go.LocalPosition = position;
            go.LocalRotation = rotation;
            if (parent != null) go.SetParent(parent, worldPositionStays);
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) AwakeTree(go);
        return go;
    }

    /// <summary>Runs a scene builder as one unit: every creation handler runs after the whole scene exists.</summary>
    public void Build(Action<World> builder)
    {
        current = this;
        buildDepth++;
        try { builder(this); }
        finally { buildDepth--; }
        if (buildDepth == 0)
            foreach (var r in roots.ToArray()) AwakeTree(r);
    }

    /// <summary>Destroys every root not marked persistent, then builds the new scene.</summary>
    public void LoadScene(Action<World> builder)
    {
        foreach (var r in roots.ToArray())
            if (!r.Persistent) Destroy(r);
        FlushDestroys();
        ClearPools();
        Build(builder);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go.IsDestroying) return;
        MarkDestroying(go);
        destroyQueue.Add(go);
    }

    static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        foreach (var c in go.children) MarkDestroying(c);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c == null || c.IsDestroying) return;
        c.IsDestroying = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Every object by its name, from its creation until it is destroyed for good (a parked clone stays).</summary>
    readonly Dictionary<string, HashSet<GameObject>> byName = new(StringComparer.Ordinal);

    internal void Renamed(GameObject go, string? from, string? to)
    {
        if (from != null && byName.TryGetValue(from, out var old)) old.Remove(go);
        if (to == null) return;
        if (!byName.TryGetValue(to, out var set)) byName[to] = set = new HashSet<GameObject>();
        set.Add(go);
    }

    /// <summary>
    /// Adds every object of that name now in the scene, active or not, in no set order: tools look a
    /// control up by its name every frame, where a walk of the whole scene would cost more than the frame's handlers.
    /// </summary>
    public void FindAllNamed(string name, List<GameObject> into)
    {
        if (name == null || !byName.TryGetValue(name, out var set)) return;
        foreach (var go in set)
            if (!go.IsDestroyed) into.Add(go);
    }

    /// <summary>The first object found by name, roots first, then depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (go.IsDestroyed) return null;
        if (go.Name == name) return go;
        foreach (var c in go.children)
        {
            var f = FindIn(c, name);
            if (f != null) return f;
        }
        return null;
    }

    internal void OnComponentAdded(Component c)
    {
        var t = c.GetType();
        var o = overrides.GetOrAdd(t, static type =>
            (Overrides(type, nameof(Component.FixedUpdate)), Overrides(type, nameof(Component.Update))));
        c.hasFixedUpdate = o.fixedUpdate;
        c.hasUpdate = o.update;
        if (c.hasFixedUpdate) fixedUpdaters.Add(c);
        if (c.hasUpdate) updaters.Add(c);
        if (buildDepth == 0 && c.GameObject.ActiveInHierarchy) AwakeOne(c);
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    void AwakeTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        for (int i = 0; i < go.components.Count; i++) AwakeOne(go.components[i]);
        for (int i = 0; i < go.children.Count; i++) AwakeTree(go.children[i]);
    }

    void AwakeOne(Component c)
    {
        if (c.awoken || c.IsDestroyed || c.IsDestroying) return;
        c.awoken = true;
        c.Awake();
        if (c.IsDestroying || c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) c.OnEnable();
        pendingStart.Add(c);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (active && settledStarts > 0 && HasWaitingStart(go)) settledStarts = 0;
        if (buildDepth > 0) return;
        if (active) ActivateTree(go);
        else DeactivateTree(go);
    }

    void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (!c.awoken) AwakeOne(c);
            else if (c.Enabled && !c.IsDestroyed) c.OnEnable();
        }
        for (int i = 0; i < go.children.Count; i++) ActivateTree(go.children[i]);
    }

    void DeactivateTree(GameObject go)
    {
        Routines.StopAllOn(go);
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.awoken && c.Enabled && !c.IsDestroyed) c.OnDisable();
        }
        for (int i = 0; i < go.children.Count; i++)
            if (go.children[i].ActiveSelf) DeactivateTree(go.children[i]);
    }

    /// <summary>A waiting start may wake or be dropped: the next pass looks at every pending start again.</summary>
    internal void StartsTouched() => settledStarts = 0;

    internal void StartsTouched(List<Component> list)
    {
        for (int i = 0; i < list.Count && settledStarts > 0; i++)
            if (list[i].waitingToStart) settledStarts = 0;
    }

    /// <summary>Whether the object or a descendant that is active itself has a component waiting to start.</summary>
    static bool HasWaitingStart(GameObject go)
    {
        if (!go.ActiveSelf) return false;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i].waitingToStart) return true;
        for (int i = 0; i < go.children.Count; i++)
            if (HasWaitingStart(go.children[i])) return true;
        return false;
    }

    static bool DropsFromStarts(Component c) => c.started || c.IsDestroyed || c.IsDestroying || c.GameObject.IsDestroying;

    /// <summary>
    /// Starts the pending components that are active and enabled, in the order they came, and goes round
    /// again while a start has made another ready. The rest wait, in order, for a later pass; those
    /// already found waiting (<see cref="settledStarts"/>) are passed over until something touches them,
    /// since a pass would only put them back where they are.
    /// </summary>
    void RunPendingStarts()
    {
        while (pendingStart.Count > settledStarts)
        {
            int from = settledStarts;
            iteration.Clear();
            for (int i = from; i < pendingStart.Count; i++) iteration.Add(pendingStart[i]);
            pendingStart.RemoveRange(from, pendingStart.Count - from);
            foreach (var c in iteration)
            {
                c.waitingToStart = false;
                if (DropsFromStarts(c)) continue;
                if (!c.IsActiveAndEnabled)
                {
                    pendingStart.Add(c);
                    c.waitingToStart = true;
                    continue;
                }
                c.started = true;
                c.Start();
            }
            // Components that stayed inactive wait for a later frame; one that a start touched, or that
            // has to be dropped, is looked at again.
            int look = settledStarts == from ? from : 0;
            bool anyReady = false, anyToDrop = false;
            for (int i = look; i < pendingStart.Count; i++)
            {
                var c = pendingStart[i];
                if (c.IsActiveAndEnabled && !c.started) { anyReady = true; break; }
                if (DropsFromStarts(c)) anyToDrop = true;
            }
            settledStarts = anyReady || anyToDrop ? look : pendingStart.Count;
            if (!anyReady) break;
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> wall-clock seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        current = this;
        if (!(unscaledDelta > 0)) unscaledDelta = 0;
        if (unscaledDelta > MaxFrameTime) unscaledDelta = MaxFrameTime;
        FrameCount++;
        Routines.Frame = FrameCount;
        Bridge.Deliver(endOfFrame: false);
        Input.Process();
        FlushDestroys();
        RunPendingStarts();

        float rate = TimeScale;
        accumulator += unscaledDelta * rate;
        int steps = 0;
        while (accumulator >= FixedStep && TimeScale > 0 && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedStep;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator >= FixedStep) accumulator %= FixedStep;

        float scaled = TimeScale > 0 ? unscaledDelta * rate : 0f;
        Time += scaled;
        UnscaledTime += unscaledDelta;
        var ft = new FrameTime(scaled, unscaledDelta);
        RunPendingStarts();
        int updating = Compact(updaters);
        for (int i = 0; i < updating; i++)
        {
            var c = updaters[i];
            if (c.started && c.InPlay) c.Update(ft);
        }
        Routines.Update(scaled);
        Tweens.Update(scaled, unscaledDelta);
        // An answer the host gave during the frame (a simulated video that ran out) is the game's before
        // the frame is drawn, so the frame never shows a screen the answer has already closed.
        Bridge.Deliver(endOfFrame: true);
        Routines.EndOfFrame();
        FlushDestroys();
    }

    /// <summary>One physics step: step handlers, the physics world, then its contacts.</summary>
    public void Step()
    {
        current = this;
        FixedStepCount++;
        RunPendingStarts();
        bool running = TimeScale > 0;
        int stepping = Compact(fixedUpdaters);
        for (int i = 0; i < stepping; i++)
        {
            var c = fixedUpdaters[i];
            // A pause asked for by a step handler (the revival offer coming up) holds the rest of the
            // step too: nothing behind the screen that has just opened moves, hits or dies.
            if (running && TimeScale == 0) return;
            if (c.started && c.InPlay) c.FixedUpdate(FixedStep);
        }
        if (running && TimeScale == 0) return;
        Physics.Step(FixedStep);
    }

    /// <summary>
    /// Drops the destroyed from a list of handlers and gives how many are left: those are the ones to run
    /// now. A component added while they run goes after them and waits for the next pass; nothing else
    /// changes the list until then.
    /// </summary>
    static int Compact(List<Component> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (w != i) list[w] = c;
            w++;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
        return w;
    }

    /// <summary>Removes what was destroyed this frame; their destroy handlers run.</summary>
    public void FlushDestroys()
    {
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                flushingComponents.Clear();
                flushingComponents.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                foreach (var c in flushingComponents) DestroyComponentNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                flushingObjects.Clear();
                flushingObjects.AddRange(destroyQueue);
                destroyQueue.Clear();
                foreach (var g in flushingObjects) DestroyObjectNow(g);
            }
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        bool wasActive = c.awoken && c.IsActiveAndEnabled;
        if (wasActive) c.OnDisable();
        c.IsDestroyed = true;
        Routines.StopAll(c);
        if (c.awoken) c.OnDestroy();
        c.GameObject.components.Remove(c);
    }

    void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.PoolTemplate != null)
        {
            Park(go);
            return;
        }
        for (int i = go.children.Count - 1; i >= 0; i--) DestroyObjectNow(go.children[i]);
        Routines.StopAllOn(go);
        bool active = go.ActiveInHierarchy;
        foreach (var c in go.components)
        {
            if (c.IsDestroyed) continue;
            if (active && c.awoken && c.Enabled) c.OnDisable();
            c.IsDestroyed = true;
            if (c.awoken) c.OnDestroy();
        }
        go.IsDestroyed = true;
        go.IsDestroying = true;
        Renamed(go, go.Name, null);
        if (go.Parent != null) go.Parent.children.Remove(go);
        else roots.Remove(go);
    }

    /// <summary>
    /// Every object of the scene, depth first, active or not. The walk copies nothing: tools look a
    /// control up by name this way every frame of a scripted run, and a copy of each object's children
    /// made that the most garbage of a headless frame. An object added or removed while the walk is
    /// under way may be passed over or met twice.
    /// </summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var path = new List<(GameObject parent, int next)>();
        for (int r = 0; r < roots.Count; r++)
        {
            var go = roots[r];
            while (true)
            {
                yield return go;
                if (go.children.Count > 0)
                {
                    path.Add((go, 1));
                    go = go.children[0];
                    continue;
                }
                // Up to the nearest ancestor with a child left to walk.
                go = null;
                while (path.Count > 0)
                {
                    var (parent, next) = path[^1];
                    if (next < parent.children.Count)
                    {
                        path[^1] = (parent, next + 1);
                        go = parent.children[next];
                        break;
                    }
                    path.RemoveAt(path.Count - 1);
                }
                if (go == null) break;
            }
        }
    }
}

/// <summary>What a world is given from outside; anything left empty gets a harmless default.</summary>
public sealed class WorldServices
{
    public IRandomSource? Random { get; init; }
    public IClock? Clock { get; init; }
    public ILog? Log { get; init; }
    public ISettingsStore? Settings { get; init; }
    public IAudioOutput? Audio { get; init; }
    public INativeHost? NativeHost { get; init; }
    public AssetStore? Assets { get; init; }
}
