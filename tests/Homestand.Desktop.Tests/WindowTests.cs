/*
 * Starts the program as a separate process and judges it from outside: by its exit code, console
 * text, log file, stored profile, a screenshot and a dump of its scene. A test picks a folder,
 * runs the program there with a frame limit and perhaps a script of clicks, then checks what was
 * left behind. The exit code is asserted before pictures and dumps are read, so a failed start
 * reports its own log instead of a missing file. Where a test launches twice, the shared folder
 * carries the profile from one run to the next.
 */
using System.Text.RegularExpressions;
using Homestand.Game.Scene;

namespace Homestand.Desktop.Tests;

/// <summary>The real program in a real window (under Xvfb): what it draws, what it stores, how it ends.</summary>
public class WindowTests
{
    [Fact]
    public void First_launch_draws_the_cover_under_the_consent_dialog_in_a_portrait_window()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(GameProcess.NewFolder(), null, "--frames", "30", "--screenshot", "first.png", "--dump", "first.json");
        Assert.True(run.ExitCode == 0, run.Log);

        var shot = run.Shot("first.png");
        // 16/9 is about 1.778, so a ratio from about 1.742 to 1.813 passes: 720 by 1280 does, and
        // a window a few pixels off still does.
        Assert.InRange(shot.Height / (float)shot.Width, 16f / 9 * 0.98f, 16f / 9 * 1.02f);
        // The window is the game's shape, so the letterbox fills it.
        Assert.True(shot.Box.Width >= shot.Width - 2 && shot.Box.Height >= shot.Height - 2);
        Assert.True(shot.DistinctColours() > 40, "the frame is nearly blank");

