using System.Numerics;

namespace Homestand.Engine;

/// <summary>
/// An object template: a builder that makes a fresh object tree (with its components and their
/// scene-set fields) every time it is cloned.
/// </summary>
public sealed class Template
{
    readonly Func<World, GameObject> build;

    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world) => build(world);

    public override string ToString() => Name;
}
