/*
 * Paints the interface pictures as stacks of simple shapes laid back to front, so within each
 * method the order of the pen calls decides what covers what. Register puts the pictures into the
 * caller's dictionary under their sprite keys; SpriteArt then looks one up and calls it with a
 * pen, a colour and the button state. Coordinates are the pen's own: the box runs from -1 to 1 on
 * both axes, so a size of 2 fills it and positive y is up. Dividing by pen.Half turns painter
 * units into pen units, which keeps edges equally thick on boxes of different sizes. The round
 * controls share one backing and differ only in the glyph method handed to it.
 */
using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>Panels, buttons, bars, stars, the badge and the small control icons of the screens.</summary>
static class UiArt
{
    static readonly Color4 Gold = Ink.Hex(0xFFD35C);
    static readonly Color4 GoldDeep = Ink.Hex(0xD9941E);
    /// <summary>
    /// Also paints the hole of the gear, so that the hole matches the disc behind it.
    /// </summary>
    static readonly Color4 ControlBack = new(0.09f, 0.11f, 0.19f, 0.86f);
    static readonly Color4 Glyph = Ink.Hex(0xF4F1E8);

    /// <summary>
    /// Assigning through the indexer means a key already in the dictionary is replaced rather than
    /// throwing. A picture missing here would fall to SpriteArt's plain rounded rectangle.
    /// </summary>
    public static void Register(Dictionary<string, Picture> d)
    {
        d["ui/panel"] = Panel;
        d["ui/button"] = Button;
        d["ui/bar_bg"] = BarBack;
        d["ui/bar_fill"] = BarFill;
        d["ui/pill"] = Pill;
        // A flat fill with no rounding, so the corners of the box are covered too.
        d["ui/fade"] = (pen, c, _) => pen.Fill(Shape.Pixel, 0, 0, 2, 2, c);
        d["ui/star"] = Star;
        d["ui/star_off"] = StarOff;
        d["ui/badge"] = Badge;
        d["ui/video"] = Video;
        d["ui/icon_video"] = IconVideo;
        d["ui/emblem"] = Emblem;
        d["ui/pause"] = (pen, c, s) => Control(pen, c, s, PauseGlyph);
        d["ui/sound_on"] = (pen, c, s) => Control(pen, c, s, SoundOnGlyph);
        d["ui/sound_off"] = (pen, c, s) => Control(pen, c, s, SoundOffGlyph);
        d["ui/settings"] = (pen, c, s) => Control(pen, c, s, GearGlyph);
        d["ui/report"] = (pen, c, s) => Control(pen, c, s, ReportGlyph);
    }

    /// <summary>A radius in the pen's units for a corner of <paramref name="units"/> painter units, at most a capsule's.</summary>
    static float Corner(Pen pen, float units) => Math.Min(units / MathF.Min(pen.Half.X, pen.Half.Y), 1);

    static void Panel(Pen pen, Color4 c, ButtonLook _)
    {
        // The radius is a share of the shorter half side: 24 units on a box 60 high give 24 / 30 =
        // 0.8, while on one 40 high 24 / 20 = 1.2 is held to 1.
        float r = Corner(pen, 24);
        if (c.A < 0.95f)
        {
            // See-through bands (the HUD's) stay one layer, or their overlap would show.
            pen.Rounded(0, 0, 2, 2, r, c);
            return;
        }
        // One painter unit along each axis, in pen units; the two differ unless the box is square.
        float px = 1 / pen.Half.X, py = 1 / pen.Half.Y;
        // The shadow is 3 units wider on each side and reaches 10 units below the panel: 8 from
        // the shift and 2 from the extra height.
        pen.Rounded(0, -8 * py, 2 + 6 * px, 2 + 4 * py, r, new Color4(0, 0, 0, 0.3f * c.A));
        pen.Rounded(0, 0, 2, 2, r, Ink.Light(c, 0.22f));
        // The face is smaller than the light layer beneath and sits 1.5 units low, so the light
        // shows 5 units at the top, 2 at the bottom and 3 at the sides.
        pen.Rounded(0, -1.5f * py, 2 - 6 * px, 2 - 7 * py, r, c);
    }

