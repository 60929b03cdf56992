using Homestand.Desktop.Art;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// The world's actors and pictures drawn from the baked atlas: each skin frame (see
/// <see cref="SkinArt.Frame"/>) and each picture of a size, colour and fill is drawn part by part
/// once, at the screen's own resolution, and from then on as one sprite. What changes every moment
/// is drawn part by part as before.
/// </summary>
public sealed class BakedArt
{
    /// <summary>How far a picture may reach out of its box, as a share of the box: shadows, rings, a raised club.</summary>
    const float Reach = 1.6f;
    /// <summary>Baking resolutions are kept to quarter texels per unit, so a window's scale bakes one set.</summary>
    const float ScaleSteps = 4;

    readonly BakedAtlas atlas;
    readonly SkinArt skins;
    readonly SpriteArt sprites;

    public BakedArt(BakedAtlas atlas, SkinArt skins, SpriteArt sprites)
    {
        this.atlas = atlas;
        this.skins = skins;
        this.sprites = sprites;
    }

    /// <summary>An animation player in the painter's frame, whose larger axis has <paramref name="pixelsPerUnit"/>.</summary>
    public void Draw(Painter p, AnimationPlayer player, float pixelsPerUnit)
    {
        var look = SkinArt.LookOf(player);
        var (scale, tpu) = Resolution(pixelsPerUnit);
        var size = player.Size;
        int w = Texels(size.X * Reach, tpu), h = Texels(size.Y * Reach, tpu);
        var tint = Painter.Premultiply(player.Tint).PackedValue;
        if (skins.ShakenFrame(player, look, out var shakenBody, out var shake))
        {
            // Only a player with a look shakes.
            string shaken = player.Skin!;
            skins.DrawUnderShaken(p, shaken, size, player.Tint, look);
            p.Stamp(FrameCell(player, shakenBody, scale, tpu, w, h, tint, true), shake, tpu, 1);
            skins.DrawOverShaken(p, shaken, size, player.Tint, look);
            return;
        }
        if (!skins.Frame(player, look, out var frame))
        {
            if (!skins.HasStillBody(player.Skin, look.Clip))
            {
                skins.Draw(p, player.Skin, size, player.Tint, look);
                return;
            }
            // The body stands still (the home does not move), so it is baked as the screens' pictures are.
            var wallKey = StillKey(p, pixelsPerUnit, new BakeKey(player.Skin, "body", Bits(size.X), Bits(size.Y), 0, 0, 0, tint), out var phase);
            if (!atlas.TryGet(wallKey, out var wall)) wall = BakeWall(wallKey, phase, pixelsPerUnit, player, look);
            p.Stamp(wall, Vector2.Zero, pixelsPerUnit, 1);
            skins.DrawMoving(p, player.Skin, size, player.Tint, look);
            return;
        }
        p.Stamp(FrameCell(player, frame, scale, tpu, w, h, tint, false), Vector2.Zero, tpu, 1);
    }

    // Each bake is a method of its own: the drawing it hands the atlas holds its values, and is made only
    // when a picture is baked, not on every frame that finds it baked.

    BakedCell BakeWall(in BakeKey key, Vector2 phase, float pixelsPerUnit, AnimationPlayer player, Look look)
    {
        var size = player.Size;
        return atlas.Bake(key, Texels(size.X * Reach, pixelsPerUnit) + 4, Texels(size.Y * Reach, pixelsPerUnit) + 4,
            (painter, center) => skins.DrawBody(Framed(painter, center, pixelsPerUnit, true), player.Skin!, size, player.Tint, look), phase);
    }

    /// <summary>A player's frame (or, for <paramref name="shakenBody"/>, its shaking body alone) from the atlas, baked the first time.</summary>
    BakedCell FrameCell(AnimationPlayer player, in BakeFrame frame, int scale, float tpu, int w, int h, uint tint, bool shakenBody)
    {
        // Frames are baked only for a player with a look (see SkinArt.Frame and SkinArt.ShakenFrame).
        var key = new BakeKey(player.Skin!, frame.Clip, frame.Frame, frame.Moment, frame.State, scale, w | h << 16, tint);
        return atlas.TryGet(key, out var cell) ? cell : BakeFrameCell(key, player, frame.Look, tpu, w, h, shakenBody);
    }

    BakedCell BakeFrameCell(in BakeKey key, AnimationPlayer player, Look look, float tpu, int w, int h, bool shakenBody)
    {
        return atlas.Bake(key, w, h, (painter, center) =>
        {
            Framed(painter, center, tpu, true);
            if (shakenBody) skins.DrawShakenBody(painter, player.Skin!, player.Size, player.Tint, look);
            else skins.Draw(painter, player.Skin, player.Size, player.Tint, look);
        });
    }

