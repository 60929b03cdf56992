using System.Globalization;
using System.Reflection;
using Homestand.Desktop.Rendering;
using Homestand.Desktop.Script;
using Homestand.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop;

/// <summary>
/// The window and its loop. Each host frame, at a fixed 60 a second: the input script's commands for
/// this frame, the mouse and keys, then the world's frame with the frame's time (times the launch's
/// speed); each draw, the scene through the letterbox. The world never sees MonoGame. An error stops
/// the game and puts its message on screen and in the log; the window stays until it is closed (or
/// the frame count runs out).
/// </summary>
public sealed class HomestandGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "守护家园 Homestand";

    readonly LaunchOptions options;
    readonly ILog log;
    readonly DateTime processStart;
    readonly GraphicsDeviceManager graphics;
    readonly Task<GameSession> starting;
    readonly Task<GameFonts> loadingFonts;
    readonly List<string> pendingShots = new();
    GameSession session;
    GameFonts fonts;
    SceneRenderer renderer;
    DesktopInput input;
    InputScript script;
    int frame;
    bool finishing;
    bool firstDrawn;
    bool screenKeptOn;
    bool resizing;
    string failure;
    int failureExit;
    bool outputFailed;

    /// <param name="starting">The game's session, built while the window opens.</param>
    /// <param name="loadingFonts">The fonts, read while the window opens.</param>
    public HomestandGame(LaunchOptions options, ILog log, DateTime processStart, Task<GameSession> starting, Task<GameFonts> loadingFonts)
    {
        this.options = options;
        this.log = log;
        this.processStart = processStart;
        this.starting = starting;
        this.loadingFonts = loadingFonts;
        graphics = new GraphicsDeviceManager(this);
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (w, h) = Letterbox.InitialWindowSize(display.Width, display.Height);
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        graphics.SynchronizeWithVerticalRetrace = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        Window.ClientSizeChanged += OnResize;
    }

    /// <summary>The profile is in use by another copy of the game, or locked by another program.</summary>
    public const int ProfileInUseExit = 4;
    /// <summary>A screenshot or a state dump that was asked for could not be written.</summary>
    public const int OutputFailedExit = 5;
    /// <summary>No display to open the window on, or no usable OpenGL.</summary>
    public const int NoWindowExit = 6;

    /// <summary>
    /// 0 after a normal run, 1 when the game stopped on an error (4 when that error is the profile
    /// being in use), 3 when the input script could not go on, 5 when a screenshot or dump failed.
    /// </summary>
    public int ExitCode => failure != null ? failureExit : script is { Failed: true } ? 3 : outputFailed ? OutputFailedExit : 0;

    /// <summary>Host frames run so far.</summary>
    public int FrameCount => frame;

    protected override void LoadContent()
    {
        try
        {
            fonts = loadingFonts.GetAwaiter().GetResult();
            renderer = new SceneRenderer(GraphicsDevice, fonts);
            if (options.Script != null) script = InputScript.Parse(File.ReadAllText(options.Script), log);
            session = starting.GetAwaiter().GetResult();
            input = new DesktopInput(session.World, session.Host);
            Window.KeyDown += (_, e) => input.KeyDown(e.Key);
            Window.KeyUp += (_, e) => input.KeyUp(e.Key);
        }
        catch (Exception e)
        {
            Fail(e);
            // Without the renderer the error screen cannot say anything: the message is in the log and on the console.
            if (renderer == null) finishing = true;
        }
    }

    void OnResize(object sender, EventArgs e)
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
        // A screenshot asked for at this frame is of this frame: the world waits until it is drawn.
        if (finishing || pendingShots.Count > 0)
        {
            base.Update(gameTime);
            return;
        }
        frame++;
        if (session != null && failure == null)
        {
            try
            {
                var box = Box();
                RunScript(box);
                input.Poll(box, IsActive);
                session.Advance((float)gameTime.ElapsedGameTime.TotalSeconds, options.Speed);
                FollowWorld();
                if (session.World.QuitRequested)
                {
                    log.Info("the game asked to quit");
                    finishing = true;
                }
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
        if (options.Frames is int n && frame >= n) finishing = true;
        base.Update(gameTime);
    }

    void RunScript(Letterbox box)
    {
        if (script == null) return;
        foreach (var c in script.Due(frame, input.CanReach, log))
        {
            switch (c.Action)
            {
                case ScriptAction.Click:
                    if (!input.ClickControl(box, c.Argument))
                        log.Error($"script line {c.Line}: frame {frame}: no active control named {c.Argument}");
                    break;
                case ScriptAction.Key:
                    input.Key(c.Argument);
                    break;
                case ScriptAction.Screenshot:
                    pendingShots.Add(c.Argument);
                    break;
                case ScriptAction.Dump:
                    WriteDump(c.Argument);
                    break;
                case ScriptAction.Quit:
                    log.Info($"script quits at frame {frame}");
                    finishing = true;
                    break;
            }
        }
        if (script.Failed) finishing = true;
    }

    /// <summary>The world's wishes for the loop: its frame rate and keeping the screen awake.</summary>
    void FollowWorld()
    {
        var world = session.World;
        if (world.TargetFrameRate > 0)
        {
            var step = TimeSpan.FromSeconds(1.0 / world.TargetFrameRate);
            if (step != TargetElapsedTime) TargetElapsedTime = step;
        }
        if (world.KeepScreenOn && !screenKeptOn)
        {
            screenKeptOn = true;
            DisableScreenSaver();
        }
    }

    /// <summary>
    /// The window system's screen saver stays off while the game runs. The call lives inside the
    /// framework's window layer and is not public, so it is looked up once; without it the window
    /// system's own default (off while a window is open) stands.
    /// </summary>
    void DisableScreenSaver()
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

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XColor.Black);
        var box = Box();
        if (failure == null && session != null)
        {
            try
            {
                renderer.Draw(session.World, box);
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
        if (failure != null) DrawFailure(box);

        if (!firstDrawn)
        {
            firstDrawn = true;
            double ms = (DateTime.Now - processStart).TotalMilliseconds;
            log.Info(string.Format(CultureInfo.InvariantCulture, "start-up: {0:0} ms from process start to the first frame drawn", ms));
        }
        foreach (var path in pendingShots) SaveScreenshot(path);
        pendingShots.Clear();
        if (finishing)
        {
            if (options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Exit();
        }
        base.Draw(gameTime);
    }

    void DrawFailure(Letterbox box)
    {
        if (renderer == null)
        {
            GraphicsDevice.Clear(new XColor(90, 20, 30));
            return;
        }
        try
        {
            renderer.DrawError(box, failure);
        }
        catch (Exception e)
        {
            log.Error($"the error screen could not be drawn: {e.Message}");
            GraphicsDevice.Clear(new XColor(90, 20, 30));
        }
    }

    void Fail(Exception e)
    {
        if (failure != null) return;
        string what = e is SkillTableException or ProfileUnavailableException or FontsUnavailableException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        string where = log is FileLog { Writing: true } file ? file.Path : "the console only (no log file)";
        failure = $"{what}\n\nlog: {where}";
        failureExit = e is ProfileUnavailableException ? ProfileInUseExit : 1;
        log.Error($"the game stopped on an error: {e}");
        // Nothing a script could still click is left: a scripted run ends here instead of waiting on the error screen.
        if (options.Script != null)
        {
            log.Info($"the script ends at frame {frame}: the game stopped on an error");
            finishing = true;
        }
    }

    void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new XColor[w * h];
            GraphicsDevice.GetBackBufferData(data);
            // What was drawn is opaque on screen; the buffer's own alpha is of no use in a picture.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var tex = new Texture2D(GraphicsDevice, w, h);
            tex.SetData(data);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var f = File.Create(full)) tex.SaveAsPng(f, w, h);
            log.Info($"screenshot {full} ({w}x{h}) at frame {frame}");
        }
        catch (Exception e)
        {
            outputFailed = true;
            log.Error($"screenshot {path} failed: {e.Message}");
        }
    }

    /// <summary>Writes the state dump the launch asked for; called once the loop has ended.</summary>
    public void WriteDump()
    {
        if (options.Dump != null) WriteDump(options.Dump);
    }

    void WriteDump(string path)
    {
        if (session == null)
        {
            outputFailed = true;
            log.Error($"dump {path}: no game to dump (it did not start)");
            return;
        }
        try
        {
            StateDump.WriteFile(path, session.World, frame, typeof(App), GameBattle.Instance);
            log.Info($"dump {Path.GetFullPath(path)} at frame {frame}");
        }
        catch (Exception e)
        {
            outputFailed = true;
            log.Error($"dump {path} failed: {e.Message}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
