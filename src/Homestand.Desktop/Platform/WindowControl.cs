using Homestand.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Homestand.Desktop.Platform;

/// <summary>
/// The window's place, size and full screen, kept in the profile: restored at start-up onto a display
/// that is there, stored again at exit, full screen (borderless, the display's size, the field
/// letterboxed in it) when the settings or F11 ask for it, and resized when the settings choose a size.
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
        // Borderless at the desktop's own resolution: no change of display mode, no black flash.
        graphics.HardwareModeSwitch = false;
    }

    public bool FullScreen => graphics.IsFullScreen;

    static List<ScreenRect> Displays()
    {
        try
        {
            return Sdl.UsableDisplays().ConvertAll(d => new ScreenRect(d.x, d.y, d.width, d.height));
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
            if (!graphics.IsFullScreen)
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
    public void ToggleFullScreen() => App.full_screen = graphics.IsFullScreen ? 0 : 1;

    void SetFullScreen(bool on)
    {
        if (on == graphics.IsFullScreen) return;
        if (on) windowed = Current();
        graphics.IsFullScreen = on;
        graphics.ApplyChanges();
        if (!on && windowed.Width > 0) Move(windowed);
        log.Info(on ? "window: full screen" : "window: windowed");
    }

    /// <summary>Stores the window's place and size; in full screen, the window it will go back to.</summary>
    public void Remember()
    {
        var r = graphics.IsFullScreen ? windowed : Current();
        if (r.Width > 0) App.window_rect = (r.X, r.Y, r.Width, r.Height);
    }

    ScreenRect Current()
    {
        var b = window.ClientBounds;
        return new ScreenRect(b.X, b.Y, b.Width, b.Height);
    }

    void Move(ScreenRect r)
    {
        graphics.PreferredBackBufferWidth = r.Width;
        graphics.PreferredBackBufferHeight = r.Height;
        graphics.ApplyChanges();
        window.Position = new Point(r.X, r.Y);
    }
}
