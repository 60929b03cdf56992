/*
 * Puts drawing routines for shots, areas and plain shapes into the caller's dictionary under
 * string keys. The given colour is not set as a tint on the pen: the routines mix lighter, darker
 * or more transparent parts from it, while dark rims and white glints are fixed. Routines that
 * already have the dictionary's signature are assigned directly and ignore the third argument;
 * those needing an extra value, such as a length or a shape, are wrapped in a lambda. Layers are
 * painted back to front, so call order decides what stays visible.
 */
using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>
/// Shots, the slowing area, the roaming blade and the plain shapes. The hero's shots are bright and
/// pointed along their flight (the box's up); the enemies' are round, dark-rimmed and hot-coloured,
/// so the two sides never read alike.
/// </summary>
static class ShotArt
{
    public static void Register(Dictionary<string, Picture> d)
    {
        d["shot/hero0"] = (pen, c, _) => Dart(pen, c, 1f);
        d["shot/partner2"] = (pen, c, _) => Dart(pen, c, 0.85f);
        d["shot/partner3"] = Leaf;
        d["shot/partner1"] = BombShell;
        d["shot/partner4"] = IceOrb;
        d["shot/chain"] = Spark;
        d["shot/enemy3"] = (pen, c, _) => EnemyOrb(pen, c, false);
        d["shot/enemy5"] = (pen, c, _) => EnemyOrb(pen, c, true);
        d["shot/enemy12"] = Fireball;
        d["area/slow"] = FrostArea;
        d["body/roam"] = Roam;

        d["shape/circle"] = Plain(Shape.Circle);
        d["shape/rect"] = Plain(Shape.Pixel);
        d["shape/rounded"] = (pen, c, _) => pen.Rounded(0, 0, 2, 2, 0.5f, c);
        // Radius 1 is half the box's shorter side, so the ends are full half circles: a box of 40
        // by 20 gets a radius of 10.
        d["shape/capsule"] = (pen, c, _) => pen.Rounded(0, 0, 2, 2, 1, c);
        d["shape/triangle"] = Plain(Shape.Triangle);
        d["shape/diamond"] = Plain(Shape.Diamond);
        d["shape/star"] = Plain(Shape.Star);
        d["shape/soft"] = Plain(Shape.Soft);
        d["shape/ring"] = GlowRing;
        d["shape/arrow"] = MarkerArrow;
    }

    /// <summary>
    /// The 2 by 2 size fills the box, so a box that is not square stretches the shape.
    /// </summary>
    static Picture Plain(Shape s) => (pen, c, _) => pen.Fill(s, 0, 0, 2, 2, c);

    /// <summary>An arrow of light: a fading trail, a shaft, a head; <paramref name="length"/> shortens it.</summary>
    static void Dart(Pen pen, Color4 c, float length)
    {
        // The gradient is strongest at its top, so the trail fades away behind the flight. Length
        // scales the trail and shaft about their centres while the head stays put: at 0.85 the
        // shaft's rim ends at 0.54 instead of 0.65, still under the head, whose base is near 0.4.
        // Below about 0.67 a gap would open.
        pen.Fill(Shape.Gradient, 0, -0.35f, 0.9f, 1.3f * length, Ink.Alpha(c, 0.45f));
        pen.Rounded(0, -0.1f, 0.34f, 1.5f * length, 1, Ink.Alpha(Ink.Rim, 0.7f));
        pen.Rounded(0, -0.1f, 0.2f, 1.4f * length, 1, c);
        pen.Fill(Shape.Triangle, 0, 0.68f, 1.5f, 0.7f, Ink.Alpha(Ink.Rim, 0.8f));
        pen.Fill(Shape.Triangle, 0, 0.68f, 1.15f, 0.54f, Ink.Light(c, 0.5f));
    }