    /// <summary>
    /// A picture key in a local rectangle of the painter's frame, as <see cref="SpriteArt.Draw"/> draws
    /// it; <paramref name="alpha"/> fades the whole picture. Its size is kept to whole texels.
    /// </summary>
    public void Draw(Painter p, float pixelsPerUnit, string? key, Vector2 center, Vector2 size, Color4 color, float alpha,
        float fill, ImageFill fillMode, bool upIsPositive, ButtonLook state)
    {
        if (!SpriteArt.Fit(ref center, ref size, fill, fillMode, upIsPositive) || color.A <= 0 || alpha <= 0) return;
        var (scale, tpu) = Resolution(pixelsPerUnit);
        int w = WholeTexels(size.X, tpu), h = WholeTexels(size.Y, tpu);
        if (w == 0 || h == 0) return;
        int cw = Cell(w, tpu), ch = Cell(h, tpu);
        var bakeKey = new BakeKey(key ?? "", null, w, h, (int)state | (upIsPositive ? 8 : 0), scale, 0,
            Painter.Premultiply(color).PackedValue);
        if (!atlas.TryGet(bakeKey, out var cell)) cell = BakePicture(bakeKey, cw, ch, tpu, key, w, h, color, fillMode, upIsPositive, state);
        p.Stamp(cell, center, tpu, alpha);
    }

    BakedCell BakePicture(in BakeKey bakeKey, int cw, int ch, float tpu, string? key, int w, int h, Color4 color, ImageFill fillMode,
        bool upIsPositive, ButtonLook state) =>
        atlas.Bake(bakeKey, cw, ch, (painter, at) => sprites.Draw(Framed(painter, at, tpu, upIsPositive), key, Vector2.Zero,
            new Vector2(w / tpu, h / tpu), color, 0, 1, fillMode, upIsPositive, state));

    /// <summary>
    /// A world picture of <paramref name="size"/> with a second one over it, <paramref name="topOffset"/> from
    /// its centre (local units, y up), filled to <paramref name="topFill"/>: baked together and drawn as one
    /// sprite, the two as <see cref="Draw(Painter, float, string, Vector2, Vector2, Color4, float, float, ImageFill, bool, ButtonLook)"/>
    /// would draw them one after the other.
    /// </summary>
    public void DrawPair(Painter p, float pixelsPerUnit, string? key, Vector2 size, Color4 color, ButtonLook state,
        string? topKey, Vector2 topOffset, Vector2 topSize, Color4 topColor, float topFill, ImageFill topFillMode, ButtonLook topState)
    {
        var topCenter = topOffset;
        if (!SpriteArt.Fit(ref topCenter, ref topSize, topFill, topFillMode, true) || topColor.A <= 0)
        {
            Draw(p, pixelsPerUnit, key, Vector2.Zero, size, color, 1, 1, ImageFill.Horizontal, true, state);
            return;
        }
        var (scale, tpu) = Resolution(pixelsPerUnit);
        int w = WholeTexels(size.X, tpu), h = WholeTexels(size.Y, tpu);
        int tw = WholeTexels(topSize.X, tpu), th = WholeTexels(topSize.Y, tpu);
        if (w == 0 || h == 0 || tw == 0 || th == 0 || color.A <= 0)
        {
            Draw(p, pixelsPerUnit, key, Vector2.Zero, size, color, 1, 1, ImageFill.Horizontal, true, state);
            Draw(p, pixelsPerUnit, topKey, topOffset, topSize, topColor, 1, topFill, topFillMode, true, topState);
            return;
        }
        // Where the top lies, in quarter texels: closer than that is not seen.
        int dx = (int)MathF.Round(topCenter.X * tpu * 4), dy = (int)MathF.Round(topCenter.Y * tpu * 4);
        var bakeKey = new BakeKey(key ?? "", topKey ?? "", w | h << 16, tw | th << 16,
            (int)state | (int)topState << 4 | (dx & 0xFFF) << 8 | (dy & 0xFFF) << 20,
            scale, (int)Painter.Premultiply(topColor).PackedValue, Painter.Premultiply(color).PackedValue);
        if (!atlas.TryGet(bakeKey, out var cell))
            cell = BakePair(bakeKey, tpu, key, w, h, color, state, topKey, dx, dy, tw, th, topColor, topState);
        p.Stamp(cell, Vector2.Zero, tpu, 1);
    }

