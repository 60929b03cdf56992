/*
 * Fills a table of pictures with skill icons and holds the small shapes they are built from.
 * Register stores one delegate per key, and nothing is painted until a delegate is called with a
 * pen and a colour. Each delegate goes through Tile, which paints the background and then hands a
 * smaller pen and a tinted light colour to the sign method. No state is kept between calls. Layers
 * go down back to front, so the order of the pen calls decides what shows.
 */
using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>The six skill icons: a tile in the skill's colour with its sign, matching the shots the skill fires.</summary>
static class IconArt
{
    static readonly Color4 Light = Ink.Hex(0xFFF7E0);

    /// <summary>
    /// Assigns by key, so an entry already stored under the same key is replaced. The number in the
    /// key picks the sign and the tile colour.
    /// </summary>
    public static void Register(Dictionary<string, Picture> d)
    {
        d["skill/0"] = (pen, c, _) => Tile(pen, c, Ink.Hex(0x2E8F7A), WindArrow);
        d["skill/1"] = (pen, c, _) => Tile(pen, c, Ink.Hex(0x3A62A8), Whirl);
        d["skill/2"] = (pen, c, _) => Tile(pen, c, Ink.Hex(0xB5482A), Bomb);
        d["skill/3"] = (pen, c, _) => Tile(pen, c, Ink.Hex(0x2384A3), Fan);
        d["skill/4"] = (pen, c, _) => Tile(pen, c, Ink.Hex(0x5B3A9E), Lightning);
        d["skill/5"] = (pen, c, _) => Tile(pen, c, Ink.Hex(0x3379C4), Frost);
    }

    static void Tile(Pen pen, Color4 c, Color4 back, Action<Pen, Color4> sign)
    {
        // The tint goes in first, so each shade derived from back below carries it. The rim and
        // the white gloss don't come from back, so they multiply in c.A themselves.
        back *= c;
        pen.Rounded(0, -0.05f, 2, 1.98f, 0.38f, Ink.Alpha(Ink.Rim, 0.9f * c.A));
        pen.Rounded(0, 0, 1.92f, 1.92f, 0.34f, Ink.Light(back, 0.35f));
        pen.Rounded(0, -0.03f, 1.8f, 1.78f, 0.3f, back);
        pen.Fill(Shape.Gradient, 0, 0.35f, 1.6f, 1.0f, Ink.Alpha(Color4.White, 0.16f * c.A));
        pen.Fill(Shape.Soft, 0, 0, 1.6f, 1.6f, Ink.Alpha(Ink.Light(back, 0.5f), 0.55f));
        // The sign draws in its own -1..1 space, which covers the middle three quarters of the
        // tile, leaving a margin round it.
        sign(pen.Sub(0, 0, 1.5f, 1.5f), Light * c);
    }

    /// <summary>
    /// Runs from tail (x0, y0) to tip (x1, y1). Head and tail marks are sized by width but placed
    /// by a share of the length.
    /// </summary>
    public static void Arrow(Pen pen, float x0, float y0, float x1, float y1, float width, Color4 c)
    {
        float dx = x1 - x0, dy = y1 - y0;
        // Angle from straight up, negated because a positive turn is anticlockwise: dx = dy = 1.5
        // gives -45, up and to the right.
        float turn = MathF.Atan2(dx, dy) * -180 / MathF.PI;
        // The shaft stops a tenth short so that it doesn't poke out past the head's point.
        pen.Line(x0, y0, x1 - dx * 0.1f, y1 - dy * 0.1f, width, c);
        pen.Fill(Shape.Triangle, x1 - dx * 0.08f, y1 - dy * 0.08f, width * 3.4f, width * 3.6f, c, turn);
        pen.Fill(Shape.Diamond, x0 + dx * 0.06f, y0 + dy * 0.06f, width * 2.6f, width * 3.2f, Ink.Alpha(c, 0.8f), turn);
    }

    static void WindArrow(Pen pen, Color4 g)
    {
        // Two faint streaks parallel to the arrow, one on each side: i = -1 runs from (-1.1,
        // -0.25) to (-0.4, 0.45).
        for (int i = -1; i <= 1; i += 2)
            pen.Line(-0.85f + 0.25f * i, -0.5f - 0.25f * i, -0.15f + 0.25f * i, 0.2f - 0.25f * i, 0.07f, Ink.Alpha(g, 0.45f));
        Arrow(pen, -0.7f, -0.7f, 0.8f, 0.8f, 0.16f, Ink.Rim);
        Arrow(pen, -0.7f, -0.7f, 0.8f, 0.8f, 0.1f, g);
    }

    static void Whirl(Pen pen, Color4 g)
    {
        Blade(pen, 0, 0, 1.7f, 0, g);
        pen.Circle(0, 0, 0.2f, Ink.Rim);
        pen.Circle(0, 0, 0.11f, g);
    }

