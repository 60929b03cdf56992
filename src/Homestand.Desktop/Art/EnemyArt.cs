/*
 * Draws each enemy kind from simple shapes laid over one another, so call order is depth: later
 * calls cover earlier ones. A kind's public method takes a pen set on the enemy's box and a Look
 * with its clip, progress, time and motion. What belongs to the ground, such as shadows, feet and
 * planted legs, goes on the pen as given, while the rest goes on the pen Body returns, which
 * carries the squash, lean and tilt. An outline is the same shape drawn first and slightly larger
 * in Ink.Rim. Nothing is kept between calls; the static fields are fixed colours, so animation
 * comes only from the Look. The charger is also split into public under, body and over parts,
 * which must be drawn in that order.
 */
using Homestand.Engine.Core;
using Homestand.Game.enemy;

namespace Homestand.Desktop.Art;

/// <summary>
/// The seven enemy kinds and the boss. Each has its own outline (round grunt, dome slime, wide
/// horned charger, winged drop-in, planted mushroom gun, spiked mine, crowned giant) besides its
/// colour, and its threat shows without colour: the charger shakes and steams with a "!" while it
/// winds up, the gun stands on three spread legs and kicks back when it fires, the mine always
/// wears a dashed warning ring, the drop-in throws a shadow where it will land, and the berserk boss
/// burns. Units: the body's box from -1 to 1, y up, the home below.
/// </summary>
static class EnemyArt
{
    /// <summary>
    /// Also the colour of fangs, tusks and the glint in a pupil, so changing it recolours those as
    /// well as the eyeballs.
    /// </summary>
    static readonly Color4 Eye = Ink.Hex(0xFFFDF5);
    static readonly Color4 Pupil = Ink.Hex(0x1A1420);

    /// <summary>
    /// Body parts sit in a box at 90% size (1.8 of 2) and shifted left by 0.12, which leaves room
    /// for the club on the right.
    /// </summary>
    public static void Grunt(Pen pen, Look look)
    {
        var skin = Ink.Hex(0xE0604A);
        var m = look.Motion;
        Shadow(pen, 0.9f);
        Feet(pen, m, Ink.Shade(skin, 0.55f), 0.3f);
        var b = Body(pen, m).Sub(-0.12f, 0, 1.8f, 1.8f);
        // A club held high on one side; the strike brings it down toward the home.
        float swing = 35 - 120 * m.Strike + m.Lean * 90;
        // The shaft starts close to this box's centre, so turning the box swings the club about
        // its grip. With Lean 0, the angle passed is -35 at Strike 0 and 85 at Strike 1.
        var club = b.Sub(0.78f, 0.05f, 1.3f, 1.3f, -swing);
        club.Rounded(0, 0.45f, 0.34f, 1.05f, 0.5f, Ink.Rim);
        club.Rounded(0, 0.45f, 0.22f, 0.95f, 0.5f, Ink.Hex(0x9A6A3A));
        club.Rounded(0, 0.92f, 0.5f, 0.55f, 0.8f, Ink.Rim);
        club.Rounded(0, 0.92f, 0.38f, 0.44f, 0.8f, Ink.Hex(0xB07A44));
        club.Circle(-0.1f, 1.0f, 0.05f, Ink.Hex(0xE8D2A8));
        // The fist is drawn after the club so that it covers the grip.
        b.Circle(0.72f, -0.05f, 0.2f, Ink.Rim);
        b.Circle(0.72f, -0.05f, 0.14f, Ink.Shade(skin, 0.85f));
        // The pointed ears come before the head, which hides their bases. Multiplying both x and
        // the angle by s mirrors the pair.
        for (float s = -1; s <= 1; s += 2)
            b.Outlined(Shape.Triangle, 0.55f * s, 0.62f, 0.36f, 0.62f, Ink.Shade(skin, 0.85f), Ink.Rim, 0.09f, -34 * s);
        b.Circle(0, -0.05f, 0.78f, Ink.Rim);
        b.Circle(0, -0.05f, 0.69f, skin);
        b.Fill(Shape.Gradient, 0, 0.3f, 1.2f, 0.7f, Ink.Alpha(Color4.White, 0.16f));
        b.Fill(Shape.Circle, 0, -0.35f, 0.85f, 0.55f, Ink.Light(skin, 0.3f));
        Eyes(b, 0.27f, 0.12f, 0.17f, look, angry: true);
        Mouth(b, 0, -0.3f, 0.36f, fangs: true);
    }

