using FontStashSharp;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// Lays a <see cref="UiText"/> out in its rectangle and draws it: lines broken at '\n' and, when it
/// wraps, at the rectangle's width (between any two Chinese characters, at spaces in Latin text);
/// aligned horizontally, centred vertically (a left-aligned wrapped paragraph starts at the top); shrunk to fit rather than spilling out of its
/// rectangle; an outline drawn around each glyph when the text has one.
/// </summary>
public sealed class TextDrawer
{
    /// <summary>Texts at least this big (in the canvas's 720×1280 pixels) use the bold face.</summary>
    public const float BoldFromCanvasSize = 36f;
    /// <summary>A wrapped text that overflows its height is shrunk in steps down to this share of its size.</summary>
    const float MinFit = 0.5f;
    const int CacheLimit = 1024;

    readonly SpriteBatch batch;
    readonly GameFonts fonts;
    readonly BakedAtlas runs;
    readonly Dictionary<LayoutKey, Layout> cache = new();
    readonly List<string> scratch = new();

    readonly record struct LayoutKey(string Text, int FontPixels, bool Bold, int Width, int Height, bool Wrap);

    /// <summary>Lines at the quantised font size, and the share of that size the text is drawn at.</summary>
    sealed record Layout(string[] Lines, float[] Widths, float Fit, float LineHeight);

    /// <param name="runs">Where outlined lines are baked whole (outline and fill), to be drawn as one sprite each.</param>
    public TextDrawer(SpriteBatch batch, GameFonts fonts, BakedAtlas runs)
    {
        this.batch = batch;
        this.fonts = fonts;
        this.runs = runs;
    }

    /// <summary>
    /// Draws a text whose rectangle is centred at <paramref name="center"/> (screen pixels) with
    /// <paramref name="size"/> (screen pixels); <paramref name="pixelsPerUnit"/> turns the text's font
    /// size into screen pixels; <paramref name="bold"/> picks the face; <paramref name="grow"/> draws it
    /// larger, as far as its rectangle holds it.
    /// </summary>
    public void Draw(UiText text, Vector2 center, Vector2 size, float pixelsPerUnit, bool bold, float alpha, float grow = 1f)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        float px = text.FontSize * pixelsPerUnit;
        if (px < 1f || size.X < 1f) return;
        fonts.Prepare(text.Text);
        if (grow > 1f) px = Grown(text, px, size.Y, bold, grow);
        int q = Quantize(px);
        float s = px / q;
        var font = (bold ? fonts.Bold : fonts.Regular).GetFont(q);
        var layout = GetLayout(font, text.Text, q, bold, size / s, text.Wrap);
        float k = s * layout.Fit;
        float lineH = layout.LineHeight * k;
        // A left-aligned wrapped text is a paragraph and reads from the top; anything else sits in the middle.
        float top = text.Wrap && text.Align == TextAlign.Left
            ? center.Y - size.Y / 2
            : center.Y - lineH * layout.Lines.Length / 2f;

        var fill = Painter.Premultiply(text.Color.WithAlpha(text.Color.A * alpha));
        bool outlined = text.Outline.A > 0;
        var outline = Painter.Premultiply(text.Outline.WithAlpha(text.Outline.A * alpha));
        float o = MathF.Max(1f, px * layout.Fit * 0.07f);
        var scale = new XVector2(k, k);

