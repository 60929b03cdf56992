using System.Diagnostics;
using Homestand.Desktop.Script;
using Homestand.Engine.Platform;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.ui;

namespace Homestand.Desktop.Loop;

/// <summary>
/// Runs the game's world one fixed frame at a time for a host, the window or the headless runner.
/// Every world frame is <see cref="FrameLength"/> of game time, whatever the speed or the machine: the
/// speed only decides how many of them one host frame runs. The input script's commands for a frame
/// run just before it, and frames are counted in world frames, so a seeded scripted run is the same run
/// at any speed, in a window or headless.
/// </summary>
public sealed class FrameRunner
{
    /// <summary>The game time of one world frame: the game's own frame rate of 60 a second.</summary>
    public const float FrameLength = 1f / 60;

    readonly GameSession session;
    readonly DesktopInput input;
    readonly InputScript? script;
    readonly int? frameLimit;
    readonly ILog log;
    readonly List<string> screenshots = new();
    /// <summary>World frames the speed has owed the host's frames so far and not yet run.</summary>
    double owed;
    bool interrupted;

    public FrameRunner(GameSession session, DesktopInput input, InputScript? script, int? frameLimit)
    {
        this.session = session;
        this.input = input;
        this.script = script;
        this.frameLimit = frameLimit;
        log = session.Log;
    }

    /// <summary>World frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The run is over: the script or the game quit, the frame limit was reached, or the script could not go on.</summary>
    public bool Finished { get; private set; }

    /// <summary>The input script could not go on (a wait was never met).</summary>
    public bool ScriptFailed => script is { Failed: true };

    /// <summary>A state dump that was asked for could not be written.</summary>
    public bool OutputFailed { get; private set; }

    /// <summary>Screenshots the script asked for at the last frame run; the host takes them when it draws that frame.</summary>
    public IReadOnlyList<string> Screenshots => screenshots;

    public void ScreenshotsTaken() => screenshots.Clear();

    /// <summary>
    /// Ends the host frame under way after the world frame now running, as a screenshot does: the host
    /// has something to do before the next one (the player asked to watch the run).
    /// </summary>
    public void Interrupt() => interrupted = true;

    /// <summary>
    /// Runs the world frames one host frame owes at <paramref name="speed"/> (world frames per host
    /// frame; a fraction carries over), twice as many while the player's battle runs at ×2
    /// (<see cref="FastForward.WorldFrames"/>; a replay's speed is its bar's alone). It stops after a
    /// frame whose screenshot is wanted, so the host draws that very frame, and once the run is over.
    /// </summary>
    public void RunHostFrame(Letterbox box, float speed)
    {
        owed += session.Player == null ? speed * FastForward.WorldFrames() : speed;
        interrupted = false;
        while (owed >= 1 && !Finished && screenshots.Count == 0 && !interrupted)
        {
            owed -= 1;
            RunFrame(box);
        }
    }

    /// <summary>
    /// The fast clock: the speed's host frames back to back for about <paramref name="budget"/> of wall
    /// time, then the host draws. The wall clock only decides how often the window is drawn, never the
    /// game; the run stops early, as at any speed, for a screenshot or the end.
    /// </summary>
    public void RunFast(Letterbox box, float speed, TimeSpan budget)
    {
        var watch = Stopwatch.StartNew();
        do RunHostFrame(box, speed);
        while (!Finished && screenshots.Count == 0 && !interrupted && watch.Elapsed < budget);
    }

    /// <summary>One world frame: the script's commands due at it, then the frame itself.</summary>
    public void RunFrame(Letterbox box)
    {
        Frame++;
        RunScript(box);
        var world = session.World;
        world.Frame(FrameLength);
        session.AfterFrame();
        if (world.QuitRequested)
        {
            log.Info("the game asked to quit");
            Finished = true;
        }
        if (frameLimit is int n && Frame >= n) Finished = true;
    }

    void RunScript(Letterbox box)
    {
        if (script == null) return;
        foreach (var c in script.Due(Frame, input.ReachableControl, log))
        {
            switch (c.Action)
            {
                case ScriptAction.Click:
                    if (!input.ClickControl(box, c.Argument))
                        log.Error($"script line {c.Line}: frame {Frame}: no active control named {c.Argument}");
                    break;
                case ScriptAction.Key:
                    // Gamepad buttons are named Pad…; everything else is a key.
                    if (c.Argument.StartsWith("Pad", StringComparison.Ordinal)) input.PadButton(c.Argument);
                    else input.Key(c.Argument);
                    break;
                case ScriptAction.Screenshot:
                    screenshots.Add(c.Argument);
                    break;
                case ScriptAction.Dump:
                    WriteDump(c.Argument);
                    break;
                case ScriptAction.Quit:
                    log.Info($"script quits at frame {Frame}");
                    Finished = true;
                    break;
            }
        }
        if (script.Failed) Finished = true;
    }

    /// <summary>Writes the state dump of the frame as it stands.</summary>
    public void WriteDump(string path)
    {
        try
        {
            StateDump.WriteFile(path, session.World, Frame, typeof(App), GameBattle.Instance);
            log.Info($"dump {Path.GetFullPath(path)} at frame {Frame}");
        }
        catch (Exception e)
        {
            OutputFailed = true;
            log.Error($"dump {path} failed: {e.Message}");
        }
    }
}
