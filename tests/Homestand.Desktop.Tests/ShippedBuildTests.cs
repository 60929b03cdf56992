using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The Linux archive a player downloads, made by tools/package (or the one HOMESTAND_PACKAGE names, as CI
/// passes the archive it has just made), unpacked into an empty folder.
/// </summary>
public sealed class ShippedBuild : IDisposable
{
    readonly string scratch = GameProcess.NewFolder();

    public ShippedBuild()
    {
        string? archive = Environment.GetEnvironmentVariable("HOMESTAND_PACKAGE");
        if (string.IsNullOrEmpty(archive)) archive = Package();
        var name = Regex.Match(Path.GetFileName(archive), @"^Homestand-(.+)-linux-[a-z0-9]+\.tar\.gz$");
        Assert.True(name.Success, $"{archive} is not named as tools/package names the Linux archive");
        Version = name.Groups[1].Value;
        string unpacked = Path.Combine(scratch, "unpacked");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Run("tar", scratch, "-C", unpacked, "-xzf", archive).exit);
        Top = Assert.Single(Directory.GetDirectories(unpacked));
        Executable = Path.Combine(Top, "Homestand", "Homestand");
    }

    /// <summary>The version the archive is named by.</summary>
    public string Version { get; }
    /// <summary>The archive's one folder, as unpacked.</summary>
    public string Top { get; }
    public string Executable { get; }

    string Package()
    {
        string repo = Path.GetFullPath(Path.Combine(ArtReferenceTests.ReferenceDir, "..", "..", ".."));
        string dist = Path.Combine(scratch, "dist");
        var (exit, output) = Run("bash", repo, null, Packing, Path.Combine(repo, "tools", "package"), "--out", dist, RuntimeInformation.RuntimeIdentifier);
        Assert.True(exit == 0, $"tools/package exited {exit}:\n{output}");
        return Assert.Single(Directory.GetFiles(dist, "*.tar.gz"));
    }

    /// <summary>How long making the archive may take: a build and a publish, from cold on a loaded machine.</summary>
    static readonly TimeSpan Packing = TimeSpan.FromMinutes(8);

    public static (int exit, string output) Run(string program, string folder, params string[] args) => Run(program, folder, null, GameProcess.Timeout, args);

    /// <summary>Runs a program to its end, failing the test when it runs past <paramref name="bound"/>; gives its exit code and all it printed.</summary>
    public static (int exit, string output) Run(string program, string folder, IReadOnlyDictionary<string, string?>? environment, TimeSpan bound, params string[] args)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) psi.Environment[name] = value;
        var run = GameProcess.RunTool(psi, folder, bound);
        return (run.ExitCode, run.Output + run.Errors);
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}

/// <summary>
/// What ships, started as a player starts it: the unpacked program's own executable with nothing of the
/// SDK on PATH and no DOTNET_ROOT, the profile in its default place under a fresh home folder. The first
/// start shows the consent and then the cover as its reference picture has it; a run (its first battle's lesson closed) played to its end
/// and its report from the profile that start left, once headless and once in the window, skips the
/// consent, ends by its script with 0 and reaches one state in both (the run's end stores its report as
/// JSON, which a trimmed build cannot); the settings' foot names the archive's version.
/// </summary>
[Collection("Art window")]
public class ShippedBuildTests : IClassFixture<ShippedBuild>
{
    const string Battle = """
        1 wait btn_start
        +2 click btn_start
        +1 wait btnClose
        +1 click btnClose
        +0 answer btn_skill_select0
        +450 dump battle.json
        +1 click btnPause
        +5 click btnSettings
        +5 dump settings.json
        +1 click btnClose
        +1 click btnContinue
        +1 wait btnVideo0
        +1 click btnVideo0
        +1 wait btn_video
        +1 click btnReport
        +10 dump report.json
        +1 quit
        """;

    readonly ShippedBuild build;

    public ShippedBuildTests(ShippedBuild build) => this.build = build;

