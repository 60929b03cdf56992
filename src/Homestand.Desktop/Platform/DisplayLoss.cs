using System.Runtime.InteropServices;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Platform;

/// <summary>
/// The X server going away under a running game (it stopped, or the game's connection was cut, as
/// xkill does). The X library then ends the process from inside whatever call noticed, with a line on
/// the console and nothing in the log; this puts the reason in the log first and ends with the code
/// of a missing display. Nothing needs saving: every change to the profile is committed when it is made.
/// </summary>
static class DisplayLoss
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int IoErrorHandler(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SetIoErrorHandler(IoErrorHandler handler);

    [DllImport("libc", EntryPoint = "exit")]
    static extern void ExitProcess(int status);

    static ILog? log;
    // Held for the life of the process: the X library keeps only the function pointer.
    static IoErrorHandler? handler;

    /// <summary>From the first window on; where the X library is not loaded (another window system) it does nothing.</summary>
    public static void Watch(ILog to)
    {
        if (!OperatingSystem.IsLinux() || handler != null) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        log = to;
        handler = Lost;
        Marshal.GetDelegateForFunctionPointer<SetIoErrorHandler>(set)(handler);
    }

    /// <summary>
    /// The X library must not be called again from here and may not be returned to (it would end the
    /// process itself, with its own code): the log gets its line and the process ends at once.
    /// </summary>
    static int Lost(IntPtr display)
    {
        try
        {
            log?.Error($"Homestand: the display {Environment.GetEnvironmentVariable("DISPLAY")} was lost while the game ran " +
                      "(the X server stopped or closed the game's connection); the game ends, and what was stored stays stored");
        }
        finally
        {
            ExitProcess(ExitCodes.NoWindow);
        }
        return 0;
    }
}
