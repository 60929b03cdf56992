using Homestand.Engine.Core;

namespace Homestand.Game.app;

/// <summary>
/// A world's services: the game's managers that are no scene object (the skill table, the skill
/// roster, the pictures, the run's report), one of each kind, in the order the scene builder made
/// them. The world owns them, so they go with it and worlds on different threads keep apart. The
/// builder hands each to what needs it when that is made; the rules never look one up. Only a host
/// (the window, the simulator, the state dump) and the tests find one here.
/// </summary>
public sealed class GameServices
{
    readonly List<object> made = new();

    /// <summary>The services of <paramref name="world"/>.</summary>
    public static GameServices Of(World world) => world.Local<GameServices>();

    /// <summary>Keeps <paramref name="service"/> as the world's one of its kind; a second of a kind is a builder's fault.</summary>
    public T Add<T>(T service) where T : class
    {
        if (Find(typeof(T)) != null) throw new InvalidOperationException($"the world already has a {typeof(T).Name}");
        made.Add(service);
        return service;
    }

    /// <summary>The world's service of kind <typeparamref name="T"/>, or null when the world has none (a scene not built).</summary>
    public T Get<T>() where T : class => (T)Find(typeof(T));

    /// <summary>The world's service of kind <paramref name="kind"/>, or null.</summary>
    public object Find(Type kind)
    {
        foreach (var s in made)
            if (s.GetType() == kind) return s;
        return null;
    }
}
