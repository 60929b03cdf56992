using Homestand.Desktop.Loop;
using System.Diagnostics;
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Text;
using Homestand.Desktop.Art;
using Homestand.Desktop.Audio;
using Homestand.Desktop.Rendering;
using Homestand.Desktop.Script;
using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;

namespace Homestand.Desktop;

public static class Program
{
    /// <summary>
    /// Every fault of the start ends here in one line on the console (and in the log where one is open),
    /// on the error screen where a window is up, and in its exit code; never in an unhandled exception.
    /// </summary>
    public static int Main(string[] args)
    {
        ILog log = new ConsoleLog();
        try
        {
            return Launch(args, l => log = l);
        }
        catch (Exception e)
        {
            ErrorScreen.Report(log, $"Homestand: the game could not start ({ErrorScreen.Line(e)})", e);
            return ExitCodes.Failed;
        }
    }

    /// <param name="logTo">Told the log once it is open, so a fault after that still reaches its file.</param>
    static int Launch(string[] args, Action<ILog> logTo)
    {
        var processStart = Process.GetCurrentProcess().StartTime;
        // Before the options are read: binding the window system's library is the slowest part of
        // opening the window that needs no window yet. A headless run never uses what it binds.
        _ = Task.Run(BindWindowSystem);
        Console.OutputEncoding = Encoding.UTF8;

        var parsed = LaunchOptions.Parse(args);
        if (!parsed.Ok) return BadOptions(parsed.Error!);
        // Parsing gives the options whenever it gives no message.
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Homestand {Homestand.Game.app.GameVersion.Text}");
            return 0;
        }
        // A replay plays on a profile of its own in memory: the player's profile, its lock and its log are not touched.
        if (options.Replay != null)
        {
            var console = new ConsoleLog();
            logTo(console);
            var replay = HeadlessRun.OpenReplay(options.Replay, console, AssetStore.Shipped());
            if (replay == null) return ExitCodes.ReplayMismatch;
            if (options.Headless) return HeadlessRun.VerifyReplay(options, replay, console);
            if (Display.Missing() is string none)
            {
                console.Error($"Homestand: {none}");
                return ExitCodes.NoWindow;
            }
            return RunWindow(options, console, processStart, null, null, replay);
        }
        string? scriptText = null;
        if (options.Script != null && (scriptText = InputScript.ReadFile(options.Script, out string? unreadable)) == null)
            return BadOptions(unreadable!);

