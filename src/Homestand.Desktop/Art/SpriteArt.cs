using Homestand.Desktop.Rendering;
using Homestand.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Art;

/// <summary>
/// Maps the sprite keys the game names to generated pictures. A key it does not know is drawn as a
/// rounded rectangle in the component's colour, so anything the game shows is at least visible.
/// </summary>
public sealed class SpriteArt
{
    /// <summary>How one key is drawn: a stretched shape texture, or rounded slices with a corner radius.</summary>
    readonly record struct Entry(Shape Shape, float Radius, float RadiusShare, bool Button)
    {
        public bool Sliced => Shape == Shape.Rounded;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal)
    {
        ["shape/circle"] = Plain(Shape.Circle),
        ["shape/rect"] = Plain(Shape.Pixel),
        ["shape/rounded"] = Sliced(float.MaxValue, 0.25f),
        ["shape/ring"] = Plain(Shape.Ring),
        ["shape/triangle"] = Plain(Shape.Triangle),
        ["shape/diamond"] = Plain(Shape.Diamond),
        ["shape/capsule"] = Sliced(float.MaxValue, 0.5f),
        ["shape/arrow"] = Plain(Shape.Arrow),
        ["shape/star"] = Plain(Shape.Star),
        ["shape/soft"] = Plain(Shape.Soft),
        ["ui/panel"] = Sliced(24, 0.5f),
        ["ui/button"] = Sliced(22, 0.5f) with { Button = true },
        ["ui/bar_bg"] = Sliced(float.MaxValue, 0.5f),
        ["ui/bar_fill"] = Sliced(float.MaxValue, 0.5f),
        ["ui/star"] = Plain(Shape.Star),
        ["ui/fade"] = Plain(Shape.Pixel),
    };

    static readonly Entry Unknown = Sliced(float.MaxValue, 0.2f);
    static readonly Entry Blank = Plain(Shape.Pixel);

    static Entry Plain(Shape s) => new(s, 0, 0, false);
    static Entry Sliced(float radius, float share) => new(Shape.Rounded, radius, share, false);

    public bool Knows(string key) => key != null && entries.ContainsKey(key);

    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>
    /// Draws a key into a local rectangle (centre and size in the painter's units). The fill amount
    /// shortens it from the right (horizontal) or from the top (vertical); <paramref name="upIsPositive"/>
    /// tells which local direction is the top.
    /// </summary>
    public void Draw(Painter p, string key, Vector2 center, Vector2 size, Color4 color, float angle = 0,
        float fill = 1, ImageFill fillMode = ImageFill.Horizontal, bool upIsPositive = true)
    {
        var e = string.IsNullOrEmpty(key) ? Blank : entries.GetValueOrDefault(key, Unknown);
        if (fill < 1)
        {
            fill = Math.Max(0, fill);
            if (fill <= 0) return;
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
        }

        if (!e.Sliced)
        {
            p.Fill(e.Shape, center, size, color, angle);
            return;
        }
        float shortSide = Math.Min(MathF.Abs(size.X), MathF.Abs(size.Y));
        float radius = Math.Min(e.Radius, shortSide * e.RadiusShare);
        if (!e.Button)
        {
            p.Rounded(center, size, radius, color, angle);
            return;
        }
        // A button: a darker lip below, the face, a soft highlight on the upper half.
        float lip = size.Y * 0.07f * (upIsPositive ? -1 : 1);
        p.Rounded(center + new Vector2(0, lip), size, radius, Shade(color, 0.62f), angle);
        p.Rounded(center, size, radius, color, angle);
        var hl = new Vector2(size.X - radius, size.Y * 0.36f);
        float up = size.Y * 0.22f * (upIsPositive ? 1 : -1);
        p.Rounded(center + new Vector2(0, up), hl, Math.Min(radius, hl.Y / 2), new Color4(1, 1, 1, 0.13f * color.A), angle);
    }

    static Color4 Shade(Color4 c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
