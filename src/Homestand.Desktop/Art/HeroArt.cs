using Homestand.Engine.Core;

namespace Homestand.Desktop.Art;

/// <summary>
/// The hero, seen from behind as it faces the field (a hooded archer with a raised bow and a quiver),
/// and the home: a stone wall with battlements, banners and torches across the bottom of the field.
/// </summary>
static class HeroArt
{
    static readonly Color4 Cloak = Ink.Hex(0x3E7BD6);
    static readonly Color4 Trim = Ink.Hex(0xFFD35C);
    static readonly Color4 Wood = Ink.Hex(0x8A5A2E);

    public static void Hero(Pen pen, Look look)
    {
        var m = look.Motion;
        EnemyArt.Shadow(pen, 0.75f);
        // Boots.
        pen.Rounded(-0.22f, -0.8f + m.LeftFoot, 0.28f, 0.26f, 0.5f, Ink.Rim);
        pen.Rounded(0.22f, -0.8f + m.RightFoot, 0.28f, 0.26f, 0.5f, Ink.Rim);
        pen.Rounded(-0.22f, -0.79f + m.LeftFoot, 0.2f, 0.17f, 0.5f, Ink.Hex(0x5A3A22));
        pen.Rounded(0.22f, -0.79f + m.RightFoot, 0.2f, 0.17f, 0.5f, Ink.Hex(0x5A3A22));
        // The attack raises the bow before the shot and springs back after it (the body leans up, toward the enemies).
        var b = EnemyArt.Body(pen, m with { Lean = -m.Lean * 0.5f });
        float sway = MathF.Sin(look.Time * 2.2f) * 4;
        var cape = b.Sub(0, -0.22f, 1.45f, 1.2f, sway);
        cape.Fill(Shape.Dome, 0, 0, 2.12f, 2.1f, Ink.Rim);
        cape.Fill(Shape.Dome, 0, 0, 1.98f, 1.96f, Cloak);
        cape.Fill(Shape.Dome, 0, -0.72f, 1.98f, 0.5f, Ink.Shade(Cloak, 0.75f));
        cape.Rounded(0, -0.86f, 1.9f, 0.1f, 0.5f, Trim);
        // Quiver across the back, arrows showing.
        var quiver = b.Sub(0.28f, 0.05f, 0.6f, 0.6f, -25);
        quiver.Rounded(0, 0, 0.55f, 1.6f, 0.25f, Ink.Rim);
        quiver.Rounded(0, 0, 0.4f, 1.45f, 0.2f, Wood);
        for (int i = -1; i <= 1; i++) quiver.Fill(Shape.Triangle, i * 0.14f, 0.95f, 0.18f, 0.3f, Ink.Hex(0xF4F1E8));
        // Head in its hood.
        b.Circle(0, 0.42f, 0.42f, Ink.Rim);
        b.Circle(0, 0.42f, 0.35f, Ink.Shade(Cloak, 0.85f));
        b.Fill(Shape.Triangle, 0, 0.82f, 0.3f, 0.3f, Ink.Shade(Cloak, 0.85f));
        b.Fill(Shape.Crescent, -0.08f, 0.5f, 0.5f, 0.5f, Ink.Alpha(Color4.White, 0.18f), 150);
        // The bow, held up before the hero as an arch over its head, drawn further as the attack winds up.
        float draw = look.Clip == "gj" ? Math.Clamp(look.Progress / 0.5f, 0, 1) : 0;
        float release = look.Clip == "gj" && look.Progress > 0.5f ? 1 - (look.Progress - 0.5f) / 0.5f : 0;
        float lift = draw * 0.06f;
        const int beads = 14;
        for (int pass = 0; pass < 2; pass++)
        {
            float r = pass == 0 ? 0.085f : 0.05f;
            var c = pass == 0 ? Ink.Rim : Ink.Hex(0xC98A3C);
            for (int i = 0; i <= beads; i++)
            {
                float a = (20 + 140f * i / beads) * MathF.PI / 180;
                b.Circle(MathF.Cos(a) * 0.72f, 0.55f + lift + MathF.Sin(a) * 0.5f, r, c);
            }
        }
        float tipY = 0.55f + lift + MathF.Sin(20 * MathF.PI / 180) * 0.5f, tipX = MathF.Cos(20 * MathF.PI / 180) * 0.72f;
        float nock = tipY - 0.12f - draw * 0.3f;
        var cord = Ink.Hex(0xF4F1E8);
        b.Line(-tipX, tipY, 0, nock, 0.035f, cord);
        b.Line(tipX, tipY, 0, nock, 0.035f, cord);
        if (release <= 0) IconArt.Arrow(b, 0, nock, 0, 1.25f + lift, 0.055f, Ink.Hex(0xFFF3B0));
        else b.Fill(Shape.Spark, 0, 1.1f, 0.7f * release, 1.0f * release, Ink.Alpha(Ink.Hex(0xFFF3B0), release));
        // Hands: one on the grip, one on the string.
        b.Circle(0, 1.05f + lift, 0.09f, Ink.Hex(0xF2C9A0));
        b.Circle(0, nock, 0.08f, Ink.Hex(0xF2C9A0));
    }

