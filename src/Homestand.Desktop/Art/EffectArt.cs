/*
 * Paints short-lived effects into the box of the pen it is given, layer over layer, so the order
 * of the calls decides what covers what. The painters that take a look derive size, place and
 * opacity from its Progress alone and keep nothing between frames, so the same progress asks for
 * the same drawing. Out supplies the shared fast-then-slow growth. Exclamation is the exception:
 * it takes its scale and opacity from the caller, because both Alert and the charger in EnemyArt
 * draw with it.
 */
using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>
/// The one-shot effects, drawn from how far their clip has run (0 to 1): a hit's impact star, the
/// death burst, the bomb's blast, the heal's glow, the "!" pop and the appear / vanish pair.
/// </summary>
static class EffectArt
{
    /// <summary>
    /// Eases out: quick at first, slowing to a stop, with 0 giving 0, 0.5 giving 0.75 and 1 giving
    /// 1.
    /// </summary>
    static float Out(float u) => 1 - (1 - u) * (1 - u);

    public static void Hit(Pen pen, Look look)
    {
        float u = look.Progress;
        float k = Out(u);
        // The burst grows from 0.8 to 1.8 while the spark below shrinks from 1.6 to 0.8; each
        // layer's opacity reaches 0 at u = 1, so nothing pops when the clip ends.
        pen.Fill(Shape.Burst, 0, 0, 0.8f + 1.0f * k, 0.8f + 1.0f * k, Ink.Hex(0xFFE066, 1 - u), u * 40);
        pen.Fill(Shape.Spark, 0, 0, 1.6f * (1 - u * 0.5f), 1.6f * (1 - u * 0.5f), Ink.Alpha(Color4.White, 1 - u));
        pen.Fill(Shape.ThinRing, 0, 0, 0.6f + 1.4f * k, 0.6f + 1.4f * k, Ink.Hex(0xFF7A3D, 1 - u));
    }