    static void Leaf(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Gradient, 0, -0.4f, 0.8f, 1.2f, Ink.Alpha(c, 0.4f));
        pen.Fill(Shape.Drop, 0, 0.1f, 1.2f, 1.7f, Ink.Alpha(Ink.Rim, 0.75f));
        pen.Fill(Shape.Drop, 0, 0.1f, 0.9f, 1.45f, c);
        pen.Line(0, -0.4f, 0, 0.6f, 0.12f, Ink.Light(c, 0.6f));
    }

    static void BombShell(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Soft, 0, 0, 2, 2, Ink.Alpha(c, 0.7f));
        IconArt.BombBall(pen, -0.08f, -0.08f, 0.55f, Ink.Light(c, 0.3f));
    }

    static void IceOrb(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Soft, 0, 0, 2, 2, Ink.Alpha(c, 0.8f));
        pen.Circle(0, 0, 0.66f, Ink.Alpha(Ink.Hex(0x1B2D5A), 0.8f));
        pen.Circle(0, 0, 0.58f, c);
        pen.Circle(0, 0, 0.4f, Ink.Light(c, 0.55f));
        pen.Fill(Shape.Spark, 0, 0, 1.2f, 1.2f, Color4.White);
    }

    /// <summary>The chain shot: a crackling bolt with a white core.</summary>
    static void Spark(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Soft, 0, 0, 2.2f, 2.1f, Ink.Alpha(c, 0.7f));
        pen.Fill(Shape.Bolt, 0, 0, 1.5f, 2.0f, Ink.Shade(c, 0.6f));
        pen.Fill(Shape.Bolt, 0, 0.02f, 1.15f, 1.7f, Ink.Light(c, 0.35f));
        pen.Fill(Shape.Bolt, 0, 0.04f, 0.6f, 1.0f, Color4.White);
    }

    static void EnemyOrb(Pen pen, Color4 c, bool spiky)
    {
        pen.Fill(Shape.Soft, 0, 0, 2.2f, 2.2f, Ink.Alpha(c, 0.6f));
        if (spiky)
        {
            // The rim here is the same star drawn larger, so it is thicker at the tips (0.15) than
            // in the notches (about 0.09).
            pen.Fill(Shape.Burst, 0, 0, 1.9f, 1.9f, Ink.Rim);
            pen.Fill(Shape.Burst, 0, 0, 1.6f, 1.6f, c);
        }
        else
        {
            pen.Circle(0, 0, 0.8f, Ink.Rim);
            pen.Circle(0, 0, 0.64f, c);
        }
        pen.Circle(0, 0, 0.36f, Ink.Light(c, 0.55f));
        pen.Circle(-0.15f, 0.15f, 0.14f, Color4.White);
    }

    static void Fireball(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Soft, 0, 0, 2.2f, 2.2f, Ink.Alpha(c, 0.55f));
        // Turned by 180 degrees, the drop's tip trails and its round end leads, since the box's up
        // is the direction of flight.
        pen.Fill(Shape.Drop, 0, -0.05f, 1.5f, 2.0f, Ink.Rim, 180);
        pen.Fill(Shape.Drop, 0, -0.05f, 1.25f, 1.75f, c, 180);
        pen.Fill(Shape.Drop, 0, 0.1f, 0.75f, 1.0f, Ink.Hex(0xFFF0A0), 180);
    }

    /// <summary>The slowing area: a pale frozen disc with a frosted rim and crystals.</summary>
    static void FrostArea(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Soft, 0, 0, 2, 2, Ink.Alpha(c, 0.6f));
        pen.Circle(0, 0, 0.92f, Ink.Alpha(c, 0.35f));
        // Factors above 1 strengthen a translucent colour: with an alpha of 0.5 this ring gets 0.7
        // and the flakes below 0.8. Ink.Alpha only multiplies and does not clamp.
        pen.Fill(Shape.Ring, 0, 0, 2, 2, Ink.Alpha(Ink.Light(c, 0.5f), 1.4f));
        pen.Fill(Shape.DashedRing, 0, 0, 1.45f, 1.45f, Ink.Alpha(Ink.Light(c, 0.7f), 1.2f));
        var flake = Ink.Alpha(Ink.Light(c, 0.85f), 1.6f);
        for (int i = 0; i < 6; i++)
        {
            // Alternating radii put the flakes on two interleaved triangles: 15, 135 and 255
            // degrees at 0.5, and 75, 195 and 315 at 0.3.
            float a = (i * 60 + 15) * MathF.PI / 180;
            float r = i % 2 == 0 ? 0.5f : 0.3f;
            IconArt.Snowflake(pen, MathF.Cos(a) * r, MathF.Sin(a) * r, 0.13f, 0.035f, flake);
        }
        IconArt.Snowflake(pen, 0, 0, 0.22f, 0.05f, flake);
    }

    /// <summary>The roaming whirlwind blade with its swirl of wind.</summary>
    static void Roam(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Soft, 0, 0, 2.4f, 2.4f, Ink.Alpha(Ink.Hex(0x9FD8FF), 0.55f));
        pen.Fill(Shape.ThinRing, 0, 0, 2, 2, Ink.Alpha(c, 0.5f));
        IconArt.Blade(pen, 0, 0, 1.9f, 20, c);
        // The hub is drawn after the blade to cover its middle.
        pen.Circle(0, 0, 0.24f, Ink.Rim);
        pen.Circle(0, 0, 0.15f, Ink.Hex(0x9FD8FF));
    }

    static void GlowRing(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Soft, 0, 0, 2, 2, Ink.Alpha(c, 0.3f));
        pen.Fill(Shape.Ring, 0, 0, 2, 2, c);
    }

    /// <summary>The charger's aim: a dark-rimmed arrow with a bright core, readable on any ground.</summary>
    static void MarkerArrow(Pen pen, Color4 c, ButtonLook _)
    {
        // Ink.Rim is opaque, so the caller's alpha is multiplied in to make the rim fade with the
        // marker.
        pen.Fill(Shape.Arrow, 0, 0, 2, 2, Ink.Alpha(Ink.Rim, 0.85f * c.A));
        // Mix blends alpha too, and the second colour is opaque, so the body is stronger than c:
        // an alpha of 0.4 becomes 0.73.
        pen.Fill(Shape.Arrow, 0, 0.02f, 1.6f, 1.8f, Ink.Mix(c, Ink.Hex(0xFF5A3D), 0.55f));
        pen.Fill(Shape.Arrow, 0, 0.1f, 0.8f, 1.1f, Ink.Light(c, 0.6f));
    }
}
