using System.Diagnostics;
using System.Globalization;
using Homestand.Desktop;
using Homestand.Desktop.Art;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Homestand.Bench;

/// <summary>
/// Time to draw a crowded frame: N enemies under fire from every skill (their bars, the shots, bombs,
/// areas, effects and numbers) with the battle's HUD over them, as a run shows them, warmed so every
/// picture it shows is baked, against a bare sprite batch that draws one sprite of the same size per
/// thing the renderer draws (each body, shot, number and effect, the ground, and every image and text
/// of the bars and the HUD, their backgrounds among them) at the same place.
/// Each frame is cleared, drawn and read back one pixel, so the figure includes the device finishing it. Needs a display (under Xvfb: xvfb-run -a -s '-screen 0 1280x720x24').
/// </summary>
internal sealed class DrawBench : Microsoft.Xna.Framework.Game
{
    readonly int frames;
    readonly int[] counts;
    readonly GraphicsDeviceManager graphics;

    DrawBench(int frames, int[] counts)
    {
        this.frames = frames;
        this.counts = counts;
        graphics = new GraphicsDeviceManager(this) { SynchronizeWithVerticalRetrace = false };
    }

    /// <summary>
    /// The frame both sides draw into. Not the window's own buffer: under a virtual display the window
    /// keeps the size it opened at until its events are handled, and only that part of a larger buffer
    /// is drawn at all, which would leave part of the frame out of both figures.
    /// </summary>
    const int FrameWidth = 540, FrameHeight = 960;

    /// <summary>
    /// Frames each side draws unmeasured before every field's turns, and the time they take at least: the
    /// runtime compiles a method again, optimised, only after it has run a while, and the renderer has many more
    /// methods than the bare batch, so a fixed count of frames left the first field's figure partly unoptimised.
    /// </summary>
    const int WarmFrames = 120;
    static readonly TimeSpan WarmTime = TimeSpan.FromSeconds(3);

    /// <summary>Turns each side takes; every turn is a tenth of the frames asked for.</summary>
    const int Runs = 10;

    public static void Run(int frames, int[] counts)
    {
        using var bench = new DrawBench(frames, counts);
        bench.Run();
    }

