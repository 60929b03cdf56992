using Homestand.Engine;

namespace Homestand.Game.app;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => GameObject.Persistent = true;
}

/// <summary>Keeps only the first persistent object of a given name; a later one removes itself.</summary>
public sealed class RemoveIfExist : Component
{
    static readonly Dictionary<string, GameObject> seen = new();

    static RemoveIfExist() => SingletonRegistry.Add(() => seen.Clear());

    protected override void Start()
    {
        string name = GameObject.Name;
        if (seen.TryGetValue(name, out var other) && other != GameObject && !other.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        seen[name] = GameObject;
    }
}