    /// <summary>
    /// The clip "fl" is the bursting one: it alone changes size, skin and shake, and it swaps the
    /// mouth for cracks and a flash. In other clips swell and shake stay 0, and the body box keeps
    /// its plain size of 2 by 2.
    /// </summary>
    public static void Splitter(Pen pen, Look look)
    {
        var skin = Ink.Hex(0x62C447);
        var m = look.Motion;
        float swell = 0, shake = 0;
        if (look.Clip == "fl")
        {
            // Swells and trembles harder and harder, flushes pale, and bursts at the very end.
            float u = look.Progress;
            // Squaring the progress holds the growth back until late: 0.14 at the halfway point,
            // 0.55 at the end.
            swell = u * u * 0.55f;
            // The speed comes from Time and only the strength from progress, so the trembling
            // keeps its rate however long the clip lasts.
            shake = MathF.Sin(look.Time * 70) * 0.06f * u;
            skin = Ink.Mix(skin, Ink.Hex(0xE8FFD0), u * 0.7f);
        }
        Shadow(pen, 0.95f + swell);
        // At full swell the box is 3.1 wide and 2.88 high. Raising it by 0.19 takes up part of the
        // downward growth, so its bottom edge reaches about -1.25 rather than -1.44.
        var b = Body(pen, m).Sub(shake, swell * 0.35f, 2 + swell * 2, 2 + swell * 1.6f);
        b.Fill(Shape.Dome, 0, -0.3f, 2.0f, 1.3f, Ink.Rim);
        b.Fill(Shape.Dome, 0, -0.3f, 1.84f, 1.16f, skin);
        b.Fill(Shape.Dome, -0.05f, -0.15f, 1.3f, 0.75f, Ink.Alpha(Ink.Light(skin, 0.35f), 0.6f));
        // Drips along the bottom edge.
        for (int i = -2; i <= 2; i++) b.Fill(Shape.Drop, i * 0.36f, -0.92f, 0.2f, 0.24f, skin, 180);
        b.Circle(0.4f, -0.5f, 0.12f, Ink.Alpha(Ink.Light(skin, 0.6f), 0.8f));
        b.Circle(-0.5f, -0.35f, 0.08f, Ink.Alpha(Ink.Light(skin, 0.6f), 0.8f));
        b.Fill(Shape.Crescent, -0.35f, 0.22f, 0.4f, 0.4f, Ink.Alpha(Color4.White, 0.5f), 120);
        Eyes(b, 0.25f, -0.15f, 0.16f, look, angry: false);
        if (look.Clip == "fl")
        {
            float u = look.Progress;
            // Cracks stay invisible until u is 0.2, are half shown at 0.45 and full from 0.7. The
            // first two lines share the point (0.15, 0.1) and so read as one bent crack.
            var crack = Ink.Alpha(Ink.Hex(0x2A4A10), Math.Clamp(u * 2 - 0.4f, 0, 1));
            b.Line(-0.1f, 0.45f, 0.15f, 0.1f, 0.06f, crack);
            b.Line(0.15f, 0.1f, 0.0f, -0.2f, 0.06f, crack);
            b.Line(0.55f, -0.1f, 0.3f, -0.35f, 0.05f, crack);
            if (u > 0.8f)
            {
                // Stretches the last fifth of the clip to 0..1. At u = 0.9, f is 0.5, so the flash
                // is 2.5 wide at opacity 0.6; by the end it is 4 wide at 0.4.
                float f = (u - 0.8f) / 0.2f;
                b.Fill(Shape.Soft, 0, -0.2f, 3 * f + 1, 3 * f + 1, Ink.Alpha(Color4.White, 0.8f * (1 - f * 0.5f)));
            }
        }
        else Mouth(b, 0, -0.55f, 0.28f, fangs: false);
    }

    public static void Charger(Pen pen, Look look)
    {
        ChargerUnder(pen, look);
        // Only the body's pen is shifted by the shake. The shadow, glow and alarm keep the steady
        // pen, so the trembling shows against them.
        ChargerBody(pen.Sub(ChargerShake(look), 0, 2, 2), look);
        ChargerOver(pen, look);
    }

    static readonly Color4 ChargerSkin = Ink.Hex(0x8A5FD1);

    /// <summary>How far a winding-up charger shakes its body sideways, in its box's half widths.</summary>
    public static float ChargerShake(Look look) =>
        look.Charge == ChargePhase.WindUp ? MathF.Sin(look.Time * 55) * 0.05f * (0.4f + look.WindUp) : 0;

