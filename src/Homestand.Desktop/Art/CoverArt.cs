using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>
/// The cover's backdrop: the home at night. A starry sky with its moon over dark hills, the field
/// below where the eyes of the next wave already glint, and the wall with its torches at the foot
/// of the screen. Dark throughout, so the title and buttons on top stay the brightest things.
/// </summary>
static class CoverArt
{
    public static void Register(Dictionary<string, Picture> d) => d["ui/cover"] = Cover;

    static void Cover(Pen pen, Color4 c, ButtonLook _)
    {
        float aspect = pen.Half.X / pen.Half.Y;
        pen.Fill(Shape.Pixel, 0, 0, 2, 2, c);
        // The sky warms toward the horizon.
        pen.Fill(Shape.Gradient, 0, -0.12f, 2, 0.75f, Ink.Hex(0x3B2C5E, 0.75f * c.A), 180);
        pen.Fill(Shape.Soft, 0, -0.35f, 2.6f, 0.5f, Ink.Hex(0x5A3A6E, 0.45f * c.A));
        for (int i = 0; i < 60; i++)
        {
            float x = FieldArt.Hash(i, 61) * 2 - 1, y = FieldArt.Hash(i, 62) * 1.3f - 0.3f;
            float r = 0.004f + FieldArt.Hash(i, 63) * 0.006f;
            var star = Ink.Hex(0xE8EEFF, (0.35f + 0.65f * FieldArt.Hash(i, 64)) * c.A);
            if (i % 9 == 0) pen.Fill(Shape.Spark, x, y, r * 7, r * 7 * aspect, star);
            else pen.Fill(Shape.Circle, x, y, r * 2, r * 2 * aspect, star);
        }
        pen.Fill(Shape.Soft, 0.58f, 0.62f, 0.6f, 0.6f * aspect, Ink.Hex(0xFFF3C4, 0.25f * c.A));
        pen.Fill(Shape.Circle, 0.58f, 0.62f, 0.2f, 0.2f * aspect, Ink.Hex(0xFFF1C9, c.A));
        pen.Fill(Shape.Circle, 0.63f, 0.645f, 0.17f, 0.17f * aspect, Ink.Alpha(c, 0.9f));

        // Two ranges of hills, the nearer one darker.
        for (int i = 0; i < 7; i++)
        {
            float x = -1.1f + i * 0.37f, w = 0.7f + FieldArt.Hash(i, 65) * 0.4f;
            pen.Fill(Shape.Dome, x, -0.3f + FieldArt.Hash(i, 66) * 0.05f, w, 0.16f, Ink.Hex(0x241E3E, c.A));
        }
        for (int i = 0; i < 6; i++)
        {
            float x = -0.95f + i * 0.4f, w = 0.8f + FieldArt.Hash(i, 67) * 0.3f;
            pen.Fill(Shape.Dome, x, -0.4f + FieldArt.Hash(i, 68) * 0.04f, w, 0.12f, Ink.Hex(0x18182A, c.A));
        }
        // The field, and the eyes of what waits on it.
        var field = Ink.Hex(0x16221C, c.A);
        pen.Fill(Shape.Pixel, 0, -0.72f, 2, 0.6f, field);
        pen.Fill(Shape.Noise, 0, -0.72f, 2, 0.6f, Ink.Hex(0x24362A, 0.6f * c.A));
        pen.Fill(Shape.Gradient, 0, -0.45f, 2, 0.08f, Ink.Hex(0x18182A, c.A));
        for (int i = 0; i < 9; i++)
        {
            float x = FieldArt.Hash(i, 69) * 1.8f - 0.9f, y = -0.5f - FieldArt.Hash(i, 70) * 0.2f;
            float r = 0.009f + 0.006f * (y + 0.7f) * -1;
            var eye = i % 3 == 0 ? Ink.Hex(0xFF5A4A, c.A) : Ink.Hex(0xFFE066, c.A);
            pen.Fill(Shape.Soft, x + r * 1.3f, y, r * 9, r * 9 * aspect, Ink.Alpha(eye, 0.25f));
            pen.Fill(Shape.Circle, x, y, r * 2, r * 2 * aspect, eye);
            pen.Fill(Shape.Circle, x + r * 2.6f, y, r * 2, r * 2 * aspect, eye);
        }
        // The wall along the bottom, lit by its torches.
        var wall = Ink.Hex(0x2A2630, c.A);
        const int merlons = 12;
        for (int i = 0; i < merlons; i++)
        {
            float x = -1 + (i + 0.5f) * 2f / merlons;
            pen.Fill(Shape.Pixel, x, -0.8f, 0.09f, 0.05f, wall);
        }
        pen.Fill(Shape.Pixel, 0, -0.91f, 2, 0.18f, wall);
        pen.Fill(Shape.Pixel, 0, -0.825f, 2, 0.012f, Ink.Hex(0x4A4250, c.A));
        foreach (float x in new[] { -0.62f, -0.2f, 0.2f, 0.62f })
        {
            pen.Fill(Shape.Soft, x, -0.8f, 0.5f, 0.5f * aspect, Ink.Hex(0xFF9A3D, 0.35f * c.A));
            pen.Fill(Shape.Drop, x, -0.795f, 0.03f, 0.03f * aspect * 2, Ink.Hex(0xFFB347, c.A));
            pen.Fill(Shape.Drop, x, -0.797f, 0.015f, 0.015f * aspect * 2, Ink.Hex(0xFFF0A0, c.A));
        }
        // Edges fall away into the night.
        pen.SideShade(true, 0.25f, Ink.Alpha(Color4.Black, 0.45f * c.A));
        pen.SideShade(false, 0.25f, Ink.Alpha(Color4.Black, 0.45f * c.A));
    }
}
