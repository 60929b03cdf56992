using Homestand.Desktop.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Rendering;

/// <summary>What a baked picture was drawn from; pictures with equal keys look the same.</summary>
public readonly record struct BakeKey(string Name, string? Part, int Frame, int Moment, int State, int Scale, int Size, uint Color);

/// <summary>
/// A baked picture: its page, where it lies on it (cut down to what the picture covers) and the texel
/// of that rectangle the picture's own centre falls on, from the rectangle's top left corner.
/// </summary>
public readonly record struct BakedCell(Texture2D Page, Rectangle Source, Vector2 Center);

/// <summary>Draws a picture being baked, with the atlas's painter or batch, centred on <paramref name="center"/> of the page.</summary>
public delegate void BakeDrawing(Painter painter, Vector2 center);

/// <summary>
/// Pictures drawn once, part by part, into large render targets and afterwards drawn as one sprite
/// each. A picture is baked the first time it is asked for, while the frame's own batch is still
/// only collecting (it is deferred and touches the device only when it ends), so baking in the
/// middle of a frame costs that frame nothing but the bake. A picture drawn with the painter is
/// measured first and given a cell just as large as what it covers. When every page is full the atlas
/// starts over: the pictures still in use are baked again as they are asked for.
/// </summary>
public sealed class BakedAtlas : IDisposable
{
    const int PageSize = 2048;
    const int MaxPages = 4;
    /// <summary>Empty texels around each picture, so filtering at its border never reaches a neighbour.</summary>
    const int Gap = 2;

    /// <summary>A device state binds to the first device that uses it, so each atlas has its own.</summary>
    readonly RasterizerState Clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly ShapeTextures shapes;
    readonly Dictionary<BakeKey, BakedCell> cells = new();
    readonly List<RenderTarget2D> pages = new();
    readonly RenderTargetBinding[] kept = new RenderTargetBinding[4];
    int page, shelfX, shelfY, shelfHeight;

    public BakedAtlas(GraphicsDevice device, ShapeTextures shapes)
    {
        this.device = device;
        this.shapes = shapes;
        batch = new SpriteBatch(device);
        Painter = new Painter(batch, shapes);
    }

    /// <summary>The painter a bake draws with.</summary>
    public Painter Painter { get; }

    /// <summary>The batch a bake draws with, for texts.</summary>
    public SpriteBatch Batch => batch;

    /// <summary>Pictures baked since the start, over every restart: a warm frame bakes none.</summary>
    public int Baked { get; private set; }

    /// <summary>Times every page was full and the atlas started over.</summary>
    public int Restarts { get; private set; }

    /// <summary>Pages in use.</summary>
    public int Pages => pages.Count;

    /// <summary>
    /// Called just before the atlas starts over, while the pictures drawn so far are still on their pages:
    /// a frame's batch that holds sprites of them draws them now, before the pages are cleared.
    /// </summary>
    public Action? BeforeStartOver { get; set; }

    public bool TryGet(in BakeKey key, out BakedCell cell) => cells.TryGetValue(key, out cell);

