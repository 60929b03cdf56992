using Homestand.Desktop.Art;
using Homestand.Engine;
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
            skins.DrawUnderShaken(p, player.Skin, size, player.Tint, look);
            p.Stamp(FrameCell(player, shakenBody, scale, tpu, w, h, tint, true), shake, tpu, 1);
            skins.DrawOverShaken(p, player.Skin, size, player.Tint, look);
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
            var wallKey = new BakeKey(player.Skin, "body", Bits(size.X), Bits(size.Y), 0, 0, 0, tint);
            if (!FindStill(p, pixelsPerUnit, wallKey, size, true, out var wall))
            {
                skins.DrawBody(atlas.Painter, player.Skin, size, player.Tint, look);
                wall = atlas.End();
            }
            p.Stamp(wall, Vector2.Zero, pixelsPerUnit, 1);
            skins.DrawMoving(p, player.Skin, size, player.Tint, look);
            return;
        }
        p.Stamp(FrameCell(player, frame, scale, tpu, w, h, tint, false), Vector2.Zero, tpu, 1);
    }

    /// <summary>A player's frame (or, for <paramref name="shakenBody"/>, its shaking body alone) from the atlas, baked the first time.</summary>
    BakedCell FrameCell(AnimationPlayer player, in BakeFrame frame, int scale, float tpu, int w, int h, uint tint, bool shakenBody)
    {
        var key = new BakeKey(player.Skin, frame.Clip, frame.Frame, frame.Moment, frame.State, scale, w | h << 16, tint);
        if (atlas.TryGet(key, out var cell)) return cell;
        var center = atlas.Begin(key, w, h);
        atlas.Painter.SetFrame(center, tpu, tpu, true);
        if (shakenBody) skins.DrawShakenBody(atlas.Painter, player.Skin, player.Size, player.Tint, frame.Look);
        else skins.Draw(atlas.Painter, player.Skin, player.Size, player.Tint, frame.Look);
        return atlas.End();
    }

    /// <summary>
    /// A picture key in a local rectangle of the painter's frame, as <see cref="SpriteArt.Draw"/> draws
    /// it; <paramref name="alpha"/> fades the whole picture. Its size is kept to whole texels.
    /// </summary>
    public void Draw(Painter p, float pixelsPerUnit, string key, Vector2 center, Vector2 size, Color4 color, float alpha,
        float fill, ImageFill fillMode, bool upIsPositive, ButtonLook state)
    {
        if (!SpriteArt.Fit(ref center, ref size, fill, fillMode, upIsPositive) || color.A <= 0 || alpha <= 0) return;
        var (scale, tpu) = Resolution(pixelsPerUnit);
        int w = WholeTexels(size.X, tpu), h = WholeTexels(size.Y, tpu);
        if (w == 0 || h == 0) return;
        int cw = Cell(w, tpu), ch = Cell(h, tpu);
        var bakeKey = new BakeKey(key ?? "", null, w, h, (int)state | (upIsPositive ? 8 : 0), scale, 0,
            Painter.Premultiply(color).PackedValue);
        if (!atlas.TryGet(bakeKey, out var cell))
        {
            var at = atlas.Begin(bakeKey, cw, ch);
            atlas.Painter.SetFrame(at, tpu, tpu, upIsPositive);
            sprites.Draw(atlas.Painter, key, Vector2.Zero, new Vector2(w / tpu, h / tpu), color, 0, 1, fillMode, upIsPositive, state);
            cell = atlas.End();
        }
        p.Stamp(cell, center, tpu, alpha);
    }

    /// <summary>
    /// A world picture of <paramref name="size"/> with a second one over it, <paramref name="topOffset"/> from
    /// its centre (local units, y up), filled to <paramref name="topFill"/>: baked together and drawn as one
    /// sprite, the two as <see cref="Draw(Painter, float, string, Vector2, Vector2, Color4, float, float, ImageFill, bool, ButtonLook)"/>
    /// would draw them one after the other.
    /// </summary>
    public void DrawPair(Painter p, float pixelsPerUnit, string key, Vector2 size, Color4 color, ButtonLook state,
        string topKey, Vector2 topOffset, Vector2 topSize, Color4 topColor, float topFill, ImageFill topFillMode, ButtonLook topState)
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
        {
            var offset = new Vector2(dx, dy) / (4 * tpu);
            var at = atlas.Begin(bakeKey, Math.Max(Cell(w, tpu), Cell(tw + (int)MathF.Ceiling(MathF.Abs(dx) / 2f), tpu)),
                Math.Max(Cell(h, tpu), Cell(th + (int)MathF.Ceiling(MathF.Abs(dy) / 2f), tpu)));
            atlas.Painter.SetFrame(at, tpu, tpu, true);
            sprites.Draw(atlas.Painter, key, Vector2.Zero, new Vector2(w / tpu, h / tpu), color, 0, 1, ImageFill.Horizontal, true, state);
            sprites.Draw(atlas.Painter, topKey, offset, new Vector2(tw / tpu, th / tpu), topColor, 0, 1, ImageFill.Horizontal, true, topState);
            cell = atlas.End();
        }
        p.Stamp(cell, Vector2.Zero, tpu, 1);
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
    public void DrawScreen(Painter p, float pixelsPerUnit, string key, Vector2 size, Color4 color, ButtonLook state)
    {
        if (color.A <= 0 || size.X == 0 || size.Y == 0) return;
        var still = new BakeKey(key ?? "", "screen", Bits(size.X), Bits(size.Y), (int)state, 0, 0, Painter.Premultiply(color).PackedValue);
        if (!FindStill(p, pixelsPerUnit, still, size, false, out var cell))
        {
            sprites.Draw(atlas.Painter, key, Vector2.Zero, size, color, 0, 1, ImageFill.Horizontal, false, state);
            cell = atlas.End();
        }
        p.Stamp(cell, Vector2.Zero, pixelsPerUnit, 1);
    }

    /// <summary>
    /// The baked picture of <paramref name="key"/> at <paramref name="pixelsPerUnit"/> and at the fraction of a
    /// pixel the painter's origin stands at, for a picture that stands still on the screen; when it is not
    /// baked yet, false, and its bake is begun with the atlas's painter framed on it: draw it, then end the bake.
    /// </summary>
    bool FindStill(Painter p, float pixelsPerUnit, BakeKey key, Vector2 size, bool upIsPositive, out BakedCell cell)
    {
        var at = p.ToScreen(Vector2.Zero);
        int px = Phase(at.X), py = Phase(at.Y);
        key = key with { Scale = Bits(pixelsPerUnit), Size = px | py << 16 };
        if (atlas.TryGet(key, out cell)) return true;
        var origin = atlas.Begin(key, Texels(size.X * Reach, pixelsPerUnit) + 4, Texels(size.Y * Reach, pixelsPerUnit) + 4,
            new Vector2(px, py) / PhaseSteps);
        atlas.Painter.SetFrame(origin, pixelsPerUnit, pixelsPerUnit, upIsPositive);
        return false;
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
