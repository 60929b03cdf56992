using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Homestand.StartupBench;

/// <summary>
/// Start-up to the first drawn frame: the game against a bare window of the same size that only
/// clears itself. Each is launched as a fresh process several times (the game with a fresh profile,
/// so it also makes its profile file), and each run reports its own figure from process start to
/// the end of its first draw.
///
/// Usage (needs a display; under Xvfb: xvfb-run -a -s '-screen 0 1280x720x24'):
///   Homestand.StartupBench [runs] [path to the game's executable]
/// The default path is the Debug build of src/Homestand.Desktop beside this benchmark.
/// </summary>
public static class Program
{
    static readonly Regex Figure = new(@"start-up: (\d+) ms", RegexOptions.CultureInvariant);

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare")
        {
            using var bare = new BareWindow();
            bare.Run();
            return 0;
        }
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        string game = args.Length > 1 ? args[1] : DefaultGamePath();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game executable at {game}: build src/Homestand.Desktop first or pass its path");
            return 2;
        }
        string self = Environment.ProcessPath!;
        var bareTimes = new List<int>();
        var gameTimes = new List<int>();
        for (int i = 0; i < runs; i++)
        {
            bareTimes.Add(Launch(self, "--bare"));
            string folder = Directory.CreateTempSubdirectory("homestand-startup-").FullName;
            try
            {
                gameTimes.Add(Launch(game, "--profile", Path.Combine(folder, "profile.db"), "--frames", "1"));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        Report("bare window", bareTimes);
        Report("Homestand", gameTimes);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "ratio of medians: {0:0.00}", Median(gameTimes) / Median(bareTimes)));
        return 0;
    }

    static string DefaultGamePath()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Homestand.Desktop", "bin", "Debug", "net10.0", "Homestand");
            if (OperatingSystem.IsWindows()) candidate += ".exe";
            if (File.Exists(candidate)) return candidate;
        }
        return "Homestand";
    }

    /// <summary>Runs a program to its end and reads the start-up figure it printed.</summary>
    static int Launch(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Figure.Match(output);
        if (!m.Success) throw new InvalidOperationException($"{program} printed no start-up figure (exit {p.ExitCode}):\n{output}\n{stderr.Result}");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    static double Median(List<int> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;
    }

    static void Report(string name, List<int> xs) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-12} median {1,5:0} ms   min {2,5} ms   max {3,5} ms   ({4} runs)",
            name, Median(xs), xs.Min(), xs.Max(), xs.Count));

    /// <summary>The yardstick: a window of the game's start-up size that clears itself once and quits.</summary>
    sealed class BareWindow : Game
    {
        readonly DateTime processStart = Process.GetCurrentProcess().StartTime;

        public BareWindow()
        {
            var graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
            graphics.ApplyChanges();
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.Black);
            base.Draw(gameTime);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "start-up: {0:0} ms", (DateTime.Now - processStart).TotalMilliseconds));
            Exit();
        }
    }
}
