using Homestand.Desktop.Art;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Homestand.Game.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.IconMaker;

/// <summary>
/// Draws the program's icon with the game's own art (the hero on the home's wall against the cover's
/// night sky, in a rounded tile) and writes it as the three systems want it: a PNG for Linux desktops,
/// an .ico for the Windows executable and an .icns for the macOS bundle.
///
/// Usage (needs a display; under Xvfb: xvfb-run -a -s '-screen 0 1280x720x24'):
///   Homestand.IconMaker OUTPUT-FOLDER
/// writes Homestand.png (512 pixels), Homestand.ico and Homestand.icns there.
/// </summary>
public static class Program
{
    /// <summary>The icon is drawn once this large, and every smaller size is averaged down from it.</summary>
    const int Master = 1024;
    static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    /// <summary>The .icns entries: each type holds a PNG of one size (the @2x types hold double their points).</summary>
    static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Homestand.IconMaker OUTPUT-FOLDER");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        using var window = new Window();
        window.RunOneFrame();
        var device = window.GraphicsDevice;
        var master = Rounded(Draw(device));
        var png = new Dictionary<int, byte[]>();
        byte[] Png(int size) => png.TryGetValue(size, out var bytes) ? bytes : png[size] = Encode(device, Shrink(master, size), size);

        File.WriteAllBytes(Path.Combine(args[0], "Homestand.png"), Png(512));
        File.WriteAllBytes(Path.Combine(args[0], "Homestand.ico"), IconFiles.Ico(IcoSizes.Select(s => (s, Png(s)))));
        File.WriteAllBytes(Path.Combine(args[0], "Homestand.icns"), IconFiles.Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size)))));
        Console.WriteLine($"icon written to {Path.GetFullPath(args[0])}");
        return 0;
    }

    /// <summary>The picture at the master size, as premultiplied pixels, opaque all over.</summary>
    static XColor[] Draw(GraphicsDevice device)
    {
        using var target = new RenderTarget2D(device, Master, Master, false, SurfaceFormat.Color, DepthFormat.None);
        using var batch = new SpriteBatch(device);
        using var shapes = new ShapeTextures(device);
        var painter = new Painter(batch, shapes);
        var sprites = new SpriteArt();
        var skins = new SkinArt();
        const float half = Master / 2f;
        device.SetRenderTarget(target);
        device.Clear(XColor.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        // In the icon's own units: -1 to 1 across, y up. The cover's sky is drawn taller than the tile so
        // its moon and hills stand where the icon shows them, above the wall.
        painter.SetFrame(new Vector2(half, half), half, half, yAxisUp: true);
        sprites.Draw(painter, "ui/cover", new Vector2(0, 0.4f), new Vector2(2.6f, 3.2f), UiStyle.CoverBackdrop);
        painter.SetFrame(new Vector2(half, half + 0.62f * half), half, half, yAxisUp: true);
        skins.Draw(painter, "home", new Vector2(2.2f, 0.9f), Color4.White, Still("dj"));
        painter.SetFrame(new Vector2(half, half + 0.05f * half), half, half, yAxisUp: true);
        skins.Draw(painter, "hero", new Vector2(1.25f, 1.25f), Color4.White, Still("dj"));
        batch.End();
        device.SetRenderTarget(null);
        var pixels = new XColor[Master * Master];
        target.GetData(pixels);
        return pixels;
    }

    static Look Still(string clip) => new(clip, 0, 0, Motion.Still, 0, 0);

    /// <summary>
    /// Cuts the square into a tile with rounded corners, a little in from the edges as desktop icons are:
    /// each pixel keeps the share of it that lies inside (four samples a pixel along each axis).
    /// </summary>
    static XColor[] Rounded(XColor[] px)
    {
        const float inset = Master * 0.04f, radius = Master * 0.2f;
        const int samples = 4;
        var result = new XColor[px.Length];
        for (int y = 0; y < Master; y++)
            for (int x = 0; x < Master; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                        if (InTile(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples, inset, radius)) inside++;
                float share = inside / (float)(samples * samples);
                var c = px[y * Master + x];
                result[y * Master + x] = new XColor((byte)(c.R * share), (byte)(c.G * share), (byte)(c.B * share), (byte)(255 * share));
            }
        return result;
    }

    static bool InTile(float x, float y, float inset, float radius)
    {
        float lo = inset + radius, hi = Master - inset - radius;
        float dx = Math.Max(0, Math.Max(lo - x, x - hi)), dy = Math.Max(0, Math.Max(lo - y, y - hi));
        if (x < inset || y < inset || x > Master - inset || y > Master - inset) return false;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>
    /// The master averaged down to <paramref name="size"/>, each pixel over the master's pixels it covers
    /// (premultiplied, so edges do not darken; a size that does not divide the master takes uneven cells).
    /// </summary>
    static XColor[] Shrink(XColor[] px, int size)
    {
        var result = new XColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int x0 = x * Master / size, x1 = (x + 1) * Master / size, y0 = y * Master / size, y1 = (y + 1) * Master / size;
                int r = 0, g = 0, b = 0, a = 0;
                for (int j = y0; j < y1; j++)
                    for (int i = x0; i < x1; i++)
                    {
                        var c = px[j * Master + i];
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += c.A;
                    }
                int n = (x1 - x0) * (y1 - y0);
                result[y * size + x] = new XColor(r / n, g / n, b / n, a / n);
            }
        return result;
    }

    /// <summary>A PNG of premultiplied pixels: files hold the colour apart from its coverage.</summary>
    static byte[] Encode(GraphicsDevice device, XColor[] premultiplied, int size)
    {
        var straight = premultiplied.Select(c => c.A == 0 ? XColor.Transparent
            : new XColor((byte)(c.R * 255 / c.A), (byte)(c.G * 255 / c.A), (byte)(c.B * 255 / c.A), c.A)).ToArray();
        using var texture = new Texture2D(device, size, size);
        texture.SetData(straight);
        using var stream = new MemoryStream();
        texture.SaveAsPng(stream, size, size);
        return stream.ToArray();
    }

    /// <summary>A small window whose graphics device draws the icon off screen.</summary>
    sealed class Window : Microsoft.Xna.Framework.Game
    {
        public Window() => _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
    }
}