    [Fact]
    public void The_unpacked_build_starts_without_the_SDK_plays_headless_and_in_the_window_and_remembers_the_consent()
    {
        GameProcess.RequireDisplay();
        // A program that needs an installed runtime would still start here, from the machine's own
        // install: only a build that carries its runtime starts on a player's machine without one.
        string program = Path.GetDirectoryName(build.Executable)!;
        var runtime = JsonDocument.Parse(File.ReadAllText(Path.Combine(program, "Homestand.runtimeconfig.json"))).RootElement.GetProperty("runtimeOptions");
        Assert.True(runtime.TryGetProperty("includedFrameworks", out _) && !runtime.TryGetProperty("framework", out _)
            && !runtime.TryGetProperty("frameworks", out _), "the program does not carry its runtime: " + runtime);
        Assert.True(File.Exists(Path.Combine(program, "libcoreclr.so")), "no runtime in the program's folder");
        string firstHome = Folder();
        string first = Folder();

        var version = Start(firstHome, first, "--version");
        Assert.True(version.ExitCode == 0, version.Log);
        Assert.Equal("Homestand " + build.Version, version.Output.Trim());

        File.WriteAllText(Path.Combine(first, "consent.txt"), "5 click btn_yes\n");
        var cover = Start(firstHome, first, "--fast", "--seed", "1", "--ads", "instant", "--script", "consent.txt",
            "--frames", "40", "--screenshot", "cover.png", "--dump", "cover.json");
        Assert.True(cover.ExitCode == 0 && File.Exists(Path.Combine(first, "cover.png")), $"the first start exited {cover.ExitCode}:\n{cover.Log}");
        Assert.True(cover.Dump("cover.json").IsActive("UI/ui_cover"), "the first start did not reach the cover");
        var reference = ArtReferenceTests.Load(File.ReadAllBytes(Path.Combine(ArtReferenceTests.ReferenceDir, "cover.png")));
        double score = ArtReferenceTests.Difference(ArtReferenceTests.Load(File.ReadAllBytes(Path.Combine(first, "cover.png"))), reference);
        Assert.True(score < ArtReferenceTests.Tolerance, $"the shipped cover differs from its reference by {score:0.0} per channel");
        Assert.True(File.Exists(Path.Combine(firstHome, ".local", "share", "Homestand", "profile.db")), "no profile in the default place");

        // Each play starts from a copy of the profile the first start left, so both meet the same stored state.
        var plays = new[] { "--headless", "--fast" }.Select(mode =>
        {
            string home = Folder(), folder = Folder();
            CopyFolder(firstHome, home);
            File.WriteAllText(Path.Combine(folder, "battle.txt"), Battle);
            var run = Start(home, folder, mode, "--seed", "3", "--ads", "instant", "--script", "battle.txt");
            Assert.True(run.ExitCode == 0, $"{mode} exited {run.ExitCode} (3: a wait was never met, as when the consent comes up again):\n{run.Log}");
            return run;
        }).ToList();
        foreach (var run in plays)
        {
            var battle = run.Dump("battle.json");
            Assert.False(battle.IsActive("UI/ui_logo"), "the consent came up again");
            Assert.True(battle.IsActive("UI/ui_game"), "no battle after the start");
            Assert.Equal(1, battle.Profile("first_game").GetInt32());
            Assert.Equal("Homestand " + build.Version, run.Dump("settings.json").One("txt_version").Text);
            Assert.True(run.Dump("report.json").IsActive("UI/ui_report"), "the run's report did not come up");
        }
        foreach (var dump in new[] { "battle.json", "report.json" })
            Assert.Equal(plays[0].Dump(dump).StateHash, plays[1].Dump(dump).StateHash);
        // A failed run's folders stay for a look.
        foreach (var folder in folders) Directory.Delete(folder, recursive: true);
    }

    readonly List<string> folders = new();

    string Folder()
    {
        folders.Add(GameProcess.NewFolder());
        return folders[^1];
    }

    /// <summary>The menu entry the Linux archive installs starts the program where it was unpacked, with the icon beside it.</summary>
    [Fact]
    public void The_menu_entry_names_the_unpacked_program_and_its_icon()
    {
        string data = GameProcess.NewFolder();
        var (exit, output) = ShippedBuild.Run("sh", build.Top, new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data }, GameProcess.Timeout, "install-menu-entry");
        Assert.True(exit == 0, output);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "homestand.desktop"));
        Assert.Contains($"Exec=\"{build.Executable}\"", entry);
        Assert.Contains("Icon=homestand", entry);
        Assert.Equal(File.ReadAllBytes(Path.Combine(build.Top, "homestand.png")),
            File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", "512x512", "apps", "homestand.png")));
        Directory.Delete(data, recursive: true);
    }

    /// <summary>A start with only what a player's session has: a home folder, the display, a PATH with no SDK on it.</summary>
    GameRun Start(string home, string folder, params string[] args)
    {
        string noTools = Path.Combine(folder, "empty-path");
        Directory.CreateDirectory(noTools);
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["PATH"] = noTools, ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") };
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is string xauthority) environment["XAUTHORITY"] = xauthority;
        return GameProcess.RunExecutable(build.Executable, folder, environment, args);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