        // Before the log: a second copy of the game must not write into the first one's log either.
        ProfileLock? profileLock = null;
        IOException? fault = null;
        try
        {
            options = options.WithResolvedProfile();
            profileLock = ProfileLock.Take(options.ProfilePath);
        }
        catch (Exception e) when (e is ProfileUnavailableException or ProfileUnusableException)
        {
            fault = (IOException)e;
        }
        using var held = profileLock;
        if (profileLock != null && !options.Headless) RecordStartUpCompiles(options);
        var (log, logFile) = fault is ProfileUnavailableException ? (new ConsoleLog(), null) : OpenLog(options, sayWhyNot: fault == null);
        logTo(log);
        using (logFile)
        {
            string? noDisplay = options.Headless ? null : Display.Missing();
            if (fault != null && (options.Headless || noDisplay != null))
            {
                // Nothing to show it on: the console and the log say it.
                log.Error($"Homestand: {fault.Message}");
                return ErrorScreen.ExitCodeOf(fault);
            }
            if (options.Headless) return HeadlessRun.Run(options, log, scriptText);
            if (noDisplay != null)
            {
                log.Error($"Homestand: {noDisplay}");
                return ExitCodes.NoWindow;
            }
            return RunWindow(options, log, processStart, fault, scriptText, null);
        }
    }

    /// <summary>The log beside the profile; a profile with no usable path has no place for one, and the console takes it alone.</summary>
    static (ILog, IDisposable?) OpenLog(LaunchOptions options, bool sayWhyNot)
    {
        try
        {
            return GameSession.OpenLog(options, sayWhyNot);
        }
        catch (ProfileUnusableException)
        {
            return (new ConsoleLog(), null);
        }
    }

    static int BadOptions(string error)
    {
        Console.Error.WriteLine($"Homestand: {error}");
        Console.Error.WriteLine(LaunchOptions.Usage);
        return ExitCodes.BadOptions;
    }

    /// <param name="fault">A fault of the profile found before the window: the window opens on its error screen.</param>
    /// <param name="replay">A replay to watch instead of the player's own game, or null.</param>
    static int RunWindow(LaunchOptions options, ILog log, DateTime processStart, IOException? fault, string? scriptText, Replays.Replay? replay)
    {
        // On a high-density display Windows would otherwise scale the window up as a blurred bitmap: the
        // window system's library reads this before it starts, and then the game draws at the display's
        // own pixels (the mouse is mapped from points to those pixels). Other systems ignore it.
        if (Environment.GetEnvironmentVariable("SDL_WINDOWS_DPI_AWARENESS") == null)
            Environment.SetEnvironmentVariable("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
        // The music and effects render on a worker once the first frame is shown; a clip asked for early plays
        // when ready. Made on a worker too, like the session that first uses it: this thread goes straight on to the window.
        var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var audio = Task.Run(() => new DesktopAudioOutput(log, firstFrame.Task));
        // The scene, the fonts and the shapes' texels need no window: they are made while the window
        // system starts up and the device comes up; only their textures wait for the device.
        // A replay plays silent: each seek makes its world anew, and the one left behind would go on sounding.
        Func<GameSession>? replayAnew = replay == null ? null : () => GameSession.Replaying(replay, log, new SilentAudioOutput());
        var starting = replay != null ? Task.Run(replayAnew!)
            : fault == null ? Task.Run(() => GameSession.Start(options, log, () => audio.GetAwaiter().GetResult(), keep: Replays.ReplayShelf.KeepBeside(options.ProfilePath, log))) : Task.FromException<GameSession>(fault);
        // The system's fallback faces are read once the first frame is shown: the window opens without them beside it.
        var loadingFonts = Task.Run(() => new GameFonts(Path.Combine(AppContext.BaseDirectory, "Fonts"), log, fallbackAfter: firstFrame.Task));
        var shaping = Task.Run(() => new ShapeTextures());
        try
        {
            using var game = new HomestandGame(options, log, processStart, starting, loadingFonts, shaping, scriptText, replayAnew);
            game.FirstFrameShown += () => firstFrame.TrySetResult();
            if (Display.Unseen() is string unseen)
            {
                log.Error($"Homestand: {unseen}");
                return ExitCodes.NoWindow;
            }
            game.Run();
            game.WriteDump();
            log.Info($"exit after {game.FrameCount} frames");
            if (game.FrameTimesLine is string times) log.Info(times);
            return game.ExitCode;
        }
        catch (Exception e)
        {
            // The window itself could not be made or kept: nothing to show the message on.
            ErrorScreen.Report(log, $"Homestand: the window could not be opened or kept ({Display.Explain(e)})", e);
            return ExitCodes.NoWindow;
        }
        finally
        {
            DisposeWhenDone(starting);
            DisposeWhenDone(loadingFonts);
            // Before the log: the sound thread may still have something to say.
            DisposeWhenDone(audio);
        }
    }

    /// <summary>
    /// The framework binds the window system's library on first use: it loads it and looks up each of
    /// its functions, some tens of milliseconds on the thread that then opens the window. Bound here on a
    /// worker while this thread reads the options, the window opens that much sooner; the window waits
    /// for a binding under way rather than starting another. Where the framework keeps its binding
    /// elsewhere (another version of it), the window binds the library itself as before.
    /// </summary>
    static void BindWindowSystem()
    {
        var binding = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl");
        if (binding == null) return;
        try
        {
            RuntimeHelpers.RunClassConstructor(binding.TypeHandle);
            foreach (var part in binding.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                if (!part.IsSubclassOf(typeof(Delegate)) && !part.ContainsGenericParameters)
                    RuntimeHelpers.RunClassConstructor(part.TypeHandle);
        }
        catch (TypeInitializationException)
        {
            // The library cannot be loaded: opening the window meets the same failure and explains it.
        }
    }

    /// <summary>
    /// Opening the window still compiles a few hundred methods as they are first called, on the thread
    /// that opens it: those code compiled ahead cannot hold (the framework's collections over the game's
    /// own value types, and the calls into native libraries). The runtime notes them in a file beside the
    /// player's profile (the program's own folder may be read-only once installed), and from the next
    /// launch on compiles them on a worker before they are called. Only the copy holding the profile
    /// writes them; a headless run opens no window and would only spoil them.
    /// </summary>
    static void RecordStartUpCompiles(LaunchOptions options)
    {
        ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(Path.GetFullPath(options.ProfilePath))!);
        ProfileOptimization.StartProfile(StartUpNotes);
    }

    /// <summary>The runtime's notes of what the window's start-up compiles, beside the profile.</summary>
    const string StartUpNotes = "startup.jitprofile";

    static void DisposeWhenDone<T>(Task<T> task) where T : IDisposable
    {
        try
        {
            task.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // It failed to start; the game has already shown and logged why.
        }
    }
}