    public static void Death(Pen pen, Look look)
    {
        float u = look.Progress;
        float k = Out(u);
        // The flash lives only in the first quarter. Dividing by the same 0.25 brings its opacity
        // to 0 just as the condition turns false.
        if (u < 0.25f) pen.Fill(Shape.Soft, 0, 0, 2.4f, 2.4f, Ink.Alpha(Color4.White, 1 - u / 0.25f));
        pen.Fill(Shape.Ring, 0, 0, 0.5f + 1.6f * k, 0.5f + 1.6f * k, Ink.Hex(0xFFE9A8, (1 - u) * 0.9f));
        // Puffs of smoke roll outward and thin out; sparks fly further and fall.
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.Tau + 0.4f;
            float r = 0.25f + 0.5f * k;
            // Hash gets the puff's index and a constant, not the time, so a puff keeps its own
            // size from frame to frame and only shrinks, down to 40% of it.
            float size = (0.55f + 0.2f * FieldArt.Hash(i, 31)) * (1 - u * 0.6f);
            pen.Circle(MathF.Cos(a) * r, MathF.Sin(a) * r + u * 0.2f, size * 0.5f, Ink.Hex(0xD8D2E6, (1 - u) * 0.85f));
        }
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau + FieldArt.Hash(i, 32);
            float r = 0.3f + 0.9f * k;
            // The fall grows with the square of u, like gravity: 0.1 at half time, 0.4 at the end.
            float y = MathF.Sin(a) * r - u * u * 0.4f;
            pen.Fill(Shape.Spark, MathF.Cos(a) * r, y, 0.35f * (1 - u), 0.35f * (1 - u), Ink.Hex(0xFFD35C, 1 - u));
        }
        pen.Circle(0, 0, 0.35f * (1 - k), Ink.Alpha(Color4.White, 1 - u));
    }

    public static void Blast(Pen pen, Look look)
    {
        float u = look.Progress;
        float k = Out(u);
        if (u < 0.18f) pen.Fill(Shape.Soft, 0, 0, 2.6f, 2.6f, Ink.Alpha(Color4.White, 1 - u / 0.18f));
        pen.Fill(Shape.Ring, 0, 0, 0.4f + 1.7f * k, 0.4f + 1.7f * k, Ink.Hex(0xFFF1C2, (1 - u) * 0.9f));
        // The fireball swells fast, then cools to smoke.
        float ball = u < 0.35f ? Out(u / 0.35f) : 1 - (u - 0.35f) * 0.6f;
        // The fireball keeps its hot colour until u = 0.3, then turns to smoke grey, reaching it
        // at u = 1. By then ball has grown to 1 at u = 0.35 and shrunk again to 0.61.
        var hot = Ink.Mix(Ink.Hex(0xFFB020), Ink.Hex(0x5A4A48), Math.Clamp((u - 0.3f) / 0.7f, 0, 1));
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau;
            float r = 0.32f * ball;
            pen.Circle(MathF.Cos(a) * r, MathF.Sin(a) * r + u * 0.15f, 0.42f * ball, Ink.Alpha(hot, 1 - u * 0.7f));
        }
        pen.Circle(0, 0, 0.5f * ball, Ink.Alpha(Ink.Mix(Ink.Hex(0xFFE27A), hot, u), 1 - u * 0.6f));
        // Opacity 1 - 2u hits 0 at u = 0.5, where the condition ends the burst.
        if (u < 0.5f) pen.Fill(Shape.Burst, 0, 0, 1.6f * ball, 1.6f * ball, Ink.Hex(0xFFF6C8, 1 - u * 2), 15);
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau + FieldArt.Hash(i, 41) * 0.5f;
            float r = 0.35f + 0.7f * k;
            pen.Circle(MathF.Cos(a) * r, MathF.Sin(a) * r - u * u * 0.3f, 0.06f * (1 - u * 0.5f), Ink.Alpha(Ink.Hex(0x2A2024), 1 - u));
        }
    }

    public static void Heal(Pen pen, Look look)
    {
        float u = look.Progress;
        // Rises from 0 to 1 at half time and back to 0, so the glow and the ring both start and
        // end invisible.
        float glow = MathF.Sin(u * MathF.PI);
        var green = Ink.Hex(0x5BF08A);
        pen.Fill(Shape.Soft, 0, 0, 2.2f, 2.2f, Ink.Alpha(green, 0.6f * glow));
        float ringY = -0.7f + 1.4f * u;
        pen.Fill(Shape.ThinRing, 0, ringY, 1.5f, 0.5f, Ink.Alpha(Ink.Light(green, 0.4f), glow));
        for (int i = 0; i < 6; i++)
        {
            float x = (FieldArt.Hash(i, 51) - 0.5f) * 1.5f;
            float start = FieldArt.Hash(i, 52) * 0.4f;
            // Each cross has its own late start, and the time left is stretched to 0 to 1 so that
            // they finish together. With start = 0.2 and u = 0.6, v is 0.5: the cross is halfway
            // up at y = 0.1 and at its largest, 0.28.
            float v = Math.Clamp((u - start) / (1 - start), 0, 1);
            if (v <= 0) continue;
            float y = -0.6f + v * 1.4f;
            float s = 0.28f * MathF.Sin(v * MathF.PI);
            // The darker, slightly larger cross goes first and shows as an outline round the light
            // one.
            pen.Fill(Shape.Cross, x, y, s + 0.06f, s + 0.06f, Ink.Alpha(Ink.Hex(0x1E6B3A), 0.9f * (1 - v)));
            pen.Fill(Shape.Cross, x, y, s, s, Ink.Alpha(Ink.Light(green, 0.5f), 1 - v * 0.5f));
        }
    }

    /// <summary>An exclamation mark in a warning bubble; <paramref name="scale"/> pops it, <paramref name="alpha"/> fades it.</summary>
    public static void Exclamation(Pen pen, float scale, float alpha)
    {
        // A size of 2 spans the parent's box, so scale 1 fills it and the bubble and mark grow
        // together about its centre.
        var p = pen.Sub(0, 0, 2 * scale, 2 * scale);
        p.Circle(0, 0, 0.78f, Ink.Alpha(Ink.Rim, alpha));
        p.Circle(0, 0, 0.68f, Ink.Hex(0xFFD23F, alpha));
        p.Rounded(0, 0.12f, 0.2f, 0.62f, 0.5f, Ink.Alpha(Ink.Rim, alpha));
        p.Circle(0, -0.38f, 0.11f, Ink.Alpha(Ink.Rim, alpha));
    }

    public static void Alert(Pen pen, Look look)
    {
        float u = look.Progress;
        // Overshoots to 1.15 by u = 0.3, then settles to 1 by u = 0.5 and holds there; Min stops
        // it from shrinking further. The opacity below stays 1 until u = 0.8 and falls to 0 at the
        // end.
        float pop = u < 0.3f ? Out(u / 0.3f) * 1.15f : 1.15f - 0.15f * Math.Min(1, (u - 0.3f) / 0.2f);
        Exclamation(pen.Sub(0, u * 0.2f, 2, 2), pop, u < 0.8f ? 1 : (1 - u) / 0.2f);
    }

    public static void Appear(Pen pen, Look look)
    {
        float u = look.Progress;
        // Everything here gathers inward and brightens as u grows: the ring closes from 2 to 0.4
        // and the sparks spiral from 0.9 into the centre.
        pen.Fill(Shape.Ring, 0, 0, 2 - 1.6f * u, 2 - 1.6f * u, Ink.Hex(0xBFE8FF, u));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + u * 2;
            float r = 0.9f * (1 - u);
            pen.Fill(Shape.Spark, MathF.Cos(a) * r, MathF.Sin(a) * r, 0.4f, 0.4f, Ink.Alpha(Color4.White, u));
        }
        pen.Fill(Shape.Soft, 0, 0, 1.6f * u, 1.6f * u, Ink.Alpha(Color4.White, 0.8f * u));
    }

    public static void Vanish(Pen pen, Look look)
    {
        float u = look.Progress;
        float k = Out(u);
        // Runs the other way from Appear: the flash spreads from 1.6 to 2.6 and the puffs fly out
        // to 0.7, all fading to nothing at u = 1.
        pen.Fill(Shape.Soft, 0, 0, 1.6f + k, 1.6f + k, Ink.Alpha(Color4.White, 0.8f * (1 - u)));
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau;
            pen.Circle(MathF.Cos(a) * 0.7f * k, MathF.Sin(a) * 0.7f * k, 0.25f * (1 - u), Ink.Hex(0xE6EEF8, 1 - u));
        }
    }

    /// <summary>Any other effect: a soft flash that fades as its clip runs.</summary>
    public static void Flash(Pen pen, Look look) =>
        pen.Fill(Shape.Soft, 0, 0, 2, 2, Ink.Alpha(Color4.White, 1 - look.Progress));
}