    /// <summary>What lies under a charger's body: its shadow, a wind-up's glow, a dash's streaks and dust.</summary>
    public static void ChargerUnder(Pen pen, Look look)
    {
        Shadow(pen, 1.05f);
        // The glow's opacity swings between 0.3 and 0.8.
        if (look.Charge == ChargePhase.WindUp) pen.Fill(Shape.Soft, 0, -0.3f, 2.6f, 1.8f, Ink.Hex(0xFF4A2A, 0.55f + 0.25f * MathF.Sin(look.Time * 18)));
        if (look.Charge == ChargePhase.Dash)
        {
            // The streaks trail above the body because the dash goes down. The middle one reaches
            // 1.5 and the outer two 1.3.
            for (int i = -1; i <= 1; i++)
                pen.Line(i * 0.4f, 0.75f, i * 0.4f, 1.5f + MathF.Abs(i) * -0.2f, 0.08f, Ink.Alpha(Color4.White, 0.5f));
            pen.Fill(Shape.Soft, -0.5f, -0.8f, 0.6f, 0.4f, Ink.Alpha(Ink.Hex(0xC9B48A), 0.7f));
            pen.Fill(Shape.Soft, 0.55f, -0.75f, 0.5f, 0.35f, Ink.Alpha(Ink.Hex(0xC9B48A), 0.7f));
        }
    }

    /// <summary>A charger's feet and body, squashed while it winds up and stretched while it dashes; it never changes with time.</summary>
    public static void ChargerBody(Pen pen, Look look)
    {
        var skin = ChargerSkin;
        var horn = Ink.Hex(0xF2E6C8);
        var m = look.Motion;
        bool windUp = look.Charge == ChargePhase.WindUp;
        bool dash = look.Charge == ChargePhase.Dash;
        // These values replace the motion's own scale and lean, while Lift, Tilt and the feet
        // still follow it. Body moves the box down by (1 - 0.86) * 0.85 = 0.119 for the squash,
        // which keeps the point at -0.85 in place (-0.85 * 0.86 - 0.119 = -0.85); the lean then
        // lowers it by another 0.06. In a dash the negative lean raises the box instead.
        if (windUp) m = m with { ScaleY = 0.86f, ScaleX = 1.08f, Lean = 0.06f };
        if (dash) m = m with { ScaleY = 1.16f, ScaleX = 0.9f, Lean = -0.12f };
        Feet(pen, m, Ink.Shade(skin, 0.5f), 0.5f);
        var b = Body(pen, m);
        b.OutlinedRounded(0, -0.05f, 1.75f, 1.2f, 0.55f, skin, Ink.Rim, 0.09f);
        b.Fill(Shape.Gradient, 0, 0.25f, 1.5f, 0.6f, Ink.Alpha(Color4.White, 0.15f));
        // Horns sweep out and down, toward the home it will charge.
        for (float s = -1; s <= 1; s += 2)
        {
            // Changing the sign of x moves a crescent to the other side without flipping it, so
            // each side has its own angle. The rim and the horn must share that angle and centre
            // to keep the outline even.
            b.Fill(Shape.Crescent, 0.78f * s, -0.1f, 0.78f, 0.78f, Ink.Rim, s > 0 ? -100 : 10);
            b.Fill(Shape.Crescent, 0.78f * s, -0.1f, 0.66f, 0.66f, horn, s > 0 ? -100 : 10);
        }
        b.Rounded(0, -0.32f, 0.8f, 0.45f, 0.5f, Ink.Light(skin, 0.35f));
        b.Circle(-0.16f, -0.32f, 0.07f, Ink.Rim);
        b.Circle(0.16f, -0.32f, 0.07f, Ink.Rim);
        b.Fill(Shape.ThinRing, 0, -0.55f, 0.3f, 0.3f, Ink.Hex(0xFFD35C));
        var eye = windUp || dash ? Ink.Hex(0xFF3B2F) : Eye;
        b.Circle(-0.36f, 0.18f, 0.13f, Ink.Rim);
        b.Circle(0.36f, 0.18f, 0.13f, Ink.Rim);
        b.Circle(-0.36f, 0.18f, 0.09f, eye);
        b.Circle(0.36f, 0.18f, 0.09f, eye);
        b.Line(-0.55f, 0.38f, -0.2f, 0.28f, 0.1f, Ink.Rim);
        b.Line(0.55f, 0.38f, 0.2f, 0.28f, 0.1f, Ink.Rim);
    }

