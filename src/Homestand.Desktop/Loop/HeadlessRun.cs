using Homestand.Desktop.Script;
using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;

namespace Homestand.Desktop;

/// <summary>
/// The game with no window: the same session, scene, script and frames as in the window, run back to
/// back with nothing drawn and no sound, until the script quits, the frame limit is reached or the game
/// quits. Clicks go through the letterbox of the largest start-up window, as they would on screen.
/// </summary>
public static class HeadlessRun
{
    /// <summary>0 after a normal run, 1 when the game failed (4 when the profile is locked), 3 when the input script could not go on, 5 when the dump failed.</summary>
    public static int Run(LaunchOptions options, ILog log)
    {
        GameSession session;
        FrameRunner runner;
        try
        {
            var script = options.Script != null ? InputScript.Parse(File.ReadAllText(options.Script), log) : null;
            session = GameSession.Start(options, log, new SilentAudioOutput());
            runner = new FrameRunner(session, new DesktopInput(session.World, session.Host), script, options.Frames);
        }
        catch (Exception e)
        {
            log.Error($"the game stopped on an error: {e}");
            return e is ProfileUnavailableException ? ExitCodes.ProfileInUse : ExitCodes.Failed;
        }
        using (session)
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
                log.Error($"the game stopped on an error at frame {runner.Frame}: {e}");
                return 1;
            }
            if (options.Dump != null) runner.WriteDump(options.Dump);
            log.Info($"exit after {runner.Frame} frames");
            return runner.ScriptFailed ? ExitCodes.ScriptStuck : runner.OutputFailed ? ExitCodes.OutputFailed : ExitCodes.Normal;
        }
    }
}
