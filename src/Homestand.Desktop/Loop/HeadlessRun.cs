using Homestand.Desktop.Replays;
using Homestand.Desktop.Script;
using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;

namespace Homestand.Desktop.Loop;

/// <summary>
/// The game with no window: the same session, scene, script and frames as in the window, run back to
/// back with nothing drawn and no sound, until the script quits, the frame limit is reached or the game
/// quits. Clicks go through the letterbox of the largest start-up window, as they would on screen.
/// </summary>
public static class HeadlessRun
{
    /// <summary>
    /// 0 after a normal run, 1 when the game failed (4 when the profile is locked, 7 when it cannot be
    /// used), 2 when the script could never end the run, 3 when the input script could not go on, 5 when the dump failed.
    /// </summary>
    /// <param name="scriptText">The text of the launch's script file, read by the caller, or null.</param>
    public static int Run(LaunchOptions options, ILog log, string? scriptText)
    {
        GameSession session;
        FrameRunner runner;
        var script = scriptText != null ? InputScript.Parse(scriptText, log) : null;
        // No window to close: a script that never quits would run the frames for ever.
        // The options refuse a headless launch with neither frames nor a script.
        if (options.Frames == null && !script!.Commands.Any(c => c.Action == ScriptAction.Quit))
        {
            log.Error($"Homestand: --headless with the script {options.Script}, which has no quit line, and no --frames: " +
                      "the run could never end; add a quit line or --frames N");
            return ExitCodes.BadOptions;
        }
        try
        {
            session = GameSession.Start(options, log, new SilentAudioOutput(), keep: ReplayShelf.KeepBeside(options.ProfilePath, log));
            runner = new FrameRunner(session, new DesktopInput(session.World, session.Host), script, options.Frames);
        }
        catch (Exception e)
        {
            ErrorScreen.Report(log, $"Homestand: {ErrorScreen.Line(e)}", e);
            return ErrorScreen.ExitCodeOf(e);
        }
        using (session)
        {
            if (!RunToEnd(runner, options, log)) return ExitCodes.Failed;
            return runner.ScriptFailed ? ExitCodes.ScriptStuck : runner.OutputFailed ? ExitCodes.OutputFailed : ExitCodes.Normal;
        }
    }

    /// <summary>Runs the frames until the runner is finished and writes the dump asked for; false when the game stopped on an error.</summary>
    static bool RunToEnd(FrameRunner runner, LaunchOptions options, ILog log)
    {
        var (w, h) = Letterbox.InitialWindowSize(int.MaxValue, int.MaxValue);
        var box = Letterbox.Fit(w, h);
        try
        {
            while (!runner.Finished)
            {
                runner.RunFrame(box);
                foreach (var path in runner.Screenshots) log.Info($"screenshot {path} skipped at frame {runner.Frame}: nothing is drawn headless");
                runner.ScreenshotsTaken();
            }
        }
        catch (Exception e)
        {
            ErrorScreen.Report(log, $"the game stopped on an error at frame {runner.Frame}: {ErrorScreen.Line(e)}", e);
            return false;
        }
        if (options.Dump != null) runner.WriteDump(options.Dump);
        log.Info($"exit after {runner.Frame} frames");
        return true;
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/>, refused with a line in the log when the file cannot be
    /// played or was made on other rules than <paramref name="assets"/> (the skill table or a lever differs).
    /// </summary>
    /// <returns>The replay, or null when it was refused.</returns>
    public static Replay? OpenReplay(string path, ILog log, AssetStore assets)
    {
        Replay replay;
        try
        {
            replay = Replay.ReadFile(path);
        }
        catch (ReplayFileException e)
        {
            log.Error($"Homestand: replay {path} refused: {e.Message}");
            return null;
        }
        if (Game.Scene.SceneBuilder.RulesHash(assets) == replay.RulesHash) return replay;
        log.Error($"Homestand: replay {path} refused: it was made on other rules (its skill table or levers differ from this game's; " +
                  $"made by version {replay.GameVersion}, this is {Game.app.GameVersion.Text})");
        return null;
    }

    /// <summary>
    /// Plays <paramref name="replay"/> to its last frame with every recorded hash compared: 0 on a match,
    /// 8 on a mismatch, 1 when the game failed, 5 when the dump failed.
    /// </summary>
    public static int VerifyReplay(LaunchOptions options, Replay replay, ILog log)
    {
        GameSession session;
        try
        {
            session = GameSession.Replaying(replay, log, new SilentAudioOutput());
        }
        catch (Exception e)
        {
            ErrorScreen.Report(log, $"Homestand: {ErrorScreen.Line(e)}", e);
            return ErrorScreen.ExitCodeOf(e);
        }
        using (session)
        {
            var runner = new FrameRunner(session, new DesktopInput(session.World, session.Host), null, checked((int)replay.End.Frame));
            if (!RunToEnd(runner, options, log)) return ExitCodes.Failed;
            // A replaying session has its player.
            var player = session.Player!;
            if (player.MismatchFrame is long frame)
            {
                log.Error($"Homestand: replay {options.Replay} does not match this game from frame {frame} on: {replay.MadeBy()}");
                return ExitCodes.ReplayMismatch;
            }
            log.Info($"replay {options.Replay} matches: {player.Checked} state hashes, the last at frame {replay.End.Frame}");
            return runner.OutputFailed ? ExitCodes.OutputFailed : ExitCodes.Normal;
        }
    }
}
