using System.Collections;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;

namespace Homestand.Engine.Tests;

/// <summary>A headless world with a recording log and a fixed seed, and an event list the probes write to.</summary>
public sealed class TestWorld
{
    public TestWorld()
    {
        World = new World(new WorldServices
        {
            Random = new SeededRandom(7),
            Log = Log,
            Clock = new ManualClock(new DateTime(2026, 1, 1)),
            Settings = new MemorySettingsStore(),
        });
    }

    public World World { get; }
    public MemoryLog Log { get; } = new();
    public List<string> Events { get; } = new();

    /// <summary>A new root object carrying a probe that writes its events under <paramref name="name"/>.</summary>
    public Probe Object(string name, GameObject? parent = null, Vector3 position = default)
    {
        var go = World.CreateObject(name, parent);
        go.LocalPosition = position;
        return go.AddComponent(new Probe { Events = Events, Id = name });
    }

    public void Frames(int n, float dt = World.FixedStep)
    {
        for (int i = 0; i < n; i++) World.Frame(dt);
    }

    /// <summary>Runs frames until the condition holds or the frame budget is spent; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = World.FixedStep)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(dt);
        }
        return condition();
    }

    public int Count(string evt) => Events.Count(e => e == evt);
}

/// <summary>Writes every lifecycle call and contact it receives into a shared event list.</summary>
public class Probe : Component
{
    public List<string>? Events;
    public string? Id;
    /// <summary>Runs inside the handler of that name ("Awake", "Update", "TriggerEnter", …).</summary>
    public Dictionary<string, Action> Hooks { get; } = new();
    public int FixedSteps;
    public int Updates;
    public FrameTime LastFrame;

    void Note(string what)
    {
        Events?.Add($"{Id}.{what}");
        if (Hooks.TryGetValue(what, out var hook)) hook();
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void Start() => Note("Start");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void FixedUpdate(float dt)
    {
        FixedSteps++;
        Note("FixedUpdate");
    }

    protected internal override void Update(FrameTime time)
    {
        Updates++;
        LastFrame = time;
        Note("Update");
    }

    protected internal override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter:" + other.GameObject.Name);
    protected internal override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay:" + other.GameObject.Name);
    protected internal override void OnCollisionStay2D(Collider2D other) => Note("CollisionStay:" + other.GameObject.Name);
}

/// <summary>A component with no handlers of its own, to carry routines.</summary>
public sealed class Host : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
