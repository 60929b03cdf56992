using Homestand.Desktop.Platform;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.hero;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop.Loop;

/// <summary>
/// The first error that stops the game: what it means for the player in the game's language, the
/// line the console and the log got, where the log is, the program's exit code, and drawing it. Later
/// errors only go to the log. Esc, Enter or a click closes the window.
/// </summary>
sealed class ErrorScreen
{
    static readonly XColor Plain = new(90, 20, 30);

    public const string Title = "出错了";
    public const string Dismiss = "按 Esc、Enter 或点击关闭";

    readonly ILog log;

    public ErrorScreen(ILog log) => this.log = log;

    /// <summary>The message on screen, or null while the game runs.</summary>
    public string? Message { get; private set; }

    public int ExitCode { get; private set; }

    public bool Shown => Message != null;

    /// <summary>What the player is told, by the kind of fault; the line after it gives the particulars.</summary>
    internal static string Meaning(Exception e) => e switch
    {
        ProfileUnavailableException => "存档正被占用：同一时间只能有一个游戏使用一个存档。",
        ProfileUnusableException => "存档无法使用，游戏没有改动它。",
        SkillTableException => "技能表有误，游戏无法开始。",
        AssetUnavailableException => "游戏文件缺失或无法读取，请重新安装游戏。",
        FontsUnavailableException => "字体无法读取。",
        _ => "游戏出错，已停止。",
    };

    /// <summary>Faults of the player's machine the game knows and words itself: their line says all, a trace would add nothing.</summary>
    internal static bool Expected(Exception e) =>
        e is ProfileUnavailableException or ProfileUnusableException or SkillTableException or AssetUnavailableException or FontsUnavailableException;

    internal static int ExitCodeOf(Exception e) => e switch
    {
        ProfileUnavailableException => ExitCodes.ProfileInUse,
        ProfileUnusableException => ExitCodes.ProfileUnusable,
        _ => ExitCodes.Failed,
    };

    /// <summary>The one line for the console and the log.</summary>
    internal static string Line(Exception e) => Expected(e) ? e.Message : $"{e.GetType().Name}: {e.Message}";

    /// <summary>
    /// Says <paramref name="e"/> in the log: the line, and for a fault the game did not expect its trace,
    /// in the log file only (a console shows one readable line).
    /// </summary>
    internal static void Report(ILog log, string line, Exception e)
    {
        log.Error(line);
        if (!Expected(e) && log is FileLog file) file.Debug(e.ToString());
    }

    /// <summary>Stops the game on <paramref name="e"/>; false if it had already stopped on an earlier one.</summary>
    public bool Fail(Exception e)
    {
        if (Message != null) return false;
        string where = log is FileLog { Writing: true } file ? $"日志：{file.Path}" : "没有日志文件，详情见控制台";
        Message = $"{Meaning(e)}\n\n{Line(e)}\n\n{where}\n\n{Dismiss}";
        ExitCode = ExitCodeOf(e);
        Report(log, $"the game stopped on an error: {Line(e)}", e);
        return true;
    }

    /// <summary>Whether the player asked to close the error screen: Esc or Enter pressed, or a click let go.</summary>
    public static bool Dismisses(DeviceEvent e) =>
        e.Kind == DeviceEventKind.PointerUp || e.Kind == DeviceEventKind.KeyDown && e.Key is Keys.Escape or Keys.Enter;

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
            renderer.DrawError(box, Title, Message!);
        }
        catch (Exception e)
        {
            log.Error($"the error screen could not be drawn: {e.Message}");
            device.Clear(Plain);
        }
    }
}