    /// <summary>What a winding-up charger shows over its body: rising puffs, the alarm and the closing ring.</summary>
    public static void ChargerOver(Pen pen, Look look)
    {
        // Outside a wind-up nothing is drawn, so this can be called in every phase.
        if (look.Charge != ChargePhase.WindUp) return;
        float k = look.WindUp;
        for (int i = 0; i < 2; i++)
        {
            // The two puffs run half a cycle apart. Each fades to nothing as t nears 1, which
            // hides its jump back to the start.
            float t = (look.Time * 1.6f + i * 0.5f) % 1;
            pen.Fill(Shape.Soft, (i == 0 ? -0.55f : 0.55f) * (1 + t * 0.4f), 0.5f + t * 0.7f, 0.5f + t * 0.4f, 0.5f + t * 0.4f,
                Ink.Alpha(Color4.White, 0.6f * (1 - t)));
        }
        EffectArt.Exclamation(pen.Sub(0, 1.12f, 0.75f, 0.75f), 0.85f + 0.15f * MathF.Sin(look.Time * 20), 1);
        // As WindUp goes from 0 to 1 the ring closes from 2.5 to 1.9 across and becomes fully
        // opaque, showing how near the dash is.
        pen.Fill(Shape.DashedRing, 0, -0.1f, 2.5f - k * 0.6f, 2.5f - k * 0.6f, Ink.Alpha(Ink.Hex(0xFF5A3D), 0.7f + 0.3f * k));
    }

    /// <summary>
    /// A height above 0.02 counts as airborne and selects the landing mark, speed lines and spread
    /// wings; below that it gets a plain shadow and beating wings. Height is divided by the pen's
    /// half height to match the box's units, with a floor of 0.01 that prevents division by zero.
    /// </summary>
    public static void Diver(Pen pen, Look look)
    {
        var skin = Ink.Hex(0x35B5C4);
        var wing = Ink.Hex(0x1F7F8F);
        var m = look.Motion;
        // Height above its landing spot while it drops in, in the box's units.
        float height = look.Height / MathF.Max(pen.Half.Y, 0.01f);
        if (height > 0.02f)
        {
            // Runs from 0 at a height of 22 or more to 1 at the ground; a height of 11 gives 0.5.
            float near = Math.Clamp(1 - height / 22f, 0, 1);
            // The pen is already at the enemy's raised position, so moving down by the height puts
            // the mark on the landing spot. On the way down the shadow widens from 0.6 to 1.8 and
            // darkens, while the ring shrinks from 2.1 to 1.2.
            var mark = pen.Sub(0, -height, 2, 2);
            mark.Fill(Shape.Soft, 0, -0.9f, 0.6f + 1.2f * near, 0.3f + 0.45f * near, new Color4(0, 0, 0, 0.25f + 0.45f * near));
            mark.Fill(Shape.DashedRing, 0, -0.9f, 1.2f + 0.9f * (1 - near), 0.5f + 0.4f * (1 - near), Ink.Alpha(Ink.Hex(0xFFE066), 0.5f + 0.4f * near));
            for (int i = -1; i <= 1; i++)
                pen.Line(i * 0.35f, 0.8f, i * 0.35f, 2.2f, 0.06f, Ink.Alpha(Color4.White, 0.35f));
        }
        else Shadow(pen, 0.8f);
        float flapSpeed = look.Clip == "xz" ? 2 : 1;
        // The flap makes one or two whole waves over a clip, so it is zero at both ends and a
        // repeated clip joins without a jump.
        float flap = MathF.Sin(look.Progress * MathF.Tau * flapSpeed) * (height > 0.02f ? 4 : 18);
        // The extra lift holds the body off the ground, since the shadow was drawn on the unmoved
        // pen.
        var b = Body(pen, m with { LeftFoot = 0, RightFoot = 0, Lift = m.Lift + 0.12f });
        for (float s = -1; s <= 1; s += 2)
        {
            // Airborne wings are held at 35 degrees; on the ground they follow the flap.
            // Multiplying by s makes both sides mirror each other.
            var w = b.Sub(0.55f * s, 0.15f, 1.3f, 1.3f, s * (height > 0.02f ? 35 : flap));
            w.Fill(Shape.Triangle, 0.25f * s, 0.05f, 1.5f, 1.1f, Ink.Rim, s * 110);
            w.Fill(Shape.Triangle, 0.25f * s, 0.05f, 1.25f, 0.9f, wing, s * 110);
            w.Fill(Shape.Triangle, 0.35f * s, -0.25f, 0.6f, 0.5f, Ink.Light(wing, 0.25f), s * 135);
        }
        b.Circle(0, 0, 0.58f, Ink.Rim);
        b.Circle(0, 0, 0.5f, skin);
        b.Fill(Shape.Triangle, -0.28f, 0.5f, 0.22f, 0.3f, skin, 12);
        b.Fill(Shape.Triangle, 0.28f, 0.5f, 0.22f, 0.3f, skin, -12);
        b.Fill(Shape.Circle, 0, -0.2f, 0.55f, 0.4f, Ink.Light(skin, 0.35f));
        Eyes(b, 0.2f, 0.08f, 0.14f, look, angry: true);
        b.Fill(Shape.Triangle, -0.08f, -0.2f, 0.08f, 0.12f, Eye, 180);
        b.Fill(Shape.Triangle, 0.08f, -0.2f, 0.08f, 0.12f, Eye, 180);
        b.Line(-0.15f, -0.62f, -0.15f, -0.78f, 0.08f, Ink.Rim);
        b.Line(0.15f, -0.62f, 0.15f, -0.78f, 0.08f, Ink.Rim);
    }

