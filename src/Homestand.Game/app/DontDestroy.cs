using System.Runtime.CompilerServices;
using Homestand.Engine.Core;

namespace Homestand.Game.app;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => GameObject.Persistent = true;
}

/// <summary>Keeps only the first persistent object of a given name; a later one removes itself.</summary>
public sealed class RemoveIfExist : Component
{
    // One list of names per world, so a world starts with none seen.
    static readonly ConditionalWeakTable<World, Dictionary<string, GameObject>> seenIn = new();

    protected override void Start()
    {
        var seen = seenIn.GetOrCreateValue(World);
        string name = GameObject.Name;
        if (seen.TryGetValue(name, out var other) && other != GameObject && !other.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        seen[name] = GameObject;
    }
}
