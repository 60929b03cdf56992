using System.Reflection;
using System.Runtime.InteropServices;

namespace Homestand.Desktop.Platform;

/// <summary>
/// The few calls of the window system's library (SDL 2, which the framework bundles and has already
/// loaded) that the framework does not offer: an event watch and the displays' usable areas.
/// They are taken from the very library the framework loaded, so there is one copy of it in the process.
/// </summary>
static class Sdl
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void AddEventWatchFn(EventFilter filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int GetNumVideoDisplaysFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int GetDisplayBoundsFn(int index, out Rect rect);

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    static readonly Lazy<IntPtr> library = new(() =>
    {
        var sdl = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl");
        var field = sdl?.GetField("NativeLibrary", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        return field?.GetValue(null) is IntPtr p && p != IntPtr.Zero
            ? p
            : throw new InvalidOperationException("the window system's library (SDL 2) was not found in the framework");
    });

    static T Function<T>(string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(System.Runtime.InteropServices.NativeLibrary.GetExport(library.Value, name));

    /// <summary>Calls <paramref name="filter"/> for every event as the window system queues it; the delegate must be kept alive.</summary>
    public static void AddEventWatch(EventFilter filter) => Function<AddEventWatchFn>("SDL_AddEventWatch")(filter, IntPtr.Zero);

    /// <summary>
    /// Every display's area in the desktop's coordinates: the usable one (without task bars) or, with
    /// <paramref name="whole"/>, all of it.
    /// </summary>
    public static List<(int x, int y, int width, int height)> Displays(bool whole)
    {
        var list = new List<(int, int, int, int)>();
        int n = Function<GetNumVideoDisplaysFn>("SDL_GetNumVideoDisplays")();
        var bounds = Function<GetDisplayBoundsFn>(whole ? "SDL_GetDisplayBounds" : "SDL_GetDisplayUsableBounds");
        for (int i = 0; i < n; i++)
            if (bounds(i, out var r) == 0 && r.W > 0 && r.H > 0) list.Add((r.X, r.Y, r.W, r.H));
        return list;
    }
}
