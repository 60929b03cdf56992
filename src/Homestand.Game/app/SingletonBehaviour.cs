using Homestand.Engine;

namespace Homestand.Game.app;

/// <summary>
/// A scene singleton: the first instance created registers itself; a later one destroys its whole
/// object as a duplicate. Each derived type has its own registration.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    protected static T uniqueInstance;

    static SingletonBehaviour() => SingletonRegistry.Add(() => { uniqueInstance = null; Exists = false; });

    public static bool Exists { get; private set; }
    public static T Instance => uniqueInstance;

    protected override void Awake()
    {
        if (uniqueInstance == null)
        {
            uniqueInstance = (T)this;
            Exists = true;
        }
        else if (uniqueInstance != this)
        {
            World.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (uniqueInstance == this)
        {
            uniqueInstance = null;
            Exists = false;
        }
    }
}

/// <summary>
/// Clears every singleton registration. A process normally has one scene for its whole life; tests
/// build many worlds in one process and clear the registrations between them.
/// </summary>
public static class SingletonRegistry
{
    static readonly List<Action> resets = new();

    internal static void Add(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void ResetAll()
    {
        lock (resets)
            foreach (var r in resets) r();
    }
}
