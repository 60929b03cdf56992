using Homestand.Desktop.Art;
using Homestand.Engine.Core;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// Draws shapes in a local frame: a point on the screen, pixels per local unit, whether local y
/// points up (the world) or down (the UI), a rotation and a horizontal mirror. The art describes a
/// picture in its own units and the painter puts it where its object stands.
/// </summary>
public sealed class Painter
{
    readonly SpriteBatch batch;
    readonly ShapeTextures shapes;
    Vector2 origin;
    float ppuX = 1, ppuY = 1;
    bool yUp;
    bool flip;
    float cos = 1, sin;
    float rotation;
    /// <summary>The atlas page the shapes are drawn from (each page holds them at its corner), or null for their own texture.</summary>
    Texture2D? shapesFrom;
    bool measuring;
    float boundLeft, boundTop, boundRight, boundBottom;

    public Painter(SpriteBatch batch, ShapeTextures shapes)
    {
        this.batch = batch;
        this.shapes = shapes;
    }

    public ShapeTextures Shapes => shapes;

    /// <summary>
    /// Whether shapes are drawn from the atlas page a baked picture was last stamped from (every page holds
    /// the shapes at its corner, texel for texel), so a frame that mixes baked pictures and shapes keeps one
    /// texture and one batch. Never for a painter that bakes into those pages.
    /// </summary>
    public bool ShapesFromPages { get; init; }

    (Texture2D, XRect) Source(Shape shape)
    {
        var (tex, src) = shapes[shape];
        return (shapesFrom ?? tex, src);
    }

    /// <summary>
    /// Sets the frame. <paramref name="localRotation"/> is in degrees, counter-clockwise as the local
    /// axes see it (so it turns the other way on screen when y points down).
    /// </summary>
    public void SetFrame(Vector2 screenOrigin, float pixelsPerUnitX, float pixelsPerUnitY, bool yAxisUp,
        float localRotation = 0, bool mirror = false)
    {
        origin = screenOrigin;
        ppuX = pixelsPerUnitX;
        ppuY = pixelsPerUnitY;
        yUp = yAxisUp;
        flip = mirror;
        rotation = ScreenAngle(localRotation);
        cos = MathF.Cos(rotation);
        sin = MathF.Sin(rotation);
    }

    /// <summary>Screen radians, clockwise, for a local angle in degrees.</summary>
    float ScreenAngle(float degrees)
    {
        if (flip) degrees = -degrees;
        float rad = degrees * MathF.PI / 180f;
        return yUp ? -rad : rad;
    }

