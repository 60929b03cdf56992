/*
 * Starts the built game as a separate process in surroundings broken on purpose, such as a missing
 * display, a held lock, a spoiled font or an unwritable path, and judges it by its exit code and
 * output. Faults() pairs each set-up with the result it must give; the theory makes a new folder,
 * calls the case's Run, which spoils something and then starts the program, and checks the GameRun
 * that comes back. The helpers above the list share the path given by Profile, so what a case
 * prepares, locks and later reads is one file. Two further tests call GameFonts and FontCheck
 * directly, without starting the program.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Tests;
using Microsoft.Data.Sqlite;

namespace Homestand.Desktop.Tests;

/// <summary>
/// Faults of the machine around the game, each met by the real program: it either goes on, saying
/// what it worked around, or ends at once with a message that names the fault and its own exit code.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class EnvironmentFaultTests
{
    /// <summary>
    /// How one fault is set up, the exit code it must end with and what the program must say; with
    /// <paramref name="Keeps"/>, the played profile the case starts from must still hold its coins.
    /// </summary>
    public sealed record Fault(string Name, int Exit, string Says, Func<string, GameRun> Run, bool Keeps = false)
    {
        /// <summary>
        /// Keeps the case's name as its text in test results; the text a record generates by itself
        /// would list its properties, the delegate among them.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The frame limit lets a run that works around its fault end by itself, which the cases
    /// expecting exit code 0 depend on.
    /// </summary>
    static readonly string[] Briefly = { "--frames", "20" };

    /// <summary>
    /// Set-up, locks and the coin check go through this one path. A case with Keeps must leave its
    /// profile here, since the theory reads the coins from nowhere else.
    /// </summary>
    static string Profile(string folder) => Path.Combine(folder, "profile.db");

    /// <summary>
    /// The null stands where other cases hand over the text of a script, so these runs are steered
    /// by their options alone.
    /// </summary>
    static GameRun Plain(string folder, params string[] args) => GameProcess.Run(folder, null, args);

    /// <summary>
    /// The change is made to the environment of the process about to start, not to that of the
    /// tests, so other cases keep their DISPLAY and HOME. The frame limit still ends the run if the
    /// fault goes unnoticed.
    /// </summary>
    static GameRun WithEnvironment(string folder, Action<IDictionary<string, string?>> change) =>
        GameProcess.RunProgram(AppContext.BaseDirectory, folder, new[] { "--profile", Profile(folder), "--frames", "20" }, p => change(p.Environment));

    /// <summary>The program under a display of its own that offers no OpenGL at all.</summary>
    static GameRun WithoutOpenGl(string folder) =>
        GameProcess.RunProgram(AppContext.BaseDirectory, folder, new[] { "--profile", Profile(folder), "--frames", "20" }, p =>
        {
            // Wraps the command instead of changing it: xvfb-run becomes the program and the
            // game's own path and arguments follow its options. With -a it picks a free display
            // number, and the text after -s goes to the X server, where it turns GLX off.
            var inner = new List<string> { "-a", "-s", "-screen 0 1280x720x24 -extension GLX", p.FileName };
            // The old arguments have to be copied before the list is cleared below, or the game
            // would start without its profile and frame limit.
            inner.AddRange(p.ArgumentList);
            p.FileName = "xvfb-run";
            p.ArgumentList.Clear();
            foreach (var a in inner) p.ArgumentList.Add(a);
        });

    /// <summary>A copy of the program whose font folder holds what <paramref name="spoil"/> leaves in it.</summary>
    static GameRun WithFonts(string folder, Action<string> spoil)
    {
        string program = GameProcess.LinkedProgram(folder);
        string fonts = Path.Combine(program, "Fonts");
        // Without the recursive flag this removes only a link or an empty folder. A real folder
        // with files in it would make it throw, so no fonts can be lost here.
        Directory.Delete(fonts);
        Directory.CreateDirectory(fonts);
        // Real copies are needed because the spoil step overwrites or deletes files; through
        // links, overwriting would reach the fonts that the other tests use.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fonts"))) File.Copy(f, Path.Combine(fonts, Path.GetFileName(f)));
        spoil(fonts);
        // Starts the program from the prepared folder, not from AppContext.BaseDirectory as most
        // helpers do, since only the prepared one has the spoiled fonts.
        return GameProcess.RunProgram(program, folder, "--profile", Profile(folder), "--frames", "20");
    }

    /// <summary>
    /// Damages 64 bytes in place, beginning a third of the way in, and leaves the length and the
    /// start of the file alone. In a file of 300 bytes these are bytes 100 to 163. The file needs
    /// about 96 bytes or more, or the index runs past its end. A second call on the same file would
    /// undo the first, as the same XOR is applied.
    /// </summary>
    static void Flip(string file)
    {
        var bytes = File.ReadAllBytes(file);
        for (int i = bytes.Length / 3; i < bytes.Length / 3 + 64; i++) bytes[i] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Looks in the folders GameFonts itself falls back on, because the outcome of the two font
    /// cases depends on the machine: with this file present the game goes on and exits with 0,
    /// without it the start fails with 1.
    /// </summary>
    static bool SystemFontThere => GameFonts.FallbackFolders.Any(f => File.Exists(Path.Combine(f, "NotoSansCJK-Regular.ttc")));

    /// <summary>
    /// Takes a function instead of a lock already held, so that the lock is both taken and released
    /// here. The run is finished before the using ends, which keeps the profile held for the whole
    /// life of the program.
    /// </summary>
    static GameRun WhileHeld(string folder, Func<IDisposable> hold)
    {
        using var held = hold();
        return Plain(folder, Briefly);
    }

    /// <summary>Whether the tests run as root, whom no permission stops: a case about permissions then runs its program as nobody.</summary>
    static bool Root => Environment.UserName == "root";

    /// <summary>
    /// The program as an ordinary user: as nobody (uid 65534) when the tests run as root, else as the
    /// tests' own user. Headless: an X server lets in only the user who started it. The case's folder
    /// is opened to every user, so the user meets only the fault the case sets up.
    /// </summary>
    /// <param name="workIn">The folder the program starts in, when not the case's folder.</param>
    static GameRun AsPlayer(string folder, string[] args, Action<IDictionary<string, string?>>? environment = null, string? workIn = null)
    {
        // Opens the folder itself and nothing inside it, so a file or subfolder that the case
        // restricted beforehand keeps its mode and still causes the fault.
        File.SetUnixFileMode(folder, Open);
        return GameProcess.RunProgram(AppContext.BaseDirectory, workIn ?? folder, args, p =>
        {
            // Done before the early return so that it applies with and without root. Under root
            // the variables are set on setpriv, which passes its environment on to the game.
            environment?.Invoke(p.Environment);
            if (!Root) return;
            // Clearing the supplementary groups takes away access that root's groups could still
            // give. The "--" ends setpriv's own options, so the game's arguments are not read as
            // its.
            var inner = new List<string> { "--reuid=65534", "--regid=65534", "--clear-groups", "--", p.FileName };
            inner.AddRange(p.ArgumentList);
            p.FileName = "setpriv";
            p.ArgumentList.Clear();
            foreach (var a in inner) p.ArgumentList.Add(a);
        });
    }

    static string[] Headless(string profile) => new[] { "--profile", profile, "--headless", "--frames", "5" };

    /// <summary>
    /// Leaves out --profile on purpose: the program then has to find its folder from HOME or
    /// XDG_DATA_HOME, which is what these cases change.
    /// </summary>
    static GameRun HeadlessWith(string folder, Action<IDictionary<string, string?>> change) =>
        GameProcess.RunProgram(AppContext.BaseDirectory, folder, new[] { "--headless", "--frames", "5" }, p => change(p.Environment));

    static string Folder(string folder, string name, UnixFileMode mode)
    {
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(path);
        // Set after the folder is made, as a mode set this way is exact, while one given at
        // creation is narrowed by the process's umask.
        File.SetUnixFileMode(path, mode);
        return path;
    }

    /// <summary>
    /// C# has no octal literals: 0x1FF is 0777, open to everyone, and 0x16D is 0555, which lets
    /// users list and enter a folder but not write in it. OwnerOnly is 0600; it shuts out the
    /// player only when root owns the file, so cases run without root use UnixFileMode.None
    /// instead.
    /// </summary>
    static readonly UnixFileMode Open = (UnixFileMode)0x1FF, ReadOnly = (UnixFileMode)0x16D, OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Must not be 0, because StoredCoins gives 0 when the row is missing and a lost balance would
    /// then pass for a kept one.
    /// </summary>
    const int PlayedCoins = 120;

    /// <summary>The coins in the profile, read as another program would: the case may have left it where the game refuses it.</summary>
    static long StoredCoins(string profile)
    {
        // Read-only mode keeps the check from creating a missing profile or changing the one under
        // test; a missing file makes Open throw. Without pooling, disposing really closes the
        // file.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = profile, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'total_money';";
        // No matching row gives a null scalar, which converts to 0 and so fails the comparison
        // with PlayedCoins.
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A profile the game has written, with <paramref name="change"/> made to it by another program.</summary>
    static string PlayedProfile(string folder, params string[] change)
    {
        string profile = Profile(folder);
        // The store is closed before the next line runs its SQL, so the change meets a finished
        // file and not one the game's own code still holds open.
        using (var s = new SqliteSettingsStore(profile)) s.SetInt("total_money", PlayedCoins);
        ProfileSql.Run(profile, change);
        return profile;
    }

    /// <summary>
    /// Returns a connection that holds SQLite's exclusive lock until the caller disposes it. The
    /// transaction is never committed, so closing the connection rolls it back and leaves the
    /// profile as it was.
    /// </summary>
    static IDisposable ExclusiveTransaction(string folder)
    {
        // Opening and closing the store first leaves a proper profile behind, so the program meets
        // a lock and not an empty or foreign database.
        using (new SqliteSettingsStore(Profile(folder))) { }
        // Pooling has to be off: a pooled connection would go back to the pool on Dispose with the
        // file still open.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Profile(folder), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>
    /// Each entry holds its name, exit code, expected words and a function, so building the list
    /// sets up no fault; that happens when the theory calls Run with its folder. The words are
    /// matched exactly, case included, so rewording a message in the game means changing it here
    /// too. An entry with exit code 0 must also let the game reach its normal end, since the theory
    /// looks for the count of frames.
    /// </summary>
    public static TheoryData<Fault> Faults() => new()
    {
        new Fault("no display", ExitCodes.NoWindow, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set",
            f => WithEnvironment(f, e => { e.Remove("DISPLAY"); e.Remove("WAYLAND_DISPLAY"); })),
        new Fault("a display that cannot be reached", ExitCodes.NoWindow, "could not be reached and the window would only exist off screen",
            f => WithEnvironment(f, e => { e["DISPLAY"] = ":4711"; e.Remove("WAYLAND_DISPLAY"); })),
        new Fault("no usable OpenGL", ExitCodes.NoWindow, "no usable OpenGL", WithoutOpenGl),
        new Fault("the log on a full disk", 0, "cannot be written (",
            f => { File.CreateSymbolicLink(Path.Combine(f, "homestand.log"), "/dev/full"); return Plain(f, Briefly); }),
        new Fault("a damaged bundled font", SystemFontThere ? 0 : 1, SystemFontThere ? "a system font stands in" : "the game cannot show any text",
            f => WithFonts(f, fonts => { foreach (var font in Directory.GetFiles(fonts, "*.otf")) Flip(font); })),
        new Fault("a missing bundled font", SystemFontThere ? 0 : 1, SystemFontThere ? "a system font stands in" : "the game cannot show any text",
            f => WithFonts(f, fonts => { foreach (var font in Directory.GetFiles(fonts, "*.otf")) File.Delete(font); })),
        new Fault("a screenshot that cannot be written", ExitCodes.OutputFailed, "screenshot /proc/no/such/shot.png failed",
            f => Plain(f, "--frames", "5", "--screenshot", "/proc/no/such/shot.png")),
        new Fault("a dump that cannot be written", ExitCodes.OutputFailed, "dump /proc/no/such/state.json failed",
            f => Plain(f, "--frames", "5", "--dump", "/proc/no/such/state.json")),
        new Fault("a script's quit after a start-up error", ExitCodes.ProfileUnusable, "the script ends at frame",
            f => { Directory.CreateDirectory(Profile(f)); return GameProcess.Run(f, "9000 quit\n"); }),
        new Fault("--frames after a start-up error", ExitCodes.ProfileUnusable, "the game stopped on an error",
            f => { Directory.CreateDirectory(Profile(f)); return Plain(f, Briefly); }),
        new Fault("a profile in use by another copy", ExitCodes.ProfileInUse, "is in use by another copy of the game",
            f => WhileHeld(f, () => ProfileLock.Take(Profile(f)))),
        new Fault("a profile locked by another program", ExitCodes.ProfileInUse, "is locked by another program",
            f => WhileHeld(f, () => ExclusiveTransaction(f))),
        new Fault("a profile in use, headless", ExitCodes.ProfileInUse, "is in use by another copy of the game",
            f => { using (ProfileLock.Take(Profile(f))) return Plain(f, "--headless", "--frames", "5"); }),
        new Fault("a dump that cannot be written, headless", ExitCodes.OutputFailed, "dump /proc/no/such/state.json failed",
            f => Plain(f, "--headless", "--frames", "5", "--dump", "/proc/no/such/state.json")),
        new Fault("a damaged profile", 0, "a fresh profile starts",
            f => { File.WriteAllText(Profile(f), "not a database at all, just words"); return Plain(f, Briefly); }),
        new Fault("a game clock too slow to run", 2, "--speed needs a number from 0.01",
            f => Plain(f, "--speed", "0.00001", "--frames", "5")),
        new Fault("a script frame past the last one", 0, "script line 1: frame \"+2147483647\" falls after frame 2147483647",
            f => GameProcess.Run(f, "+2147483647 quit\n10 quit\n")),

        // Paths and folders.
        new Fault("the parent of --profile a file", ExitCodes.ProfileUnusable, "afile is a file, not a folder",
            f => { File.WriteAllText(Path.Combine(f, "afile"), ""); return GameProcess.RunRaw(f, "--profile", "afile/profile.db", "--frames", "30", "--fast"); }),
        new Fault("XDG_DATA_HOME a file", ExitCodes.ProfileUnusable, "is a file, not a folder",
            f => { File.WriteAllText(Path.Combine(f, "afile"), ""); return HeadlessWith(f, e => e["XDG_DATA_HOME"] = Path.Combine(f, "afile")); }),
        new Fault("a folder name of 300 characters", ExitCodes.ProfileUnusable, "cannot be made",
            f => GameProcess.RunRaw(f, Headless(Path.Combine(f, new string('a', 300), "profile.db")))),
        new Fault("a path over 4096 characters", ExitCodes.ProfileUnusable, "cannot be made",
            f => GameProcess.RunRaw(f, Headless(Path.Combine(f, Path.Combine(Enumerable.Repeat(new string('b', 200), 21).ToArray()), "profile.db")))),
        new Fault("HOME naming a folder not made yet", 0, "newhome/.local/share/Homestand/profile.db",
            f => HeadlessWith(f, e => { e["HOME"] = Path.Combine(f, "newhome"); e.Remove("XDG_DATA_HOME"); })),
        new Fault("HOME unset, the current folder not writable", ExitCodes.ProfileUnusable, "cannot be made",
            // As nobody, whose home (/nonexistent) cannot be made; a user of their own would get a profile in their real home.
            f => AsPlayer(f, new[] { "--headless", "--frames", "5" }, e =>
            {
                // With XDG_DATA_HOME still set, the program could take its folder from there and
                // HOME would not matter.
                e.Remove("XDG_DATA_HOME");
                // Only a run under root leaves HOME unset. Otherwise it points below /proc, where
                // no folder can be made, so the same refusal comes about without touching the
                // user's real home.
                if (Root) e.Remove("HOME");
                else e["HOME"] = "/proc/no/home";
            }, workIn: Folder(f, "cwd", ReadOnly))),
        new Fault("the profile's folder not writable", ExitCodes.ProfileUnusable, "lock file",
            f => AsPlayer(f, Headless(Path.Combine(Folder(f, "ro", ReadOnly), "profile.db")))),

        // The lock file.
        new Fault("the lock file a folder", ExitCodes.ProfileUnusable, "profile.db.lock cannot be made or opened",
            f => { Directory.CreateDirectory(Profile(f) + ".lock"); return GameProcess.RunRaw(f, Headless(Profile(f))); }),
        new Fault("the lock file another user's", ExitCodes.ProfileUnusable, "profile.db.lock cannot be made or opened",
            f => { File.WriteAllText(Profile(f) + ".lock", ""); File.SetUnixFileMode(Profile(f) + ".lock", Root ? OwnerOnly : UnixFileMode.None); return AsPlayer(f, Headless(Profile(f))); }),
        new Fault("the lock file a dangling link", ExitCodes.ProfileUnusable, "profile.db.lock cannot be made or opened",
            f => { File.CreateSymbolicLink(Profile(f) + ".lock", Path.Combine(f, "gone", "lock")); return GameProcess.RunRaw(f, Headless(Profile(f))); }),
        new Fault("a second copy through a link to the profile", ExitCodes.ProfileInUse, "is in use by another copy of the game",
            f =>
            {
                string alias = Path.Combine(f, "alias.db");
                // PlayedProfile runs as the argument here, so the profile exists before the link
                // to it is made and before the lock is taken.
                File.CreateSymbolicLink(alias, PlayedProfile(f));
                // The lock is taken by the real path and the game is started by the alias. The
                // case passes only if both names lead to the same lock; one named after the path
                // as given would let the second copy in.
                using (ProfileLock.Take(Profile(f))) return GameProcess.RunRaw(f, Headless(alias));
            }, Keeps: true),

        // The profile file.
        new Fault("the profile a folder", ExitCodes.ProfileUnusable, "is a folder, not a file",
            f => { Directory.CreateDirectory(Profile(f)); return GameProcess.RunRaw(f, Headless(Profile(f))); }),
        new Fault("the profile a fifo", ExitCodes.ProfileUnusable, "cannot be opened as a database",
            f => { GameProcess.RunTool(new ProcessStartInfo("mkfifo", Profile(f)), f, GameProcess.Timeout); return GameProcess.RunRaw(f, Headless(Profile(f))); }),
        new Fault("the profile a dangling link", ExitCodes.ProfileUnusable, "which does not exist",
            f => { File.CreateSymbolicLink(Profile(f), Path.Combine(f, "gone", "x.db")); return GameProcess.RunRaw(f, Headless(Profile(f))); }),
        new Fault("the profile /dev/null", ExitCodes.ProfileUnusable, "cannot be",
            f => AsPlayer(f, Headless("/dev/null"))),
        new Fault("a read-only profile", ExitCodes.ProfileUnusable, "cannot be written",
            f => { File.SetUnixFileMode(PlayedProfile(f), (UnixFileMode)0x124); return AsPlayer(f, Headless(Profile(f))); }, Keeps: true),
        new Fault("a profile of a newer version", ExitCodes.ProfileUnusable, "newer version of the game (profile format 99",
            f => { PlayedProfile(f, "PRAGMA user_version = 99;"); return GameProcess.RunRaw(f, "--profile", Profile(f), "--frames", "20", "--fast"); }, Keeps: true),
        new Fault("our columns with no primary key", 0, "a fresh profile starts",
            f => { ProfileSql.Run(Profile(f), "CREATE TABLE settings (key TEXT, type TEXT, value TEXT);"); return GameProcess.RunRaw(f, Headless(Profile(f))); }),
        new Fault("a garbage journal beside a sound profile", 0, "a journal beside it that the game never writes",
            f => { File.WriteAllBytes(PlayedProfile(f) + "-journal", Enumerable.Range(0, 3000).Select(i => (byte)(i * 37 + 11)).ToArray()); return GameProcess.RunRaw(f, Headless(Profile(f))); }, Keeps: true),

        // The game's own files.
        new Fault("a missing skill table", ExitCodes.Failed, "skill_atk.csv cannot be read",
            f =>
            {
                string program = GameProcess.LinkedProgram(f);
                // File.Delete does not complain about a file that is absent, so if the table is
                // renamed this case shows it only through a wrong exit code or message.
                File.Delete(Path.Combine(program, "assets", "skill_atk.csv"));
                return GameProcess.RunProgram(program, f, "--profile", Profile(f), "--frames", "20", "--fast");
            }),

        // The script file.
        new Fault("a missing script", ExitCodes.BadOptions, "--script nope.txt cannot be read",
            f => GameProcess.RunRaw(f, "--profile", Profile(f), "--script", "nope.txt", "--frames", "5")),
        new Fault("an unreadable script", ExitCodes.BadOptions, "cannot be read",
            f => { File.WriteAllText(Path.Combine(f, "s.txt"), "1 quit\n"); File.SetUnixFileMode(Path.Combine(f, "s.txt"), Root ? OwnerOnly : UnixFileMode.None); return AsPlayer(f, new[] { "--profile", Profile(f), "--script", Path.Combine(f, "s.txt"), "--headless" }); }),
        new Fault("a script with no end", ExitCodes.BadOptions, "is longer than 4 MiB",
            f => GameProcess.RunRaw(f, "--profile", Profile(f), "--script", "/dev/zero", "--headless")),
        new Fault("headless, a script that never quits", ExitCodes.BadOptions, "the run could never end",
            f => GameProcess.RunRaw(f, "--profile", Profile(f), "--script", "/dev/null", "--headless")),
    };

    /// <summary>A line of a .NET stack trace: the console gets one readable line, a trace goes to the log file only.</summary>
    static readonly Regex StackFrame = new(@"\n\s+at [\w.`<>]+\.[\w<>]+\(");

    /// <summary>
    /// Runs one fault from set-up to verdict. The exit code is compared first and the whole log is
    /// put into the failure text, because a wrong code alone seldom tells what the program met.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    [Trait("Category", Reliability.Category)]
    public void An_environment_fault_ends_in_a_clear_message_and_its_exit_code(Fault fault)
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        var run = fault.Run(folder);
        Assert.True(run.ExitCode == fault.Exit, $"{fault.Name}: exit {run.ExitCode}, not {fault.Exit}\n{run.Log}");
        Assert.True(run.Log.Contains(fault.Says, StringComparison.Ordinal), $"{fault.Name}: the output does not say \"{fault.Says}\"\n{run.Log}");
        Assert.DoesNotContain("Unhandled exception", run.Log);
        // The pattern wants a new line, white space, "at" and a dotted name with a bracket, as in
        // "   at Game.Start(". An ordinary message with the word "at" inside its line does not
        // match.
        Assert.DoesNotMatch(StackFrame, run.Log);
        // Exit code 0 alone would also fit a program that quit early without an error; the frame
        // count shows that it went on to its normal end.
        if (fault.Exit == 0) Assert.Matches(new Regex(@"exit after \d+ frames"), run.Log);
        // Read only after the program has ended, so the check sees what it left on disk and does
        // not compete with it for the file.
        if (fault.Keeps) Assert.Equal(PlayedCoins, StoredCoins(Profile(folder)));
        // Reached only when the checks above have passed, so a reported fault is one that was met
        // as expected.
        Reliability.Report($"environment fault: {fault.Name}: exit {run.ExitCode}, says \"{fault.Says}\", no stack trace" +
                           (fault.Keeps ? $", the profile still holds its {PlayedCoins} coins" : ""));
    }

    /// <summary>Which bundled faces are spoiled, with no system face to fall back on: a sound face stands in, or the start stops with a reason.</summary>
    [Theory]
    [InlineData(GameFonts.RegularFile, true)]
    [InlineData(GameFonts.BoldFile, true)]
    [InlineData("both", false)]
    public void Without_a_system_font_a_spoiled_bundled_face_gives_way_to_the_other_or_stops_with_its_reason(string spoiled, bool draws)
    {
        string folder = GameProcess.NewFolder();
        // Works on copies in a fresh folder, so Flip never touches the bundled fonts. A single
        // file name spoils that face alone, while "both" matches neither name and so needs its own
        // test.
        foreach (var f in new[] { GameFonts.RegularFile, GameFonts.BoldFile })
        {
            string copy = Path.Combine(folder, f);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fonts", f), copy);
            if (spoiled == f || spoiled == "both") Flip(copy);
        }
        var log = new MemoryLog();
        if (!draws)
        {
            // The empty list of fallback folders makes the outcome the same on every machine; an
            // installed system font could otherwise stand in and no exception would come.
            var e = Assert.Throws<FontsUnavailableException>(() => new GameFonts(folder, log, Array.Empty<string>()));
            Assert.Contains("cannot show any text", e.Message);
            // One line for each face: the log must name both as damaged, not stop at the first.
            Assert.Equal(2, log.Lines.Count(l => l.Contains("is damaged")));
            return;
        }
        using var fonts = new GameFonts(folder, log, Array.Empty<string>());
        // Rules out a system font, so the widths measured below can come only from the bundled
        // face that is still sound.
        Assert.False(fonts.HasFallback);
        Assert.Contains(log.Lines, l => l.Contains(spoiled) && l.Contains("is damaged"));
        // Both weights still measure the game's text, each through a face that can be read.
        Assert.True(fonts.Regular.GetFont(20).MeasureString("守护家园").X > 0);
        Assert.True(fonts.Bold.GetFont(20).MeasureString("守护家园").X > 0);
    }

    /// <summary>
    /// FontCheck.Problem returns null for a sound font and otherwise a text with the reason. Each
    /// altered input here breaks one thing, so each must be refused for its own reason.
    /// </summary>
    [Fact]
    public void The_bundled_fonts_pass_the_check_and_a_cut_or_changed_copy_does_not()
    {
        foreach (var name in new[] { GameFonts.RegularFile, GameFonts.BoldFile })
        {
            byte[] font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", name));
            Assert.Null(FontCheck.Problem(font));
            // The first half still starts as a font, so the check gets past the signature and has
            // to notice that the data it is promised lies beyond the end.
            Assert.Contains("runs past the end", FontCheck.Problem(font[..(font.Length / 2)]));
            var changed = (byte[])font.Clone();
            // XOR with 0xFF inverts all eight bits, so the byte changes whatever it was. Length
            // and start stay the same, which leaves the checksum to give the damage away. The
            // clone keeps the loaded font itself unchanged.
            changed[font.Length / 2] ^= 0xFF;
            Assert.Contains("does not match its checksum", FontCheck.Problem(changed));
            Assert.Contains("does not start as a font", FontCheck.Problem(new byte[100]));
        }
    }
}
