using Homestand.Desktop.Art;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The atlas pictures are baked into: each baked once and found again, cut to what it covers, pages
/// filling and the atlas starting over, and a baked picture drawn as one sprite showing what drawing
/// it part by part shows. Needs a window: run under xvfb-run.
/// </summary>
[Collection("Art window")]
public sealed class BakedAtlasTests : IClassFixture<BakedAtlasTests.Window>, IDisposable
{
    /// <summary>One window for every test here: opening and closing one per test wears on the display's library.</summary>
    public sealed class Window : IDisposable
    {
        readonly ArtBench bench = ArtBench.Open();
        public GraphicsDevice Device => bench.GraphicsDevice;
        public void Dispose() => bench.Dispose();
    }

    const int Size = 256;
    readonly GraphicsDevice device;
    readonly ShapeTextures shapes;
    readonly BakedAtlas atlas;
    readonly SpriteBatch batch;
    readonly RenderTarget2D target;

    public BakedAtlasTests(Window window)
    {
        ArtBench.RequireDrawingThread();
        device = window.Device;
        shapes = new ShapeTextures(device);
        atlas = new BakedAtlas(device, shapes);
        batch = new SpriteBatch(device);
        target = new RenderTarget2D(device, Size, Size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    public void Dispose()
    {
        target.Dispose();
        batch.Dispose();
        atlas.Dispose();
        shapes.Dispose();
    }

    static BakeKey Key(string name, int n = 0) => new(name, null, n, 0, 0, 0, 0, 0);

    /// <summary>A disc of radius <paramref name="r"/> texels, <paramref name="dx"/> texels right of the centre.</summary>
    static BakeDrawing Disc(float r, float dx, Color4 color) => (painter, center) =>
    {
        painter.SetFrame(center, 1, 1, false);
        painter.Circle(new Vector2(dx, 0), r, color);
    };

    /// <summary>Clears the target, draws into it with a fresh painter and gives its pixels.</summary>
    XColor[] Render(Action<Painter> draw)
    {
        device.SetRenderTarget(target);
        device.Clear(XColor.Transparent);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        draw(new Painter(batch, shapes) { ShapesFromPages = true });
        batch.End();
        device.SetRenderTarget(null);
        var pixels = new XColor[Size * Size];
        target.GetData(pixels);
        return pixels;
    }

    static int LargestDifference(XColor[] a, XColor[] b)
    {
        int most = 0;
        for (int i = 0; i < a.Length; i++)
            most = Math.Max(most, Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)),
                Math.Max(Math.Abs(a[i].B - b[i].B), Math.Abs(a[i].A - b[i].A))));
        return most;
    }

    static int Covered(XColor[] pixels) => pixels.Count(p => p.A > 0);

    [Fact]
    public void A_picture_is_baked_once_and_found_again_and_another_colour_is_another_picture()
    {
        var art = new BakedArt(atlas, new SkinArt(), new SpriteArt());
        XColor[] Draw(Color4 color) => Render(p =>
        {
            p.SetFrame(new Vector2(128, 128), 40, 40, true);
            art.Draw(p, 40, "ui/pill", Vector2.Zero, new Vector2(2, 1), color, 1, 1, ImageFill.Horizontal, true, ButtonLook.Normal);
        });

        var first = Draw(Color4.White);
        Assert.Equal(1, atlas.Baked);
        Assert.True(Covered(first) > 1000, "the picture drew nothing");
        Assert.Equal(first, Draw(Color4.White));
        Assert.Equal(1, atlas.Baked);
        var red = Draw(Color4.FromHex(0xFF8A80));
        Assert.Equal(2, atlas.Baked);
        Assert.NotEqual(first, red);
    }

    [Fact]
    public void A_baked_cell_is_cut_to_what_its_picture_covers_and_keeps_its_centre()
    {
        // A disc of radius 10 well right of the centre of a box 600 texels square.
        var cell = atlas.Bake(Key("disc"), 600, 600, Disc(10, 100, Color4.White));
        Assert.InRange(cell.Source.Width, 20, 24);
        Assert.InRange(cell.Source.Height, 20, 24);
        // The picture's centre lies 100 texels left of the disc's, which is the cell's middle.
        Assert.Equal(cell.Source.Width / 2f - 100, cell.Center.X, 0.6f);
        Assert.Equal(cell.Source.Height / 2f, cell.Center.Y, 0.6f);
        Assert.True(atlas.TryGet(Key("disc"), out var found));
        Assert.Equal(cell, found);
    }

    [Fact]
    public void What_reaches_out_of_a_pictures_box_is_cut_as_before()
    {
        var cell = atlas.Bake(Key("wide"), 40, 40, Disc(60, 0, Color4.White));
        Assert.Equal(40, cell.Source.Width);
        Assert.Equal(40, cell.Source.Height);
    }

    [Fact]
    public void Pages_fill_then_a_new_page_starts_and_when_all_are_full_the_atlas_starts_over()
    {
        int flushed = 0;
        bool firstStillThere = false;
        atlas.BeforeStartOver = () =>
        {
            flushed++;
            firstStillThere = atlas.TryGet(Key("big", 0), out _);
        };
        // Unmeasured, each takes its whole 1000 × 1000 box: two share a page under the shapes' corner.
        int n = 0;
        while (atlas.Restarts == 0)
        {
            atlas.Bake(Key("big", n), 1000, 1000, (_, _) => { }, measure: false);
            n++;
            Assert.True(n < 100, "the atlas never started over");
        }
        Assert.Equal(4, atlas.Pages);
        Assert.Equal(9, n);
        Assert.Equal(1, flushed);
        Assert.True(firstStillThere, "the pictures were gone before the frame's batch could draw them");
        Assert.False(atlas.TryGet(Key("big", 0), out _));
        Assert.True(atlas.TryGet(Key("big", n - 1), out var last));
        Assert.Equal(4, atlas.Pages);
        Assert.Equal(n, atlas.Baked);
        Assert.True(last.Source.Y > 0);
    }

    [Fact]
    public void Small_pictures_in_large_boxes_share_one_page()
    {
        for (int i = 0; i < 200; i++) atlas.Bake(Key("dot", i), 1500, 1500, Disc(8, 0, Color4.White));
        Assert.Equal(1, atlas.Pages);
        Assert.Equal(0, atlas.Restarts);
    }

    [Fact]
    public void Every_page_holds_the_shapes_texel_for_texel_at_its_corner()
    {
        var cell = atlas.Bake(Key("disc"), 30, 30, Disc(10, 0, Color4.White));
        var own = new XColor[shapes.Texture.Width * shapes.Texture.Height];
        shapes.Texture.GetData(own);
        var copy = new XColor[own.Length];
        cell.Page.GetData(0, new Rectangle(0, 0, shapes.Texture.Width, shapes.Texture.Height), copy, 0, copy.Length);
        Assert.Equal(own, copy);
        Assert.True(cell.Source.Y >= shapes.Texture.Height, "a picture was baked over the shapes");
    }

    [Theory]
    [InlineData("ui/pause", 80.5f, 90.25f)]
    [InlineData("ui/bar_fill", 128.125f, 60.75f)]
    [InlineData("ui/star", 33f, 200.5f)]
    public void A_screens_still_picture_baked_shows_what_drawing_it_part_by_part_shows(string key, float x, float y)
    {
        var sprites = new SpriteArt();
        var art = new BakedArt(atlas, new SkinArt(), sprites);
        var size = new Vector2(90, 60);
        const float ppu = 0.75f;
        var color = Color4.FromHex(0x3E7BD6);
        var direct = Render(p =>
        {
            p.SetFrame(new Vector2(x, y), ppu, ppu, false);
            sprites.Draw(p, key, Vector2.Zero, size, color, 0, 1, ImageFill.Horizontal, false, ButtonLook.Normal);
        });
        var baked = Render(p =>
        {
            p.SetFrame(new Vector2(x, y), ppu, ppu, false);
            art.DrawScreen(p, ppu, key, size, color, ButtonLook.Normal);
        });
        Assert.True(Covered(direct) > 100, "the picture drew nothing");
        Assert.InRange(LargestDifference(direct, baked), 0, 3);
    }

    [Fact]
    public void A_mirrored_stamp_shows_the_picture_mirrored_about_its_centre()
    {
        // A picture off its centre, so its cell's centre is not the cell's middle; its edges fall between
        // pixel centres, as a mirror turns which of two pixels an edge through a centre covers.
        var red = new Color4(1, 0.2f, 0.2f, 1);
        var cell = atlas.Bake(Key("off centre"), 120, 120, (painter, center) =>
        {
            painter.SetFrame(center, 1, 1, false);
            painter.Circle(new Vector2(30, 0), 12, red);
            painter.Fill(Shape.Pixel, new Vector2(0, 20), new Vector2(5, 5), Color4.White);
        }, new Vector2(0.5f, 0.5f));
        var at = new Vector2(100.5f, 80.5f);
        var direct = Render(p =>
        {
            p.SetFrame(at, 1, 1, false, 0, mirror: true);
            p.Circle(new Vector2(30, 0), 12, red);
            p.Fill(Shape.Pixel, new Vector2(0, 20), new Vector2(5, 5), Color4.White);
        });
        var stamped = Render(p =>
        {
            p.SetFrame(at, 1, 1, false, 0, mirror: true);
            p.Stamp(cell, Vector2.Zero, 1, 1);
        });
        // The disc lies left of the point once mirrored.
        Assert.True(direct[80 * Size + 70].R > 200 && direct[80 * Size + 130].A == 0);
        Assert.InRange(LargestDifference(direct, stamped), 0, 3);
    }
}