    /// <summary>
    /// The colour is greyed before any layer is drawn, because lip, rim and face are all derived
    /// from it.
    /// </summary>
    static void Button(Pen pen, Color4 c, ButtonLook state)
    {
        // Hover and press already come tinted by the renderer; the picture adds the grey of a
        // button that cannot be used and the sink of one held down.
        if (state == ButtonLook.Disabled) c = Ink.Grey(Ink.Shade(c, 0.8f));
        float r = Corner(pen, 22);
        float py = 1 / pen.Half.Y;
        // The lip hangs 7 painter units below the face, outside the pen's box, and the shadow 4
        // units further; a layout needs room for both.
        float lip = 7 * py;
        bool down = state == ButtonLook.Pressed;
        // A pressed face drops 5.6 of the lip's 7 units, leaving 1.4 showing. Shadow and lip don't
        // move, which is what makes the face seem to sink.
        float drop = down ? lip * 0.8f : 0;
        pen.Rounded(0, -lip - 4 * py, 2, 2, r, new Color4(0, 0, 0, 0.28f * c.A));
        pen.Rounded(0, -lip, 2, 2, r, Ink.Shade(c, 0.55f));
        var face = down ? Ink.Shade(c, 0.9f) : c;
        pen.Rounded(0, -drop, 2, 2, r, Ink.Light(face, 0.25f));
        pen.Rounded(0, -drop - 1.5f * py, 2 - 4 / pen.Half.X, 2 - 5 * py, r, face);
        // A soft sheen on the upper part of the face.
        pen.Fill(Shape.Gradient, 0, -drop + 0.42f, 2 - 8 / pen.Half.X, 0.9f, Ink.Alpha(Color4.White, down ? 0.05f : 0.12f));
    }

    static void BarBack(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Rounded(0, 0, 2, 2, 1, c);
        pen.Rounded(0, 0.35f, 1.9f, 0.9f, 1, Ink.Alpha(Color4.Black, 0.25f * c.A));
    }

    static void BarFill(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Rounded(0, 0, 2, 2, 1, Ink.Shade(c, 0.78f));
        pen.Rounded(0, 0.18f, 2, 1.6f, 1, c);
        // The highlight stays clear of the round ends, which take up more of a short bar. At 200
        // by 20 it is 1.9 - 0.12 = 1.78 wide; at 20 by 20 the cut stops at 0.9, leaving 1. This
        // matters because a partly filled image arrives with its box already shortened.
        pen.Rounded(0, 0.45f, 1.9f - Math.Min(0.9f, 1.2f * pen.Half.Y / pen.Half.X), 0.42f, 1, Ink.Alpha(Ink.Light(c, 0.6f), 0.7f));
    }

    static void Pill(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Rounded(0, -0.08f, 2.02f, 2.02f, 1, new Color4(0, 0, 0, 0.3f * c.A));
        pen.Rounded(0, 0, 2, 2, 1, Ink.Light(c, 0.2f));
        // Leaves a rim 2 painter units thick all round, whatever the size of the pill.
        pen.Rounded(0, 0, 2 - 4 / pen.Half.X, 2 - 4 / pen.Half.Y, 1, c);
    }

