using System.Diagnostics.CodeAnalysis;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Homestand.Engine.Storage;

namespace Homestand.Desktop;

/// <summary>How the desktop host answers a rewarded-video request.</summary>
public enum AdsMode
{
    /// <summary>A simulated video with a countdown and a close control.</summary>
    Interactive,
    /// <summary>Counts as watched at once (videoSuccess).</summary>
    Instant,
    /// <summary>Counts as closed early (hideLoadSkip).</summary>
    Skip,
    /// <summary>Counts as failed to load (hideLoad).</summary>
    Fail,
}

/// <summary>The command line of the desktop program.</summary>
public sealed class LaunchOptions
{
    /// <summary>The largest game-clock factor: beyond it one host frame would take longer than a frame to simulate.</summary>
    public const float MaxSpeed = 1000f;
    /// <summary>The slowest speed: a game frame every 100 window frames; below it the game would seem to stand still.</summary>
    public const float MinSpeed = 0.01f;

    public string? Profile { get; private set; }
    public int? Seed { get; private init; }
    /// <summary>With --dev: the wave every run starts at (1 is the first).</summary>
    public int StartWave { get; private init; } = 1;
    public AdsMode Ads { get; private init; } = AdsMode.Interactive;
    public bool AdsDebug { get; private init; }
    /// <summary>Run frames back to back, each still of the game's fixed frame length, as fast as the machine allows.</summary>
    public bool Fast { get; private init; }
    /// <summary>Run with no window, no drawing and no sound: the frames back to back until the run ends.</summary>
    public bool Headless { get; private init; }
    public bool Dev { get; private init; }
    public int? Frames { get; private init; }
    public string? Screenshot { get; private init; }
    public float Speed { get; private init; } = 1f;
    public string? Script { get; private init; }
    public string? Dump { get; private init; }
    /// <summary>A replay file to watch in the window or verify headless; it brings its own seed, options, profile and input.</summary>
    public string? Replay { get; private init; }
    public bool Help { get; private init; }
    public bool Version { get; private init; }

    /// <summary>
    /// The profile file to open: the one given, else the user's data folder. Throws
    /// <see cref="ProfileUnusableException"/> when there is no data folder to name.
    /// </summary>
    public string ProfilePath => Profile ?? SqliteSettingsStore.DefaultPath();

    /// <summary>These options with the profile at its real path (<see cref="Engine.Storage.ProfilePath.Resolve"/>), so the lock, the store and the log all name one file.</summary>
    public LaunchOptions WithResolvedProfile()
    {
        var resolved = (LaunchOptions)MemberwiseClone();
        resolved.Profile = Engine.Storage.ProfilePath.Resolve(ProfilePath);
        return resolved;
    }

