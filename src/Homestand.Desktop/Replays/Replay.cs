using System.Globalization;
using System.IO.Compression;
using System.Text;
using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.app;

namespace Homestand.Desktop.Replays;

/// <summary>A state hash the run reached at a world frame: at a level-up, or at the recording's last frame.</summary>
public readonly record struct Checkpoint(long Frame, string Hash);

/// <summary>A replay file that cannot be played: damaged, cut short, not a replay, or of a newer format. Its message says which.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// What decides a run, from the launch to the run's end: the seed, the game's version and its rules'
/// digest, how the host answers videos, the first wave, the profile's values at the launch, every input
/// event and host answer the world handled with its frame, and the state hashes at every level-up and
/// at the last frame. Stored as GZip over lines of text (docs/replays.md).
/// </summary>
public sealed record Replay
{
    /// <summary>The first line of every replay file's text.</summary>
    public const string Magic = "homestand-replay";
    /// <summary>The format written; a file of a higher one is refused, as a newer game made it. Format 1 had no report line.</summary>
    public const int FormatVersion = 2;

    public string GameVersion { get; init; } = "";
    public string RulesHash { get; init; } = "";
    public int Seed { get; init; }
    public AdsMode Ads { get; init; }
    public bool AdsDebug { get; init; }
    public bool Dev { get; init; }
    /// <summary>The device clock at the launch: a replay's clock starts there and runs by world frames.</summary>
    public DateTime Launched { get; init; }
    /// <summary>The wave the run started at (1 unless a developer launch chose another).</summary>
    public int StartWave { get; init; } = 1;
    /// <summary>Waves cleared at the recording's end: the run's result, by which the best run is kept.</summary>
    public int Waves { get; init; }
    /// <summary>
    /// The battle steps of the run's report, for a replay kept when its reward was taken (null for a run
    /// quit in its battle, which has no report): with the seed and the waves it says which stored report
    /// the replay is of (<see cref="IsOf"/>).
    /// </summary>
    public int? ReportSteps { get; init; }
    public IReadOnlyList<StoredSetting> Profile { get; init; } = Array.Empty<StoredSetting>();
    public IReadOnlyList<InputEvent> Events { get; init; } = Array.Empty<InputEvent>();
    public IReadOnlyList<Checkpoint> LevelUps { get; init; } = Array.Empty<Checkpoint>();
    public Checkpoint End { get; init; }

    /// <summary>
    /// What made a replay whose state hash this game does not reach: another version, or, when the
    /// versions agree, another build of this one.
    /// </summary>
    public string MadeBy() => GameVersion == Game.app.GameVersion.Text
        ? $"it was made by another build of version {GameVersion}, which plays differently"
        : $"it was made by another version of the game ({GameVersion}; this is {Game.app.GameVersion.Text})";

    /// <summary>Whether this is the replay of the run <paramref name="report"/> tells.</summary>
    public bool IsOf(RunRecord report) => ReportSteps == report.steps && Seed == report.seed && Waves == report.waves;

    /// <summary>The file's bytes.</summary>
    public static byte[] Bytes(Replay replay)
    {
        using var m = new MemoryStream();
        replay.Write(m);
        return m.ToArray();
    }

    public void Write(Stream stream)
    {
        using var zip = new GZipStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        using var w = new StreamWriter(zip, new UTF8Encoding(false)) { NewLine = "\n" };
        var ic = CultureInfo.InvariantCulture;
        w.WriteLine($"{Magic} {FormatVersion}");
        w.WriteLine($"version {Escape(GameVersion)}");
        w.WriteLine($"rules {RulesHash}");
        w.WriteLine(string.Create(ic, $"seed {Seed}"));
        w.WriteLine($"ads {Ads.ToString().ToLowerInvariant()}");
        w.WriteLine($"flags {(AdsDebug ? 1 : 0)}{(Dev ? 1 : 0)}");
        w.WriteLine(string.Create(ic, $"launched {Launched.Ticks}"));
        w.WriteLine(string.Create(ic, $"wave {StartWave}"));
        w.WriteLine(string.Create(ic, $"waves {Waves}"));
        if (ReportSteps is int steps) w.WriteLine(string.Create(ic, $"report {steps}"));
        foreach (var s in Profile) w.WriteLine($"p {Escape(s.Key)} {s.Type} {Escape(s.Value)}");
        foreach (var e in Events) w.WriteLine(EventLine(e));
        foreach (var c in LevelUps) w.WriteLine(string.Create(ic, $"level {c.Frame} {c.Hash}"));
        w.WriteLine(string.Create(ic, $"end {End.Frame} {End.Hash}"));
    }