    /// <summary>
    /// The clip "dj1" changes only the colours of the cap, legs and spots; the shape and recoil are
    /// the same in every clip.
    /// </summary>
    public static void Gunner(Pen pen, Look look)
    {
        bool frost = look.Clip == "dj1";
        var cap = frost ? Ink.Hex(0x5E8FD8) : Ink.Hex(0xE8832F);
        var stem = Ink.Hex(0xF1DDB5);
        var m = look.Motion;
        float kick = look.Kick;
        Shadow(pen, 1.1f);
        var legs = Ink.Shade(cap, 0.5f);
        // Stepping by 1 gives three legs, the middle one straight down. They are drawn on the
        // unmoved pen, so they stay planted while the body kicks.
        for (float s = -1; s <= 1; s++)
        {
            pen.Line(0.15f * s, -0.35f, 0.78f * s, -0.86f, 0.16f, Ink.Rim);
            pen.Line(0.15f * s, -0.35f, 0.78f * s, -0.86f, 0.09f, legs);
            pen.Rounded(0.8f * s, -0.88f, 0.26f, 0.14f, 0.5f, Ink.Rim);
        }
        // The recoil pushes the body up, away from the home, by 0.12 at full kick.
        var b = Body(pen, m).Sub(0, kick * 0.12f, 2, 2);
        b.OutlinedRounded(0, -0.15f, 0.9f, 0.85f, 0.35f, stem, Ink.Rim, 0.08f);
        // The barrel points at the home, below.
        float barrel = 0.42f - kick * 0.15f;
        // Half the barrel's length goes into the centre and the whole into the height, so the top
        // edge stays at -0.45 and only the muzzle end pulls in. At full kick the length drops from
        // 0.42 to 0.27 and the muzzle moves from -1.02 to -0.87.
        b.Rounded(0, -0.55f - barrel / 2, 0.42f, barrel + 0.2f, 0.2f, Ink.Rim);
        b.Rounded(0, -0.55f - barrel / 2, 0.28f, barrel + 0.08f, 0.14f, Ink.Hex(0x4A4F5E));
        b.Circle(0, -0.6f - barrel, 0.12f, Ink.Hex(0x14141C));
        // The muzzle flash shows only in the strong part of the kick, and its size and opacity
        // fall together as the kick dies down.
        if (kick > 0.3f) b.Fill(Shape.Burst, 0, -0.85f - barrel, 0.7f * kick, 0.7f * kick, Ink.Alpha(Ink.Hex(0xFFD35C), kick));
        b.Fill(Shape.Dome, 0, 0.38f, 2.0f, 1.0f, Ink.Rim);
        b.Fill(Shape.Dome, 0, 0.4f, 1.84f, 0.86f, cap);
        b.Fill(Shape.Gradient, 0, 0.58f, 1.4f, 0.45f, Ink.Alpha(Color4.White, 0.2f));
        var spot = frost ? Ink.Hex(0xE8F4FF) : Ink.Hex(0xFFF1D6);
        b.Circle(-0.45f, 0.3f, 0.12f, spot);
        b.Circle(0.1f, 0.6f, 0.14f, spot);
        b.Circle(0.55f, 0.3f, 0.09f, spot);
        b.Rounded(0, -0.02f, 0.9f, 0.16f, 0.5f, Ink.Shade(cap, 0.6f));
        b.Circle(-0.2f, -0.2f, 0.1f, Pupil);
        b.Circle(0.2f, -0.2f, 0.1f, Pupil);
        b.Circle(-0.17f, -0.17f, 0.035f, Eye);
        b.Circle(0.23f, -0.17f, 0.035f, Eye);
    }

