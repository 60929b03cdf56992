using Homestand.Desktop.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Rendering;

/// <summary>What a baked picture was drawn from; pictures with equal keys look the same.</summary>
public readonly record struct BakeKey(string Name, string Part, int Frame, int Moment, int State, int Scale, int Size, uint Color);

/// <summary>
/// A baked picture: its page, where it lies on it (cut down to what the picture covers) and the texel
/// of that rectangle the picture's own centre falls on, from the rectangle's top left corner.
/// </summary>
public readonly record struct BakedCell(Texture2D Page, Rectangle Source, Vector2 Center);

/// <summary>
/// Pictures drawn once, part by part, into large render targets and afterwards drawn as one sprite
/// each. A picture is baked the first time it is asked for, while the frame's own batch is still
/// only collecting (it is deferred and touches the device only when it ends), so baking in the
/// middle of a frame costs that frame nothing but the bake. When every page is full the atlas starts
/// over: the pictures still in use are baked again as they are asked for.
/// </summary>
public sealed class BakedAtlas : IDisposable
{
    const int PageSize = 2048;
    const int MaxPages = 4;
    /// <summary>Empty texels around each picture, so filtering at its border never reaches a neighbour.</summary>
    const int Gap = 2;

    static readonly RasterizerState Clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly ShapeTextures shapes;
    readonly Dictionary<BakeKey, BakedCell> cells = new();
    readonly List<RenderTarget2D> pages = new();
    readonly RenderTargetBinding[] kept = new RenderTargetBinding[4];
    int page, shelfX, shelfY, shelfHeight;
    int keptCount;
    Viewport keptViewport;
    Rectangle keptScissor;
    BakeKey baking;
    Rectangle bakingCell;
    Vector2 bakingCenter;

    public BakedAtlas(GraphicsDevice device, ShapeTextures shapes)
    {
        this.device = device;
        this.shapes = shapes;
        batch = new SpriteBatch(device);
        Painter = new Painter(batch, shapes);
    }

    /// <summary>The painter a bake draws with, between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public Painter Painter { get; }

    /// <summary>The batch a bake draws with, for texts.</summary>
    public SpriteBatch Batch => batch;

    /// <summary>Pictures baked since the start, over every restart: a warm frame bakes none.</summary>
    public int Baked { get; private set; }

    /// <summary>Times every page was full and the atlas started over.</summary>
    public int Restarts { get; private set; }

    public bool TryGet(in BakeKey key, out BakedCell cell) => cells.TryGetValue(key, out cell);

    /// <summary>
    /// Starts baking a picture of <paramref name="width"/> × <paramref name="height"/> texels and gives
    /// the point its centre lies on; draw it with <see cref="Painter"/> or <see cref="Batch"/>, then <see cref="End"/>.
    /// With a <paramref name="phase"/> (0 to 1 each way) the centre lies that far past a texel's corner, so a
    /// picture drawn at a point with the same fraction lands texel on pixel.
    /// </summary>
    public Vector2 Begin(in BakeKey key, int width, int height, Vector2? phase = null)
    {
        width = Math.Clamp(width, 1, PageSize - Gap * 2);
        height = Math.Clamp(height, 1, PageSize - Gap * 2);
        bakingCell = Place(width, height);
        baking = key;
        device.GetRenderTargets(kept);
        keptCount = device.RenderTargetCount;
        keptViewport = device.Viewport;
        keptScissor = device.ScissorRectangle;
        device.SetRenderTarget(pages[page]);
        device.ScissorRectangle = bakingCell;
        Painter.TrackBounds();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
        bakingCenter = phase is { } f
            ? new Vector2(bakingCell.X + width / 2 + f.X, bakingCell.Y + height / 2 + f.Y)
            : new Vector2(bakingCell.X + width / 2f, bakingCell.Y + height / 2f);
        return bakingCenter;
    }

    /// <summary>
    /// Ends the picture begun last. What the painter drew decides the rectangle kept (a texel more on every
    /// side for filtering), so its empty margins cost no fill when it is drawn; a picture drawn only
    /// through <see cref="Batch"/> keeps its whole cell.
    /// </summary>
    public BakedCell End()
    {
        batch.End();
        var used = bakingCell;
        if (Painter.TakeBounds(out float left, out float top, out float right, out float bottom))
        {
            int x0 = Math.Max(bakingCell.Left, (int)MathF.Floor(left) - 1), y0 = Math.Max(bakingCell.Top, (int)MathF.Floor(top) - 1);
            int x1 = Math.Min(bakingCell.Right, (int)MathF.Ceiling(right) + 1), y1 = Math.Min(bakingCell.Bottom, (int)MathF.Ceiling(bottom) + 1);
            used = x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : new Rectangle(bakingCell.X, bakingCell.Y, 1, 1);
        }
        if (keptCount == 0) device.SetRenderTarget(null);
        else device.SetRenderTargets(kept[..keptCount]);
        device.Viewport = keptViewport;
        device.ScissorRectangle = keptScissor;
        var cell = new BakedCell(pages[page], used, bakingCenter - new Vector2(used.X, used.Y));
        cells[baking] = cell;
        Baked++;
        return cell;
    }

    /// <summary>A free cell on the current page's shelves, opening a new shelf, page or a fresh start as needed.</summary>
    Rectangle Place(int width, int height)
    {
        if (pages.Count == 0)
        {
            AddPage();
            FirstShelf();
        }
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
        foreach (var p in pages) p.Dispose();
    }
}