    /// <summary>The log sits beside the profile.</summary>
    public string LogPath => System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(ProfilePath))!, "homestand.log");

    public const string Usage = """
        Usage: Homestand [options]

          --profile PATH     SQLite profile file (default: the user's data folder); the log
                             homestand.log is written beside it
          --seed N           seed the world's random numbers (integer) for a reproducible run
          --ads MODE         how rewarded videos answer: interactive (default, a simulated
                             video with a countdown), instant (watched), skip (closed early),
                             fail (failed to load)
          --ads-debug        the game counts every requested video as watched at once
          --dev              show the game's developer controls, let F3 show the developer
                             overlay, and log the run's frame times as the window closes
          --wave N           with --dev: every run starts at wave N (N >= 1), to look at a
                             late wave
          --frames N         quit after N frames of the game (N >= 1)
          --screenshot PATH  save the last frame as a PNG when the game ends by --frames,
                             a script's quit or the game's own quit
          --speed N          run N frames of the game per frame of the window (0.01 <= N <= 1000);
                             every frame is 1/60 s of game time, so a seeded run is the same
                             at any speed
          --fast             run frames back to back as fast as the machine allows, for tests
                             and tools (the window is still drawn, and every frame a script
                             takes a screenshot of)
          --headless         no window, no drawing, no sound: run the frames back to back
                             until the script quits or --frames runs out (needs one of them;
                             a script with no quit line needs --frames); screenshots are skipped
          --script FILE      feed input from FILE (at most 4 MiB), one command a line, run
                             in order:
                               FRAME click NAME       press and release on the active control NAME
                               FRAME key KEY          a key: 1, 2, 3, Escape, Enter, Space, Up,
                                                      Down, Left, Right, or a gamepad button:
                                                      PadA, PadB, PadStart, PadUp, PadDown, …
                               FRAME screenshot PATH  save that frame as a PNG
                               FRAME dump PATH        write that frame's state dump (see --dump)
                               FRAME wait NAME        hold the script until NAME can be clicked
                               FRAME answer NAME      from then on, click NAME whenever it comes up
                               FRAME quit             end the program
                             FRAME is a frame number (from 1) or +N, N frames after the line
                             before; blank lines and lines starting with # are skipped
          --dump PATH        at exit, write the scene, the game's state and the profile as JSON
          --replay FILE      play the replay FILE (a run kept in replays/ beside the profile) on
                             a throwaway profile made from its recorded values, checking the
                             state hash at every level-up and at its end: in the window with a
                             bar (Space pause, 1-4 speed 1x/2x/4x/8x, Left/Right or a click on
                             the track seek, Esc leave), or with --headless to verify it and
                             exit 0 on a match or 8; it brings its own seed, options and input,
                             so it takes no --script, --seed, --ads, --ads-debug, --wave or --frames
          --help             show this text
          --version          show the game's version

        Exit codes: 0 normal, 1 the game failed (see the log), 2 bad options (a script file that
        cannot be read too), 3 a script's wait was never met, 4 the profile is in use by another
        copy of the game or locked by another program, 5 a screenshot or dump could not be
        written, 6 no display or no usable OpenGL, 7 the profile cannot be used (its path, its
        folder, or a file that is not writable or of a newer version; it is left untouched),
        8 a replay that does not match this game (another version or other rules) or that cannot
        be played (damaged, cut short, not a replay, or of a newer format).
        After an error a script ends at once; --frames still counts the frames of the error screen.
        """;

    /// <summary>Parses the arguments; on a mistake the result carries a message and no options.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // The usual launch is read without the command-line library: loading and warming it up is some
        // 20 ms before the window can start to open. The library reads everything else, and words the mistakes.
        var values = ReadPlain(args);
        if (values == null)
        {
            var (read, error) = ReadWithLibrary(args);
            if (error != null) return new ParseResult(null, error);
            values = read!;
        }
        T? Value<T>(string name) => values.TryGetValue(name, out var v) ? (T)v : default;
        var o = new LaunchOptions
        {
            Help = Value<bool>("--help"),
            Version = Value<bool>("--version"),
            AdsDebug = Value<bool>("--ads-debug"),
            Dev = Value<bool>("--dev"),
            Fast = Value<bool>("--fast"),
            Headless = Value<bool>("--headless"),
            Profile = Value<string>("--profile"),
            Screenshot = Value<string>("--screenshot"),
            Script = Value<string>("--script"),
            Dump = Value<string>("--dump"),
            Replay = Value<string>("--replay"),
            StartWave = Value<int?>("--wave") ?? 1,
            Seed = Value<int?>("--seed"),
            Frames = Value<int?>("--frames"),
            Speed = Value<float?>("--speed") ?? 1f,
            Ads = Value<AdsMode?>("--ads") ?? AdsMode.Interactive,
        };
        if (o.StartWave != 1 && !o.Dev)
            return new ParseResult(null, "--wave is a developer aid: it needs --dev");
        if (o.Replay != null)
        {
            var own = new[] { "--script", "--seed", "--ads", "--ads-debug", "--wave", "--frames" }.FirstOrDefault(values.ContainsKey);
            if (own != null) return new ParseResult(null, $"--replay brings its own seed, options and input: it takes no {own}");
            return new ParseResult(o, null);
        }
        // Headless, nothing else ends a run that the game itself does not end.
        if (o.Headless && o.Frames == null && o.Script == null)
            return new ParseResult(null, "--headless needs --frames or --script");
        return new ParseResult(o, null);
    }

    /// <summary>One option of the command line: a switch, or an option whose value <see cref="Read"/> reads (null refuses it with <see cref="Refusal"/>).</summary>
    sealed record Known(string Name, Func<string, object?>? Read = null, Func<string, string>? Refusal = null, string? Alias = null)
    {
        [MemberNotNullWhen(false, nameof(Read))]
        public bool Switch => Read == null;
    }

    static readonly Known[] Table =
    {
        new("--help", Alias: "-h"),
        new("--version"),
        new("--ads-debug"),
        new("--dev"),
        new("--fast"),
        new("--headless"),
        PathValue("--profile"),
        PathValue("--screenshot"),
        PathValue("--script"),
        PathValue("--dump"),
        PathValue("--replay"),
        new("--wave", v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int wave) && wave >= 1 ? wave : null,
            v => $"--wave needs a whole number of at least 1, not \"{v}\""),
        new("--seed", v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? seed : null,
            v => $"--seed needs a whole number, not \"{v}\""),
        new("--frames", v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : null,
            v => $"--frames needs a whole number of at least 1, not \"{v}\""),
        new("--speed", v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= MinSpeed && s <= MaxSpeed ? s : null,
            v => $"--speed needs a number from {MinSpeed} to {MaxSpeed}, not \"{v}\""),
        new("--ads", v => v.ToLowerInvariant() switch
            {
                "interactive" => AdsMode.Interactive,
                "instant" => AdsMode.Instant,
                "skip" => AdsMode.Skip,
                "fail" => AdsMode.Fail,
                _ => null,
            },
            v => $"--ads needs interactive, instant, skip or fail, not \"{v}\""),
    };

    static Known PathValue(string name) => new(name, v => v.Trim().Length > 0 ? v : null, _ => $"{name} needs a path");

    /// <summary>
    /// The usual command line: each option at most once, by its name, each value the word after its
    /// name and one the option takes. Null for anything else (a mistake, "--name=value", a value that
    /// starts like an option or a directive), which the library then reads as it always does.
    /// </summary>
    internal static Dictionary<string, object>? ReadPlain(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var known = Array.Find(Table, k => k.Name == args[i] || k.Alias == args[i]);
            if (known == null || values.ContainsKey(known.Name)) return null;
            if (known.Switch)
            {
                values[known.Name] = true;
                continue;
            }
            if (++i == args.Count || args[i].StartsWith('-') || args[i].StartsWith('[')) return null;
            var value = known.Read(args[i]);
            if (value == null) return null;
            values[known.Name] = value;
        }
        return values;
    }

    /// <summary>
    /// The options as the command-line library reads them: no help, version, directives or response
    /// files of its own (the game prints <see cref="Usage"/> and an argument starting with @ is a
    /// value like any other), switches that take no value, and each value read by the game's own rule
    /// with the game's own message.
    /// </summary>
    internal static (Dictionary<string, object>? values, string? error) ReadWithLibrary(IReadOnlyList<string> args)
    {
        var root = new RootCommand();
        root.Options.Clear();
        root.Directives.Clear();
        foreach (var known in Table) root.Options.Add(known.Switch ? Switch(known) : Value(known));
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });
        // A first word in brackets would be the library's directive; the game has none.
        var unknown = parsed.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive)?.Value ?? parsed.UnmatchedTokens.FirstOrDefault();
        if (unknown != null) return (null, $"unknown option \"{unknown}\"");
        if (parsed.Errors.Count > 0)
        {
            var error = parsed.Errors[0];
            // The library's own wording for an option left without its value or given twice; every other message is ours.
            return (null, error.SymbolResult switch
            {
                OptionResult { Tokens.Count: 0 } missing => $"{missing.Option.Name} needs a value",
                OptionResult { Tokens.Count: > 1 } twice => $"{twice.Option.Name} is given more than once",
                _ => error.Message,
            });
        }
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var option in root.Options)
            // A switch not given still has a result of its own, false: like the plain reading, only what was given is kept.
            if (parsed.GetResult(option) is OptionResult { Implicit: false } given)
                values[option.Name] = given.GetValueOrDefault<object>();
        return (values, null);
    }

    static Option<bool> Switch(Known known) =>
        new(known.Name, known.Alias == null ? [] : [known.Alias]) { Arity = ArgumentArity.Zero };

    static Option<object> Value(Known known) => new(known.Name)
    {
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = r =>
        {
            string v = r.Tokens[^1].Value;
            // The library hands the next word over even when it is the next option: no value starts with "--".
            if (v.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError($"{known.Name} needs a value");
                return null;
            }
            // Made only for the options that take a value, each with its reading and its refusal.
            var value = known.Read!(v);
            if (value == null) r.AddError(known.Refusal!(v));
            return value;
        },
    };
}

/// <summary>The options, or the message that says what is wrong with the command line.</summary>
public readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    public bool Ok => Error == null;
}