    /// <summary>
    /// The ring, spikes and fuse run on Time alone, so they keep moving in every clip. The ring
    /// grows from 2.1 to 2.6 while fading from 0.9 to 0.4, then starts over.
    /// </summary>
    public static void Mine(Pen pen, Look look)
    {
        var skin = Ink.Hex(0xE0509A);
        var m = look.Motion;
        // The warning ring pulses in every clip: this one bursts when it dies.
        float pulse = (look.Time * 1.6f) % 1;
        pen.Fill(Shape.DashedRing, 0, -0.05f, 2.1f + pulse * 0.5f, 2.1f + pulse * 0.5f, Ink.Alpha(Ink.Hex(0xFF4D6A), 0.9f - pulse * 0.5f));
        Shadow(pen, 0.85f);
        Feet(pen, m, Ink.Shade(skin, 0.5f), 0.3f);
        var b = Body(pen, m);
        // Both layers of spikes must turn by the same angle, or the rim would show unevenly. The
        // round body and face lie on top and do not spin.
        b.Fill(Shape.Burst, 0, -0.05f, 1.75f, 1.75f, Ink.Rim, look.Time * 20);
        b.Fill(Shape.Burst, 0, -0.05f, 1.55f, 1.55f, Ink.Shade(skin, 0.8f), look.Time * 20);
        b.Circle(0, -0.05f, 0.6f, Ink.Rim);
        b.Circle(0, -0.05f, 0.53f, skin);
        b.Fill(Shape.Gradient, 0, 0.2f, 0.9f, 0.5f, Ink.Alpha(Color4.White, 0.25f));
        // The fuse and its spark.
        b.Line(0, 0.45f, 0.18f, 0.82f, 0.08f, Ink.Hex(0x5A4630));
        // Swings between 0.5 and 1.1, scaling the burst and the spark inside it together.
        float flick = 0.8f + 0.3f * MathF.Sin(look.Time * 31);
        b.Fill(Shape.Burst, 0.2f, 0.88f, 0.38f * flick, 0.38f * flick, Ink.Hex(0xFFC83D));
        b.Fill(Shape.Spark, 0.2f, 0.88f, 0.3f * flick, 0.3f * flick, Color4.White);
        Eyes(b, 0.2f, 0.0f, 0.14f, look, angry: false);
        b.Fill(Shape.Circle, 0, -0.3f, 0.2f, 0.16f, Ink.Rim);
    }

