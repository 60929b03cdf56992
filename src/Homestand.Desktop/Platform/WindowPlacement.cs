namespace Homestand.Desktop.Platform;

/// <summary>A rectangle on the desktop, in display pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public long Overlap(ScreenRect o)
    {
        long w = Math.Min(Right, o.Right) - Math.Max(X, o.X);
        long h = Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: where it was last time, moved and shrunk as little as needed to lie wholly
/// on a display that is there now (a display unplugged since, or a smaller resolution, would leave it
/// out of sight), or, the first time, centred on the first display at the size of the settings.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Room kept above the window for its title bar, so a window pushed to the top keeps its bar on screen.</summary>
    public const int TitleBar = 32;
    /// <summary>The smallest window kept: smaller than this, a remembered size is not worth restoring.</summary>
    public const int MinWidth = 90, MinHeight = 160;

    /// <param name="saved">The last window, or null when none is remembered.</param>
    /// <param name="displays">The usable area of each display; the first is the main one.</param>
    /// <param name="share">The window's height as a share of the display's, for a first opening.</param>
    public static ScreenRect Place(ScreenRect? saved, IReadOnlyList<ScreenRect> displays, float share)
    {
        var main = displays.Count > 0 ? displays[0] : new ScreenRect(0, 0, 1280, 720);
        if (saved is not ScreenRect s || s.Width < MinWidth || s.Height < MinHeight)
        {
            var (w, h) = Letterbox.InitialWindowSize(main.Width, main.Height, share);
            return new ScreenRect(main.X + (main.Width - w) / 2, main.Y + Math.Max(TitleBar, (main.Height - h) / 2), w, h);
        }
        var on = main;
        long best = 0;
        foreach (var d in displays)
        {
            long o = d.Overlap(s);
            if (o > best)
            {
                best = o;
                on = d;
            }
        }
        int width = Math.Min(s.Width, on.Width);
        int height = Math.Min(s.Height, on.Height - TitleBar);
        int x = Math.Clamp(s.X, on.X, on.Right - width);
        int y = Math.Clamp(s.Y, on.Y + TitleBar, on.Bottom - height);
        return new ScreenRect(x, y, width, height);
    }
}
