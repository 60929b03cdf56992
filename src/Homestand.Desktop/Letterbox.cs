using System.Numerics;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;

namespace Homestand.Desktop;

/// <summary>
/// Fits the game's portrait canvas into a window of any shape: scaled uniformly, centred, with bars
/// on the two sides that are left over, so the whole field is always visible.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public const float CanvasWidth = Canvas.ReferenceWidth;
    public const float CanvasHeight = Canvas.ReferenceHeight;

    /// <summary>Share of the display's height the window takes at start-up, like a phone held upright on a desk.</summary>
    public const float DisplayShare = 0.9f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = Math.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        int w = Math.Clamp((int)MathF.Round(CanvasWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(CanvasHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>A window pixel to a canvas pixel (UI pixels, y down). Points in the bars map outside 0..720 × 0..1280.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);

    /// <summary>The start-up window's height on a large display: 540×960, a phone's proportions at a comfortable size.</summary>
    public const float MaxInitialHeight = 960f;

    /// <summary>
    /// The start-up window: 9:16, <see cref="MaxInitialHeight"/> tall or <paramref name="share"/> of
    /// the display's height if that is less, narrowed if the display is narrower still.
    /// </summary>
    public static (int width, int height) InitialWindowSize(int displayWidth, int displayHeight, float share = DisplayShare)
    {
        float h = Math.Min(MaxInitialHeight, displayHeight * share);
        float w = h * CanvasWidth / CanvasHeight;
        float maxW = displayWidth * DisplayShare;
        if (w > maxW)
        {
            w = maxW;
            h = w * CanvasHeight / CanvasWidth;
        }
        return (Math.Max(90, (int)MathF.Round(w)), Math.Max(160, (int)MathF.Round(h)));
    }
}

/// <summary>
/// The world camera seen through the letterbox: world units (y up) to window pixels (y down), one
/// uniform scale, the camera's centre at the letterbox's centre.
/// </summary>
public readonly record struct WorldView(float CenterX, float CenterY, float PixelsPerUnit, Vector2 ScreenCenter)
{
    public static WorldView Of(Camera camera, Letterbox box)
    {
        var c = camera.GameObject.Position;
        float ppu = box.Height / Math.Max(0.0001f, camera.ViewHeight);
        return new WorldView(c.X, c.Y, ppu, new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f));
    }

    public Vector2 WorldToScreen(Vector2 world) =>
        new(ScreenCenter.X + (world.X - CenterX) * PixelsPerUnit, ScreenCenter.Y - (world.Y - CenterY) * PixelsPerUnit);
}
