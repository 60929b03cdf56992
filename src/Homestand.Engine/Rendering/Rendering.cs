using System.Numerics;
using Homestand.Engine.Core;

namespace Homestand.Engine.Rendering;

/// <summary>A picture in the world: a sprite key the host knows, its size in world units, a tint and a draw order.</summary>
public sealed class SpriteRenderer : Component
{
    public string? Sprite { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Color4 Color { get; set; } = Color4.White;
    /// <summary>Higher draws later (on top); equal orders draw higher y first.</summary>
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
}

/// <summary>
/// The orthographic view of the world: a centre (its object's position) and a half height in world
/// units; the width follows the aspect the host gives (width / height).
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 8f;
    public float Aspect { get; set; } = 9f / 16f;

    public float ViewHeight => OrthographicSize * 2;
    public float ViewWidth => OrthographicSize * 2 * Aspect;

    /// <summary>A viewport point (0..1 from the bottom-left) to a world point at z = 0.</summary>
    public Vector3 ViewportToWorldPoint(Vector2 viewport)
    {
        var c = GameObject.Position;
        return new Vector3(c.X + (viewport.X - 0.5f) * ViewWidth, c.Y + (viewport.Y - 0.5f) * ViewHeight, 0);
    }

    /// <summary>A world point to a viewport point (0..1 from the bottom-left).</summary>
    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var c = GameObject.Position;
        return new Vector2((world.X - c.X) / ViewWidth + 0.5f, (world.Y - c.Y) / ViewHeight + 0.5f);
    }
}