        for (int i = 0; i < layout.Lines.Length; i++)
        {
            string line = layout.Lines[i];
            if (line.Length == 0) continue;
            float w = layout.Widths[i] * k;
            float x = text.Align switch
            {
                TextAlign.Left => center.X - size.X / 2,
                TextAlign.Right => center.X + size.X / 2 - w,
                _ => center.X - w / 2,
            };
            var pos = new XVector2(MathF.Round(x), MathF.Round(top + i * lineH));
            if (outlined) DrawRun(font, line, bold, q, layout.Widths[i], layout.LineHeight, text.Color, text.Outline, o / k, pos, k, alpha);
            else font.DrawText(batch, line, pos, fill, scale: scale);
        }
    }

    /// <summary>
    /// A wrapped text that grows too tall is shrunk back by its layout, and any text too wide by the
    /// width's fit; an unwrapped one grows only as far as its rectangle's height holds its lines.
    /// </summary>
    float Grown(UiText text, float px, float height, bool bold, float grow)
    {
        if (text.Wrap) return px * grow;
        int lines = 1 + text.Text.AsSpan().Count('\n');
        int q = Quantize(px);
        float lineShare = (bold ? fonts.Bold : fonts.Regular).GetFont(q).LineHeight / q;
        return MathF.Max(px, MathF.Min(px * grow, height / (lines * lineShare)));
    }

    /// <summary>
    /// An outlined line from its baked run: the line in its outline's colour moved a little each of
    /// eight ways, then in its own colour on top, drawn once at the font's size and kept. A fading
    /// text fades whole, so its outline does not show through its fill.
    /// </summary>
    void DrawRun(DynamicSpriteFont font, string line, bool bold, int fontPixels, float width, float lineHeight,
        Color4 fill, Color4 outline, float outlineTexels, XVector2 pos, float scale, float alpha)
    {
        int reach = (int)MathF.Round(outlineTexels * 2);
        var key = new BakeKey(line, bold ? "bold" : "regular", fontPixels, reach, (int)Painter.Premultiply(outline).PackedValue, 0, 0,
            Painter.Premultiply(fill).PackedValue);
        int pad = (int)MathF.Ceiling(reach / 2f) + 2;
        if (!runs.TryGet(key, out var cell)) cell = BakeRun(key, font, line, width, lineHeight, pad, reach, fill, outline);
        batch.Draw(cell.Page, pos - new XVector2(pad * scale), cell.Source, Painter.Premultiply(new Color4(1, 1, 1, alpha)), 0,
            XVector2.Zero, scale, SpriteEffects.None, 0);
    }

    /// <summary>Bakes an outlined line: a method of its own, so its drawing is made only when a line is baked.</summary>
    BakedCell BakeRun(in BakeKey key, DynamicSpriteFont font, string line, float width, float lineHeight, int pad, int reach,
        Color4 fill, Color4 outline)
    {
        int w = (int)MathF.Ceiling(width) + pad * 2, h = (int)MathF.Ceiling(lineHeight) + pad * 2;
        return runs.Bake(key, w, h, (_, center) =>
        {
            var at = new XVector2(center.X - w / 2f + pad, center.Y - h / 2f + pad);
            var outlineColor = Painter.Premultiply(outline);
            for (int d = 0; d < 8; d++)
            {
                float a = d * MathF.PI / 4;
                var off = new XVector2(MathF.Round(MathF.Cos(a) * reach / 2f), MathF.Round(MathF.Sin(a) * reach / 2f));
                font.DrawText(runs.Batch, line, at + off, outlineColor);
            }
            font.DrawText(runs.Batch, line, at, Painter.Premultiply(fill));
        }, measure: false);
    }

    /// <summary>
    /// Font sizes are rounded (to whole pixels when small, to steps of four when large) and the
    /// remainder is drawn as a scale, so resizing the window or a growing number does not create a
    /// new glyph atlas for every fraction of a pixel.
    /// </summary>
    public static int Quantize(float px)
    {
        if (px <= 24) return Math.Max(1, (int)MathF.Round(px));
        return Math.Max(24, (int)MathF.Round(px / 4) * 4);
    }

    Layout GetLayout(DynamicSpriteFont font, string text, int q, bool bold, Vector2 box, bool wrap)
    {
        var key = new LayoutKey(text, q, bold, (int)box.X, wrap ? (int)box.Y : 0, wrap);
        if (cache.TryGetValue(key, out var layout)) return layout;
        if (cache.Count >= CacheLimit) cache.Clear();
        float lineHeight = font.LineHeight;
        float fit = 1f;
        string[] lines;
        while (true)
        {
            lines = wrap ? Wrap(font, text, box.X / fit, scratch) : text.Split('\n');
            if (!wrap || lines.Length * lineHeight * fit <= box.Y || fit <= MinFit) break;
            fit = MathF.Max(MinFit, fit * 0.9f);
        }
        var widths = new float[lines.Length];
        float widest = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            widths[i] = lines[i].Length == 0 ? 0 : font.MeasureString(lines[i]).X;
            widest = MathF.Max(widest, widths[i]);
        }
        if (widest * fit > box.X && widest > 0) fit = box.X / widest;
        layout = new Layout(lines, widths, fit, lineHeight);
        cache[key] = layout;
        return layout;
    }

    /// <summary>Breaks each paragraph into lines no wider than <paramref name="width"/> (font pixels).</summary>
    internal static string[] Wrap(DynamicSpriteFont font, string text, float width, List<string> scratch)
    {
        scratch.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            int start = 0;
            while (start < paragraph.Length)
            {
                int end = start + 1;
                int lastSpace = -1, lastItemGap = -1;
                while (end < paragraph.Length && font.MeasureString(paragraph[start..(end + 1)]).X <= width)
                {
                    if (paragraph[end] == ' ') lastSpace = end;
                    else if (paragraph[end] == ItemGap) lastItemGap = end;
                    end++;
                }
                // Inside a Latin word, go back to the last space so the word moves to the next line whole.
                if (end < paragraph.Length && IsLatin(paragraph[end]) && IsLatin(paragraph[end - 1]) && lastSpace > start)
                    end = lastSpace + 1;
                // Inside an item of a list ("飞降怪 3", "爆裂弹 2级"), go back to the gap before it.
                else if (end < paragraph.Length && paragraph[end] != ItemGap && lastItemGap > start)
                    end = lastItemGap + 1;
                // A closing mark never starts a line: the character before it goes down with it.
                else if (end < paragraph.Length && IsClosingMark(paragraph[end]) && end - 1 > start)
                    end--;
                scratch.Add(paragraph[start..end].TrimEnd());
                start = end;
                while (start < paragraph.Length && paragraph[start] is ' ' or ItemGap) start++;
            }
            if (paragraph.Length == 0) scratch.Add("");
        }
        return scratch.ToArray();
    }

    /// <summary>The ideographic space: the game's texts set the items of a list apart with it.</summary>
    const char ItemGap = '\u3000';

    static bool IsLatin(char c) => c < 0x2E80 && !char.IsWhiteSpace(c);

    static bool IsClosingMark(char c) => "。，、！？；：）」』】》”’".Contains(c);
}
