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

    public string Profile { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>With --dev: the wave every run starts at (1 is the first).</summary>
    public int StartWave { get; private set; } = 1;
    public AdsMode Ads { get; private set; } = AdsMode.Interactive;
    public bool AdsDebug { get; private set; }
    /// <summary>Run frames back to back, each still of the game's fixed frame length, as fast as the machine allows.</summary>
    public bool Fast { get; private set; }
    /// <summary>Run with no window, no drawing and no sound: the frames back to back until the run ends.</summary>
    public bool Headless { get; private set; }
    public bool Dev { get; private set; }
    public int? Frames { get; private set; }
    public string Screenshot { get; private set; }
    public float Speed { get; private set; } = 1f;
    public string Script { get; private set; }
    public string Dump { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The profile file to open: the one given, else the user's data folder.</summary>
    public string ProfilePath => Profile ?? SqliteSettingsStore.DefaultPath();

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
          --dev              show the game's developer controls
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
                             until the script quits or --frames runs out (needs one of them);
                             screenshots are skipped
          --script FILE      feed input from FILE, one command a line, run in order:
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
          --help             show this text

        Exit codes: 0 normal, 1 the game failed (see the log), 2 bad options, 3 a script's wait
        was never met, 4 the profile is in use by another copy of the game or locked by another
        program, 5 a screenshot or dump could not be written, 6 no display or no usable OpenGL.
        After an error a script ends at once; --frames still counts the frames of the error screen.
        """;

    /// <summary>Parses the arguments; on a mistake the result carries a message and no options.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string error = null;
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value";
                return null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--ads-debug":
                    o.AdsDebug = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--fast":
                    o.Fast = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--profile":
                    o.Profile = Path(Value(), name, ref error);
                    break;
                case "--screenshot":
                    o.Screenshot = Path(Value(), name, ref error);
                    break;
                case "--script":
                    o.Script = Path(Value(), name, ref error);
                    break;
                case "--dump":
                    o.Dump = Path(Value(), name, ref error);
                    break;
                case "--wave":
                {
                    string v = Value();
                    if (v == null) break;
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int wave) && wave >= 1) o.StartWave = wave;
                    else error = $"--wave needs a whole number of at least 1, not \"{v}\"";
                    break;
                }
                case "--seed":
                {
                    string v = Value();
                    if (v == null) break;
                    if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                    else error = $"--seed needs a whole number, not \"{v}\"";
                    break;
                }
                case "--frames":
                {
                    string v = Value();
                    if (v == null) break;
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) o.Frames = n;
                    else error = $"--frames needs a whole number of at least 1, not \"{v}\"";
                    break;
                }
                case "--speed":
                {
                    string v = Value();
                    if (v == null) break;
                    if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= MinSpeed && s <= MaxSpeed) o.Speed = s;
                    else error = $"--speed needs a number from {MinSpeed} to {MaxSpeed}, not \"{v}\"";
                    break;
                }
                case "--ads":
                {
                    string v = Value();
                    if (v == null) break;
                    switch (v.ToLowerInvariant())
                    {
                        case "interactive": o.Ads = AdsMode.Interactive; break;
                        case "instant": o.Ads = AdsMode.Instant; break;
                        case "skip": o.Ads = AdsMode.Skip; break;
                        case "fail": o.Ads = AdsMode.Fail; break;
                        default: error = $"--ads needs interactive, instant, skip or fail, not \"{v}\""; break;
                    }
                    break;
                }
                default:
                    error = $"unknown option \"{arg}\"";
                    break;
            }
            if (error != null) return new ParseResult(null, error);
        }

        if (o.StartWave != 1 && !o.Dev)
            return new ParseResult(null, "--wave is a developer aid: it needs --dev");
        // Headless, nothing else ends a run that the game itself does not end.
        if (o.Headless && o.Frames == null && o.Script == null)
            return new ParseResult(null, "--headless needs --frames or --script");
        return new ParseResult(o, null);
    }

    static string Path(string value, string name, ref string error)
    {
        if (value == null) return null;
        if (value.Trim().Length == 0) error = $"{name} needs a path";
        return value;
    }
}

/// <summary>The options, or the message that says what is wrong with the command line.</summary>
public readonly record struct ParseResult(LaunchOptions Options, string Error)
{
    public bool Ok => Error == null;
}
