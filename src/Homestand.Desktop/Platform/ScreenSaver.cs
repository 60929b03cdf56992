using System.Reflection;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Platform;

/// <summary>
/// The window system's screen saver, kept off while the game runs. The call lives inside the
/// framework's window layer and is not public, so it is looked up once; without it the window
/// system's own default (off while a window is open) stands.
/// </summary>
static class ScreenSaver
{
    public static void Disable(ILog log)
    {
        try
        {
            var sdl = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl");
            var field = sdl?.GetField("DisableScreenSaver", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
            if (field?.GetValue(null) is Delegate d)
            {
                d.DynamicInvoke();
                log.Info("screen saver disabled while the game runs");
                return;
            }
            log.Info("screen saver: no switch found; the window system's default stands");
        }
        catch (Exception e)
        {
            log.Info($"screen saver: could not be disabled ({e.GetBaseException().Message})");
        }
    }
}
