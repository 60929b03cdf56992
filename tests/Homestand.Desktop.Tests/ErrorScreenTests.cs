using Homestand.Desktop.Loop;
using Homestand.Desktop.Platform;
using Homestand.Desktop.Script;
using Homestand.Engine.Storage;
using Microsoft.Xna.Framework.Input;
using static Homestand.Desktop.Tests.RealInputTests;

namespace Homestand.Desktop.Tests;

/// <summary>
/// What the player meets when the game cannot go on: the error screen in the game's language that
/// Esc, Enter or a click closes, a script file read with a cap, and a display lost in the middle of play.
/// </summary>
public class ErrorScreenTests
{
    public static TheoryData<DeviceEvent, bool> Inputs() => new()
    {
        { new DeviceEvent(DeviceEventKind.KeyDown, Key: Keys.Escape), true },
        { new DeviceEvent(DeviceEventKind.KeyDown, Key: Keys.Enter), true },
        { new DeviceEvent(DeviceEventKind.PointerUp, 100, 200), true },
        // The press of a click is not yet a click, and a key let go or another key closes nothing.
        { new DeviceEvent(DeviceEventKind.PointerDown, 100, 200), false },
        { new DeviceEvent(DeviceEventKind.KeyUp, Key: Keys.Escape), false },
        { new DeviceEvent(DeviceEventKind.KeyDown, Key: Keys.Space), false },
        { new DeviceEvent(DeviceEventKind.PointerMove, 100, 200), false },
        { new DeviceEvent(DeviceEventKind.PadDown, Pad: "PadA"), false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Esc_Enter_or_a_click_closes_the_error_screen(DeviceEvent input, bool closes) =>
        Assert.Equal(closes, ErrorScreen.Dismisses(input));

    public static TheoryData<Exception, string, int> Faults() => new()
    {
        { new ProfileUnavailableException("in use"), "存档正被占用", ExitCodes.ProfileInUse },
        { new ProfileUnusableException("a folder"), "存档无法使用", ExitCodes.ProfileUnusable },
        { new Homestand.Game.hero.SkillTableException("skill table: line 3"), "技能表有误", ExitCodes.Failed },
        { new InvalidOperationException("surprise"), "游戏出错", ExitCodes.Failed },
    };

    /// <summary>The screen tells the player in Chinese, repeats the console's line, and says how to close it; only an unexpected fault names its type.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_error_screen_says_the_fault_in_the_game_s_language_with_the_console_s_line(Exception fault, string meaning, int exit)
    {
        var log = new Homestand.Engine.Platform.MemoryLog();
        var screen = new ErrorScreen(log);
        Assert.True(screen.Fail(fault));
        Assert.False(screen.Fail(new Exception("later")));
        Assert.StartsWith(meaning, screen.Message);
        Assert.Contains(ErrorScreen.Line(fault), screen.Message);
        Assert.EndsWith(ErrorScreen.Dismiss, screen.Message);
        Assert.Equal(exit, screen.ExitCode);
        Assert.Equal(fault is InvalidOperationException, ErrorScreen.Line(fault).StartsWith(nameof(InvalidOperationException)));
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData(InputScript.MaxBytes, true)]
    [InlineData(InputScript.MaxBytes + 1, false)]
    public void A_script_file_is_read_up_to_its_cap_and_refused_past_it(int bytes, bool read)
    {
        string file = Path.Combine(GameProcess.NewFolder(), "long.txt");
        var text = new char[bytes];
        Array.Fill(text, '#');
        File.WriteAllText(file, new string(text));
        string? got = InputScript.ReadFile(file, out string? error);
        Assert.Equal(read, got != null);
        if (read) Assert.Equal(bytes, got!.Length);
        else Assert.Contains("is longer than 4 MiB", error);
    }

    [Fact]
    public void A_missing_script_file_is_refused_with_its_name()
    {
        Assert.Null(InputScript.ReadFile("/proc/no/such/script.txt", out string? error));
        Assert.StartsWith("--script /proc/no/such/script.txt cannot be read", error);
    }

    /// <summary>
    /// The real window on its error screen (a profile of a newer version) in an X server of the test's
    /// own, closed by the player: the program ends at once with the fault's code, well before --frames.
    /// </summary>
    [Theory]
    [InlineData("key", "Escape")]
    [InlineData("key", "Return")]
    [InlineData("click", "1")]
    public void The_real_error_screen_closes_on_the_player_s_key_or_click(string how, string what)
    {
        GameProcess.RequireDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test needs xdotool (apt-get install xdotool)");
        using var server = new PrivateX();
        var folder = GameProcess.NewFolder();
        string profile = NewerProfile(folder);
        var game = GameProcess.Start(AppContext.BaseDirectory, folder,
            new[] { "--profile", profile, "--frames", "100000" }, psi => psi.Environment["DISPLAY"] = server.Display);
        try
        {
            WaitForFirstFrame(folder, game);
            string window = XdotoolOn(server.Display, "search", "--sync", "--onlyvisible", "--name", "Homestand").Split('\n')[0].Trim();
            // The pointer over the window first: with no window manager, the keys go where the pointer is.
            XdotoolOn(server.Display, "mousemove", "--window", window, "100", "100");
            XdotoolOn(server.Display, how, what);
            var run = game.Finish();
            Assert.True(run.ExitCode == ExitCodes.ProfileUnusable, run.Log);
            var frames = System.Text.RegularExpressions.Regex.Match(run.Output, @"exit after (\d+) frames");
            Assert.True(frames.Success, run.Log);
        }
        finally
        {
            game.Kill();
        }
    }

    static string NewerProfile(string folder)
    {
        string profile = Path.Combine(folder, "profile.db");
        using (new SqliteSettingsStore(profile)) { }
        Homestand.Tests.ProfileSql.Run(profile, "PRAGMA user_version = 99;");
        return profile;
    }

    /// <summary>The X server stops under a running game: the log says so, the program ends with code 6, and the profile is whole.</summary>
    [Fact]
    public void A_display_lost_in_play_is_logged_and_what_was_stored_stays_stored()
    {
        GameProcess.RequireDisplay();
        using var server = new PrivateX();
        var folder = GameProcess.NewFolder();
        var game = GameProcess.Start(AppContext.BaseDirectory, folder,
            new[] { "--profile", Path.Combine(folder, "profile.db") }, psi => psi.Environment["DISPLAY"] = server.Display);
        GameRun run;
        try
        {
            WaitForFirstFrame(folder, game);
            server.Dispose();
            run = game.Finish();
        }
        finally
        {
            game.Kill();
        }
        Assert.True(run.ExitCode == ExitCodes.NoWindow, run.Log);
        Assert.Contains("was lost while the game ran", File.ReadAllText(Path.Combine(folder, "homestand.log")));
        using var store = new SqliteSettingsStore(run.Profile);
        Assert.Null(store.SetAside);
        Assert.True(store.HasKey("day_time"), "the start's own writes are not in the profile");
    }
}
