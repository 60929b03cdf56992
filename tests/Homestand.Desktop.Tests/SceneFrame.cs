using Homestand.Desktop.Rendering;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop.Tests;

/// <summary>
/// A small world of its own with a camera, drawn by a renderer into a 360×640 target and read back: what the
/// renderer's frame tests build their scenes in. Needs a window: run under xvfb-run.
/// </summary>
public abstract class SceneFrame : IDisposable
{
    protected const int Width = 360, Height = 640;
    protected readonly GraphicsDevice device;
    protected readonly GameFonts fonts = new(Path.Combine(AppContext.BaseDirectory, "Fonts"), new MemoryLog(), Array.Empty<string>());
    protected readonly World world = new();
    readonly RenderTarget2D target;

    protected SceneFrame(BakedAtlasTests.Window window)
    {
        ArtBench.RequireDrawingThread();
        device = window.Device;
        // Kept when another target is drawn to in the middle of a frame, as the window's own back buffer is.
        target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        // The camera's view is 16 units tall about the origin: y from -8 to 8.
        world.CreateObject("camera").AddComponent<Camera>();
    }

    public virtual void Dispose()
    {
        target.Dispose();
        fonts.Dispose();
    }

    /// <summary>An actor of one unit in the given skin, standing in its first clip.</summary>
    protected AnimationPlayer Actor(string skin, Vector3 at, GameObject? parent = null)
    {
        var go = world.CreateObject(skin, parent);
        go.LocalPosition = at;
        var p = go.AddComponent<AnimationPlayer>();
        p.Skin = skin;
        p.Size = new Vector2(1, 1);
        p.AddClip("dj", 1f, 0);
        p.Play("dj", false);
        return p;
    }

    /// <summary>One frame of the world as the renderer draws it, and the draw calls it took.</summary>
    protected (XColor[] Pixels, int DrawCalls) Draw(SceneRenderer renderer)
    {
        device.SetRenderTarget(target);
        device.Clear(XColor.Transparent);
        long before = device.Metrics.DrawCount;
        renderer.Draw(world, Letterbox.Fit(Width, Height));
        int calls = (int)(device.Metrics.DrawCount - before);
        device.SetRenderTarget(null);
        var pixels = new XColor[Width * Height];
        target.GetData(pixels);
        return (pixels, calls);
    }

    /// <summary>The crowd covers most of the frame in <paramref name="expected"/>, and <paramref name="actual"/> matches it pixel for pixel.</summary>
    protected static void AssertCrowdDrawnAlike(XColor[] expected, XColor[] actual)
    {
        Assert.True(expected.Count(p => p.A > 0) > Width * Height / 2, "the crowd was not drawn");
        int differing = expected.Zip(actual).Count(p => p.First != p.Second);
        Assert.Equal(0, differing);
    }
}
