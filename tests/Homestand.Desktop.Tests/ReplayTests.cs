/*
 * Checks replays at two levels: whole game processes, and the file format and shelf in memory or
 * in a folder. For the first, RecordWholeRun plays a script and returns the replay it left, and
 * Verify hands a replay to a new headless process, whose exit code, log and state dump are
 * compared with the file. The windowed tests start the game on a private X server, send keys with
 * xdotool and wait on the log or a dump. For the second, Sample is written, unpacked with Text,
 * edited, packed again with Zip and read.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Homestand.Desktop.Replays;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;

namespace Homestand.Desktop.Tests;

/// <summary>
/// Replays: a scripted run is kept beside its profile and played back headless to every recorded hash;
/// a replay made on other rules or reaching another state is caught and said so; damaged files are
/// refused with a message; the shelf keeps the last runs and the best, and a failed write loses only the replay.
/// </summary>
public class ReplayTests
{
    /// <summary>A fresh hero's way into the first battle: the consent, the start, the lesson closed.</summary>
    const string IntoTheFirstBattle = """
        1 wait btn_yes
        +2 click btn_yes
        +1 wait btn_start
        +2 click btn_start
        +1 wait btnClose
        +1 click btnClose

        """;

    /// <summary>
    /// A fresh hero's first run: the consent, the start, the lesson closed, the first level-up's video
    /// card watched and the first card of every later one, a revival for a watched video, the reward
    /// doubled for a video and taken.
    /// </summary>
    const string WholeRun = IntoTheFirstBattle + """
        +1 wait btn_skill_select2
        +2 click btn_skill_select2
        +1 wait btnVideo1
        +2 click btnVideo1
        +0 answer btn_skill_select0
        +1 wait btnVideo1
        +2 click btnVideo1
        +1 wait btn_video
        +2 click btn_video
        +1 wait btnVideo1
        +2 click btnVideo1
        +1 wait btnOK
        +2 click btnOK
        +5 dump after.json
        +1 quit
        """;

    /// <summary>
    /// Plays WholeRun in a new folder and returns the finished run with the path of its replay. The
    /// new folder is what lets Assert.Single hold. The script waits for particular cards and
    /// buttons, so it depends on the seed; seed 4 is also quoted in a log line expected by the
    /// stored report test, and the two must change together.
    /// </summary>
    internal static (GameRun run, string replay) RecordWholeRun()
    {
        var run = GameProcess.Run(GameProcess.NewFolder(), WholeRun, "--headless", "--seed", "4", "--ads", "instant");
        Assert.True(run.ExitCode == 0, run.Log);
        var runs = new ReplayShelf(ReplayShelf.Beside(run.Profile), new MemoryLog()).Runs();
        Assert.Single(runs);
        return (run, runs[0]);
    }

    /// <summary>
    /// Plays a replay in a process of its own, with the state at its end dumped to replayed.json.
    /// Without a program folder it runs the build beside the tests; the test of other rules passes
    /// a changed copy instead.
    /// </summary>
    static GameRun Verify(string folder, string replay, string? program = null) =>
        GameProcess.RunProgram(program ?? AppContext.BaseDirectory, folder, "--headless", "--replay", replay, "--dump", "replayed.json");

    [Fact]
    public void A_recorded_run_replays_headless_to_every_level_ups_hash_and_its_end_and_leaves_the_profile_alone()
    {
        var (run, path) = RecordWholeRun();
        var replay = Replay.ReadFile(path);
        // Every pick kind reached: the video card, then a plain card at each level-up after it.
        Assert.True(replay.LevelUps.Count >= 3, $"{replay.LevelUps.Count} level-ups");
        // The watched videos (the card, the revival, the doubling) are host answers the file gives.
        Assert.True(replay.Events.Count(e => e.Kind == InputKind.HostAnswerAtEnd && e.HostKey == "videoSuccess") >= 3,
            string.Join(", ", replay.Events.Where(e => e.Kind >= InputKind.HostAnswer).Select(e => e.HostKey)));
        Assert.True(replay.Waves > 0);
        // The run's replay ends in the frame the reward was taken, before the script's dump after it.
        Assert.True(replay.End.Frame < run.Dump("after.json").Frame);
        // Taken before the playback and compared byte for byte after it, so any write to the
        // profile shows, even one that leaves the same settings.
        var profileBefore = SHA256.HashData(File.ReadAllBytes(run.Profile));

        var verified = Verify(run.Folder, path);

        Assert.True(verified.ExitCode == ExitCodes.Normal, verified.Log);
        // The end's hash is checked besides those of the level-ups, hence the one more: three
        // level-ups make four state hashes.
        Assert.Contains($"matches: {replay.LevelUps.Count + 1} state hashes, the last at frame {replay.End.Frame}", verified.Log);
        var dump = verified.Dump("replayed.json");
        Assert.Equal(replay.End.Frame, dump.Frame);
        Assert.Equal(replay.End.Hash, dump.StateHash);
        Assert.Equal(profileBefore, SHA256.HashData(File.ReadAllBytes(run.Profile)));
        // Still one replay: playing one back must not record another onto the shelf.
        Assert.Single(new ReplayShelf(ReplayShelf.Beside(run.Profile), new MemoryLog()).Runs());
    }

    /// <summary>
    /// Reaches the end twice in one process, first straight through and then after a seek at
    /// another speed. Both dumps must carry the recorded end frame and hash, so neither the speed
    /// nor the seek may change the game's state.
    /// </summary>
    [Fact]
    public void A_replay_watched_in_the_window_reaches_its_end_hash_at_1x_and_again_at_8x_after_a_seek()
    {
        GameProcess.RequireDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test needs xdotool (apt-get install xdotool)");
        var (run, path) = RecordWholeRun();
        var replay = Replay.ReadFile(path);
        using var server = new RealInputTests.PrivateX();
        var dump = Path.Combine(run.Folder, "watched.json");
        // On the fast clock the replay runs to its end at once; it then stands there, dumps its last frame and waits for the player.
        var game = GameProcess.Start(AppContext.BaseDirectory, run.Folder, new[] { "--fast", "--replay", path, "--dump", dump },
            psi => psi.Environment["DISPLAY"] = server.Display);
        try
        {
            RealInputTests.WaitUntil(game, () => Written(dump), "the replay did not reach its end");
            var end = StateDumpFile.Load(dump);
            Assert.Equal((replay.End.Frame, replay.End.Hash), (end.Frame, end.StateHash));
            // Has to go before the keys are sent: the second wait looks for the same file and
            // would be satisfied at once by the first dump.
            File.Delete(dump);
            // The search waits for a visible window and may print several ids, one to a line; the
            // first is used.
            string window = RealInputTests.XdotoolOn(server.Display, "search", "--sync", "--onlyvisible", "--name", "Homestand").Split('\n')[0].Trim();
            // 8× (the bar's fourth speed), then ten seconds back: the last of the run plays again at 8×.
            RealInputTests.XdotoolOn(server.Display, "key", "--window", window, "4");
            // The step is taken from the end, so the log must name the end frame less SeekStep.
            // That holds only while the recorded run is longer than one step, since a seek is
            // stopped at frame 0.
            RealInputTests.XdotoolOn(server.Display, "key", "--window", window, "Left");
            RealInputTests.WaitUntil(game, () => Written(dump), "the replay did not reach its end again after the seek");
            var again = StateDumpFile.Load(dump);
            Assert.Equal((replay.End.Frame, replay.End.Hash), (again.Frame, again.StateHash));
            RealInputTests.XdotoolOn(server.Display, "key", "--window", window, "Escape");
            var watched = game.Finish();
            Assert.True(watched.ExitCode == ExitCodes.Normal, watched.Log);
            Assert.Contains($"replay: seek to frame {replay.End.Frame - ReplayBar.SeekStep}", watched.Log);
            // The pattern both checks that the speed line was logged and keeps its position in at;
            // the comparison then shows that the speed was set before the seek, so the second pass
            // ran at 8×.
            Assert.True(watched.Log.IndexOf("replay: 8×", StringComparison.Ordinal) is >= 0 and var at &&
                        at < watched.Log.IndexOf("replay: seek to frame", StringComparison.Ordinal), watched.Log);
        }
        finally
        {
            // Runs after a failed assertion or a timed out wait too, so no game is left running on
            // the private display.
            game.Kill();
        }
    }

    [Fact]
    public void The_run_that_ended_is_watched_from_its_report_and_esc_comes_back_to_the_report()
    {
        GameProcess.RequireDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test needs xdotool (apt-get install xdotool)");
        using var server = new RealInputTests.PrivateX();
        var folder = GameProcess.NewFolder();
        // The script stands still while the run is watched: its last lines run once the player is back.
        File.WriteAllText(Path.Combine(folder, "script.txt"), IntoTheFirstBattle + """
            +0 answer btn_skill_select0
            +1 wait btnVideo0
            +2 click btnVideo0
            +1 wait btnReport
            +2 click btnReport
            +1 wait btnReplay
            +2 click btnReplay
            +2 dump back.json
            +1 quit
            """ + "\n");
        var game = GameProcess.Start(AppContext.BaseDirectory, folder,
            new[] { "--fast", "--seed", "5", "--ads", "instant", "--profile", Path.Combine(folder, "profile.db"), "--script", "script.txt" },
            psi => psi.Environment["DISPLAY"] = server.Display);
        try
        {
            var log = Path.Combine(folder, "homestand.log");
            // The log is looked for first because the process has only just been started and may
            // not have made it yet.
            RealInputTests.WaitUntil(game, () => File.Exists(log) && File.ReadAllText(log).Contains("replay: its end"), "the run was not watched to its end");
            // Must be asked before Escape is sent, since leaving the replay lets the script go on
            // and write this file.
            Assert.False(File.Exists(Path.Combine(folder, "back.json")), "the game went on while its run was watched");
            string window = RealInputTests.XdotoolOn(server.Display, "search", "--sync", "--onlyvisible", "--name", "Homestand").Split('\n')[0].Trim();
            RealInputTests.XdotoolOn(server.Display, "key", "--window", window, "Escape");
            var run = game.Finish();
            Assert.True(run.ExitCode == ExitCodes.Normal, run.Log);
            Assert.Contains("replay: back to the game", run.Log);
            Assert.DoesNotContain("was not reached", File.ReadAllText(log));
            // Back where the player was: the report over the reward, the game's state its own.
            var back = run.Dump("back.json");
            Assert.True(back.IsActive("ui_report"));
            // Only the reward's own pause is left: the playback may not leave one of its own
            // behind.
            Assert.Equal(new[] { "reward" }, back.PausedFor);
        }
        finally
        {
            game.Kill();
        }
    }

    /// <summary>
    /// What the shelf holds when the stored report is opened: the replays as recorded, no folder at
    /// all, or both files rewritten with another rules hash.
    /// </summary>
    public enum Shelf { Kept, Gone, OtherRules }

    [Theory]
    [InlineData(Shelf.Kept)]
    [InlineData(Shelf.Gone)]
    [InlineData(Shelf.OtherRules)]
    public void A_stored_report_on_the_cover_plays_its_kept_replay_or_says_why_it_cannot(Shelf shelf)
    {
        GameProcess.RequireDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test needs xdotool (apt-get install xdotool)");
        var (run, path) = RecordWholeRun();
        var replay = Replay.ReadFile(path);
        bool kept = shelf == Shelf.Kept;
        // The run is kept twice, as the last run and as the best: neither is left, or both are of other rules.
        var folder = Path.GetDirectoryName(path)!;
        if (shelf == Shelf.Gone) Directory.Delete(folder, recursive: true);
        // Only RulesHash is replaced, so the files still belong to the stored run and are found
        // for its report. The value is a well-formed hash of 16 hex digits; a malformed one would
        // be refused as damage, and the test would not reach the check of the rules.
        if (shelf == Shelf.OtherRules)
            foreach (var file in new[] { path, Path.Combine(folder, ReplayShelf.BestName) })
                File.WriteAllBytes(file, Replay.Bytes(replay with { RulesHash = "0123456789abcdef" }));
        using var server = new RealInputTests.PrivateX();
        File.WriteAllText(Path.Combine(run.Folder, "cover.txt"), """
            1 wait btnReports
            +2 click btnReports
            +1 wait btnReplay
            +2 click btnReplay
            +2 dump back.json
            +1 quit

            """);
        var game = GameProcess.Start(AppContext.BaseDirectory, run.Folder,
            new[] { "--fast", "--profile", run.Profile, "--script", "cover.txt" }, psi => psi.Environment["DISPLAY"] = server.Display);
        try
        {
            var log = Path.Combine(run.Folder, "homestand.log");
            // Only a replay that plays holds the script and needs Escape to let it go on. In the
            // other two cases the click on btnReplay is turned down on the spot, and the script
            // runs to its dump and quit without a key.
            if (kept)
            {
                RealInputTests.WaitUntil(game, () => File.ReadAllText(log).Contains("replay: its end"), "the stored run was not watched to its end");
                Assert.False(File.Exists(Path.Combine(run.Folder, "back.json")), "the game went on while the stored run was watched");
                string window = RealInputTests.XdotoolOn(server.Display, "search", "--sync", "--onlyvisible", "--name", "Homestand").Split('\n')[0].Trim();
                RealInputTests.XdotoolOn(server.Display, "key", "--window", window, "Escape");
            }
            var back = game.Finish();
            Assert.True(back.ExitCode == ExitCodes.Normal, back.Log);
            var dump = back.Dump("back.json");
            Assert.True(dump.IsActive("ui_report"));
            if (kept)
            {
                Assert.Contains($"replay: a run of seed {replay.Seed}, to frame {replay.End.Frame}", back.Log);
                Assert.Contains("replay: back to the game", back.Log);
                Assert.DoesNotContain("was not reached", back.Log);
            }
            else
            {
                // The seed here is the one RecordWholeRun passes to the game.
                Assert.Contains(shelf == Shelf.Gone ? "replay: none kept of the run of seed 4" : "refused: it was made on other rules", back.Log);
                Assert.Equal(shelf == Shelf.Gone ? Game.ui.UI_Report.ReplayMissing : Game.ui.UI_Report.ReplayRefused, dump.One("txt_replay").Text);
                Assert.False(dump.IsActive("btnReplay"));
            }
        }
        finally
        {
            game.Kill();
        }
    }

    /// <summary>The dump is there and whole (the program may be writing it).</summary>
    static bool Written(string dump)
    {
        // Load fails on half-written JSON, and a file that is locked or vanishes after the Exists
        // check raises an IOException; both count as not yet written, and the caller asks again.
        // Other exceptions pass through and fail the test instead of being waited out.
        try
        {
            return File.Exists(dump) && StateDumpFile.Load(dump).Frame > 0;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
        {
            return false;
        }
    }

    [Fact]
    public void Recording_leaves_the_run_as_it_was()
    {
        // A run quit in its battle: the dump at the exit and the replay kept as the session ends are of one frame and one hash.
        var run = GameProcess.Run(GameProcess.NewFolder(), "1 wait btn_yes\n+2 click btn_yes\n+1 wait btn_start\n+2 click btn_start\n+300 quit\n",
            "--headless", "--seed", "2", "--ads", "instant", "--dump", "mid.json");
        Assert.True(run.ExitCode == 0, run.Log);
        // Single throws unless exactly one replay was kept, so this also shows that a run left by
        // quitting is recorded once.
        var replay = Replay.ReadFile(new ReplayShelf(ReplayShelf.Beside(run.Profile), new MemoryLog()).Runs().Single());
        var mid = run.Dump("mid.json");
        Assert.Equal(mid.Frame, replay.End.Frame);
        Assert.Equal(mid.StateHash, replay.End.Hash);
    }

    /// <summary>
    /// A null text means that the asset's own content is used with its last number raised, so that
    /// row does not depend on what the table holds.
    /// </summary>
    public static TheoryData<string, string?, string> OtherRules => new()
    {
        // The file, its text as the copy of the program has it, and what the refusal says.
        { "balance.txt", "enemy.shot_radius = 0.2\n", "other rules" },
        { "skill_atk.csv", null, "other rules" },
    };

    [Theory]
    [MemberData(nameof(OtherRules))]
    public void A_replay_made_on_other_rules_is_refused_before_it_plays(string asset, string? text, string said)
    {
        var (run, path) = RecordWholeRun();
        var program = GameProcess.LinkedProgram(run.Folder);
        var target = Path.Combine(program, "assets", asset);
        // A skill table changed in one number: the last row's last value one higher.
        text ??= ChangedLastNumber(File.ReadAllText(target));
        // The old content has been read by now, which the null case needs. Deleting first makes
        // the write create a new file in the copy, where writing in place could go through a link
        // and change the assets other tests run on.
        File.Delete(target);
        File.WriteAllText(target, text);

        var verified = Verify(run.Folder, path, program);

        Assert.True(verified.ExitCode == ExitCodes.ReplayMismatch, verified.Log);
        Assert.Contains(said, verified.Log);
        // Shows that the refusal came before any frame was played to an exit.
        Assert.DoesNotContain("exit after", verified.Log);
    }

    /// <summary>
    /// Finds the digits that end the text, leaving trailing white space aside, and raises that
    /// number by one. For "7,3,19\n" end is 6 and start is 4, so 19 becomes 20 and the line break
    /// is put back. The text must end in a digit: otherwise start equals end and int.Parse throws
    /// on the empty slice.
    /// </summary>
    static string ChangedLastNumber(string csv)
    {
        int end = csv.TrimEnd().Length;
        int start = end;
        while (start > 0 && char.IsAsciiDigit(csv[start - 1])) start--;
        return csv[..start] + (int.Parse(csv[start..end]) + 1) + csv[end..];
    }

    /// <summary>A replay whose hash the game does not reach names what made it: another version, or another build of this one.</summary>
    [Theory]
    [InlineData(null, "it was made by another build of version")]
    [InlineData("0.0.1-other", "it was made by another version of the game (0.0.1-other; this is")]
    public void A_replay_whose_hash_the_game_does_not_reach_says_what_made_it(string? version, string said)
    {
        var (run, path) = RecordWholeRun();
        var replay = Replay.ReadFile(path);
        // The second level-up's hash is changed, not the first, so the playback has to pass one
        // good checkpoint and then name the frame of the bad one. RulesHash stays as recorded, or
        // the file would be refused before playing. A null version keeps the recorded one, which
        // leads to the message about another build.
        var wrong = replay with
        {
            GameVersion = version ?? replay.GameVersion,
            LevelUps = replay.LevelUps.Select((c, i) => i == 1 ? c with { Hash = "0123456789abcdef" } : c).ToArray(),
        };
        var altered = Path.Combine(run.Folder, "altered.replay");
        // The block closes the file before Verify starts the process that reads it.
        using (var f = File.Create(altered)) wrong.Write(f);

        var verified = Verify(run.Folder, altered);

        Assert.True(verified.ExitCode == ExitCodes.ReplayMismatch, verified.Log);
        Assert.Contains($"does not match this game from frame {replay.LevelUps[1].Frame} on: {said}", verified.Log);
    }

    /// <summary>
    /// Holds values that are awkward to store as text: a negative seed, milliseconds, a name with a
    /// space, a line break, a percent sign and a character outside ASCII, an empty value, a small
    /// fraction and several events in one frame. Event frames never fall, as the reader demands.
    /// The edits in Damaged search for pieces of this text, such as "e 5 pad", "360.5 " and "end 9
    /// ", so a value changed here may need changing there.
    /// </summary>
    static readonly Replay Sample = new()
    {
        GameVersion = "v1.2-3-gabc",
        RulesHash = "00112233445566ff",
        Seed = -5,
        Ads = AdsMode.Skip,
        AdsDebug = true,
        Launched = new DateTime(2026, 12, 31, 23, 59, 59, 123),
        StartWave = 3,
        Waves = 7,
        Profile = new[] { new StoredSetting("name", "string", "家 a b\n%"), new StoredSetting("gold", "int", "12"), new StoredSetting("empty", "string", "") },
        Events = new[]
        {
            new InputEvent(3, InputKind.PointerMove, 360.5f, 1e-3f, null, null),
            new InputEvent(3, InputKind.PointerDown, 360.5f, 1e-3f, null, null),
            new InputEvent(4, InputKind.Keyboard, 0, 0, null, "F5"),
            new InputEvent(4, InputKind.Keyboard, 0, 0, "1", "D1"),
            new InputEvent(5, InputKind.Pad, 0, 0, "PadA", null),
            new InputEvent(6, InputKind.Focus, 0, 0, "0", null),
            new InputEvent(7, InputKind.HostAnswer, 0, 0, "AdsManager", "hideLoad"),
            new InputEvent(7, InputKind.HostAnswerAtEnd, 0, 0, "AdsManager", "videoSuccess"),
        },
        LevelUps = new[] { new Checkpoint(5, "aaaaaaaaaaaaaaaa"), new Checkpoint(6, "bbbbbbbbbbbbbbbb") },
        End = new Checkpoint(9, "cccccccccccccccc"),
    };

    static string Text(Replay replay)
    {
        using var zip = new GZipStream(new MemoryStream(Replay.Bytes(replay)), CompressionMode.Decompress);
        return new StreamReader(zip).ReadToEnd();
    }

    static byte[] Zip(string text) => Zip(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The inner using closes the gzip stream before ToArray, because its last block and trailer
    /// are written only then; leaveOpen keeps m usable after that. Taking raw bytes lets a case
    /// pack text that is not valid UTF-8.
    /// </summary>
    static byte[] Zip(byte[] raw)
    {
        using var m = new MemoryStream();
        using (var zip = new GZipStream(m, CompressionLevel.Fastest, leaveOpen: true)) zip.Write(raw);
        return m.ToArray();
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        // Compared part by part, so the lists are checked element by element and a failure shows
        // which part was lost.
        var read = Replay.Read(new MemoryStream(Replay.Bytes(Sample)));

        Assert.Equal(Sample.GameVersion, read.GameVersion);
        Assert.Equal(Sample.RulesHash, read.RulesHash);
        Assert.Equal((Sample.Seed, Sample.Ads, Sample.AdsDebug, Sample.Dev, Sample.Launched, Sample.StartWave, Sample.Waves),
            (read.Seed, read.Ads, read.AdsDebug, read.Dev, read.Launched, read.StartWave, read.Waves));
        Assert.Equal(Sample.Profile, read.Profile);
        Assert.Equal(Sample.Events, read.Events);
        Assert.Equal(Sample.LevelUps, read.LevelUps);
        Assert.Equal(Sample.End, read.End);
    }

    /// <summary>Each kind of damage: the file's bytes, and what the refusal says.</summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged
    {
        get
        {
            string text = Text(Sample);
            // Wraps a change to the sample's text as a function that packs the result when the
            // test asks for it. An edit whose search text is not found leaves a good file, which
            // then reads without an exception and fails the test.
            Func<byte[]> Edit(Func<string, string> change) => () => Zip(change(text));
            // Each row breaks one rule and leaves the rest whole, so the expected words show which
            // check refused it. Cutting 5 characters takes the last line break and 4 digits of the
            // end hash, while the cut at "\nlevel " keeps its line break and so loses only whole
            // lines. The 20 digits of the last row do not fit in a long.
            return new()
            {
                { "empty", () => Array.Empty<byte>(), "does not begin as one" },
                { "not compressed", () => Encoding.UTF8.GetBytes(text), "cannot be read" },
                { "compressed data cut short", () => Replay.Bytes(Sample)[..(Replay.Bytes(Sample).Length / 2)], "cut short" },
                { "a byte of the compressed data flipped", () => { var b = Replay.Bytes(Sample); b[b.Length / 2] ^= 0x5A; return b; }, "cannot be read" },
                { "foreign compressed text", () => Zip("hello, world\n"), "does not begin as one" },
                { "text that is not UTF-8", () => Zip(new byte[] { 0x68, 0xff, 0xfe, 0x0a }), "cannot be read" },
                { "of a newer format", Edit(t => t.Replace($"{Replay.Magic} {Replay.FormatVersion}", $"{Replay.Magic} {Replay.FormatVersion + 1}")), "made by a newer version of the game" },
                { "format not a number", Edit(t => t.Replace($"{Replay.Magic} {Replay.FormatVersion}", $"{Replay.Magic} one")), "format number cannot be read" },
                { "text cut in a line", Edit(t => t[..(t.Length - 5)]), "its last line is not whole" },
                { "text cut after a line", Edit(t => t[..(t.IndexOf("\nlevel ", StringComparison.Ordinal) + 1)]), "it has no end line" },
                { "a line of no known kind", Edit(t => t.Replace("\nwaves ", "\nwavez ")), "of no known kind" },
                { "a hash that is not one", Edit(t => t.Replace("cccccccccccccccc", "cccccccccccccccZ")), "is not a hash" },
                { "an event going back in time", Edit(t => t.Replace("e 5 pad", "e 2 pad")), "goes back in time" },
                { "an event of no known kind", Edit(t => t.Replace("e 5 pad", "e 5 joystick")), "no input kind" },
                { "a pointer at no number", Edit(t => t.Replace("360.5 ", "NaN ")), "a pointer at NaN" },
                { "an event missing a part", Edit(t => t.Replace(" PadA -", " PadA")), "has 4 parts, not 5" },
                { "no seed", Edit(t => string.Join('\n', t.Split('\n').Where(l => !l.StartsWith("seed ", StringComparison.Ordinal)))), "it has no seed" },
                { "an unknown ads mode", Edit(t => t.Replace("ads skip", "ads 7")), "no ads mode 7" },
                { "a profile value of no type", Edit(t => t.Replace("gold int", "gold money")), "no value type money" },
                { "a line after the end", Edit(t => t + "seed 3\n"), "follows the end line" },
                { "a frame too large", Edit(t => t.Replace("end 9 ", "end 99999999999999999999 ")), "damaged replay file" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_truncated_foreign_or_newer_file_is_refused_with_a_message(string damage, Func<byte[]> bytes, string said)
    {
        // Throws accepts this exact type only, so a format, decompression or decoding exception
        // that escapes the reader fails the case.
        var e = Assert.Throws<ReplayFileException>(() => Replay.Read(new MemoryStream(bytes())));
        Assert.True(e.Message.Contains(said, StringComparison.Ordinal), $"{damage}: {e.Message}");
    }

    [Fact]
    public void A_file_that_is_no_replay_ends_the_program_with_its_code_and_a_line_and_leaves_the_profile_alone()
    {
        var folder = GameProcess.NewFolder();
        var path = Path.Combine(folder, "cut.replay");
        File.WriteAllBytes(path, Replay.Bytes(Sample)[..40]);

        var run = Verify(folder, path);

        Assert.True(run.ExitCode == ExitCodes.ReplayMismatch, run.Log);
        Assert.Contains($"replay {path} refused: not a replay file", run.Log);
        // Three spaces and "at" begin a line of a .NET stack trace; the user is to get a message,
        // not a trace.
        Assert.DoesNotContain("   at ", run.Log);
        Assert.False(File.Exists(Path.Combine(folder, "profile.db")));
    }

    [Fact]
    public void The_shelf_keeps_the_last_runs_and_the_best_and_a_failed_write_loses_only_the_replay()
    {
        var folder = Path.Combine(GameProcess.NewFolder(), "replays");
        var log = new MemoryLog();
        var shelf = new ReplayShelf(folder, log);
        var kept = new List<string?>();
        // Three runs more than the shelf holds, each launched a minute after the last. Run 4 has
        // 30 waves and the others 0 to 4, so the best is neither the first nor the last one kept,
        // and later, poorer runs must leave it in place.
        for (int i = 0; i < ReplayShelf.Kept + 3; i++)
            kept.Add(shelf.Keep(Sample with { Launched = Sample.Launched.AddMinutes(i), Waves = i == 4 ? 30 : i % 5 }));

        // The three oldest are gone and the rest are listed from oldest to newest, in the order
        // they were kept.
        Assert.Equal(kept.Skip(3), shelf.Runs());
        Assert.Equal(30, Replay.ReadFile(Path.Combine(folder, ReplayShelf.BestName)).Waves);
        Assert.Empty(Directory.GetFiles(folder, "*.part"));

        // A best file that cannot be read is replaced by the next run.
        File.WriteAllText(Path.Combine(folder, ReplayShelf.BestName), "damaged");
        // One wave is fewer than the 30 held before, so it becomes the best only because the
        // damaged file gives nothing to compare with.
        shelf.Keep(Sample with { Launched = Sample.Launched.AddDays(1), Waves = 1 });
        Assert.Equal(1, Replay.ReadFile(Path.Combine(folder, ReplayShelf.BestName)).Waves);

        // A folder that cannot be made (a file in its place): the replay is lost, said, and nothing thrown.
        var blocked = Path.Combine(GameProcess.NewFolder(), "replays");
        File.WriteAllText(blocked, "in the way");
        Assert.Null(new ReplayShelf(blocked, log).Keep(Sample));
        Assert.Contains(log.Lines, l => l.StartsWith("replay of the run not kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_whose_replay_cannot_be_kept_still_stores_its_profile()
    {
        var folder = GameProcess.NewFolder();
        // A file where the shelf's folder would go makes keeping the replay fail. It has to be
        // there before the game starts; the run must still exit with 0 and store first_game.
        File.WriteAllText(Path.Combine(folder, "replays"), "in the way");

        var run = GameProcess.Run(folder, WholeRun, "--headless", "--seed", "4", "--ads", "instant");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("replay of the run not kept", run.Log);
        Assert.Equal(1, run.WithProfile(p => p.GetInt("first_game")));
    }
}