        var dump = run.Dump("first.json");
        Assert.True(dump.IsActive("UI/ui_cover"));
        Assert.True(dump.IsActive("UI/ui_logo"));
        // The dump gives the control's rectangle and the screenshot its pixels, which ties the
        // scene's state to what really reached the window. Half the area is enough, since anything
        // drawn over the fill takes pixels from it.
        Assert.True(shot.Share(dump.One("btn_yes"), UiStyle.Primary) > 0.5, "the agree control is not drawn in its colour");
        Assert.True(shot.Share(dump.One("btn_no"), UiStyle.Secondary) > 0.5, "the decline control is not drawn in its colour");
        // The default of 0 also comes back when nothing is stored, so this holds whether the key
        // is missing or set to 0.
        Assert.Equal(0, run.WithProfile(s => s.GetInt("has_agree", 0)));
        Assert.Matches(@"start-up: \d+ ms from process start to the first frame drawn", run.Output);
    }

    [Fact]
    public void The_console_shows_the_start_up_while_the_games_tracing_goes_to_the_log_only()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(GameProcess.NewFolder(), null, "--frames", "30");
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("first frame drawn", run.Output);
        // run.Log is the text captured from the process, while homestand.log is read from the
        // folder below. The same trace line must be absent from the first and present in the
        // second.
        Assert.DoesNotContain("resetDay", run.Log);
        Assert.DoesNotContain("frame times", run.Log);
        var log = File.ReadAllText(Path.Combine(run.Folder, "homestand.log"));
        Assert.Contains("DEBUG ====== resetDay =====", log);
        Assert.Contains("first frame drawn", log);
    }

    [Fact]
    public void A_developer_window_gives_its_frame_times_as_it_closes()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(GameProcess.NewFolder(), null, "--dev", "--frames", "30");
        Assert.True(run.ExitCode == 0, run.Log);
        // The dot does not match a line break, so the middle group skips whole lines between the
        // exit line and the frame times. A median needs two shown frames; the second alternative
        // accepts a run that showed fewer. Line endings are made uniform first because the pattern
        // is written with \n.
        Assert.Matches(@"exit after 30 frames\n(.*\n)*frame times: (\d+ frames shown; from one to the next median [\d.]+ ms|no frame shown after the first)", run.Output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_window_notes_its_start_up_compiles_beside_the_profile_and_a_headless_run_notes_none()
    {
        GameProcess.RequireDisplay();
        var window = GameProcess.Run(GameProcess.NewFolder(), null, "--frames", "30");
        Assert.True(window.ExitCode == 0, window.Log);
        // An empty file fails here as well as a missing one.
        Assert.True(new FileInfo(Path.Combine(window.Folder, "startup.jitprofile")) is { Exists: true, Length: > 0 }, "no notes beside the profile");

        var headless = GameProcess.Run(GameProcess.NewFolder(), null, "--headless", "--frames", "30");
        Assert.True(headless.ExitCode == 0, headless.Log);
        Assert.False(File.Exists(Path.Combine(headless.Folder, "startup.jitprofile")));
    }

    [Fact]
    public void Agreeing_is_remembered_and_the_next_launch_opens_on_the_cover_alone()
    {
        GameProcess.RequireDisplay();
        // Both launches use this folder; a new one for the second would lose the stored consent
        // and bring the dialog back.
        var folder = GameProcess.NewFolder();
        // The script waits for the button before it clicks, so the test does not depend on how
        // many frames the dialog takes to appear. The 600 frames bound the run if the quit is not
        // reached.
        var first = GameProcess.Run(folder, "1 wait btn_yes\n+2 click btn_yes\n+3 quit\n", "--frames", "600");
        Assert.True(first.ExitCode == 0, first.Log);
        Assert.Equal(1, first.WithProfile(s => s.GetInt("has_agree", 0)));
        // Agreeing asks the host to start its services once.
        Assert.Single(Regex.Matches(first.Output, "native host: initGameSDK"));

        var second = GameProcess.Run(folder, null, "--frames", "30", "--screenshot", "second.png", "--dump", "second.json");
        Assert.True(second.ExitCode == 0, second.Log);
        var dump = second.Dump("second.json");
        // On a first launch the logo and the cover are both active, so an inactive logo is what
        // shows that the stored consent was read.
        Assert.False(dump.IsActive("UI/ui_logo"));
        Assert.True(dump.IsActive("UI/ui_cover"));
        var shot = second.Shot("second.png");
        Assert.True(shot.Share(dump.One("btn_start"), UiStyle.Primary) > 0.5, "the free start is not drawn in its colour");
        Assert.True(shot.Share(dump.One("ui_cover/title"), UiStyle.Gold, 0.2f, 0.9f) > 0.05, "the title is not drawn");
        // With consent stored, start-up and the ads manager each ask once.
        Assert.Equal(2, Regex.Matches(second.Output, "native host: initGameSDK").Count);
    }

    [Fact]
    public void Declining_consent_ends_the_program_and_the_question_stays_open()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(GameProcess.NewFolder(), "1 wait btn_no\n+2 click btn_no\n", "--frames", "600");
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("the game asked to quit", run.Output);
        // If the exit line is missing, the group is empty and the parse throws, so the test fails
        // in that case too.
        int frames = int.Parse(Regex.Match(run.Output, @"exit after (\d+) frames").Groups[1].Value);
        // Reaching 600 would mean that the frame limit ended the run and not the click on the
        // decline button.
        Assert.True(frames < 600, $"ran {frames} frames: the quit was not followed");
        Assert.Equal(0, run.WithProfile(s => s.GetInt("has_agree", 0)));
    }

    [Fact]
    public void A_profile_that_cannot_be_opened_shows_the_error_on_screen_and_exits_with_7()
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        // A directory where the profile file should be.
        Directory.CreateDirectory(Path.Combine(folder, "profile.db"));
        var run = GameProcess.Run(folder, null, "--frames", "20", "--screenshot", "error.png");
        Assert.Equal(ExitCodes.ProfileUnusable, run.ExitCode);
        Assert.Contains("the game stopped on an error", run.Log);
        Assert.Contains("the game stopped on an error", File.ReadAllText(Path.Combine(folder, "homestand.log")));

        var shot = run.Shot("error.png");
        var background = Engine.Core.Color4.FromHex(0x1A0F14);
        // The two bounds work together: above 0.6 the background colour fills the picture, and
        // below 0.99 something else is drawn on it. A screen cleared to the background with no
        // text would pass the first check and fail the second.
        Assert.True(shot.Share(360, 640, 720, 1280, background, 0.06f, 1f) > 0.6, "the error screen is not drawn");
        Assert.True(shot.Share(360, 640, 720, 1280, background, 0.06f, 1f) < 0.99, "the error screen shows no message");
    }

    [Fact]
    public void A_broken_skill_table_stops_start_up_with_its_line_and_column_on_screen()
    {
        GameProcess.RequireDisplay();
        var folder = GameProcess.NewFolder();
        var program = GameProcess.LinkedProgram(folder);
        string table = Path.Combine(program, "assets", SceneBuilder.SkillTableAsset);
        var lines = File.ReadAllText(table).Split("\r\n");
        var cells = lines[4].Split(',');
        cells[2] = "abc";
        lines[4] = string.Join(",", cells);
        // The delete makes the next call create a new file. Writing over a linked file in place
        // would change the content it shares with the program's other users.
        File.Delete(table);
        File.WriteAllText(table, string.Join("\r\n", lines));

        var run = GameProcess.RunProgram(program, folder, "--profile", Path.Combine(folder, "profile.db"), "--frames", "20", "--screenshot", "error.png");
        // The code differs from ExitCodes.ProfileUnusable, so a bad table can be told from a bad
        // profile although both show the error screen.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 5, column 3", run.Log);
        Assert.Contains("the game stopped on an error", run.Log);
        var shot = run.Shot("error.png");
        Assert.True(shot.Share(360, 640, 720, 1280, Engine.Core.Color4.FromHex(0x1A0F14), 0.06f, 1f) > 0.6, "the error screen is not drawn");
    }

    [Fact]
    public void Help_and_bad_options_end_at_once_with_their_exit_codes()
    {
        // No display is required here, as both runs end before a window is needed.
        var folder = GameProcess.NewFolder();
        var help = GameProcess.RunRaw(folder, "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("Usage: Homestand", help.Output);

        var bad = GameProcess.RunRaw(folder, "--frames", "0");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames", bad.Errors);
        // Neither run may leave a log or a profile behind, so the options have to be judged before
        // files are made.
        Assert.Empty(Directory.GetFiles(folder));
    }
}
