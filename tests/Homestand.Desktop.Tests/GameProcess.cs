using System.Diagnostics;
using System.Text.Json;
using System.Text;
using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using StbImageSharp;

namespace Homestand.Desktop.Tests;

/// <summary>What one run of the real program left behind.</summary>
public sealed record GameRun(int ExitCode, string Output, string Errors, string Folder)
{
    public string Log => Output + Errors;
    public string Profile => Path.Combine(Folder, "profile.db");

    public Shot Shot(string name) => Tests.Shot.Load(Path.Combine(Folder, name));
    public StateDumpFile Dump(string name) => StateDumpFile.Load(Path.Combine(Folder, name));

    /// <summary>The stored profile, read the way the game reads it.</summary>
    public T WithProfile<T>(Func<SqliteSettingsStore, T> read)
    {
        using var store = new SqliteSettingsStore(Profile);
        return read(store);
    }
}

/// <summary>
/// Runs the built program as a child process in a folder of its own (the profile, the log, the
/// screenshots and dumps all land there). It needs a real display: run the tests under
/// <c>xvfb-run -a -s '-screen 0 1280x720x24'</c>.
/// </summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>Where the runs' folders go; a failed run's folder stays for a look until it is an hour old.</summary>
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "homestand-tests");
    static readonly Lazy<bool> swept = new(SweepOldRuns);

    public static string NewFolder()
    {
        _ = swept.Value;
        var dir = Path.Combine(Root, Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    static bool SweepOldRuns()
    {
        if (!Directory.Exists(Root)) return true;
        foreach (var dir in Directory.EnumerateDirectories(Root))
        {
            try
            {
                if (Directory.GetLastWriteTimeUtc(dir) < DateTime.UtcNow.AddHours(-1)) Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another test run may be using it.
            }
        }
        return true;
    }

    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("window tests need a display: run them under xvfb-run -a -s '-screen 0 1280x720x24'");
    }

    /// <summary>
    /// Runs the program on the fast clock with <c>--profile FOLDER/profile.db</c> and the given arguments;
    /// a script text is written to FOLDER/script.txt. The fast clock runs the game's frames back to back,
    /// so no test waits on the wall clock and a run's frames are the same as at any speed.
    /// </summary>
    public static GameRun Run(string folder, string? script, params string[] args)
    {
        var all = new List<string> { "--fast", "--profile", Path.Combine(folder, "profile.db") };
        if (script != null)
        {
            File.WriteAllText(Path.Combine(folder, "script.txt"), script);
            all.AddRange(new[] { "--script", "script.txt" });
        }
        all.AddRange(args);
        return RunRaw(folder, all.ToArray());
    }

    public static GameRun RunRaw(string folder, params string[] args) => RunProgram(AppContext.BaseDirectory, folder, args);

    /// <summary>
    /// A copy of the built program whose assets can be changed: its files are copied (the runtime
    /// finds the program's folder through links, so the program itself cannot be one), its folders
    /// are links to the build output except the assets folder, whose files are links until a test
    /// replaces one.
    /// </summary>
    public static string LinkedProgram(string folder)
    {
        string program = Path.Combine(folder, "program");
        Directory.CreateDirectory(program);
        foreach (var entry in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(entry);
            if (name == "assets") continue;
            string link = Path.Combine(program, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.Copy(entry, link);
        }
        string assets = Path.Combine(program, "assets");
        Directory.CreateDirectory(assets);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets")))
            File.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(file)), file);
        return program;
    }

    public static GameRun RunProgram(string programFolder, string folder, params string[] args) => RunProgram(programFolder, folder, args, null);

    /// <param name="adjust">Changes the child's start before it starts: its environment, or a program it runs under.</param>
    public static GameRun RunProgram(string programFolder, string folder, string[] args, Action<ProcessStartInfo>? adjust) =>
        Start(programFolder, folder, args, adjust).Finish();

    /// <summary>Starts the program and returns at once, for a test that drives its window from outside while it runs.</summary>
    /// <param name="adjust">Changes the child's start before it starts: its environment, or a program it runs under.</param>
    public static RunningGame Start(string programFolder, string folder, string[] args, Action<ProcessStartInfo>? adjust = null)
    {
        var psi = StartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", folder);
        psi.ArgumentList.Add(Path.Combine(programFolder, "Homestand.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        adjust?.Invoke(psi);
        return new RunningGame(Process.Start(psi)!, folder);
    }

    /// <summary>
    /// Runs a program's own executable, as a player starts it, in <paramref name="folder"/> with only the
    /// environment given (and the sound library's null driver): nothing of the test's own, no SDK.
    /// </summary>
    public static GameRun RunExecutable(string executable, string folder, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = StartInfo(executable, folder);
        psi.Environment.Clear();
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new RunningGame(Process.Start(psi)!, folder).Finish();
    }

    /// <summary>
    /// Runs a helper program (tar, xdotool, a shell script) in <paramref name="folder"/> to its end, both
    /// streams read, for at most <paramref name="bound"/>: a helper that never ends fails the test with what it printed.
    /// </summary>
    public static GameRun RunTool(ProcessStartInfo psi, string folder, TimeSpan bound)
    {
        psi.WorkingDirectory = folder;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return new RunningGame(Process.Start(psi)!, folder).Finish(bound);
    }

    static ProcessStartInfo StartInfo(string program, string folder)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        // No sound device in a test: the sound library's null driver keeps it quiet.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        return psi;
    }
}