    BakedCell BakePair(in BakeKey bakeKey, float tpu, string? key, int w, int h, Color4 color, ButtonLook state,
        string? topKey, int dx, int dy, int tw, int th, Color4 topColor, ButtonLook topState)
    {
        var offset = new Vector2(dx, dy) / (4 * tpu);
        return atlas.Bake(bakeKey, Math.Max(Cell(w, tpu), Cell(tw + (int)MathF.Ceiling(MathF.Abs(dx) / 2f), tpu)),
            Math.Max(Cell(h, tpu), Cell(th + (int)MathF.Ceiling(MathF.Abs(dy) / 2f), tpu)), (painter, at) =>
            {
                Framed(painter, at, tpu, true);
                sprites.Draw(painter, key, Vector2.Zero, new Vector2(w / tpu, h / tpu), color, 0, 1, ImageFill.Horizontal, true, state);
                sprites.Draw(painter, topKey, offset, new Vector2(tw / tpu, th / tpu), topColor, 0, 1, ImageFill.Horizontal, true, topState);
            });
    }

    static int WholeTexels(float units, float tpu) => (int)MathF.Round(MathF.Abs(units) * tpu);

    /// <summary>The cell a picture of <paramref name="texels"/> is baked in: room to reach out of its box, and a margin.</summary>
    static int Cell(int texels, float tpu) => Texels(texels * Reach / tpu, tpu) + 4;

    /// <summary>
    /// Steps a pixel is cut into for where a screen's picture falls. Fine, because a part thinner than a
    /// pixel shows or not by whether it covers a pixel's centre; the screens stand still, so it bakes no more.
    /// </summary>
    const int PhaseSteps = 256;

    /// <summary>
    /// A still picture of a screen (its own size, whole, unfaded) in the painter's frame, y down: baked at
    /// the screen's own resolution and at the fraction of a pixel it stands at, so the sprite lands texel
    /// on pixel and shows exactly what drawing it part by part shows.
    /// </summary>
    public void DrawScreen(Painter p, float pixelsPerUnit, string? key, Vector2 size, Color4 color, ButtonLook state)
    {
        if (color.A <= 0 || size.X == 0 || size.Y == 0) return;
        var still = StillKey(p, pixelsPerUnit,
            new BakeKey(key ?? "", "screen", Bits(size.X), Bits(size.Y), (int)state, 0, 0, Painter.Premultiply(color).PackedValue), out var phase);
        if (!atlas.TryGet(still, out var cell)) cell = BakeScreen(still, phase, pixelsPerUnit, key, size, color, state);
        p.Stamp(cell, Vector2.Zero, pixelsPerUnit, 1);
    }

    BakedCell BakeScreen(in BakeKey still, Vector2 phase, float pixelsPerUnit, string? key, Vector2 size, Color4 color, ButtonLook state) =>
        atlas.Bake(still, Texels(size.X * Reach, pixelsPerUnit) + 4, Texels(size.Y * Reach, pixelsPerUnit) + 4,
            (painter, at) => sprites.Draw(Framed(painter, at, pixelsPerUnit, false), key, Vector2.Zero, size, color, 0, 1, ImageFill.Horizontal,
                false, state), phase);

    /// <summary>
    /// The key of a picture that stands still on the screen, baked at <paramref name="pixelsPerUnit"/> and
    /// at the fraction of a pixel the painter's origin stands at, which <paramref name="phase"/> gives.
    /// </summary>
    static BakeKey StillKey(Painter p, float pixelsPerUnit, BakeKey key, out Vector2 phase)
    {
        var at = p.ToScreen(Vector2.Zero);
        int px = Phase(at.X), py = Phase(at.Y);
        phase = new Vector2(px, py) / PhaseSteps;
        return key with { Scale = Bits(pixelsPerUnit), Size = px | py << 16 };
    }

    /// <summary>The bake's painter framed on its picture's centre, unturned, at a resolution.</summary>
    static Painter Framed(Painter painter, Vector2 center, float texelsPerUnit, bool upIsPositive)
    {
        painter.SetFrame(center, texelsPerUnit, texelsPerUnit, upIsPositive);
        return painter;
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    static int Phase(float pixel)
    {
        int step = (int)MathF.Round((pixel - MathF.Floor(pixel)) * PhaseSteps);
        return step == PhaseSteps ? 0 : step;
    }

    static (int Scale, float TexelsPerUnit) Resolution(float pixelsPerUnit)
    {
        int scale = Math.Max(1, (int)MathF.Round(pixelsPerUnit * ScaleSteps));
        return (scale, scale / ScaleSteps);
    }

    static int Texels(float units, float tpu) => (int)MathF.Ceiling(MathF.Abs(units) * tpu);
}
