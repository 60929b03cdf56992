/*
 * Puts the pickups' drawing routines into the caller's dictionary, one per key. Each entry sets
 * the caller's colour as a tint on the pen and ignores the third argument, so the colours written
 * here show unchanged under an opaque white tint and are pulled toward any other. The routines
 * paint back to front, glow first and highlights last, so moving a call changes what covers what.
 * They keep no state between calls.
 */
using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>
/// The pickups' pictures. They lie small on the grass, so each has a halo in its own colour and a
/// dark rim, and each kind differs in shape, not only in colour.
/// </summary>
static class ItemArt
{
    static readonly Color4 Violet = Ink.Hex(0x9B7CFF);
    static readonly Color4 Gold = Ink.Hex(0xFFD35C);

    public static void Register(Dictionary<string, Picture> d)
    {
        d["item/exp1"] = (pen, c, _) => SmallGem(pen.Tinted(c));
        d["item/exp10"] = (pen, c, _) => BigGem(pen.Tinted(c));
        d["item/money1"] = (pen, c, _) => Coin(pen.Tinted(c), 0, 0, 0.62f);
        d["item/money10"] = (pen, c, _) => CoinStack(pen.Tinted(c));
        d["item/magnet"] = (pen, c, _) => Magnet(pen.Tinted(c));
        d["item/bomb"] = (pen, c, _) => Bomb(pen.Tinted(c));
        d["item/book"] = (pen, c, _) => Book(pen.Tinted(c));
    }

    /// <summary>
    /// The radius is doubled into a width: the default 1.2 gives 2.4 in a box 2 wide, so the glow
    /// spills past the edge.
    /// </summary>
    static void Halo(Pen pen, Color4 c, float r = 1.2f) => pen.Fill(Shape.Soft, 0, 0, r * 2, r * 2, Ink.Alpha(c, 0.55f));

    static void Shadow(Pen pen, float y = -0.78f, float w = 1.2f) =>
        pen.Fill(Shape.Soft, 0, y, w, 0.4f, new Color4(0, 0, 0, 0.45f));

    static void SmallGem(Pen pen)
    {
        Halo(pen, Violet, 1.0f);
        Shadow(pen, -0.72f, 0.9f);
        pen.Outlined(Shape.Diamond, 0, 0, 0.9f, 1.3f, Violet, Ink.Rim, 0.1f);
        pen.Fill(Shape.Diamond, -0.12f, 0.14f, 0.38f, 0.62f, Ink.Light(Violet, 0.6f));
    }

    static void BigGem(Pen pen)
    {
        var c = Ink.Hex(0xC86BFF);
        Halo(pen, c, 1.25f);
        Shadow(pen);
        pen.Outlined(Shape.Hexagon, 0, 0, 1.45f, 1.6f, c, Ink.Rim, 0.1f);
        pen.Fill(Shape.Hexagon, 0, 0, 0.9f, 1.0f, Ink.Light(c, 0.3f));
        pen.Fill(Shape.Diamond, -0.18f, 0.2f, 0.4f, 0.6f, Ink.Light(c, 0.75f));
        pen.Fill(Shape.Spark, 0.45f, 0.55f, 0.6f, 0.6f, Color4.White);
    }

    /// <summary>
    /// The two lower discs sit a tenth of r down, so they show below the face as thickness: at r
    /// 0.62 the face ends at -0.62 and the rim near -0.77. The halo ignores x, y and r and stays
    /// centred on the box.
    /// </summary>
    public static void Coin(Pen pen, float x, float y, float r)
    {
        Halo(pen, Gold, 1.1f);
        pen.Circle(x, y - r * 0.1f, r * 1.14f, Ink.Rim);
        pen.Circle(x, y - r * 0.1f, r, Ink.Hex(0xC9821A));
        pen.Circle(x, y, r, Ink.Hex(0xF2B12E));
        pen.Circle(x, y, r * 0.7f, Ink.Hex(0xDB9A22));
        pen.Fill(Shape.Star, x, y, r * 1.0f, r * 1.0f, Gold);
        pen.Fill(Shape.Spark, x - r * 0.45f, y + r * 0.5f, r * 0.7f, r * 0.7f, Color4.White);
    }