    static string EventLine(InputEvent e)
    {
        var ic = CultureInfo.InvariantCulture;
        return e.Kind switch
        {
            InputKind.PointerMove or InputKind.PointerDown or InputKind.PointerUp =>
                string.Create(ic, $"e {e.Frame} {KindNames[(int)e.Kind]} {e.X:R} {e.Y:R}"),
            _ => string.Create(ic, $"e {e.Frame} {KindNames[(int)e.Kind]} {Escape(e.Key)} {Escape(e.HostKey)}"),
        };
    }

    /// <summary>The names of <see cref="InputKind"/> in the file, by its order.</summary>
    static readonly string[] KindNames = { "move", "down", "up", "key", "keyboard", "pad", "focus", "host", "host-end" };

    /// <summary>A string as one word of a line: percent-escaped, "-" for none (an unbound key), "%" alone for empty.</summary>
    static string Escape(string? s) => s == null ? "-" : s.Length == 0 ? "%" : Uri.EscapeDataString(s);

    static string? Unescape(string s) => s == "-" ? null : s == "%" ? "" : Uri.UnescapeDataString(s);

    public static Replay ReadFile(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            return Read(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"replay {path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Reads a replay; anything but a whole replay of a known format is refused with a <see cref="ReplayFileException"/>.</summary>
    public static Replay Read(Stream stream)
    {
        string[] lines;
        try
        {
            using var zip = new GZipStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new StreamReader(zip, new UTF8Encoding(false, throwOnInvalidBytes: true));
            lines = r.ReadToEnd().Split('\n');
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or EndOfStreamException)
        {
            throw new ReplayFileException("not a replay file, or a damaged one: its compressed data cannot be read", e);
        }
        if (lines.Length == 0 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new ReplayFileException("not a replay file: it does not begin as one");
        if (!int.TryParse(lines[0][(Magic.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format < 1)
            throw new ReplayFileException("a damaged replay file: its format number cannot be read");
        if (format > FormatVersion)
            throw new ReplayFileException($"a replay of format {format}, made by a newer version of the game (this one reads format {FormatVersion})");
        try
        {
            return Parse(lines);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            throw new ReplayFileException($"a damaged replay file: {e.Message}", e);
        }
    }

    static Replay Parse(string[] lines)
    {
        var ic = CultureInfo.InvariantCulture;
        string? version = null, rules = null;
        int? seed = null;
        AdsMode? ads = null;
        int wave = 1, waves = 0;
        int? reportSteps = null;
        bool adsDebug = false, dev = false;
        long? launched = null;
        var profile = new List<StoredSetting>();
        var events = new List<InputEvent>();
        var levels = new List<Checkpoint>();
        Checkpoint? end = null;
        long lastEvent = 0, lastLevel = 0;
        // The text ends with a newline, so the last piece of a whole file is empty.
        if (lines[^1].Length != 0) throw new FormatException("it is cut short (its last line is not whole)");
        for (int n = 1; n < lines.Length - 1; n++)
        {
            if (end != null) throw new FormatException($"line {n + 1} follows the end line");
            var f = lines[n].Split(' ');
            string Word(int i) => i < f.Length ? f[i] : throw new FormatException($"line {n + 1} ({f[0]}) is missing a part");
            void Whole(int count)
            {
                if (f.Length != count) throw new FormatException($"line {n + 1} ({f[0]}) has {f.Length} parts, not {count}");
            }
            long Frame(string s, ref long last)
            {
                long frame = long.Parse(s, NumberStyles.None, ic);
                if (frame < last) throw new FormatException($"line {n + 1} goes back in time (frame {frame} after {last})");
                return last = frame;
            }
            switch (f[0])
            {
                case "version": Whole(2); version = Unescape(f[1]); break;
                case "rules": Whole(2); rules = Hex(f[1], n); break;
                case "seed": Whole(2); seed = int.Parse(f[1], NumberStyles.AllowLeadingSign, ic); break;
                case "ads":
                    Whole(2);
                    ads = Enum.TryParse(f[1], ignoreCase: true, out AdsMode m) && Enum.IsDefined(m) && !char.IsDigit(f[1][0])
                        ? m : throw new FormatException($"line {n + 1}: no ads mode {f[1]}");
                    break;
                case "flags":
                    Whole(2);
                    if (f[1].Length != 2 || f[1].Any(c => c is not ('0' or '1'))) throw new FormatException($"line {n + 1}: flags {Truncate(f[1])} are not two of 0 or 1");
                    adsDebug = f[1][0] == '1';
                    dev = f[1][1] == '1';
                    break;
                case "launched":
                    Whole(2);
                    launched = long.Parse(f[1], NumberStyles.None, ic);
                    if (launched > DateTime.MaxValue.Ticks) throw new FormatException($"line {n + 1}: no such time");
                    break;
                case "wave": Whole(2); wave = int.Parse(f[1], NumberStyles.None, ic); break;
                case "waves": Whole(2); waves = int.Parse(f[1], NumberStyles.None, ic); break;
                case "report": Whole(2); reportSteps = int.Parse(f[1], NumberStyles.None, ic); break;
                case "p":
                    Whole(4);
                    if (f[2] is not ("int" or "float" or "string")) throw new FormatException($"line {n + 1}: no value type {f[2]}");
                    profile.Add(new StoredSetting(Unescape(f[1]) ?? throw new FormatException($"line {n + 1}: a value with no name"), f[2], Unescape(f[3]) ?? ""));
                    break;
                case "e":
                    int kind = Array.IndexOf(KindNames, Word(2));
                    if (kind < 0) throw new FormatException($"line {n + 1}: no input kind {f[2]}");
                    Whole(5);
                    long frame = Frame(f[1], ref lastEvent);
                    events.Add((InputKind)kind is InputKind.PointerMove or InputKind.PointerDown or InputKind.PointerUp
                        ? new InputEvent(frame, (InputKind)kind, Coordinate(f[3]), Coordinate(f[4]), null, null)
                        : new InputEvent(frame, (InputKind)kind, 0, 0, Unescape(f[3]), Unescape(f[4])));
                    break;
                case "level": Whole(3); levels.Add(new Checkpoint(Frame(f[1], ref lastLevel), Hex(f[2], n))); break;
                case "end":
                    Whole(3);
                    long last = Math.Max(lastEvent, lastLevel);
                    end = new Checkpoint(Frame(f[1], ref last), Hex(f[2], n));
                    break;
                default: throw new FormatException($"line {n + 1} is of no known kind ({Truncate(f[0])})");
            }
        }
        if (end == null) throw new FormatException("it is cut short (it has no end line)");
        return new Replay
        {
            GameVersion = version ?? throw new FormatException("it names no game version"),
            RulesHash = rules ?? throw new FormatException("it has no rules digest"),
            Seed = seed ?? throw new FormatException("it has no seed"),
            Ads = ads ?? throw new FormatException("it names no ads mode"),
            AdsDebug = adsDebug,
            Dev = dev,
            Launched = new DateTime(launched ?? throw new FormatException("it has no launch time")),
            StartWave = wave,
            Waves = waves,
            ReportSteps = reportSteps,
            Profile = profile,
            Events = events,
            LevelUps = levels,
            End = end.Value,
        };
    }

    static float Coordinate(string s)
    {
        float v = float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        return float.IsFinite(v) ? v : throw new FormatException($"a pointer at {s}");
    }

    static string Hex(string s, int n) =>
        s.Length == 16 && s.All(char.IsAsciiHexDigitLower) ? s : throw new FormatException($"line {n + 1}: {Truncate(s)} is not a hash");

    static string Truncate(string s) => s.Length > 24 ? s[..24] + "…" : s;
}
