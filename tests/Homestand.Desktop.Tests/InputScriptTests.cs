/*
 * Checks how a text script of timed input lines is parsed and then played out against a plain
 * frame counter, with no window involved. Parse pairs the script with a fresh in-memory log, so a
 * test can check both the commands kept and the lines refused. The playback tests call Due once
 * per frame, rising from 1, and pass a lookup that returns an object while a control can be
 * clicked and null otherwise. The script carries its progress from one call to the next, so each
 * test parses its own.
 */
using Homestand.Desktop.Script;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Tests;

public class InputScriptTests
{
    static (InputScript script, MemoryLog log) Parse(string text)
    {
        var log = new MemoryLog();
        return (InputScript.Parse(text, log), log);
    }

    /// <summary>Runs the script frame by frame; <paramref name="clickableFrom"/> says from which frame each name can be clicked.</summary>
    static List<(int frame, ScriptCommand command)> Run(InputScript script, ILog log, int frames, Dictionary<string, int>? clickableFrom = null)
    {
        var ran = new List<(int, ScriptCommand)>();
        for (int f = 1; f <= frames; f++)
        {
            int frame = f;
            // The lookup hands back the name itself as the control, so a name stays one and the
            // same control from its first clickable frame on; with no dictionary nothing can ever
            // be clicked.
            foreach (var c in script.Due(frame, n => clickableFrom != null && clickableFrom.TryGetValue(n, out int from) && frame >= from ? n : null, log))
                ran.Add((frame, c));
        }
        return ran;
    }

    [Fact]
    public void Every_kind_of_line_is_read()
    {
        var (s, log) = Parse("""
            # a comment, then a blank line

            10 click btn_yes
            +5 key escape
            20 screenshot shots/a b.png
            +0 dump state.json
            +1 wait btn_start
            +0 answer btn_skill_select0
            +2 quit
            """);
        Assert.Empty(log.Lines);
        Assert.Equal(new[]
        {
            new ScriptCommand(10, false, ScriptAction.Click, "btn_yes", 3),
            new ScriptCommand(5, true, ScriptAction.Key, "Escape", 4),
            new ScriptCommand(20, false, ScriptAction.Screenshot, "shots/a b.png", 5),
            new ScriptCommand(0, true, ScriptAction.Dump, "state.json", 6),
            new ScriptCommand(1, true, ScriptAction.Wait, "btn_start", 7),
            new ScriptCommand(0, true, ScriptAction.Answer, "btn_skill_select0", 8),
            new ScriptCommand(2, true, ScriptAction.Quit, "", 9),
        }, s.Commands);
    }

    /// <summary>
    /// Frames count from 1, so 0 is refused. The offset 2147483647 fits an int by itself and is
    /// refused for where it would land, while 99999999999 does not even read as a frame.
    /// </summary>
    [Theory]
    [InlineData("0 click a", "frame")]
    [InlineData("x click a", "frame")]
    [InlineData("+-1 click a", "frame")]
    [InlineData("5 click", "needs")]
    [InlineData("5 press a", "unknown action")]
    [InlineData("5 key F1", "unknown key")]
    [InlineData("+2147483647 quit", "falls after frame 2147483647")]
    [InlineData("99999999999 quit", "frame")]
    public void A_line_that_cannot_be_read_is_logged_and_skipped(string bad, string message)
    {
        // The good line comes after the bad one, to show that a refusal does not stop the parsing.
        var (s, log) = Parse(bad + "\n7 click ok");
        var line = Assert.Single(log.Lines);
        Assert.Contains("line 1", line);
        Assert.Contains(message, line);
        Assert.Equal("ok", Assert.Single(s.Commands).Argument);
    }

    [Fact]
    public void Relative_frames_that_add_up_past_the_last_countable_frame_are_refused_with_their_line()
    {
        // 2147483000 + 600 = 2147483600 still fits; another 100 gives 2147483700, past the int
        // limit of 2147483647.
        var (s, log) = Parse("2147483000 click a\n+600 click b\n+100 quit");
        Assert.Equal(new[] { "a", "b" }, s.Commands.Select(c => c.Argument));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("script line 3: ", line);
    }

