using System.Diagnostics.CodeAnalysis;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Art;

/// <summary>What the pointer is doing to a button, so its picture can answer.</summary>
public enum ButtonLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>One picture: drawn into its pen's box in the colour the component carries.</summary>
public delegate void Picture(Pen pen, Color4 color, ButtonLook state);

/// <summary>
/// Maps the sprite keys the game names to pictures drawn from the generated shapes. A key it does
/// not know is drawn as a rounded rectangle in the component's colour, so anything the game shows
/// is at least visible (and the art tests list every key the game uses, so none is left that way).
/// </summary>
public sealed class SpriteArt
{
    readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);

    public SpriteArt()
    {
        UiArt.Register(pictures);
        CoverArt.Register(pictures);
        IconArt.Register(pictures);
        ItemArt.Register(pictures);
        FieldArt.Register(pictures);
        ShotArt.Register(pictures);
    }

    public bool Knows([NotNullWhen(true)] string? key) => key != null && pictures.ContainsKey(key);

    public IEnumerable<string> Keys => pictures.Keys;

    static void Unknown(Pen pen, Color4 color, ButtonLook state) => pen.Rounded(0, 0, 2, 2, 0.4f, color);

    static void Blank(Pen pen, Color4 color, ButtonLook state) => pen.Fill(Shape.Pixel, 0, 0, 2, 2, color);

    /// <summary>
    /// The rectangle a picture filled to <paramref name="fill"/> takes: shortened from the right
    /// (horizontal) or from the top (vertical). False when nothing of it is left.
    /// </summary>
    public static bool Fit(ref Vector2 center, ref Vector2 size, float fill, ImageFill fillMode, bool upIsPositive)
    {
        if (fill >= 1) return true;
        if (fill <= 0) return false;
        if (fillMode == ImageFill.Horizontal)
        {
            float w = size.X * fill;
            center = new Vector2(center.X - (size.X - w) / 2, center.Y);
            size = new Vector2(w, size.Y);
        }
        else
        {
            float h = size.Y * fill;
            float towardBottom = (size.Y - h) / 2 * (upIsPositive ? -1 : 1);
            center = new Vector2(center.X, center.Y + towardBottom);
            size = new Vector2(size.X, h);
        }
        return true;
    }

    /// <summary>
    /// Draws a key into a local rectangle (centre and size in the painter's units). The fill amount
    /// shortens it from the right (horizontal) or from the top (vertical); <paramref name="upIsPositive"/>
    /// tells which local direction is the top. <paramref name="state"/> is what the pointer does to
    /// the button the image belongs to (only button pictures look at it).
    /// </summary>
    public void Draw(Painter p, string? key, Vector2 center, Vector2 size, Color4 color, float angle = 0,
        float fill = 1, ImageFill fillMode = ImageFill.Horizontal, bool upIsPositive = true,
        ButtonLook state = ButtonLook.Normal)
    {
        Picture picture = string.IsNullOrEmpty(key) ? Blank : pictures.GetValueOrDefault(key, Unknown);
        if (!Fit(ref center, ref size, fill, fillMode, upIsPositive)) return;
        if (color.A <= 0) return;
        picture(new Pen(p, center, size, angle, upIsPositive), color, state);
    }
}
