using Homestand.Desktop.Native;
using Homestand.Desktop.Replays;
using Homestand.Engine.Audio;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.Scene;
using Homestand.Game.app;

namespace Homestand.Desktop;

/// <summary>
/// One run of the program's game: the world with its services (the profile in SQLite, the log beside
/// it and on the console, the wall clock, the random source, the desktop native host, the audio
/// output) and the game's scene built on it. Nothing here draws or reads a device.
/// </summary>
public sealed class GameSession : IDisposable
{
    readonly ISettingsStore store;

    GameSession(World world, DesktopNativeHost host, ILog log, ISettingsStore store)
    {
        World = world;
        Host = host;
        Log = log;
        this.store = store;
    }

    public World World { get; }
    public DesktopNativeHost Host { get; }
    public ILog Log { get; }

    /// <summary>The session's recording; null when it plays a replay or records nothing.</summary>
    public ReplayRecorder? Recorder { get; private init; }

    /// <summary>The replay the session plays; null for a player's own session.</summary>
    public ReplayPlayer? Player { get; private init; }

    /// <summary>The log for a launch: a file beside the profile and the console, or the console alone if the file cannot be opened.</summary>
    /// <param name="sayWhyNot">
    /// False when the profile itself cannot be used: its fault says what is wrong with the folder,
    /// and the console gets that one line, not a second about the log beside it.
    /// </param>
    public static (ILog log, IDisposable? file) OpenLog(LaunchOptions options, bool sayWhyNot = true)
    {
        try
        {
            var f = new FileLog(options.LogPath);
            return (f, f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var console = new ConsoleLog();
            if (sayWhyNot) console.Error($"log file {options.LogPath} cannot be opened ({e.Message}); logging to the console only");
            return (console, null);
        }
    }

    /// <summary>
    /// Opens the profile, makes the world and builds the game's scene on it. A tool may bring its own
    /// wall clock (a player who comes back when the free run is ready) and assets (a skill table to try).
    /// </summary>
    /// <param name="keep">
    /// Takes each run's replay as it is kept (the program's launches keep them beside the profile, the
    /// simulator's <c>--scripts</c> beside its scripts); null records nothing.
    /// </param>
    public static GameSession Start(LaunchOptions options, ILog log, IAudioOutput audio, IClock? clock = null, AssetStore? assets = null, Action<Replay>? keep = null) =>
        Start(options, log, () => audio, clock, assets, keep);

    /// <param name="audio">
    /// Gives the sound output once the profile is open: an output still being made on another thread
    /// is waited for only then, as opening the profile is the longest part of the start.
    /// </param>
    public static GameSession Start(LaunchOptions options, ILog log, Func<IAudioOutput> audio, IClock? clock = null, AssetStore? assets = null, Action<Replay>? keep = null)
    {
        var store = new SqliteSettingsStore(options.ProfilePath, log);
        try
        {
            // Unseeded launches draw their seed too, so the run report can name the seed that repeats the run. The shared
            // source is seeded by the system: a cryptographic draw would load the cryptography library on the way to the window.
            int seed = options.Seed ?? Random.Shared.Next(int.MaxValue);
            clock ??= new SystemClock();
            var header = new Replay
            {
                GameVersion = GameVersion.Text,
                Seed = seed,
                Ads = options.Ads,
                AdsDebug = options.AdsDebug,
                Dev = options.Dev,
                StartWave = options.StartWave,
                Launched = clock.LocalNow,
                Profile = store.All(),
            };
            var (world, host) = Open(header, log, store, audio, clock, assets, replaying: false);
            ReplayRecorder? recorder = null;
            if (keep != null)
            {
                recorder = new ReplayRecorder(world, header);
                world.InputRecorder = recorder;
                recorder.Attach();
                recorder.Kept += keep;
            }
            log.Info($"profile {store.FilePath}; seed {seed}{(options.Seed == null ? " (drawn)" : "")}; ads {options.Ads.ToString().ToLowerInvariant()}" +
                     $"{(options.AdsDebug ? " (ads debug)" : "")}; speed {options.Speed}");
            return new GameSession(world, host, log, store) { Recorder = recorder };
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A session that plays <paramref name="replay"/>: a throwaway profile in memory made from the
    /// recorded values, the recorded seed and options, a clock that runs by world frames from the recorded
    /// launch, a host that answers nothing itself, and the input of the file alone. Nothing is recorded.
    /// </summary>
    public static GameSession Replaying(Replay replay, ILog log, IAudioOutput audio, AssetStore? assets = null)
    {
        var store = new MemorySettingsStore(replay.Profile);
        var clock = new ManualClock(replay.Launched, TimeZoneInfo.Local);
        var (world, host) = Open(replay, log, store, () => audio, clock, assets, replaying: true);
        var player = new ReplayPlayer(replay, clock);
        world.InputFeed = player;
        log.Info($"replay: seed {replay.Seed}; ads {replay.Ads.ToString().ToLowerInvariant()}; {replay.Events.Count} events to frame {replay.End.Frame}");
        return new GameSession(world, host, log, store) { Player = player };
    }

    static (World, DesktopNativeHost) Open(Replay launch, ILog log, ISettingsStore store, Func<IAudioOutput> audio, IClock clock, AssetStore? assets, bool replaying)
    {
        var host = new DesktopNativeHost(launch.Ads, launch.AdsDebug, answers: !replaying);
        var world = new World(new WorldServices
        {
            Random = new SeededRandom(launch.Seed),
            Clock = clock,
            Log = log,
            Settings = store,
            Audio = audio(),
            NativeHost = host,
            Assets = assets,
        });
        host.Attach(world);
        // The desktop has no account service to log in to: the cover offers no login that could never answer.
        world.Build(w => SceneBuilder.Build(w, new GameOptions { Dev = launch.Dev, AdsDebug = launch.AdsDebug, AccountService = false, Seed = launch.Seed, StartWave = launch.StartWave - 1 }));
        return (world, host);
    }

    /// <summary>After each world frame: the recording or the replay takes the frame's hashes.</summary>
    public void AfterFrame()
    {
        Recorder?.AfterFrame();
        Player?.AfterFrame(World);
    }

    public void Dispose()
    {
        Recorder?.SessionEnded();
        (store as IDisposable)?.Dispose();
    }
}
