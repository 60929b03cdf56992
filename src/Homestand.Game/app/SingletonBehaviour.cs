using Homestand.Engine.Core;

namespace Homestand.Game.app;

/// <summary>
/// A scene singleton: the first instance created in a world registers itself; a later one destroys
/// its whole object as a duplicate. Each derived type has its own registration, and each world its
/// own registrations, so worlds on different threads (tests run side by side) never see each
/// other's. <see cref="Instance"/> is that of the calling thread's current world. Only scene objects
/// are singletons (the application, the battle, the HUD, the ads manager the host addresses by name);
/// a manager that is no scene object is a service of the world (<see cref="GameServices"/>), handed to
/// what needs it.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    public static bool Exists => Instance != null;
    public static T Instance => World.Current is { } world ? Of(world) : null;

    static T Of(World world) => world.Local<Singletons>().TryGetValue(typeof(T), out var c) ? (T)c : null;

    protected override void Awake()
    {
        var registered = World.Local<Singletons>();
        if (!registered.TryGetValue(typeof(T), out var first)) registered[typeof(T)] = this;
        else if (first != this) World.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        var registered = World.Local<Singletons>();
        if (registered.TryGetValue(typeof(T), out var first) && first == this) registered.Remove(typeof(T));
    }
}

/// <summary>A world's scene singletons, by their registered type.</summary>
public sealed class Singletons : Dictionary<Type, Component>;
