using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Homestand.StartupBench;

/// <summary>
/// Start-up to the first presented frame: the game against a bare window of the same size that only
/// clears itself. Each is launched as a fresh process several times, one after the other (the game
/// with a fresh profile each time, so it also makes its profile file), and each run reports its own figure from
/// process start to the end of its first present. A first launch of each, not counted, warms the
/// disk cache and tells the size the game's window opens at, which the bare window then takes.
///
/// Usage (needs a display; under Xvfb: xvfb-run -a -s '-screen 0 1280x720x24'):
///   Homestand.StartupBench [runs] [--r2r] [--cold] [--archive FILE] [path to the game's executable]
/// Without --r2r the game is the Release build of src/Homestand.Desktop beside this benchmark, and
/// both are compiled as they start. With --r2r the game and this benchmark are first published for
/// this machine with their code compiled ahead (as the game ships), and those copies are timed.
/// With --archive the game is what a player downloads: the Linux archive tools/package made, unpacked
/// into an empty folder, against this benchmark published the same way (self-contained, compiled ahead).
/// The game notes beside its profile which methods its start-up compiles and compiles them on a worker
/// from the next launch on; the first launch, not counted, makes the notes. With --cold they are deleted
/// before every launch of the game: each is timed as the first launch on a new machine.
/// </summary>
public static class Program
{
    /// <summary>The file the game keeps its notes of start-up compiles in, beside its profile.</summary>
    const string StartUpNotes = "startup.jitprofile";
    static readonly Regex Figure = new(@"start-up: (\d+) ms", RegexOptions.CultureInvariant);
    static readonly Regex WindowSize = new(@"window: (\d+)x(\d+)", RegexOptions.CultureInvariant);

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--bare")
        {
            using var bare = new BareWindow(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
            bare.Run();
            return 0;
        }
        var rest = args.ToList();
        bool ahead = rest.Remove("--r2r");
        bool cold = rest.Remove("--cold");
        int at = rest.IndexOf("--archive");
        string? archive = null;
        if (at >= 0)
        {
            if (at + 1 == rest.Count) throw new ArgumentException("--archive needs the archive's path");
            archive = Path.GetFullPath(rest[at + 1]);
            rest.RemoveRange(at, 2);
        }
        int runs = rest.Count > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 7;
        string? game = rest.Count > 1 ? rest[1] : null;
        string self = Environment.ProcessPath!;
        string? published = null;
        string? player = null;
        try
        {
            if (ahead || archive != null)
            {
                published = Directory.CreateTempSubdirectory("homestand-startup-r2r-").FullName;
                string repo = RepoRoot();
                if (archive != null) game = Unpack(archive, Path.Combine(published, "game"));
                else Publish(Path.Combine(repo, "src", "Homestand.Desktop"), Path.Combine(published, "game"), selfContained: false);
                Publish(Path.Combine(repo, "bench", "Homestand.StartupBench"), Path.Combine(published, "bench"), selfContained: archive != null);
                game ??= Executable(Path.Combine(published, "game"), "Homestand");
                self = Executable(Path.Combine(published, "bench"), "Homestand.StartupBench");
            }
            game ??= Executable(Path.Combine(RepoRoot(), "src", "Homestand.Desktop", "bin", "Release", "net10.0"), "Homestand");
            if (!File.Exists(game))
            {
                Console.Error.WriteLine($"no game executable at {game}: build src/Homestand.Desktop in Release first or pass its path");
                return 2;
            }
            string how = archive != null ? " (as shipped, unpacked)" : ahead ? " (published, compiled ahead)" : "";
            Console.WriteLine($"game: {game}{how}{(cold ? ", each launch without the notes of start-up compiles" : "")}");
            player = Directory.CreateTempSubdirectory("homestand-startup-").FullName;
            string notes = Path.Combine(player, StartUpNotes);
            var (_, output) = LaunchGame(game, player);
            var size = WindowSize.Match(output);
            if (!size.Success) throw new InvalidOperationException($"the game did not say its window's size:\n{output}");
            string w = size.Groups[1].Value, h = size.Groups[2].Value;
            Console.WriteLine($"window: {w}x{h} for both");
            Launch(self, "--bare", w, h);

            var bareTimes = new List<int>();
            var gameTimes = new List<int>();
            for (int i = 0; i < runs; i++)
            {
                bareTimes.Add(Launch(self, "--bare", w, h).ms);
                if (cold) File.Delete(notes);
                gameTimes.Add(LaunchGame(game, player).ms);
            }
            Report("bare window", bareTimes);
            Report("Homestand", gameTimes);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "ratio of medians: {0:0.00}", Median(gameTimes) / Median(bareTimes)));
            return 0;
        }
        finally
        {
            if (published != null) Directory.Delete(published, recursive: true);
            if (player != null) Directory.Delete(player, recursive: true);
        }
    }

    /// <summary>
    /// The game with a fresh profile in the player's folder: whatever the last launch left there but
    /// the notes of start-up compiles (the profile, its lock, the log) is removed first.
    /// </summary>
    static (int ms, string output) LaunchGame(string game, string player)
    {
        foreach (var file in Directory.EnumerateFiles(player))
            if (Path.GetFileName(file) != StartUpNotes) File.Delete(file);
        return Launch(game, "--profile", Path.Combine(player, "profile.db"), "--frames", "1");
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Homestand.slnx"))) return d.FullName;
        throw new InvalidOperationException("this benchmark runs from inside the repository (no Homestand.slnx above it)");
    }

    static string Executable(string folder, string name) => Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);

    /// <summary>
    /// A Release publish for this machine with the code compiled ahead; self-contained, as tools/package
    /// publishes the game, or using the installed runtime.
    /// </summary>
    static void Publish(string project, string output, bool selfContained) =>
        Tool("dotnet", "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-p:PublishReadyToRun=true",
            selfContained ? "--self-contained" : "--no-self-contained", "-o", output);

    /// <summary>Unpacks the Linux archive into an empty folder; the game's executable in it.</summary>
    static string Unpack(string archive, string folder)
    {
        Directory.CreateDirectory(folder);
        Tool("tar", "-C", folder, "-xzf", archive);
        return Executable(Path.Combine(Directory.GetDirectories(folder).Single(), "Homestand"), "Homestand");
    }

    static void Tool(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(" ", args)} failed:\n{log}\n{stderr.Result}");
    }

    /// <summary>Runs a program to its end and reads the start-up figure it printed.</summary>
    static (int ms, string output) Launch(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Figure.Match(output);
        if (!m.Success) throw new InvalidOperationException($"{program} printed no start-up figure (exit {p.ExitCode}):\n{output}\n{stderr.Result}");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), output);
    }

    static double Median(List<int> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;
    }

    static void Report(string name, List<int> xs) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-12} median {1,5:0} ms   min {2,5} ms   max {3,5} ms   ({4} runs)",
            name, Median(xs), xs.Min(), xs.Max(), xs.Count));

    /// <summary>The yardstick: a window of the game's start-up size that clears itself once, presents it and quits.</summary>
    sealed class BareWindow : Game
    {
        readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
        bool shown;

        public BareWindow(int width, int height)
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.Black);
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            if (shown) return;
            shown = true;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "start-up: {0:0} ms", (DateTime.Now - processStart).TotalMilliseconds));
            Exit();
        }
    }
}