    [Fact]
    public void An_absolute_frame_before_an_earlier_one_is_refused()
    {
        var (s, log) = Parse("20 click a\n10 click b");
        Assert.Contains("line 2", Assert.Single(log.Lines));
        Assert.Single(s.Commands);
    }

    [Fact]
    public void Commands_run_at_their_frames_and_relative_ones_count_from_the_one_before()
    {
        var (s, log) = Parse("3 click a\n+2 click b\n+0 click c\n10 click d");
        var ran = Run(s, log, 20);
        // 3 + 2 = 5, and +0 shares that frame, where the commands must keep their script order.
        Assert.Equal(new[] { (3, "a"), (5, "b"), (5, "c"), (10, "d") }, ran.Select(r => (r.frame, r.command.Argument)));
        Assert.True(s.Finished);
    }

    [Fact]
    public void A_wait_holds_the_script_until_its_control_can_be_clicked()
    {
        var (s, log) = Parse("1 wait btn_start\n+3 click btn_start");
        var ran = Run(s, log, 40, new() { ["btn_start"] = 25 });
        var (frame, command) = Assert.Single(ran);
        // The offset counts from the frame the wait was met, not from the one it was written for:
        // 25 + 3 = 28. The wait itself is not handed out as a command.
        Assert.Equal(28, frame);
        Assert.Equal(ScriptAction.Click, command.Action);
        Assert.Empty(log.Lines);
        Assert.False(s.Failed);
    }

    [Fact]
    public void A_wait_never_met_ends_the_script_with_an_error()
    {
        var (s, log) = Parse("1 wait nothing\n+1 click later");
        // The wait begins at frame 1, so a few frames beyond the limit are enough to see it give
        // up; the click after it must not run.
        var ran = Run(s, log, InputScript.MaxWaitFrames + 5);
        Assert.Empty(ran);
        Assert.True(s.Finished);
        Assert.True(s.Failed);
        Assert.Contains("nothing could not be clicked", Assert.Single(log.Lines));
    }

    [Fact]
    public void An_answer_clicks_its_control_once_each_time_it_comes_up_and_lets_the_script_go_on()
    {
        var (s, log) = Parse("5 answer offer\n+1 click other\n40 quit");
        var up = new HashSet<int>();
        foreach (var range in new[] { (1, 3), (10, 14), (30, 31) })
            for (int f = range.Item1; f <= range.Item2; f++) up.Add(f);
        var ran = new List<(int, string)>();
        for (int frame = 1; frame <= 45; frame++)
            foreach (var c in s.Due(frame, n => n == "offer" && up.Contains(frame) ? Offer : null, log))
                ran.Add((frame, c.Action + " " + c.Argument));
        // Up before the answer stood (frames 1 to 3): not clicked; then once per coming up.
        Assert.Equal(new[] { (6, "Click other"), (10, "Click offer"), (30, "Click offer"), (40, "Quit ") }, ran);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Plain objects are equal only to themselves, so each stands for one distinct control.
    /// </summary>
    static readonly object Offer = new(), RewardOk = new(), ResultOk = new();

    [Fact]
    public void An_answer_clicks_a_control_that_takes_the_place_of_another_of_its_name_in_the_same_frame()
    {
        var (s, log) = Parse("1 answer btnOK\n60 quit");
        // The reward's btnOK from frame 5 to 9; its click opens the result screen, whose own btnOK is up
        // from frame 10 on with no frame between; a click at 20 leaves that screen too.
        object? Up(int frame) => frame switch { >= 5 and < 10 => RewardOk, >= 10 and < 20 => ResultOk, _ => null };
        var clicks = new List<int>();
        for (int frame = 1; frame <= 60; frame++)
            foreach (var c in s.Due(frame, n => n == "btnOK" ? Up(frame) : null, log))
                if (c.Action == ScriptAction.Click) clicks.Add(frame);
        // The controls come and go by frame number, whatever is clicked, so frames 6 to 9 also
        // show that a control still up is not clicked again. Judged by name alone, frames 5 to 19
        // would be a single appearance and the click at 10 would be missing.
        Assert.Equal(new[] { 5, 10 }, clicks);
        Assert.Empty(log.Lines);
    }
}