    static void Star(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Star, 0, -0.04f, 2.1f, 2.1f, Ink.Alpha(Ink.Rim, c.A));
        pen.Fill(Shape.Star, 0, 0, 1.78f, 1.78f, Ink.Mix(c, GoldDeep, 0.35f));
        pen.Fill(Shape.Star, 0, 0.08f, 1.4f, 1.4f, c);
        pen.Fill(Shape.Spark, -0.28f, 0.34f, 0.5f, 0.5f, Ink.Alpha(Color4.White, 0.85f * c.A));
    }

    static void StarOff(Pen pen, Color4 c, ButtonLook _)
    {
        // Only the alpha of c is used, so tinting an unearned star changes its opacity but not its
        // hue.
        pen.Fill(Shape.Star, 0, 0, 1.95f, 1.95f, new Color4(1, 1, 1, 0.22f * c.A));
        pen.Fill(Shape.Star, 0, 0, 1.6f, 1.6f, new Color4(0.05f, 0.06f, 0.1f, 0.7f * c.A));
    }

    /// <summary>The coin badge the player earns: a gold medal with a star.</summary>
    public static void Badge(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Circle(0, -0.06f, 1.0f, Ink.Alpha(new Color4(0, 0, 0, 0.35f), c.A));
        // The medal's colours are fixed and multiplied by c, so white shows them as they are and
        // another colour tints them.
        pen.Circle(0, 0, 0.98f, Ink.Hex(0x7A4A12) * c);
        pen.Circle(0, 0, 0.88f, GoldDeep * c);
        pen.Circle(0, 0.05f, 0.78f, Gold * c);
        pen.Circle(0, 0, 0.66f, Ink.Hex(0xF0B93A) * c);
        pen.Fill(Shape.Star, 0, 0, 0.95f, 0.95f, Ink.Hex(0xC9821A) * c);
        pen.Fill(Shape.Star, 0, 0.05f, 0.82f, 0.82f, Ink.Hex(0xFFE58A) * c);
        pen.Fill(Shape.Spark, -0.42f, 0.45f, 0.42f, 0.42f, Ink.Alpha(Color4.White, 0.9f * c.A));
    }

    static void Video(Pen pen, Color4 c, ButtonLook _)
    {
        var green = Ink.Hex(0x3FB67B) * c;
        pen.Rounded(0, -0.08f, 2, 1.7f, 0.35f, Ink.Alpha(Ink.Rim, 0.8f * c.A));
        pen.Rounded(0, 0, 1.9f, 1.6f, 0.32f, Ink.Light(green, 0.3f));
        pen.Rounded(0, -0.03f, 1.74f, 1.44f, 0.28f, green);
        // The triangle points up when unturned; -90 turns it clockwise to point right.
        pen.Fill(Shape.Triangle, 0.1f, 0, 0.85f, 0.85f, Glyph * c, -90);
    }

    static void IconVideo(Pen pen, Color4 c, ButtonLook _)
    {
        pen.Fill(Shape.Ring, 0, 0, 2, 2, c);
        pen.Fill(Shape.Triangle, 0.1f, 0, 0.9f, 0.9f, c, -90);
    }

    /// <summary>The cover's emblem: a shield with the home's tower and two crossed arrows.</summary>
    static void Emblem(Pen pen, Color4 c, ButtonLook _)
    {
        var rim = c;
        var field = new Color4(0.11f, 0.15f, 0.27f, c.A);
        // Crossed arrows behind the shield.
        foreach (float side in new[] { -1f, 1f })
        {
            pen.Line(-0.95f * side, -0.85f, 0.95f * side, 0.85f, 0.09f, Ink.Shade(rim, 0.7f));
            // 48 degrees is the shaft's lean from upright, from its run of 0.95 across to 0.85 up,
            // so a changed shaft needs a new angle here and at the tail.
            pen.Fill(Shape.Triangle, 0.95f * side, 0.85f, 0.26f, 0.3f, Ink.Light(rim, 0.3f), -side * 48);
            pen.Fill(Shape.Triangle, -0.9f * side, -0.8f, 0.22f, 0.26f, Ink.Shade(rim, 0.8f), 180 - side * 48);
        }
        pen.Fill(Shape.Drop, 0, -0.05f, 1.5f, 1.85f, Ink.Alpha(Ink.Rim, c.A), 180);
        pen.Fill(Shape.Drop, 0, -0.05f, 1.38f, 1.72f, rim, 180);
        pen.Fill(Shape.Drop, 0, -0.03f, 1.18f, 1.5f, field, 180);
        // The tower: a body, three merlons, a gate.
        var stone = Ink.Hex(0xE9E2CF) with { A = c.A };
        pen.Rounded(0, -0.12f, 0.58f, 0.62f, 0.05f, stone);
        for (int i = -1; i <= 1; i++) pen.Rounded(i * 0.2f, 0.24f, 0.15f, 0.16f, 0.04f, stone);
        // The gate takes the shield's field colour, so it looks like an opening through the stone.
        pen.Fill(Shape.Dome, 0, -0.28f, 0.22f, 0.3f, field);
        pen.Fill(Shape.Star, 0, 0.52f, 0.26f, 0.26f, Ink.Light(rim, 0.4f));
    }

    /// <summary>A round dark control with a light glyph; it brightens under the pointer and sinks when pressed.</summary>
    static void Control(Pen pen, Color4 c, ButtonLook state, Action<Pen, Color4> glyph)
    {
        var back = ControlBack;
        // Replacing the pen shrinks backing and glyph together to 92% and lowers them slightly.
        // Hover has no branch here, so any brightening has to arrive through c.
        if (state == ButtonLook.Pressed) pen = pen.Sub(0, -0.04f, 1.84f, 1.84f);
        pen.Circle(0, -0.07f, 1, new Color4(0, 0, 0, 0.3f * c.A));
        pen.Circle(0, 0, 0.97f, Ink.Alpha(new Color4(1, 1, 1, 0.28f), c.A));
        pen.Circle(0, 0, 0.9f, back * c);
        // The glyph gets its final colour here, greyed if disabled and already multiplied by c, so
        // glyph methods need no button state.
        glyph(pen, (state == ButtonLook.Disabled ? Ink.Grey(Glyph) : Glyph) * c);
    }

    static void PauseGlyph(Pen pen, Color4 g)
    {
        pen.Rounded(-0.22f, 0, 0.22f, 0.9f, 0.08f, g);
        pen.Rounded(0.22f, 0, 0.22f, 0.9f, 0.08f, g);
    }

    static void Speaker(Pen pen, Color4 g)
    {
        pen.Rounded(-0.36f, 0, 0.26f, 0.4f, 0.05f, g);
        // Turned by 90 the triangle points left into the box, its wide side forming the cone's
        // mouth at about x = 0.05, just short of the sound waves.
        pen.Fill(Shape.Triangle, -0.2f, 0, 0.8f, 0.5f, g, 90);
    }

    static void SoundOnGlyph(Pen pen, Color4 g)
    {
        Speaker(pen, g);
        for (int w = 0; w < 2; w++)
        {
            float r = 0.26f + w * 0.2f;
            const int segments = 5;
            for (int i = 0; i < segments; i++)
            {
                // Each wave is a quarter circle around (0.1, 0) made of five straight pieces of 18
                // degrees: the first runs from -45 to -27, the last from 27 to 45. Neighbours
                // share end points, so the arc has no gaps.
                float a0 = (-45 + 90f * i / segments) * MathF.PI / 180, a1 = (-45 + 90f * (i + 1) / segments) * MathF.PI / 180;
                pen.Line(0.1f + MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0.1f + MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0.09f, g);
            }
        }
    }

    static void SoundOffGlyph(Pen pen, Color4 g)
    {
        Speaker(pen, Ink.Alpha(g, 0.6f));
        // The red keeps its own hue but takes the glyph's alpha, so the cross fades with the
        // control.
        var red = Ink.Hex(0xFF6B6B) with { A = g.A };
        pen.Line(0.16f, -0.24f, 0.6f, 0.24f, 0.11f, red);
        pen.Line(0.16f, 0.24f, 0.6f, -0.24f, 0.11f, red);
    }

    static void GearGlyph(Pen pen, Color4 g)
    {
        // Each bar passes through the centre and makes two teeth, so four bars 45 degrees apart
        // give eight. They reach 0.5 from the centre, beyond the disc's 0.36.
        for (int i = 0; i < 4; i++) pen.Fill(Shape.Pixel, 0, 0, 0.22f, 1.0f, g, i * 45);
        pen.Circle(0, 0, 0.36f, g);
        pen.Circle(0, 0, 0.15f, ControlBack);
    }

    static void ReportGlyph(Pen pen, Color4 g)
    {
        for (int i = 0; i < 3; i++)
        {
            // The rows sit at 0.34, 0 and -0.34, which centres the list on the control.
            float y = 0.34f - i * 0.34f;
            pen.Circle(-0.36f, y, 0.07f, g);
            pen.Rounded(0.12f, y, 0.66f, 0.12f, 0.05f, g);
        }
    }
}
