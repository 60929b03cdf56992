using System.Numerics;

namespace Homestand.Engine.Core;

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

    /// <summary>
    /// Clones of a pooled template are kept when destroyed and handed out again by the next clone: the
    /// same tree, with its start handlers run again and its bodies at rest. Its parts must be set again
    /// by whoever clones it, as a fresh clone's would be, and its tree must be destroyed whole (a
    /// part destroyed on its own is not rebuilt).
    /// </summary>
    public bool Pooled { get; init; }

    internal GameObject Build(World world) => build(world);

    public override string ToString() => Name;
}
