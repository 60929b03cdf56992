using Homestand.Desktop.Rendering;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.hero;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop;

/// <summary>
/// The first error that stops the game: its message (with where the log is) for the screen, the
/// program's exit code, and drawing it. Later errors only go to the log.
/// </summary>
sealed class ErrorScreen
{
    static readonly XColor Plain = new(90, 20, 30);

    readonly ILog log;

    public ErrorScreen(ILog log) => this.log = log;

    /// <summary>The message on screen, or null while the game runs.</summary>
    public string Message { get; private set; }

    public int ExitCode { get; private set; }

    public bool Shown => Message != null;

    /// <summary>Stops the game on <paramref name="e"/>; false if it had already stopped on an earlier one.</summary>
    public bool Fail(Exception e)
    {
        if (Message != null) return false;
        string what = e is SkillTableException or ProfileUnavailableException or FontsUnavailableException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        string where = log is FileLog { Writing: true } file ? file.Path : "the console only (no log file)";
        Message = $"{what}\n\nlog: {where}";
        ExitCode = e is ProfileUnavailableException ? ExitCodes.ProfileInUse : ExitCodes.Failed;
        log.Error($"the game stopped on an error: {e}");
        return true;
    }

    /// <summary>The message through the renderer, or a plain colour when there is no renderer or it fails too.</summary>
    public void Draw(GraphicsDevice device, SceneRenderer renderer, Letterbox box)
    {
        if (renderer == null)
        {
            device.Clear(Plain);
            return;
        }
        try
        {
            renderer.DrawError(box, Message);
        }
        catch (Exception e)
        {
            log.Error($"the error screen could not be drawn: {e.Message}");
            device.Clear(Plain);
        }
    }
}
