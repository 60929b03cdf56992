using Homestand.Engine.Core;

namespace Homestand.Game.hero;

/// <summary>
/// Removes a shot that the edges of the view do not stop (the bomb shot) once it is well past them,
/// so that the shots that missed do not pile up off the field until the wave ends.
/// </summary>
public sealed class OffFieldRemover : Component
{
    /// <summary>How far past the edges of the view a shot may fly before it goes.</summary>
    public const float Margin = 4f;

    BulletGame shot;

    protected override void Awake() => shot = GetComponent<BulletGame>();

    protected override void FixedUpdate(float dt)
    {
        // Measured from the battle camera's view, which the walls follow too.
        var view = shot.part.field.main_camera;
        var p = GameObject.Position - view.GameObject.Position;
        if (MathF.Abs(p.X) > view.ViewWidth / 2 + Margin || MathF.Abs(p.Y) > view.ViewHeight / 2 + Margin)
            World.Destroy(GameObject);
    }
}