/// <summary>A run of the program (or of a helper program) that is still going.</summary>
public sealed class RunningGame
{
    /// <summary>
    /// How long a program's output may stay open after it ended, or it may take to go once killed. The
    /// output closes only when every process holding it has: one the program left running holds it for ever.
    /// </summary>
    static readonly TimeSpan Closing = TimeSpan.FromSeconds(30);

    readonly Process process;
    readonly Task<string> output;
    readonly Task<string> errors;
    readonly string folder;

    /// <summary>The process is left to the garbage collector, as the runs that end by themselves are.</summary>
    public RunningGame(Process process, string folder)
    {
        this.process = process;
        this.folder = folder;
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    public bool HasExited => process.HasExited;

    string Name => Path.GetFileName(process.StartInfo.FileName) + " " +
                   (process.StartInfo.ArgumentList.Count > 0 ? string.Join(' ', process.StartInfo.ArgumentList) : process.StartInfo.Arguments);

    /// <summary>Waits for the program to end by itself, killing it after <see cref="GameProcess.Timeout"/>.</summary>
    public GameRun Finish() => Finish(GameProcess.Timeout);

    /// <summary>Waits for the program to end by itself and its output to close, killing it after <paramref name="bound"/>.</summary>
    public GameRun Finish(TimeSpan bound)
    {
        if (!process.WaitForExit(bound))
        {
            Kill();
            Assert.Fail($"{Name} did not end within {bound}:\n{Printed()}");
        }
        Assert.True(OutputClosed(),
            $"{Name} ended with {process.ExitCode}, but its output was still open {Closing} later (a process it started holds it)");
        return new GameRun(process.ExitCode, output.Result, errors.Result, folder);
    }

    bool OutputClosed() => Task.WaitAll(new Task[] { output, errors }, Closing);

    /// <summary>All the program printed, once its output has closed.</summary>
    string Printed() => OutputClosed() ? output.Result + "\n" + errors.Result : "(its output still open)";

    /// <summary>Ends the program and whatever it started, if it is still running (a test that failed half way).</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        Assert.True(process.WaitForExit(Closing), $"{Name} was still there {Closing} after it was killed");
    }
}

/// <summary>A screenshot: the window's pixels, and the letterbox the game drew into.</summary>
public sealed class Shot
{
    readonly byte[] rgb;