    /// <summary>A local point to a screen pixel.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        float x = (flip ? -local.X : local.X) * ppuX;
        float y = (yUp ? -local.Y : local.Y) * ppuY;
        return origin + new Vector2(x * cos - y * sin, x * sin + y * cos);
    }

    /// <summary>A shape centred at a local point, of a local size, turned by a local angle (degrees).</summary>
    public void Fill(Shape shape, Vector2 center, Vector2 size, Color4 color, float angle = 0)
    {
        if (shape == Shape.Rounded)
        {
            Rounded(center, size, Math.Min(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.25f, color, angle);
            return;
        }
        var (tex, src) = Source(shape);
        var px = new Vector2(MathF.Abs(size.X) * ppuX, MathF.Abs(size.Y) * ppuY);
        if (px.X < 0.05f || px.Y < 0.05f || color.A <= 0) return;
        Draw(tex, src, ToScreen(center), px, rotation + ScreenAngle(angle), color);
    }

    public void Circle(Vector2 center, float radius, Color4 color) => Fill(Shape.Circle, center, new Vector2(radius * 2), color);

    /// <summary>A rounded rectangle whose corners keep a radius (local units) at any size; a radius of half the short side makes a capsule.</summary>
    public void Rounded(Vector2 center, Vector2 size, float radius, Color4 color, float angle = 0)
    {
        if (color.A <= 0) return;
        float w = MathF.Abs(size.X) * ppuX, h = MathF.Abs(size.Y) * ppuY;
        if (w < 0.05f || h < 0.05f) return;
        float r = Math.Clamp(radius * Math.Min(ppuX, ppuY), 0, Math.Min(w, h) / 2);
        var c = ToScreen(center);
        float rot = rotation + ScreenAngle(angle);
        if (r < 0.5f)
        {
            Pixel(c, new Vector2(w, h), rot, color);
            return;
        }
        var (tex, slices) = Source(Shape.Rounded);
        int texels = ShapeTextures.RoundedRadius;
        float rc = MathF.Cos(rot), rs = MathF.Sin(rot);
        // On the stack: a frame draws many rounded shapes.
        Span<float> xs = stackalloc float[] { -w / 2 + r / 2, 0, w / 2 - r / 2 };
        Span<float> ws = stackalloc float[] { r, w - 2 * r, r };
        Span<float> ys = stackalloc float[] { -h / 2 + r / 2, 0, h / 2 - r / 2 };
        Span<float> hs = stackalloc float[] { r, h - 2 * r, r };
        Span<int> sx = stackalloc int[] { 0, texels, texels + 2 };
        Span<int> sw = stackalloc int[] { texels, 2, texels };
        for (int j = 0; j < 3; j++)
        {
            if (hs[j] <= 0.01f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (ws[i] <= 0.01f) continue;
                var off = new Vector2(xs[i] * rc - ys[j] * rs, xs[i] * rs + ys[j] * rc);
                Draw(tex, new XRect(slices.X + sx[i], slices.Y + sx[j], sw[i], sw[j]), c + off, new Vector2(ws[i], hs[j]), rot, color);
            }
        }
    }

    /// <summary>A straight stroke between two local points, <paramref name="thickness"/> local units wide.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color4 color)
    {
        var sa = ToScreen(a);
        var sb = ToScreen(b);
        var d = sb - sa;
        float len = d.Length();
        if (len < 0.01f) return;
        Pixel((sa + sb) / 2, new Vector2(len, thickness * Math.Min(ppuX, ppuY)), MathF.Atan2(d.Y, d.X), color);
    }

    /// <summary>A solid rectangle of a size in pixels centred on a screen pixel, turned clockwise.</summary>
    void Pixel(Vector2 center, Vector2 sizePx, float radians, Color4 color)
    {
        var (tex, src) = Source(Shape.Pixel);
        Draw(tex, src, center, sizePx, radians, color);
    }

    /// <summary>A texture (or part of it) centred on a screen pixel, stretched to a size in pixels, turned clockwise.</summary>
    public void Draw(Texture2D tex, XRect? source, Vector2 center, Vector2 sizePx, float radians, Color4 color)
    {
        var src = source ?? new XRect(0, 0, tex.Width, tex.Height);
        if (measuring)
        {
            Cover(center, sizePx / 2, radians);
            return;
        }
        batch.Draw(tex, new XVector2(center.X, center.Y), src, Premultiply(color), radians,
            new XVector2(src.Width / 2f, src.Height / 2f), new XVector2(sizePx.X / src.Width, sizePx.Y / src.Height),
            SpriteEffects.None, 0);
    }

    /// <summary>
    /// A baked picture centred on a local point: it was baked unturned and unmirrored at
    /// <paramref name="texelsPerUnit"/>, so the frame's scale, turn and mirror apply to it whole.
    /// </summary>
    public void Stamp(BakedCell cell, Vector2 localCenter, float texelsPerUnit, float alpha)
    {
        var src = cell.Source;
        var at = ToScreen(localCenter);
        if (ShapesFromPages) shapesFrom = cell.Page;
        // A mirrored sprite is turned about the same point of the quad, which shows the picture's other side.
        var origin = new XVector2(flip ? src.Width - cell.Center.X : cell.Center.X, cell.Center.Y);
        batch.Draw(cell.Page, new XVector2(at.X, at.Y), src, Premultiply(new Color4(1, 1, 1, alpha)), rotation,
            origin, new XVector2(ppuX / texelsPerUnit, ppuY / texelsPerUnit), flip ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
    }

    /// <summary>
    /// From now on, measures instead of drawing: keeps the box on the screen that everything drawn would
    /// cover (a bake's extent) and draws nothing, until <see cref="TakeBounds"/>.
    /// </summary>
    public void Measure()
    {
        measuring = true;
        boundLeft = boundTop = float.MaxValue;
        boundRight = boundBottom = float.MinValue;
    }

    /// <summary>Stops measuring and gives the box; false when nothing was drawn since <see cref="Measure"/>.</summary>
    public bool TakeBounds(out float left, out float top, out float right, out float bottom)
    {
        measuring = false;
        (left, top, right, bottom) = (boundLeft, boundTop, boundRight, boundBottom);
        return right >= left;
    }

    /// <summary>Widens the kept box by a rectangle of half size <paramref name="half"/> about a point, turned clockwise.</summary>
    void Cover(Vector2 center, Vector2 half, float radians)
    {
        float c = MathF.Abs(MathF.Cos(radians)), s = MathF.Abs(MathF.Sin(radians));
        float hx = MathF.Abs(half.X) * c + MathF.Abs(half.Y) * s, hy = MathF.Abs(half.X) * s + MathF.Abs(half.Y) * c;
        boundLeft = MathF.Min(boundLeft, center.X - hx);
        boundRight = MathF.Max(boundRight, center.X + hx);
        boundTop = MathF.Min(boundTop, center.Y - hy);
        boundBottom = MathF.Max(boundBottom, center.Y + hy);
    }

    /// <summary>An axis-aligned rectangle in screen pixels.</summary>
    public void ScreenRect(float x, float y, float w, float h, Color4 color) =>
        Pixel(new Vector2(x + w / 2, y + h / 2), new Vector2(w, h), 0, color);

    public static XColor Premultiply(Color4 c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new XColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }
}