    /// <summary>
    /// Being berserk changes the colours and adds flames and a pulse behind the body, a glow around
    /// the eyes and smoke in front. The pose still comes from the motion alone.
    /// </summary>
    public static void Boss(Pen pen, Look look)
    {
        bool berserk = look.Berserk;
        var skin = berserk ? Ink.Hex(0xC2222E) : Ink.Hex(0x9A3A52);
        var dark = Ink.Shade(skin, 0.6f);
        var m = look.Motion;
        float t = look.Time;
        if (berserk)
        {
            // A ring of flames behind the body, each tongue flickering on its own beat.
            for (int i = 0; i < 11; i++)
            {
                float a = (i / 11f) * MathF.Tau;
                // The tongue's size factor swings between 0.4 and 1.1; the 2.1 added per tongue
                // puts neighbours out of step.
                float flick = 0.75f + 0.35f * MathF.Sin(t * 13 + i * 2.1f);
                float x = MathF.Cos(a) * 0.82f, y = MathF.Sin(a) * 0.72f + 0.05f;
                pen.Fill(Shape.Drop, x, y + 0.25f * flick, 0.55f * flick, 0.9f * flick, Ink.Hex(0xFF5A1F, 0.85f));
                pen.Fill(Shape.Drop, x, y + 0.15f * flick, 0.3f * flick, 0.5f * flick, Ink.Hex(0xFFD04A, 0.9f));
            }
            // The ground ring spreads from 2.2 to 3 wide and is fully faded when it restarts, so
            // the restart does not show.
            float beat = (t * 2) % 1;
            pen.Fill(Shape.Ring, 0, -0.55f, 2.2f + beat * 0.8f, 0.9f + beat * 0.3f, Ink.Alpha(Ink.Hex(0xFF3020), 1 - beat));
        }
        Shadow(pen, 1.1f);
        Feet(pen, m, Ink.Shade(skin, 0.45f), 0.42f);
        var b = Body(pen, m);
        // Arms and fists swing in with the strike.
        float reach = m.Strike * 0.25f;
        for (float s = -1; s <= 1; s += 2)
        {
            // At Strike 1 the fists drop from -0.3 to -0.55, toward the home.
            b.Circle(0.86f * s, -0.3f - reach, 0.3f, Ink.Rim);
            b.Circle(0.86f * s, -0.3f - reach, 0.23f, dark);
        }
        b.OutlinedRounded(0, -0.12f, 1.5f, 1.35f, 0.6f, skin, Ink.Rim, 0.07f);
        b.Fill(Shape.Gradient, 0, 0.25f, 1.3f, 0.6f, Ink.Alpha(Color4.White, 0.14f));
        b.Fill(Shape.Circle, 0, -0.38f, 1.0f, 0.7f, Ink.Light(skin, 0.22f));
        b.Rounded(0, -0.7f, 1.4f, 0.18f, 0.5f, Ink.Hex(0x3A2418));
        b.Rounded(0, -0.7f, 0.26f, 0.22f, 0.2f, Ink.Hex(0xFFD35C));
        // Horns curl up and out beside the crown.
        for (float s = -1; s <= 1; s += 2)
        {
            b.Fill(Shape.Crescent, 0.62f * s, 0.62f, 0.7f, 0.7f, Ink.Rim, s > 0 ? 20 : 160);
            b.Fill(Shape.Crescent, 0.62f * s, 0.62f, 0.58f, 0.58f, Ink.Hex(0xEFE3C4), s > 0 ? 20 : 160);
        }
        var gold = Ink.Hex(0xFFC83D);
        for (int i = -1; i <= 1; i++)
        {
            // The middle point stands 0.06 higher, and its rim and gold layers need the same
            // offset. The band drawn after them covers the bases of all three.
            b.Fill(Shape.Triangle, i * 0.2f, 0.72f + (i == 0 ? 0.06f : 0), 0.24f, 0.34f, Ink.Rim);
            b.Fill(Shape.Triangle, i * 0.2f, 0.72f + (i == 0 ? 0.06f : 0), 0.17f, 0.26f, gold);
        }
        b.Rounded(0, 0.56f, 0.66f, 0.16f, 0.2f, Ink.Rim);
        b.Rounded(0, 0.56f, 0.6f, 0.1f, 0.2f, gold);
        b.Circle(0, 0.56f, 0.05f, Ink.Hex(0x4FD6FF));
        var eye = berserk ? Ink.Hex(0xFFF08A) : Ink.Hex(0xFFD35C);
        for (float s = -1; s <= 1; s += 2)
        {
            // The glow goes down first, so the rim and the eye stay sharp on top of it.
            if (berserk) b.Fill(Shape.Soft, 0.3f * s, 0.2f, 0.6f, 0.5f, Ink.Hex(0xFF6A1F, 0.9f));
            b.Circle(0.3f * s, 0.2f, 0.15f, Ink.Rim);
            b.Circle(0.3f * s, 0.2f, 0.1f, eye);
            b.Line(0.5f * s, 0.42f, 0.14f * s, 0.32f, 0.11f, Ink.Rim);
        }
        b.Rounded(0, -0.18f, 0.6f, 0.2f, 0.3f, Ink.Rim);
        b.Fill(Shape.Triangle, -0.2f, -0.1f, 0.13f, 0.26f, Eye);
        b.Fill(Shape.Triangle, 0.2f, -0.1f, 0.13f, 0.26f, Eye);
        if (berserk)
        {
            for (int i = 0; i < 2; i++)
            {
                float u = (t * 1.3f + i * 0.5f) % 1;
                // Smoke uses the outer pen, so it rises straight up however the body tilts or
                // squashes.
                pen.Fill(Shape.Soft, (i == 0 ? -0.35f : 0.4f), 0.95f + u * 0.6f, 0.35f + u * 0.3f, 0.35f + u * 0.3f,
                    Ink.Alpha(Ink.Hex(0xDDDDDD), 0.55f * (1 - u)));
            }
        }
    }

    /// <summary>A soft shadow on the ground under the body.</summary>
    public static void Shadow(Pen pen, float width) =>
        pen.Fill(Shape.Soft, 0, -0.88f, width * 1.7f, 0.42f, new Color4(0, 0, 0, 0.38f));