    static void CoinStack(Pen pen)
    {
        Halo(pen, Gold, 1.25f);
        Shadow(pen, -0.85f, 1.5f);
        // Laid bottom up at -0.5, -0.26 and -0.02; the step is less than the rim's 0.4 height, so
        // each coin overlaps the one below.
        for (int i = 0; i < 3; i++)
        {
            float y = -0.5f + i * 0.24f;
            pen.Rounded(0.12f, y, 1.3f, 0.4f, 1, Ink.Rim);
            pen.Rounded(0.12f, y + 0.02f, 1.18f, 0.28f, 1, Ink.Hex(0xE6A526));
        }
        Coin(pen, -0.25f, 0.35f, 0.5f);
    }

    static void Magnet(Pen pen)
    {
        var red = Ink.Hex(0xE84545);
        Halo(pen, Ink.Hex(0xFF8080), 1.15f);
        Shadow(pen);
        // The bend: a thick arc made of overlapping discs, then the legs with silver poles.
        for (int pass = 0; pass < 2; pass++)
        {
            // The whole dark silhouette goes down before the red, or one part's rim would cut
            // across another's red.
            float r = pass == 0 ? 0.3f : 0.2f;
            var c = pass == 0 ? Ink.Rim : red;
            for (int i = 0; i <= 12; i++)
            {
                // Thirteen discs 15 degrees apart lie about 0.13 from their neighbours, less than
                // their radius, so the arc looks solid.
                float a = i * MathF.PI / 12;
                pen.Circle(MathF.Cos(a) * 0.5f, 0.05f + MathF.Sin(a) * 0.5f, r, c);
            }
            pen.Rounded(-0.5f, -0.3f, r * 2, 0.75f, 0.1f, c);
            pen.Rounded(0.5f, -0.3f, r * 2, 0.75f, 0.1f, c);
        }
        pen.Rounded(-0.5f, -0.62f, 0.4f, 0.26f, 0.05f, Ink.Hex(0xDDE3EA));
        pen.Rounded(0.5f, -0.62f, 0.4f, 0.26f, 0.05f, Ink.Hex(0xDDE3EA));
        pen.Circle(-0.2f, 0.5f, 0.08f, Ink.Light(red, 0.6f));
    }

    static void Bomb(Pen pen)
    {
        Halo(pen, Ink.Hex(0xFF9D3D), 1.15f);
        Shadow(pen);
        IconArt.BombBall(pen, -0.12f, -0.12f, 0.58f, Ink.Hex(0xFFB43D));
    }

    static void Book(Pen pen)
    {
        var cover = Ink.Hex(0x3F6BD9);
        Halo(pen, Ink.Hex(0x7FB2FF), 1.2f);
        Shadow(pen);
        pen.Rounded(0.05f, -0.05f, 1.5f, 1.7f, 0.2f, Ink.Rim);
        // The pages reach 0.78 right and -0.845 down, the cover only 0.65 and -0.71, so paper
        // shows on those two sides.
        pen.Rounded(0.18f, -0.12f, 1.2f, 1.45f, 0.12f, Ink.Hex(0xF3EBD6));
        pen.Rounded(0, 0.04f, 1.3f, 1.5f, 0.16f, cover);
        pen.Rounded(-0.55f, 0.04f, 0.2f, 1.5f, 0.08f, Ink.Shade(cover, 0.65f));
        pen.Fill(Shape.Star, 0.05f, 0.1f, 0.75f, 0.75f, Gold);
        pen.Fill(Shape.Spark, 0.45f, 0.55f, 0.5f, 0.5f, Color4.White);
    }
}
