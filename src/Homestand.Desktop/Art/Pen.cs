using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Art;

/// <summary>
/// Draws a picture in its own box: x and y run from -1 to 1 across it, y up, whatever way the
/// painter's frame points. Sizes are in the same units (2 is the whole box), angles in degrees
/// counter-clockwise. Every colour goes through the pen's tint, so a whole picture can flash.
/// </summary>
public readonly struct Pen
{
    readonly Painter painter;
    readonly Vector2 center;
    readonly Vector2 half;
    readonly float angle;
    readonly float cos, sin;
    /// <summary>1 when the painter's local y points up, -1 when it points down (the UI).</summary>
    readonly float ySign;
    readonly Color4 tint;
    /// <summary>How far colours are pulled toward the tint: 0 for white, up to 0.75 for a pure colour.</summary>
    readonly float pull;

    public Pen(Painter painter, Vector2 center, Vector2 size, float angle = 0, bool upIsPositive = true) :
        this(painter, center, size / 2, angle, upIsPositive ? 1 : -1, Color4.White)
    {
    }

    Pen(Painter painter, Vector2 center, Vector2 half, float angle, float ySign, Color4 tint)
    {
        this.painter = painter;
        this.center = center;
        this.half = half;
        this.angle = angle;
        float rad = angle * MathF.PI / 180f;
        cos = MathF.Cos(rad);
        sin = MathF.Sin(rad);
        this.ySign = ySign;
        this.tint = tint;
        float lowest = MathF.Min(tint.R, MathF.Min(tint.G, tint.B));
        pull = Math.Clamp(1 - lowest, 0, 1) * 0.75f;
    }

    public Painter Painter => painter;

    /// <summary>Half the box in the painter's units.</summary>
    public Vector2 Half => half;

    /// <summary>
    /// The same box with a tint: a white tint changes nothing; a colour pulls every part toward
    /// itself (keeping the part's lightness a little) so a red flash reads as red on any body.
    /// </summary>
    public Pen Tinted(Color4 t) => new(painter, center, half, angle, ySign, t);

    /// <summary>A box inside this one: its centre and full size in this box's units, turned by a further angle.</summary>
    public Pen Sub(float x, float y, float w, float h, float turn = 0) =>
        new(painter, At(x, y), new Vector2(half.X * w / 2, half.Y * h / 2), angle + turn * ySign, ySign, tint);

    /// <summary>A square box centred here, as large as this box's shorter side times <paramref name="share"/>.</summary>
    public Pen Square(float share = 1)
    {
        float s = MathF.Min(half.X, half.Y) * share;
        return new Pen(painter, center, new Vector2(s, s), angle, ySign, tint);
    }

    public Vector2 At(float x, float y)
    {
        float lx = x * half.X, ly = y * half.Y * ySign;
        return center + new Vector2(lx * cos - ly * sin, lx * sin + ly * cos);
    }

    public Color4 Ink(Color4 c)
    {
        if (pull <= 0) return c with { A = c.A * tint.A };
        float light = (c.R + c.G + c.B) / 3;
        var toward = new Color4(tint.R * (0.55f + light * 0.6f), tint.G * (0.55f + light * 0.6f), tint.B * (0.55f + light * 0.6f), 1);
        return new Color4(c.R + (toward.R - c.R) * pull, c.G + (toward.G - c.G) * pull, c.B + (toward.B - c.B) * pull, c.A * tint.A);
    }

    public void Fill(Shape s, float x, float y, float w, float h, Color4 c, float turn = 0) =>
        painter.Fill(s, At(x, y), new Vector2(w * half.X, h * half.Y), Ink(c), angle + turn * ySign);

    public void Circle(float x, float y, float r, Color4 c) => Fill(Shape.Circle, x, y, r * 2, r * 2, c);

    /// <summary>A rounded rectangle; the radius is in units of the box's shorter half side.</summary>
    public void Rounded(float x, float y, float w, float h, float r, Color4 c) =>
        painter.Rounded(At(x, y), new Vector2(w * half.X, h * half.Y), r * MathF.Min(half.X, half.Y), Ink(c), angle);

    /// <summary>A stroke; its thickness is in units of the box's shorter half side.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color4 c) =>
        painter.Line(At(x0, y0), At(x1, y1), thickness * MathF.Min(half.X, half.Y), Ink(c));

    /// <summary>A shade falling off from one side edge over <paramref name="width"/> (in this box's x units), the full height of the box.</summary>
    public void SideShade(bool left, float width, Color4 c)
    {
        // The gradient texture runs top to bottom; turned a quarter it runs across, so its sizes swap.
        float along = 2 * half.Y / half.X, across = width * half.X / half.Y;
        float x = left ? -1 + width / 2 : 1 - width / 2;
        Fill(Shape.Gradient, x, 0, along, across, c, left ? 90 : -90);
    }

    /// <summary>A shape with a dark rim: the rim is the shape grown by <paramref name="rim"/> on each side.</summary>
    public void Outlined(Shape s, float x, float y, float w, float h, Color4 fill, Color4 rimColor, float rim, float turn = 0)
    {
        Fill(s, x, y, w + rim * 2, h + rim * 2, rimColor, turn);
        Fill(s, x, y, w, h, fill, turn);
    }

    public void OutlinedRounded(float x, float y, float w, float h, float r, Color4 fill, Color4 rimColor, float rim)
    {
        Rounded(x, y, w + rim * 2, h + rim * 2, r + rim, rimColor);
        Rounded(x, y, w, h, r, fill);
    }
}

/// <summary>Colour arithmetic the pictures share.</summary>
public static class Ink
{
    public static readonly Color4 Rim = new(0.09f, 0.07f, 0.12f, 1);

    public static Color4 Shade(Color4 c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color4 Light(Color4 c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    public static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color4 Alpha(Color4 c, float a) => c with { A = c.A * a };

    public static Color4 Hex(uint rgb, float a = 1) => Color4.FromHex(rgb, a);

    /// <summary>A grey of the same lightness, for disabled controls.</summary>
    public static Color4 Grey(Color4 c)
    {
        float l = c.R * 0.3f + c.G * 0.55f + c.B * 0.15f;
        return new Color4(l, l, l, c.A);
    }
}