    /// <summary>
    /// Feet are drawn outside the body's box, so squash and tilt leave them alone, and they take
    /// only 0.3 of the lift: a body raised by 0.5 raises its feet by 0.15.
    /// </summary>
    static void Feet(Pen pen, Motion m, Color4 c, float apart)
    {
        pen.Rounded(-apart, -0.8f + m.LeftFoot + m.Lift * 0.3f, 0.36f, 0.22f, 1, Ink.Rim);
        pen.Rounded(apart, -0.8f + m.RightFoot + m.Lift * 0.3f, 0.36f, 0.22f, 1, Ink.Rim);
        pen.Rounded(-apart, -0.79f + m.LeftFoot + m.Lift * 0.3f, 0.26f, 0.13f, 1, c);
        pen.Rounded(apart, -0.79f + m.RightFoot + m.Lift * 0.3f, 0.26f, 0.13f, 1, c);
    }

    /// <summary>The body's box moved by the motion: it squashes from its feet, leans toward the home and tilts.</summary>
    public static Pen Body(Pen pen, Motion m) =>
        pen.Sub(0, m.Lift - m.Lean - (1 - m.ScaleY) * 0.85f, 2 * m.ScaleX, 2 * m.ScaleY, m.Tilt);

    static void Eyes(Pen b, float apart, float y, float r, Look look, bool angry)
    {
        // The spacing also sets the blink's phase, so moving a kind's eyes apart shifts its beat.
        // Kinds with equal spacing, such as the diver and the mine at 0.2, share one.
        bool shut = Blinking(look.BlinkTime, apart);
        for (float s = -1; s <= 1; s += 2)
        {
            b.Circle(apart * s, y, r * 1.22f, Ink.Rim);
            if (shut)
            {
                // A shut eye is a flat bar as wide as the open one; skipping the rest also leaves
                // out the pupil and the angry brow.
                b.Rounded(apart * s, y, r * 2, r * 0.4f, 0.5f, Ink.Rim);
                continue;
            }
            b.Circle(apart * s, y, r, Eye);
            // The pupil's shift is not mirrored by s, so both eyes look the same way, slightly
            // down toward the home.
            b.Circle(apart * s + r * 0.15f, y - r * 0.25f, r * 0.55f, Pupil);
            b.Circle(apart * s + r * 0.3f, y - r * 0.05f, r * 0.18f, Eye);
            // The brow runs from high on the outer side to lower on the inner side, which gives
            // the frown; s mirrors it.
            if (angry) b.Line(apart * s + r * 1.2f * s, y + r * 1.35f, apart * s - r * 0.9f * s, y + r * 0.8f, r * 0.7f, Ink.Rim);
        }
    }

    /// <summary>Now and then eyes blink; each kind's eyes (told apart by their spacing) on its own beat.</summary>
    public static bool Blinking(float time, float eyeSpacing) => (time * 0.7f + eyeSpacing) % BlinkPeriod < BlinkLength;

    /// <summary>
    /// Both are in time already scaled by 0.7, so a blink comes every 4.43 units of real time and
    /// lasts 0.11. BlinkMoment inverts Blinking and must use the same 0.7: for spacing 0.27 the
    /// shut moment is (3.14 - 0.27) / 0.7 = 4.1, which maps back to 3.14 % 3.1 = 0.04, the middle
    /// of the blink. The added period keeps that moment positive for such small spacings.
    /// </summary>
    const float BlinkPeriod = 3.1f, BlinkLength = 0.08f;

    /// <summary>A moment whose blink is <paramref name="shut"/> for eyes of this spacing.</summary>
    public static float BlinkMoment(bool shut, float eyeSpacing) =>
        ((shut ? BlinkPeriod + BlinkLength / 2 : BlinkPeriod / 2) - eyeSpacing) / 0.7f;

    static void Mouth(Pen b, float x, float y, float w, bool fangs)
    {
        b.Rounded(x, y, w, w * 0.35f, 0.5f, Ink.Rim);
        if (!fangs) return;
        // All sizes are multiples of w, and a fang's height of 0.3w fits within the mouth's 0.35w,
        // so fangs stay inside the mouth at any width.
        b.Fill(Shape.Triangle, x - w * 0.3f, y - w * 0.02f, w * 0.22f, w * 0.3f, Eye, 180);
        b.Fill(Shape.Triangle, x + w * 0.3f, y - w * 0.02f, w * 0.22f, w * 0.3f, Eye, 180);
    }
}
