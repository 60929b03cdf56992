using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Homestand.Desktop;

/// <summary>
/// Whether the game has a screen to show its window on. Without one the window library quietly
/// falls back to a window that exists only in memory, and the game would run on with nobody able to
/// see it or close it; these checks turn that into a message and an exit.
/// </summary>
public static class Display
{
    /// <summary>Set, it picks the window library's video driver on purpose (an off-screen one included), and nothing is second-guessed.</summary>
    public const string DriverVariable = "SDL_VIDEODRIVER";

    static readonly string[] unseenDrivers = { "offscreen", "dummy" };

    static bool DriverChosen => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DriverVariable));

    /// <summary>Before the window: why there is no display to open it on, or null.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() || DriverChosen) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set, so the window has nowhere to open; " +
               "start the game from a desktop session (or, for a test, under xvfb-run)";
    }

    /// <summary>Once the window library has started: why the window it made cannot be seen, or null.</summary>
    public static string? Unseen()
    {
        if (!OperatingSystem.IsLinux() || DriverChosen) return null;
        string? driver = CurrentVideoDriver();
        if (driver == null || !unseenDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase)) return null;
        return $"the display {Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")} " +
               $"could not be reached and the window would only exist off screen (video driver \"{driver}\"); " +
               "check that the display is running and this user may use it";
    }

    /// <summary>What an exception from making the window means, in a few words.</summary>
    public static string Explain(Exception e) =>
        e is NoSuitableGraphicsDeviceException || e.GetBaseException() is NoSuitableGraphicsDeviceException
            ? "no usable OpenGL: the graphics driver could not give the window an OpenGL context"
            : e.GetBaseException().Message;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetCurrentVideoDriver();

    /// <summary>
    /// Asks the window library which video driver it picked. The library is already loaded by the
    /// framework; loading it again by the same path gives the same one.
    /// </summary>
    static string? CurrentVideoDriver()
    {
        string bundled = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0");
        if (!NativeLibrary.TryLoad(bundled, out var sdl) && !NativeLibrary.TryLoad("libSDL2-2.0.so.0", out sdl)) return null;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentVideoDriver", out var address)) return null;
        var name = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriver>(address)();
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }
}
