using Homestand.Desktop.Art;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop.Tests;

/// <summary>A bare window whose graphics device the art tests draw with (under Xvfb).</summary>
sealed class ArtBench : Microsoft.Xna.Framework.Game
{
    /// <summary>The thread that made the first window; 0 until then.</summary>
    static int drawingThread;

    public ArtBench()
    {
        RequireDrawingThread();
        new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
    }

    /// <summary>
    /// Fails a test that would draw on another thread than the first window's. The graphics library takes
    /// the thread that first uses it for its own, and from any other thread it queues each call for that
    /// thread's game loop and waits for it without end; the tests run no game loop, so such a test would
    /// hang the whole run. The tests that draw share one collection, which runs them one after another.
    /// </summary>
    public static void RequireDrawingThread()
    {
        int here = Environment.CurrentManagedThreadId;
        int first = Interlocked.CompareExchange(ref drawingThread, here, 0);
        Assert.True(first == 0 || first == here,
            $"this test draws on thread {here}, but the graphics library belongs to thread {first}, which made the first window: " +
            "each call would wait for that thread's game loop, which no test runs");
    }

    public static ArtBench Open()
    {
        var bench = new ArtBench();
        // The first frame initialises the game, and that creates the graphics device the caller
        // needs.
        bench.RunOneFrame();
        return bench;
    }
}

/// <summary>Draws pictures into cells of an off-screen sheet and reads the pixels back.</summary>
sealed class ArtSheet : IDisposable
{
    public const int Cell = 96;
    readonly GraphicsDevice device;
    readonly RenderTarget2D target;
    readonly SpriteBatch batch;
    readonly ShapeTextures shapes;
    readonly Painter painter;
    readonly int columns;
    XColor[]? pixels;

    public ArtSheet(GraphicsDevice device, int columns, int rows)
    {
        this.device = device;
        this.columns = columns;
        // The target is bound anew for each cell, so its contents must be preserved or earlier
        // cells could be lost.
        target = new RenderTarget2D(device, columns * Cell, rows * Cell, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        batch = new SpriteBatch(device);
        shapes = new ShapeTextures(device);
        painter = new Painter(batch, shapes);
        Sprites = new SpriteArt();
        Skins = new SkinArt();
        device.SetRenderTarget(target);
        device.Clear(XColor.Transparent);
        device.SetRenderTarget(null);
    }

    public SpriteArt Sprites { get; }
    public SkinArt Skins { get; }
    public int Width => target.Width;
    public int Height => target.Height;

    /// <summary>Draws into cell <paramref name="index"/> over a plain background; <paramref name="draw"/> gets the painter framed on the cell's centre.</summary>
    public void Draw(int index, Color4 background, float pixelsPerUnit, bool yUp, Action<Painter> draw)
    {
        var (x, y) = Origin(index);
        device.SetRenderTarget(target);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        painter.ScreenRect(x, y, Cell, Cell, background);
        // The background above is placed in sheet pixels; from here on the origin is the cell's
        // centre. Nothing clips to the cell, so a picture must fit in 96 pixels or it spills into
        // its neighbours: 1.5 units at 60 pixels each take 90.
        painter.SetFrame(new Vector2(x + Cell / 2f, y + Cell / 2f), pixelsPerUnit, pixelsPerUnit, yUp);
        draw(painter);
        batch.End();
        device.SetRenderTarget(null);
        // The copy read earlier no longer matches the target.
        pixels = null;
    }

    /// <summary>
    /// Cells run left to right, then down: with 12 columns, index 14 is column 2 of row 1, at (192,
    /// 96).
    /// </summary>
    public (int x, int y) Origin(int index) => (index % columns * Cell, index / columns * Cell);

    public XColor[] Pixels()
    {
        if (pixels != null) return pixels;
        pixels = new XColor[target.Width * target.Height];
        target.GetData(pixels);
        return pixels;
    }

    /// <summary>The cell's pixels that differ from its background by more than a little, as a mask.</summary>
    public bool[] Mask(int index, Color4 background)
    {
        var px = Pixels();
        var (ox, oy) = Origin(index);
        // Premultiplied, so that it is compared in the form in which the sheet holds its colours.
        var bg = Painter.Premultiply(background);
        var mask = new bool[Cell * Cell];
        for (int j = 0; j < Cell; j++)
            for (int i = 0; i < Cell; i++)
            {
                var c = px[(oy + j) * target.Width + ox + i];
                // The three channel differences are summed: 25 in each gives 75 and counts, 20 in
                // each gives 60 and does not.
                mask[j * Cell + i] = Math.Abs(c.R - bg.R) + Math.Abs(c.G - bg.G) + Math.Abs(c.B - bg.B) > 60;
            }
        return mask;
    }

    /// <summary>Mean colour of the cell's pixels that the mask marks.</summary>
    public (float r, float g, float b) MeanColour(int index, bool[] mask)
    {
        var px = Pixels();
        var (ox, oy) = Origin(index);
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int j = 0; j < Cell; j++)
            for (int i = 0; i < Cell; i++)
            {
                if (!mask[j * Cell + i]) continue;
                var c = px[(oy + j) * target.Width + ox + i];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        // An empty mask gives black instead of a division by zero.
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    public void Save(string path)
    {
        using var f = File.Create(path);
        target.SaveAsPng(f, target.Width, target.Height);
    }

    public void Dispose()
    {
        shapes.Dispose();
        batch.Dispose();
        target.Dispose();
    }
}
