using Homestand.Engine.Platform;
using Homestand.Game.app;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Homestand.Desktop.Platform;

/// <summary>
/// The window's place, size and full screen, kept in the profile: restored at start-up onto a display
/// that is there, stored again at exit, full screen when the settings or F11 ask for it, and resized
/// when the settings choose a size. Full screen is a borderless window over the whole display it is on
/// (the field letterboxed in it): no change of display mode, no black flash, and the same on every
/// window system, with or without a window manager.
/// </summary>
public sealed class WindowControl
{
    readonly GraphicsDeviceManager graphics;
    readonly GameWindow window;
    readonly ILog log;
    /// <summary>The window's rectangle before it went full screen, to go back to.</summary>
    ScreenRect windowed;
    int appliedFullScreen = -1;
    int appliedSize = -1;

    public WindowControl(GraphicsDeviceManager graphics, GameWindow window, ILog log)
    {
        this.graphics = graphics;
        this.window = window;
        this.log = log;
    }

    /// <summary>Whether the window covers its display, borderless.</summary>
    public bool FullScreen { get; private set; }

    static List<ScreenRect> Displays(bool whole = false)
    {
        try
        {
            return Sdl.Displays(whole).ConvertAll(d => new ScreenRect(d.x, d.y, d.width, d.height));
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException or DllNotFoundException)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new List<ScreenRect> { new(0, 0, mode.Width, mode.Height) };
        }
    }

    /// <summary>Puts the window where the profile remembers it, or opens it at the settings' size, then follows the settings.</summary>
    public void Restore()
    {
        var (x, y, w, h) = App.window_rect;
        var place = WindowPlacement.Place(w > 0 ? new ScreenRect(x, y, w, h) : null, Displays(), App.WindowShares[App.window_size]);
        appliedSize = App.window_size;
        Move(place);
        log.Info($"window: {place.Width}x{place.Height} at {place.X},{place.Y}{(w > 0 ? " (as last time)" : "")}");
        Follow();
    }

    /// <summary>Applies the stored full-screen and window-size settings if they changed.</summary>
    public void Follow()
    {
        int full = App.full_screen;
        if (full != appliedFullScreen)
        {
            appliedFullScreen = full;
            SetFullScreen(full == 1);
        }
        int size = App.window_size;
        if (size != appliedSize)
        {
            appliedSize = size;
            if (!FullScreen)
            {
                var b = window.ClientBounds;
                var display = Displays().OrderByDescending(d => d.Overlap(new ScreenRect(b.X, b.Y, b.Width, b.Height))).First();
                var (w, h) = Letterbox.InitialWindowSize(display.Width, display.Height, App.WindowShares[size]);
                int cx = b.X + b.Width / 2, cy = b.Y + b.Height / 2;
                Move(WindowPlacement.Place(new ScreenRect(cx - w / 2, cy - h / 2, w, h), new[] { display }, App.WindowShares[size]));
            }
        }
    }

    /// <summary>F11 and Alt+Enter: stored, so the next launch opens the same way.</summary>
    public void ToggleFullScreen() => App.full_screen = FullScreen ? 0 : 1;

    void SetFullScreen(bool on)
    {
        if (on == FullScreen) return;
        FullScreen = on;
        if (on)
        {
            windowed = Current();
            var display = Displays(whole: true).OrderByDescending(d => d.Overlap(windowed)).First();
            window.IsBorderless = true;
            Move(display);
        }
        else
        {
            window.IsBorderless = false;
            if (windowed.Width > 0) Move(windowed);
        }
        log.Info(on ? "window: full screen" : "window: windowed");
    }

    /// <summary>Stores the window's place and size; in full screen, the window it will go back to.</summary>
    public void Remember()
    {
        var r = FullScreen ? windowed : Current();
        if (r.Width > 0) App.window_rect = (r.X, r.Y, r.Width, r.Height);
    }

    ScreenRect Current()
    {
        var b = window.ClientBounds;
        return new ScreenRect(b.X, b.Y, b.Width, b.Height);
    }

    void Move(ScreenRect r)
    {
        // A new size remakes the back buffer; at start-up the window usually opens at the size it keeps.
        var b = window.ClientBounds;
        if (r.Width != b.Width || r.Height != b.Height ||
            r.Width != graphics.PreferredBackBufferWidth || r.Height != graphics.PreferredBackBufferHeight)
        {
            graphics.PreferredBackBufferWidth = r.Width;
            graphics.PreferredBackBufferHeight = r.Height;
            graphics.ApplyChanges();
        }
        window.Position = new Point(r.X, r.Y);
    }
}
