using Homestand.Desktop.Loop;
using System.Globalization;
using Homestand.Desktop.Art;
using Homestand.Desktop.Platform;
using Homestand.Desktop.Rendering;
using Homestand.Desktop.Replays;
using Homestand.Desktop.Script;
using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Homestand.Game.app;
using Homestand.Game.ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop;

/// <summary>
/// The window and its loop. Each host frame, at a fixed 60 a second (or back to back on the fast
/// clock): the mouse, keys and gamepads as they came, then the world frames the launch's speed owes,
/// each after the input script's commands for it; each draw, the scene through the letterbox. The
/// world never sees MonoGame. The window's place, size and full screen follow the profile's settings.
/// An error stops the game and puts its message on screen and in the log; the window stays until it is
/// closed (or the frame count runs out).
/// </summary>
public sealed class HomestandGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "守护家园 Homestand";
    /// <summary>On the fast clock the window is drawn about this often, so it stays watchable while the game runs flat out.</summary>
    static readonly TimeSpan FastDrawInterval = TimeSpan.FromMilliseconds(50);

    readonly LaunchOptions options;
    readonly ILog log;
    readonly DateTime processStart;
    readonly GraphicsDeviceManager graphics;
    readonly Task<GameSession> starting;
    readonly Task<GameFonts> loadingFonts;
    readonly Task<ShapeTextures> shaping;
    readonly string? scriptText;
    /// <summary>Makes the replay being watched anew from its start (a seek); null while the window plays the player's own game.</summary>
    Func<GameSession>? replayAnew;
    /// <summary>The player's own game, held where it stood while the player watches its run; null otherwise.</summary>
    (GameSession session, DesktopInput input, FrameRunner runner)? own;
    bool watchAsked;
    /// <summary>A replay file dropped on the window, to be watched before the next frame runs.</summary>
    string? dropped;
    /// <summary>The stored report whose run the player asked to watch; null for the run that just ended.</summary>
    RunRecord? watchReport;
    ReplayBar? bar;
    /// <summary>The replay's end was reached by the runner now playing, and its dump written.</summary>
    bool replayEnded;
    readonly List<DeviceEvent> barEvents = new();
    // Made once the window has its device, before the first update or draw that uses them.
    GameSession session = null!;
    GameFonts fonts = null!;
    SceneRenderer renderer = null!;
    DesktopInput input = null!;
    DeviceEvents devices = null!;
    WindowControl windowControl = null!;
    FrameRunner runner = null!;
    DevOverlay? overlay;
    /// <summary>Host frames shown with no game running (the error screen): a frame limit still ends the program.</summary>
    int stoppedFrames;
    bool finishing;
    bool firstDrawn;
    bool firstShown;
    bool screenKeptOn;
    bool resizing;
    readonly ErrorScreen error;
    bool outputFailed;

    /// <param name="starting">The game's session, built while the window opens.</param>
    /// <param name="loadingFonts">The fonts, read while the window opens.</param>
    /// <param name="shaping">The shapes' texels, worked out while the window opens.</param>
    /// <param name="scriptText">The text of the launch's script file, read before the window opens, or null.</param>
    /// <param name="replayAnew">For a replay watched in the window: its session made anew, as <paramref name="starting"/> made it.</param>
    public HomestandGame(LaunchOptions options, ILog log, DateTime processStart, Task<GameSession> starting, Task<GameFonts> loadingFonts,
        Task<ShapeTextures> shaping, string? scriptText, Func<GameSession>? replayAnew)
    {
        this.replayAnew = replayAnew;
        this.scriptText = scriptText;
        this.options = options;
        this.log = log;
        this.processStart = processStart;
        this.starting = starting;
        this.loadingFonts = loadingFonts;
        this.shaping = shaping;
        error = new ErrorScreen(log);
        graphics = new GraphicsDeviceManager(this);
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (w, h) = Letterbox.InitialWindowSize(display.Width, display.Height);
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        // The fast clock draws every frame it runs and waits for nothing, neither the display nor the clock.
        graphics.SynchronizeWithVerticalRetrace = !options.Fast;
        // The renderer may bake a new picture into its atlas's pages in the middle of a frame (and when the atlas
        // starts over, it first draws what the frame holds): coming back from a page must find the window as it
        // was left, not cleared.
        graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // The first frame is drawn as soon as the window is up: a fixed step would hold it back a frame's length
        // for nothing, as there is no frame before it to keep time with. The loop keeps time from that frame on.
        IsFixedTimeStep = false;
        SetFrameLength(this, TimeSpan.FromSeconds(FrameRunner.FrameLength));
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        Window.ClientSizeChanged += OnResize;
    }

    /// <summary>
    /// 0 after a normal run, 1 when the game stopped on an error (4 when that error is the profile
    /// being in use, 7 when the profile cannot be used), 3 when the input script could not go on, 5 when a
    /// screenshot or dump failed, 8 when a replay watched missed a recorded hash.
    /// </summary>
    public int ExitCode => error.Shown ? error.ExitCode
        : bar is { Mismatched: true } ? ExitCodes.ReplayMismatch
        : runner is { ScriptFailed: true } ? ExitCodes.ScriptStuck
        : outputFailed || runner is { OutputFailed: true } ? ExitCodes.OutputFailed
        : ExitCodes.Normal;

    /// <summary>
    /// A frame shown may make up this many frames' worth of updates when the world fell behind (a
    /// collection, a picture baked, a burst of work). A world that keeps falling behind runs slower
    /// instead: the loop would otherwise run up to half a second of frames between two pictures, and
    /// a crowd too costly for the machine would show a still picture for most of each second.
    /// </summary>
    public const int CatchUpFrames = 4;

    /// <summary>
    /// The loop's frame length, with the catch-up it allows kept in step. The loop refuses a frame longer
    /// than its catch-up, so a longer frame's catch-up is set first and a shorter one's after.
    /// </summary>
    internal static void SetFrameLength(Microsoft.Xna.Framework.Game game, TimeSpan frame)
    {
        if (frame > game.TargetElapsedTime) game.MaxElapsedTime = frame * CatchUpFrames;
        game.TargetElapsedTime = frame;
        game.MaxElapsedTime = frame * CatchUpFrames;
    }

    /// <summary>World frames run so far.</summary>
    public int FrameCount => runner?.Frame ?? 0;

    /// <summary>With <c>--dev</c>, the run's frame times in a line for the log; otherwise null.</summary>
    public string? FrameTimesLine => overlay?.Times.Summary(TargetElapsedTime.TotalMilliseconds);

    protected override void LoadContent()
    {
        try
        {
            DisplayLoss.Watch(log);
            // First: the error screen, too, is closed by the player's keys and clicks.
            devices = new DeviceEvents();
            fonts = loadingFonts.GetAwaiter().GetResult();
            renderer = new SceneRenderer(GraphicsDevice, fonts, shaping.GetAwaiter().GetResult());
            // Before the session is waited for: a slow profile or scene keeps this thread waiting, and the page is made meanwhile.
            renderer.Atlas.Open();
            var script = scriptText != null ? InputScript.Parse(scriptText, log) : null;
            session = starting.GetAwaiter().GetResult();
            // The session was built on a worker; the game's static accessors follow this thread's world.
            session.World.MakeCurrent();
            input = new DesktopInput(session.World, session.Host);
            runner = new FrameRunner(session, input, script, session.Player != null ? checked((int)session.Player.EndFrame) : options.Frames);
            if (session.Player != null)
            {
                bar = new ReplayBar(session.Player.EndFrame);
                renderer.Bar = bar;
            }
            else if (session.Recorder != null)
            {
                Window.FileDrop += (_, e) => dropped = e.Files.FirstOrDefault();
                App.Instance.ReplayAsked += stored =>
                {
                    watchAsked = true;
                    watchReport = stored;
                    runner.Interrupt();
                };
            }
            windowControl = new WindowControl(graphics, Window, log);
            windowControl.Restore();
            // The settings change inside a world frame, on this thread: the window follows at once,
            // so the very next frame is drawn at its new size.
            App.SettingsChanged += windowControl.Follow;
            FollowSettings();
            App.SettingsChanged += FollowSettings;
            input.ToggleFullScreen += windowControl.ToggleFullScreen;
            if (options.Dev)
            {
                overlay = new DevOverlay();
                renderer.Overlay = overlay;
                input.ToggleOverlay += () => overlay.Shown = !overlay.Shown;
            }
            // A scripted run plays the same wherever the desktop's focus goes (other windows open beside it in tests).
            if (script == null && bar == null)
            {
                Activated += (_, _) => input.WindowFocus(true);
                Deactivated += (_, _) => input.WindowFocus(false);
            }
        }
        catch (Exception e)
        {
            Fail(e);
            // Without the renderer the error screen cannot say anything: the message is in the log and on the console.
            if (renderer == null) finishing = true;
        }
    }

    /// <summary>The keys and the text size follow the settings from the next key pressed and the next frame drawn.</summary>
    void FollowSettings()
    {
        input.FollowBindings();
        renderer.BodyTextScale = App.TextScales[App.text_size];
    }

    void OnResize(object? sender, EventArgs e)
    {
        if (resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        graphics.ApplyChanges();
        resizing = false;
    }

    Letterbox Box()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        // A screenshot asked for at a frame is of that frame: the world waits until it is drawn.
        if (finishing || runner is { Screenshots.Count: > 0 })
        {
            base.Update(gameTime);
            return;
        }
        if (!error.Shown && runner != null)
        {
            try
            {
                var box = Box();
                var measured = overlay?.BeginUpdate(session.World);
                if (bar != null) TakeForBar(box);
                else input.Take(devices, box, PixelsPerPoint());
                float speed = bar != null ? bar.Speed * options.Speed : options.Speed;
                if (options.Fast) runner.RunFast(box, speed, FastDrawInterval);
                else runner.RunHostFrame(box, speed);
                if (measured is { } start) overlay!.EndUpdate(session.World, start);
                if (session.Player is { MismatchFrame: long missed } player && !bar!.Mismatched)
                {
                    bar.Mismatch();
                    log.Error($"replay: the state hash recorded at frame {missed} was not reached: {player.Replay.MadeBy()}");
                }
                if (watchAsked) WatchAsked();
                if (dropped != null) WatchDropped();
                FollowWorld();
            }
            catch (Exception e)
            {
                Fail(e);
            }
            // A replay watched stays on its last frame until the player leaves it. A replay launched dumps
            // its end each time it gets there; the player's own run watched leaves the launch's dump to the game.
            if (runner.Finished && bar == null) finishing = true;
            if (runner.Finished && bar != null && !replayEnded)
            {
                replayEnded = true;
                log.Info($"replay: its end, frame {runner.Frame}");
                if (own == null) WriteDump();
            }
        }
        else if (options.Frames is int n && ++stoppedFrames >= n || ErrorDismissed())
        {
            finishing = true;
        }
        base.Update(gameTime);
    }

    /// <summary>A replay's world takes its input from the file alone: the devices reach the bar.</summary>
    void TakeForBar(Letterbox box)
    {
        devices.TakeAll(barEvents);
        float ppp = PixelsPerPoint();
        foreach (var e in barEvents)
        {
            float speed = bar!.Speed;
            var request = bar.Handle(e, box.WindowToCanvas(new System.Numerics.Vector2(e.X * ppp, e.Y * ppp)), runner.Frame);
            if (bar.Speed != speed) log.Info(bar.Speed == 0 ? "replay: paused" : $"replay: {bar.Speed}×");
            switch (request)
            {
                case BarRequest.Leave when own != null:
                    BackToOwnGame();
                    return;
                case BarRequest.Leave:
                    finishing = true;
                    return;
                case BarRequest.Seek:
                    Seek(bar.SeekTo, box);
                    break;
            }
        }
    }

    /// <summary>
    /// The player asked to watch a run: the one that just ended (this launch's replay so far), or a stored
    /// report's, from the shelf beside the profile. It is played in a world of its own, silent, under the
    /// bar, while the player's game stands where it was; Esc comes back to it. A stored run with no
    /// replay on the shelf, or one made on other rules, is answered to the report, which says so.
    /// </summary>
    void WatchAsked()
    {
        watchAsked = false;
        var replay = watchReport == null ? session.Recorder!.Snapshot(GameServices.Of(session.World).Get<RunReport>()?.Last) : Kept(watchReport);
        if (replay != null) Watch(replay);
    }

    /// <summary>Plays <paramref name="replay"/> in a world of its own, under the bar, while the player's game stands; Esc comes back to it.</summary>
    void Watch(Replay replay)
    {
        replayAnew = () => GameSession.Replaying(replay, log, new SilentAudioOutput());
        own = (session, input, runner);
        bar = new ReplayBar(replay.End.Frame);
        renderer.Bar = bar;
        Seek(0, Box());
        log.Info($"replay: a run of seed {replay.Seed}, to frame {replay.End.Frame}");
    }

    /// <summary>
    /// A file dropped on the window while the player's own game runs is watched as a replay; one that
    /// cannot be played is refused with its line in the log. Drops while a replay plays are passed over.
    /// </summary>
    void WatchDropped()
    {
        var path = dropped!;
        dropped = null;
        if (own != null) return;
        log.Info($"replay: {path} dropped on the window");
        if (HeadlessRun.OpenReplay(path, log, session.World.Assets) is { } replay) Watch(replay);
    }

    /// <summary>The shelf's replay of the stored report's run, or null with the report told why there is none.</summary>
    Replay? Kept(RunRecord report)
    {
        var path = new ReplayShelf(ReplayShelf.Beside(options.ProfilePath), log).Find(report);
        var replay = path != null ? HeadlessRun.OpenReplay(path, log, session.World.Assets) : null;
        if (replay == null)
        {
            log.Info(path == null ? $"replay: none kept of the run of seed {report.seed}" : $"replay: {path} was made on other rules");
            session.World.Bridge.Send("ui_report", path == null ? nameof(UI_Report.replayMissing) : nameof(UI_Report.replayRefused));
        }
        return replay;
    }

    void BackToOwnGame()
    {
        session.Dispose();
        (session, input, runner) = own!.Value;
        own = null;
        replayAnew = null;
        bar = null;
        renderer.Bar = null;
        session.World.MakeCurrent();
        FollowSettings();
        log.Info("replay: back to the game");
    }

    /// <summary>Plays the replay anew from its start to <paramref name="frame"/>, back to back with nothing drawn, and shows it from there.</summary>
    void Seek(long frame, Letterbox box)
    {
        var fresh = replayAnew!();
        fresh.World.MakeCurrent();
        var freshInput = new DesktopInput(fresh.World, fresh.Host);
        var freshRunner = new FrameRunner(fresh, freshInput, null, checked((int)fresh.Player!.EndFrame));
        while (freshRunner.Frame < frame && !freshRunner.Finished) freshRunner.RunFrame(box);
        // The player's own game is held, not ended, while its run is watched.
        if (own == null || session != own.Value.session) session.Dispose();
        session = fresh;
        input = freshInput;
        runner = freshRunner;
        replayEnded = false;
        // The settings' listeners belong to a world: the new one gets the window's.
        App.SettingsChanged += windowControl.Follow;
        App.SettingsChanged += FollowSettings;
        FollowSettings();
        log.Info($"replay: seek to frame {runner.Frame}");
    }

    readonly List<DeviceEvent> errorEvents = new();

    bool ErrorDismissed()
    {
        if (devices == null) return false;
        devices.TakeAll(errorEvents);
        return errorEvents.Exists(ErrorScreen.Dismisses);
    }

    /// <summary>Back-buffer pixels per window point: more than 1 where the display packs pixels densely.</summary>
    float PixelsPerPoint()
    {
        int points = Window.ClientBounds.Width;
        return points > 0 ? GraphicsDevice.PresentationParameters.BackBufferWidth / (float)points : 1f;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        try
        {
            windowControl?.Remember();
        }
        catch (Exception e)
        {
            log.Error($"window: its place could not be stored ({e.Message})");
        }
        base.OnExiting(sender, args);
    }

    /// <summary>The world's wishes for the loop: its frame rate and keeping the screen awake.</summary>
    void FollowWorld()
    {
        var world = session.World;
        if (world.TargetFrameRate > 0)
        {
            var step = TimeSpan.FromSeconds(1.0 / world.TargetFrameRate);
            if (step != TargetElapsedTime) SetFrameLength(this, step);
        }
        if (world.KeepScreenOn && !screenKeptOn)
        {
            screenKeptOn = true;
            ScreenSaver.Disable(log);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XColor.Black);
        var box = Box();
        if (!error.Shown && session != null)
        {
            try
            {
                overlay?.BeginDraw();
                renderer.Draw(session.World, box);
                overlay?.EndDraw();
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
        if (error.Shown) error.Draw(GraphicsDevice, renderer, box);

        if (!firstDrawn)
        {
            firstDrawn = true;
            // The window's surface takes its size only after the first frame (until then the top rows of
            // a tall window stay black), so pictures wait for the next draw, of the same frame: the world
            // does not move while a picture is owed.
            base.Draw(gameTime);
            return;
        }
        if (runner != null)
        {
            foreach (var path in runner.Screenshots) SaveScreenshot(path);
            runner.ScreenshotsTaken();
        }
        if (finishing)
        {
            if (options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>Raised once, after the first frame is presented.</summary>
    public event Action? FirstFrameShown;

    /// <summary>After the frame is presented: the first one is where start-up ends.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        overlay?.FrameShown(TargetElapsedTime.TotalMilliseconds);
        if (firstShown) return;
        firstShown = true;
        IsFixedTimeStep = !options.Fast;
        double ms = (DateTime.Now - processStart).TotalMilliseconds;
        log.Info(string.Format(CultureInfo.InvariantCulture, "start-up: {0:0} ms from process start to the first frame drawn", ms));
        FirstFrameShown?.Invoke();
    }

    void Fail(Exception e)
    {
        if (!error.Fail(e)) return;
        // Nothing a script could still click is left: a scripted run ends here instead of waiting on the error screen.
        if (options.Script != null)
        {
            log.Info($"the script ends at frame {FrameCount}: the game stopped on an error");
            finishing = true;
        }
    }

    void SaveScreenshot(string path)
    {
        if (!Screenshot.Save(GraphicsDevice, path, log, FrameCount)) outputFailed = true;
    }

    /// <summary>Writes the state dump the launch asked for; called once the loop has ended.</summary>
    public void WriteDump()
    {
        if (options.Dump == null) return;
        if (runner != null)
        {
            runner.WriteDump(options.Dump);
            return;
        }
        outputFailed = true;
        log.Error($"dump {options.Dump}: no game to dump (it did not start)");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (windowControl != null) App.SettingsChanged -= windowControl.Follow;
            App.SettingsChanged -= FollowSettings;
            renderer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