    protected override void Draw(GameTime gameTime)
    {
        using var fonts = new GameFonts(Path.Combine(AppContext.BaseDirectory, "Fonts"), new MemoryLog());
        using var renderer = new SceneRenderer(GraphicsDevice, fonts);
        using var bare = new SpriteBatch(GraphicsDevice);
        using var dot = new Texture2D(GraphicsDevice, 64, 64);
        var white = new XColor[64 * 64];
        Array.Fill(white, XColor.White);
        dot.SetData(white);
        // Kept across a switch to the atlas's pages and back, as the window's back buffer is.
        using var target = new RenderTarget2D(GraphicsDevice, FrameWidth, FrameHeight, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        var box = Letterbox.Fit(FrameWidth, FrameHeight);

        Console.WriteLine($"{"enemies",7} {"things",7} {"game ms",8} {"bare ms",8} {"x bare",7} {"sprites",8} {"draws",6} {"B/frame",8} {"baked",6} {"pages",5}");
        foreach (int n in counts)
        {
            var field = Field.Prepare(Field.Kind.Skills, n);
            ShowBattleScreens();
            field.Warm();
            var things = Things(field.World, box);
            void Game() => renderer.Draw(field.World, box);
            void Bare()
            {
                bare.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
                foreach (var t in things)
                    bare.Draw(dot, t.Center, null, XColor.White, 0, new XVector2(32, 32), t.Size / 64f, SpriteEffects.None, 0);
                bare.End();
            }
            // Two frames bake what this field shows; the measured frames bake nothing more. Then both sides run
            // unmeasured until their code is compiled in full, so neither is timed while the runtime still tunes it.
            Time(Game, 2, target, bare);
            Warm(Game, target, bare);
            Warm(Bare, target, bare);
            int bakedBefore = renderer.Atlas.Baked;
            var before = GraphicsDevice.Metrics;
            Time(Game, 1, target, bare);
            var drawn = GraphicsDevice.Metrics;
            // The two sides take turns in short runs, so a spell of load on the shared machine falls on both.
            double game = 0, bareMs = 0;
            long bytes = 0;
            for (int run = 0; run < Runs; run++)
            {
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                game += Time(Game, frames / Runs, target, bare) / Runs;
                bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                bareMs += Time(Bare, frames / Runs, target, bare) / Runs;
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,7} {1,7} {2,8:0.000} {3,8:0.000} {4,7:0.00} {5,8} {6,6} {7,8:0} {8,6} {9,5}",
                n, things.Count, game, bareMs, game / bareMs, drawn.SpriteCount - before.SpriteCount, drawn.DrawCount - before.DrawCount,
                (double)bytes / (frames / Runs * Runs), renderer.Atlas.Baked - bakedBefore, renderer.Atlas.Pages));
        }
        Exit();
    }

    /// <summary>
    /// The screens a run shows, as starting one leaves them: the cover and the consent question put away,
    /// the battle's HUD up with its figures and skill strip (the battle itself is the field's own).
    /// </summary>
    static void ShowBattleScreens()
    {
        var app = App.Instance;
        app.ui_cover.GameObject.SetActive(false);
        app.ui_logo.GameObject.SetActive(false);
        app.ui_game.GameObject.SetActive(true);
        app.ui_game.dealUI();
        app.ui_game.dealGameSkUI();
        app.ui_game.dealSet();
    }

    void Warm(Action draw, RenderTarget2D target, SpriteBatch copy)
    {
        var clock = Stopwatch.StartNew();
        do Time(draw, WarmFrames, target, copy);
        while (clock.Elapsed < WarmTime);
    }

    /// <summary>
    /// Mean ms of a frame: cleared, drawn, and finished. Reading one pixel of the frame back waits for
    /// the device to finish it; the pixel is first copied to the window's buffer, since reading the
    /// frame's own texture would fetch all of it and add that copy to both figures.
    /// </summary>
    double Time(Action draw, int count, RenderTarget2D target, SpriteBatch copy)
    {
        var pixel = new XColor[1];
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(XColor.Black);
            draw();
            GraphicsDevice.SetRenderTarget(null);
            copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
            copy.Draw(target, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), XColor.White);
            copy.End();
            GraphicsDevice.GetBackBufferData(new Rectangle(0, 0, 1, 1), pixel, 0, 1);
        }
        return clock.Elapsed.TotalMilliseconds / count;
    }

    readonly record struct Thing(XVector2 Center, XVector2 Size);

    /// <summary>
    /// Every drawable of the frame that shows, at its place and size on the screen (its object's scale taken
    /// in): one sprite per visible thing of the world, and per image and text of a canvas, the world's (the
    /// bars) and the screens' (the HUD). What lies wholly outside the frame (the pile above the view) is not
    /// counted, as the renderer does not draw it either.
    /// </summary>
    static List<Thing> Things(World world, Letterbox box)
    {
        Camera? camera = null;
        foreach (var root in world.Roots)
        {
            camera ??= root.GetComponentInChildren<Camera>();
        }
        // The scene has its camera.
        var view = WorldView.Of(camera!, box);
        var list = new List<Thing>();
        foreach (var root in world.Roots) Collect(root, view, box, list);
        list.RemoveAll(t => t.Center.X + t.Size.X / 2 < box.X || t.Center.X - t.Size.X / 2 > box.X + box.Width ||
                            t.Center.Y + t.Size.Y / 2 < box.Y || t.Center.Y - t.Size.Y / 2 > box.Y + box.Height);
        return list;
    }

    static void Collect(GameObject go, WorldView view, Letterbox box, List<Thing> list)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        var pose = go.Pose;
        var p = view.WorldToScreen(new System.Numerics.Vector2(pose.Position.X, pose.Position.Y));
        var at = new XVector2(p.X, p.Y);
        // At the object's own scale, as the renderer draws it: a grown shot or blast covers that much more.
        var pixels = new XVector2(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y)) * view.PixelsPerUnit;
        foreach (var c in go.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Canvas canvas:
                    if (canvas.WorldSpace) CollectUi(go, view.WorldToScreen, view.PixelsPerUnit, list);
                    else CollectUi(go, box.CanvasToWindow, box.Scale, list);
                    return;
                case SpriteRenderer s:
                    list.Add(new Thing(at, new XVector2(s.Size.X, s.Size.Y) * pixels));
                    break;
                case AnimationPlayer a:
                    list.Add(new Thing(at, new XVector2(a.Size.X, a.Size.Y) * pixels));
                    break;
            }
        }
        foreach (var child in go.Children) Collect(child, view, box, list);
    }

    /// <summary>One sprite per shown image and text of a canvas, its rectangle taken to the screen.</summary>
    static void CollectUi(GameObject go, Func<System.Numerics.Vector2, System.Numerics.Vector2> toScreen, float pixels, List<Thing> list)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        if (go.GetComponent<UiRect>() is { } rect)
        {
            var (center, size) = rect.GetRect();
            var c = toScreen(center);
            var thing = new Thing(new XVector2(c.X, c.Y), new XVector2(size.X, size.Y) * pixels);
            if (go.GetComponent<UiImage>() is { Enabled: true }) list.Add(thing);
            if (go.GetComponent<UiText>() is { Enabled: true, Text.Length: > 0 }) list.Add(thing);
        }
        foreach (var child in go.Children) CollectUi(child, toScreen, pixels, list);
    }
}
