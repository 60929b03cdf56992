using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>
/// The field the battle stands on: a meadow with its mottling, tufts, flowers and stones, and the
/// dark trampled ground the enemies come out of. Everything scattered is placed by a fixed hash,
/// so the field looks the same in every frame and every run.
/// </summary>
static class FieldArt
{
    public static void Register(Dictionary<string, Picture> d)
    {
        d["field/ground"] = Ground;
        d["field/spawn_edge"] = SpawnGround;
    }

    /// <summary>A repeatable pseudo-random number in 0..1 for the i-th thing of a kind.</summary>
    public static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 747796405 + salt * 2891336453);
        h = ((h >> (int)((h >> 28) + 4)) ^ h) * 277803737;
        return ((h >> 22) ^ h) % 10007 / 10007f;
    }

    static void Ground(Pen pen, Color4 c, ButtonLook _)
    {
        var dark = Ink.Shade(c, 0.72f);
        var light = Ink.Light(c, 0.22f);
        pen.Fill(Shape.Pixel, 0, 0, 2, 2, Ink.Light(c, 0.06f));
        // Broad patches, then a finer grain tiled over the field (the noise tiles seamlessly).
        pen.Fill(Shape.Noise, 0, 0, 2, 2, Ink.Alpha(dark, 0.55f));
        const int cols = 3, rows = 5;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
                pen.Fill(Shape.Noise, -1 + (i + 0.5f) * 2f / cols, -1 + (j + 0.5f) * 2f / rows, 2f / cols, 2f / rows, Ink.Alpha(light, 0.28f));
        // Warm light pools on the meadow in front of the home.
        pen.Fill(Shape.Soft, -0.3f, -0.15f, 1.6f, 0.7f, Ink.Alpha(Ink.Hex(0xE8D890), 0.12f));
        pen.Fill(Shape.Soft, 0.45f, -0.3f, 1.2f, 0.5f, Ink.Alpha(Ink.Hex(0xE8D890), 0.1f));
        // Toward the top the field lies in the enemies' shadow.
        pen.Fill(Shape.Gradient, 0, 0.7f, 2, 0.6f, Ink.Alpha(Ink.Shade(c, 0.45f), 0.5f));
        // The worn band in front of the home, where the enemies press.
        pen.Fill(Shape.Gradient, 0, -0.5f, 2, 0.14f, Ink.Alpha(Ink.Hex(0x6B5A3E), 0.55f), 180);
        // Sides darken a little to hold the eye in the middle.
        pen.SideShade(true, 0.16f, Ink.Alpha(dark, 0.5f));
        pen.SideShade(false, 0.16f, Ink.Alpha(dark, 0.5f));

        float aspect = pen.Half.X / pen.Half.Y;
        for (int i = 0; i < 46; i++)
        {
            float x = Hash(i, 1) * 1.9f - 0.95f, y = Hash(i, 2) * 1.75f - 0.6f;
            float s = 0.018f + Hash(i, 3) * 0.014f;
            var blade = Ink.Alpha(Hash(i, 4) < 0.5f ? Ink.Shade(c, 0.75f) : Ink.Light(c, 0.16f), 0.85f);
            for (int b = -1; b <= 1; b++)
                pen.Fill(Shape.Triangle, x + b * s * 0.5f, y + s * aspect * 0.9f, s * 0.55f, s * aspect * 2.4f * (b == 0 ? 1.2f : 0.9f), blade, -b * 22);
        }
        for (int i = 0; i < 16; i++)
        {
            float x = Hash(i, 5) * 1.8f - 0.9f, y = Hash(i, 6) * 1.5f - 0.4f;
            float r = 0.02f + Hash(i, 7) * 0.015f;
            pen.Fill(Shape.Circle, x, y - r * aspect * 0.4f, r * 2.4f, r * aspect * 1.6f, Ink.Alpha(Ink.Shade(c, 0.5f), 0.8f));
            pen.Fill(Shape.Circle, x, y, r * 2, r * aspect * 1.5f, Ink.Hex(0x9A9688));
            pen.Fill(Shape.Circle, x - r * 0.3f, y + r * aspect * 0.25f, r * 0.8f, r * aspect * 0.6f, Ink.Hex(0xC4C0B2));
        }
        for (int i = 0; i < 22; i++)
        {
            float x = Hash(i, 8) * 1.9f - 0.95f, y = Hash(i, 9) * 1.4f - 0.45f;
            float r = 0.012f;
            var petal = Hash(i, 10) < 0.6f ? Ink.Hex(0xF4F1E8) : Ink.Hex(0xFFD866);
            pen.Fill(Shape.Circle, x, y, r * 3, r * 3 * aspect, Ink.Alpha(petal, 0.9f));
            pen.Fill(Shape.Circle, x, y, r * 1.2f, r * 1.2f * aspect, Ink.Hex(0xE8A33D));
        }
    }

    static void SpawnGround(Pen pen, Color4 c, ButtonLook _)
    {
        // A soft-edged patch: the same shape three times, each smaller and more opaque.
        for (int k = 0; k < 3; k++)
        {
            float grow = 0.16f * (2 - k);
            pen.Rounded(0, 0, 2 - grow * 0.6f, 2 - grow, 0.9f, Ink.Alpha(c, 0.33f));
        }
        pen.Fill(Shape.Noise, 0, 0, 1.8f, 1.7f, Ink.Alpha(Ink.Shade(c, 0.5f), 0.5f));
        // Burrows the enemies crawl out of: dark holes with a lip of turned earth below each.
        float aspect = pen.Half.X / pen.Half.Y;
        for (int i = 0; i < 6; i++)
        {
            float x = -0.75f + i * 0.3f + (Hash(i, 21) - 0.5f) * 0.12f, y = (Hash(i, 22) - 0.5f) * 0.9f;
            float r = 0.05f + Hash(i, 23) * 0.02f;
            pen.Fill(Shape.Circle, x, y - r * aspect * 0.5f, r * 2.6f, r * aspect * 1.5f, Ink.Alpha(Ink.Hex(0x6B5A3E), 0.8f));
            pen.Fill(Shape.Circle, x, y, r * 2.2f, r * aspect * 1.2f, Ink.Hex(0x15110E, 0.95f));
            pen.Fill(Shape.Circle, x, y + r * aspect * 0.2f, r * 1.5f, r * aspect * 0.6f, Ink.Hex(0x3A1F4A, 0.8f));
        }
        for (int i = 0; i < 10; i++)
        {
            float x = Hash(i, 25) * 1.7f - 0.85f, y = Hash(i, 26) * 1.4f - 0.7f;
            pen.Fill(Shape.Circle, x, y, 0.025f, 0.025f * aspect * 1.6f, Ink.Hex(0x6E665A, 0.9f));
        }
        // The lower edge: a row of warning stakes facing the home.
        const int stakes = 17;
        for (int i = 0; i < stakes; i++)
        {
            float x = -0.88f + i * 1.76f / (stakes - 1);
            float y = -0.86f + MathF.Sin(i * 1.3f) * 0.02f;
            pen.Fill(Shape.Triangle, x, y - 0.02f, 0.045f, 0.16f, Ink.Rim);
            pen.Fill(Shape.Triangle, x, y, 0.03f, 0.12f, i % 2 == 0 ? Ink.Hex(0xC9A46A) : Ink.Hex(0x8F6E45));
        }
    }
}
