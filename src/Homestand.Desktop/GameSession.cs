using Homestand.Desktop.Native;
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
    readonly SqliteSettingsStore store;

    GameSession(World world, DesktopNativeHost host, ILog log, SqliteSettingsStore store)
    {
        World = world;
        Host = host;
        Log = log;
        this.store = store;
    }

    public World World { get; }
    public DesktopNativeHost Host { get; }
    public ILog Log { get; }

    /// <summary>The log for a launch: a file beside the profile and the console, or the console alone if the file cannot be opened.</summary>
    /// <param name="sayWhyNot">
    /// False when the profile itself cannot be used: its fault says what is wrong with the folder,
    /// and the console gets that one line, not a second about the log beside it.
    /// </param>
    public static (ILog log, IDisposable file) OpenLog(LaunchOptions options, bool sayWhyNot = true)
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
    public static GameSession Start(LaunchOptions options, ILog log, IAudioOutput audio, IClock clock = null, AssetStore assets = null) =>
        Start(options, log, () => audio, clock, assets);

    /// <param name="audio">
    /// Gives the sound output once the profile is open: an output still being made on another thread
    /// is waited for only then, as opening the profile is the longest part of the start.
    /// </param>
    public static GameSession Start(LaunchOptions options, ILog log, Func<IAudioOutput> audio, IClock clock = null, AssetStore assets = null)
    {
        var store = new SqliteSettingsStore(options.ProfilePath, log);
        try
        {
            var host = new DesktopNativeHost(options.Ads, options.AdsDebug);
            // Unseeded launches draw their seed too, so the run report can name the seed that repeats the run.
            int seed = options.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
            var world = new World(new WorldServices
            {
                Random = new SeededRandom(seed),
                Clock = clock ?? new SystemClock(),
                Log = log,
                Settings = store,
                Audio = audio(),
                NativeHost = host,
                Assets = assets,
            });
            host.Attach(world);
            // The desktop has no account service to log in to: the cover offers no login that could never answer.
            world.Build(w => SceneBuilder.Build(w, new GameOptions { Dev = options.Dev, AdsDebug = options.AdsDebug, AccountService = false, Seed = seed, StartWave = options.StartWave - 1 }));
            log.Info($"profile {store.FilePath}; seed {seed}{(options.Seed == null ? " (drawn)" : "")}; ads {options.Ads.ToString().ToLowerInvariant()}" +
                     $"{(options.AdsDebug ? " (ads debug)" : "")}; speed {options.Speed}");
            return new GameSession(world, host, log, store);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    public void Dispose() => store.Dispose();
}