    /// <summary>
    /// Bakes a picture that may cover <paramref name="width"/> × <paramref name="height"/> texels about
    /// its centre (what reaches further is cut) and keeps it under <paramref name="key"/>. With
    /// <paramref name="measure"/>, <paramref name="draw"/> is first run to measure what its painter covers
    /// (nothing is drawn), and the cell is cut to that and a texel more every way, for filtering; without,
    /// it keeps the whole box (a text drawn with <see cref="Batch"/>). With a <paramref name="phase"/> (0 to 1
    /// each way) the centre lies that far past a texel's corner, so a picture drawn at a point with the same
    /// fraction lands texel on pixel; without, it lies on the box's middle.
    /// </summary>
    public BakedCell Bake(in BakeKey key, int width, int height, BakeDrawing draw, Vector2? phase = null, bool measure = true)
    {
        width = Math.Clamp(width, 1, PageSize - Gap * 2);
        height = Math.Clamp(height, 1, PageSize - Gap * 2);
        // The centre, from the box's top left corner.
        var center = phase is { } f ? new Vector2(width / 2 + f.X, height / 2 + f.Y) : new Vector2(width / 2f, height / 2f);
        var covered = new Rectangle(0, 0, width, height);
        if (measure)
        {
            Painter.Measure();
            draw(Painter, center);
            covered = Painter.TakeBounds(out float left, out float top, out float right, out float bottom)
                ? Covered(left, top, right, bottom, width, height)
                : new Rectangle(0, 0, 1, 1);
        }
        var cell = Place(covered.Width, covered.Height);
        // Moved by whole texels, so the picture falls on the texels it was measured on.
        var at = center + new Vector2(cell.X - covered.X, cell.Y - covered.Y);
        device.GetRenderTargets(kept);
        int keptCount = device.RenderTargetCount;
        var keptViewport = device.Viewport;
        var keptScissor = device.ScissorRectangle;
        device.SetRenderTarget(pages[page]);
        device.ScissorRectangle = cell;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
        draw(Painter, at);
        batch.End();
        if (keptCount == 0) device.SetRenderTarget(null);
        else device.SetRenderTargets(kept[..keptCount]);
        device.Viewport = keptViewport;
        device.ScissorRectangle = keptScissor;
        var baked = new BakedCell(pages[page], cell, at - new Vector2(cell.X, cell.Y));
        cells[key] = baked;
        Baked++;
        return baked;
    }

    /// <summary>The texels a measured box covers, a texel more every way, inside the picture's box.</summary>
    static Rectangle Covered(float left, float top, float right, float bottom, int width, int height)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left) - 1), y0 = Math.Max(0, (int)MathF.Floor(top) - 1);
        int x1 = Math.Min(width, (int)MathF.Ceiling(right) + 1), y1 = Math.Min(height, (int)MathF.Ceiling(bottom) + 1);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : new Rectangle(0, 0, 1, 1);
    }

    /// <summary>
    /// Makes the first page, unless there is one: the first bake would make it otherwise. Making a page is the
    /// device's slowest work of a first frame, and the window has it done while the game's scene may still be building.
    /// </summary>
    public void Open()
    {
        if (pages.Count > 0) return;
        AddPage();
        FirstShelf();
    }

    /// <summary>A free cell on the current page's shelves, opening a new shelf, page or a fresh start as needed.</summary>
    Rectangle Place(int width, int height)
    {
        Open();
        if (shelfX + width + Gap * 2 > PageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + height + Gap * 2 > PageSize)
        {
            if (page + 1 < pages.Count) page++;
            else if (pages.Count < MaxPages) AddPage();
            else StartOver();
            FirstShelf();
        }
        var r = new Rectangle(shelfX + Gap, shelfY + Gap, width, height);
        shelfX += width + Gap * 2;
        shelfHeight = Math.Max(shelfHeight, height + Gap * 2);
        return r;
    }

    /// <summary>A page's pictures start below the shapes at its corner.</summary>
    void FirstShelf()
    {
        shelfX = 0;
        shelfY = shapes.Texture.Height + Gap;
        shelfHeight = 0;
    }

    void AddPage()
    {
        var target = new RenderTarget2D(device, PageSize, PageSize, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        pages.Add(target);
        page = pages.Count - 1;
        Clear(target);
    }

    void StartOver()
    {
        BeforeStartOver?.Invoke();
        cells.Clear();
        Restarts++;
        page = 0;
        foreach (var p in pages) Clear(p);
    }

    /// <summary>Clears a page and copies the shapes to its corner, texel for texel (see <see cref="Painter.ShapesFromPages"/>).</summary>
    void Clear(RenderTarget2D target)
    {
        device.GetRenderTargets(kept);
        int count = device.RenderTargetCount;
        var viewport = device.Viewport;
        var scissor = device.ScissorRectangle;
        device.SetRenderTarget(target);
        device.Clear(Color.Transparent);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(shapes.Texture, Vector2.Zero, Color.White);
        batch.End();
        if (count == 0) device.SetRenderTarget(null);
        else device.SetRenderTargets(kept[..count]);
        device.Viewport = viewport;
        device.ScissorRectangle = scissor;
    }

    public void Dispose()
    {
        batch.Dispose();
        Clipped.Dispose();
        foreach (var p in pages) p.Dispose();
    }
}