    /// <summary>Four curved blades around a hub, turned by <paramref name="turn"/> degrees.</summary>
    public static void Blade(Pen pen, float x, float y, float size, float turn, Color4 g)
    {
        for (int i = 0; i < 4; i++)
        {
            float a = (turn + i * 90) * MathF.PI / 180;
            // Each blade's centre sits a fifth of size out from the hub, in the direction it is
            // turned.
            float bx = x + MathF.Cos(a) * size * 0.2f, by = y + MathF.Sin(a) * size * 0.2f;
            pen.Fill(Shape.Crescent, bx, by, size * 0.62f, size * 0.62f, Ink.Alpha(Ink.Rim, 0.6f * g.A), turn + i * 90);
            pen.Fill(Shape.Crescent, bx, by, size * 0.55f, size * 0.55f, g, turn + i * 90);
        }
    }

    public static void BombBall(Pen pen, float x, float y, float r, Color4 spark)
    {
        // The fuse comes first so that the ball covers its lower end.
        pen.Line(x + r * 0.5f, y + r * 0.6f, x + r * 0.95f, y + r * 1.2f, r * 0.22f, Ink.Hex(0x8A6A45));
        pen.Circle(x, y, r * 1.08f, Ink.Rim);
        pen.Circle(x, y, r, Ink.Hex(0x3A3F4F));
        pen.Circle(x - r * 0.32f, y + r * 0.32f, r * 0.34f, Ink.Hex(0x7A8299));
        pen.Rounded(x + r * 0.42f, y + r * 0.62f, r * 0.5f, r * 0.34f, r * 0.1f, Ink.Hex(0x22252F));
        pen.Fill(Shape.Burst, x + r * 1.0f, y + r * 1.3f, r * 1.0f, r * 1.0f, spark);
        pen.Fill(Shape.Spark, x + r * 1.0f, y + r * 1.3f, r * 0.9f, r * 0.9f, Ink.Hex(0xFFFBE6));
    }

    /// <summary>
    /// Centred low and left to leave room for the spark, whose centre lands near (0.5, 0.66).
    /// </summary>
    static void Bomb(Pen pen, Color4 g) => BombBall(pen, -0.12f, -0.15f, 0.62f, Ink.Hex(0xFFC23D));

    static void Fan(Pen pen, Color4 g)
    {
        foreach (float deg in new[] { -32f, 0f, 32f })
        {
            float a = deg * MathF.PI / 180;
            // Degrees count from straight up, hence sine for x and cosine for y: 32 gives a tip
            // near (0.82, 0.56), 0 gives (0, 0.8).
            float x1 = MathF.Sin(a) * 1.55f, y1 = -0.75f + MathF.Cos(a) * 1.55f;
            Arrow(pen, 0, -0.8f, x1, y1, 0.14f, Ink.Rim);
            Arrow(pen, 0, -0.8f, x1, y1, 0.085f, g);
        }
    }

    static void Lightning(Pen pen, Color4 g)
    {
        pen.Fill(Shape.Soft, 0, 0, 1.9f, 1.9f, Ink.Alpha(Ink.Hex(0xD9B8FF), 0.6f));
        pen.Fill(Shape.Bolt, 0, 0, 1.35f, 1.9f, Ink.Rim);
        pen.Fill(Shape.Bolt, 0, 0.02f, 1.12f, 1.68f, Ink.Hex(0xFFE873));
        pen.Fill(Shape.Bolt, -0.03f, 0.06f, 0.6f, 1.0f, Ink.Hex(0xFFFDE8));
        pen.Fill(Shape.Spark, 0.6f, -0.55f, 0.45f, 0.45f, g);
        pen.Fill(Shape.Spark, -0.62f, 0.5f, 0.35f, 0.35f, g);
    }

    public static void Snowflake(Pen pen, float x, float y, float r, float thickness, Color4 g)
    {
        // Three full lines through the centre make six arms, the first upright.
        for (int i = 0; i < 3; i++)
        {
            float a = (90 + i * 60) * MathF.PI / 180;
            float cx = MathF.Cos(a) * r, cy = MathF.Sin(a) * r;
            pen.Line(x - cx, y - cy, x + cx, y + cy, thickness, g);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = (90 + i * 60) * MathF.PI / 180;
            float bx = x + MathF.Cos(a) * r * 0.6f, by = y + MathF.Sin(a) * r * 0.6f;
            for (int s = -1; s <= 1; s += 2)
            {
                // Twigs fork about 43 degrees to either side of the arm and end at roughly 0.82 r
                // along it, short of its tip.
                float b = a + s * 0.75f;
                pen.Line(bx, by, bx + MathF.Cos(b) * r * 0.3f, by + MathF.Sin(b) * r * 0.3f, thickness * 0.8f, g);
            }
        }
        pen.Fill(Shape.Hexagon, x, y, r * 0.42f, r * 0.42f, g);
    }

    static void Frost(Pen pen, Color4 g)
    {
        // The dark copy is thicker and slightly larger, so it shows as an outline round the light
        // one.
        Snowflake(pen, 0, 0, 0.9f, 0.2f, Ink.Alpha(Ink.Rim, 0.7f));
        Snowflake(pen, 0, 0, 0.88f, 0.12f, g);
    }
}