    /// <summary>The wall across the field's bottom. The box is wide: x over the field's width, y over the wall's height.</summary>
    public static void Home(Pen pen, Look look)
    {
        HomeWall(pen, look);
        HomeLife(pen, look);
    }

    /// <summary>What of the home never moves: the wall, its battlements and bricks.</summary>
    public static void HomeWall(Pen pen, Look look)
    {
        var stone = Ink.Hex(0x9B927F);
        var face = Ink.Hex(0x7E7464);
        var mortar = Ink.Hex(0x4E463B);
        // Top edge: battlements the enemies press against, then the walkway the hero stands on.
        const int merlons = 14;
        float unitX = pen.Half.Y / pen.Half.X;
        for (int i = 0; i < merlons; i++)
        {
            float x = -1 + (i + 0.5f) * 2f / merlons;
            if (MathF.Abs(x) < 0.12f) continue;
            pen.Rounded(x, 0.76f, 0.085f, 0.5f, 0.1f, Ink.Rim);
            pen.Rounded(x, 0.77f, 0.07f, 0.42f, 0.08f, stone);
            pen.Fill(Shape.Pixel, x, 0.95f, 0.07f, 0.06f, Ink.Light(stone, 0.25f));
        }
        pen.Fill(Shape.Pixel, 0, 0.5f, 2, 0.1f, Ink.Rim);
        pen.Fill(Shape.Pixel, 0, 0.28f, 2, 0.42f, Ink.Hex(0xB3AA96));
        pen.Fill(Shape.Gradient, 0, 0.4f, 2, 0.2f, Ink.Alpha(Color4.White, 0.15f));
        pen.Fill(Shape.Pixel, 0, -0.45f, 2, 1.1f, face);
        pen.Fill(Shape.Pixel, 0, 0.06f, 2, 0.05f, Ink.Rim);
        // Brick courses on the face, each row offset by half a brick.
        for (int row = 0; row < 3; row++)
        {
            float y = -0.05f - row * 0.3f;
            pen.Fill(Shape.Pixel, 0, y - 0.15f, 2, 0.03f, mortar);
            float off = row % 2 == 0 ? 0 : 0.05f;
            for (int i = 0; i <= 20; i++)
            {
                float x = -1 + off + i * 0.1f;
                pen.Fill(Shape.Pixel, x, y, 0.012f * unitX * 4, 0.3f, mortar);
            }
        }
        pen.Fill(Shape.Gradient, 0, -0.2f, 2, 0.5f, Ink.Alpha(Color4.Black, 0.18f), 180);
    }

    /// <summary>What of the home moves, over its wall: the banners and the torches.</summary>
    public static void HomeLife(Pen pen, Look look)
    {
        float t = look.Time;
        for (float s = -1; s <= 1; s += 2)
        {
            // Banners sway on the face, torches flicker between them.
            var banner = pen.Sub(0.55f * s, -0.22f, 0.1f, 0.55f, MathF.Sin(t * MathF.Tau * 0.5f + s) * 3);
            banner.Rounded(0, 0.05f, 1.2f, 1.8f, 0.05f, Ink.Rim);
            banner.Rounded(0, 0.05f, 1.0f, 1.7f, 0.05f, Ink.Hex(0x2E5FB8));
            banner.Fill(Shape.Triangle, 0, -0.85f, 1.0f, 0.5f, Ink.Hex(0x2E5FB8), 180);
            banner.Fill(Shape.Star, 0, 0.2f, 0.7f, 0.7f * banner.Half.X / banner.Half.Y, Trim);
            float flick = 0.85f + 0.15f * MathF.Sin(t * 17 + s * 3) * MathF.Sin(t * 7.3f);
            float tx = 0.25f * s;
            pen.Fill(Shape.Soft, tx, 0.3f, 0.16f * flick, 0.9f * flick, Ink.Hex(0xFFB347, 0.45f));
            pen.Rounded(tx, 0.1f, 0.016f, 0.25f, 0.2f, Ink.Hex(0x4A3020));
            pen.Fill(Shape.Drop, tx, 0.3f, 0.03f * flick, 0.25f * flick, Ink.Hex(0xFF8A2A));
            pen.Fill(Shape.Drop, tx, 0.28f, 0.016f * flick, 0.14f * flick, Ink.Hex(0xFFE27A));
        }
    }
}