    Shot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
        Box = Letterbox.Fit(width, height);
    }

    public int Width { get; }
    public int Height { get; }
    public Letterbox Box { get; }

    public static Shot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Shot(img.Width, img.Height, img.Data);
    }

    public Color4 Pixel(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return new Color4(rgb[i] / 255f, rgb[i + 1] / 255f, rgb[i + 2] / 255f, 1);
    }

    /// <summary>
    /// The share of the pixels in a canvas rectangle (centre and size in the 720×1280 canvas,
    /// shrunk by <paramref name="inset"/> to keep clear of edges and shading) within
    /// <paramref name="tolerance"/> (0..1 per channel) of a colour.
    /// </summary>
    public float Share(float cx, float cy, float w, float h, Color4 color, float tolerance = 0.16f, float inset = 0.7f)
    {
        var a = Box.CanvasToWindow(new System.Numerics.Vector2(cx - w * inset / 2, cy - h * inset / 2));
        var b = Box.CanvasToWindow(new System.Numerics.Vector2(cx + w * inset / 2, cy + h * inset / 2));
        int x0 = Math.Clamp((int)a.X, 0, Width - 1), x1 = Math.Clamp((int)b.X, 0, Width - 1);
        int y0 = Math.Clamp((int)a.Y, 0, Height - 1), y1 = Math.Clamp((int)b.Y, 0, Height - 1);
        int near = 0, all = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                all++;
                var p = Pixel(x, y);
                if (MathF.Abs(p.R - color.R) <= tolerance && MathF.Abs(p.G - color.G) <= tolerance && MathF.Abs(p.B - color.B) <= tolerance)
                    near++;
            }
        return all == 0 ? 0 : near / (float)all;
    }

    /// <summary>The share of a dumped UI object's rectangle that shows a colour.</summary>
    public float Share(DumpedObject o, Color4 color, float tolerance = 0.16f, float inset = 0.7f) =>
        Share(o.X, o.Y, o.Width, o.Height, color, tolerance, inset);

    /// <summary>How many different colours (to 1/32 per channel) the letterbox shows: a blank frame has one or two.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = Box.Y; y < Box.Y + Box.Height; y += 2)
            for (int x = Box.X; x < Box.X + Box.Width; x += 2)
            {
                int i = (y * Width + x) * 3;
                seen.Add(rgb[i] >> 3 << 10 | rgb[i + 1] >> 3 << 5 | rgb[i + 2] >> 3);
            }
        return seen.Count;
    }
}

public sealed record DumpedObject(string Path, float X, float Y, float Width, float Height, string? Text);

/// <summary>A state dump written by the program (--dump or a script's dump line).</summary>
public sealed class StateDumpFile
{
    readonly JsonElement root;

    StateDumpFile(JsonElement root) => this.root = root;

    public static StateDumpFile Load(string path)
    {
        Assert.True(File.Exists(path), $"no dump at {path}");
        return new StateDumpFile(JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone());
    }

    public JsonElement Root => root;

    /// <summary>Every active object whose path ends with the given path (a name, or names joined by '/').</summary>
    public List<DumpedObject> Active(string pathEnd)
    {
        var found = new List<DumpedObject>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            if (path != pathEnd && !path.EndsWith("/" + pathEnd, StringComparison.Ordinal)) continue;
            found.Add(new DumpedObject(path, o.GetProperty("x").GetSingle(), o.GetProperty("y").GetSingle(),
                o.TryGetProperty("width", out var w) ? w.GetSingle() : 0, o.TryGetProperty("height", out var h) ? h.GetSingle() : 0,
                o.TryGetProperty("text", out var t) ? t.GetString() : null));
        }
        return found;
    }

    public DumpedObject One(string pathEnd)
    {
        var all = Active(pathEnd);
        Assert.True(all.Count == 1, $"{all.Count} active objects at {pathEnd}: {string.Join(", ", all.Select(a => a.Path))}");
        return all[0];
    }

    public bool IsActive(string pathEnd) => Active(pathEnd).Count > 0;

    public JsonElement App(string field) => root.GetProperty("app").GetProperty(field);
    public JsonElement Profile(string key) => root.GetProperty("profile").GetProperty(key);
    public string StateHash => root.GetProperty("state_hash").GetString()!;
    public long Frame => root.GetProperty("frame").GetInt64();
    public string[] PausedFor => root.GetProperty("paused_for").EnumerateArray().Select(r => r.GetString()!).ToArray();
    public JsonElement Battle(string field) => root.GetProperty("battle").GetProperty(field);
}
