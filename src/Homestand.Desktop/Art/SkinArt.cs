using Homestand.Desktop.Rendering;
using Homestand.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Art;

/// <summary>
/// Draws an animation player's skin at its current clip and time. The painter's frame is the
/// object's own: local units are world units, centred on the object, already mirrored and turned.
/// </summary>
public sealed class SkinArt
{
    public void Draw(Painter p, AnimationPlayer player)
    {
        float t = player.ClipTime;
        // Every pose breathes a little so a standing body still reads as alive.
        float bob = MathF.Sin(t * MathF.Tau * 1.5f) * 0.04f * player.Size.Y;
        var size = player.Size;
        p.Fill(Shape.Soft, new Vector2(0, -size.Y * 0.45f), new Vector2(size.X, size.Y * 0.25f), new Color4(0, 0, 0, 0.25f));
        p.Rounded(new Vector2(0, bob), size, Math.Min(size.X, size.Y) * 0.3f, player.Tint);
    }
}
