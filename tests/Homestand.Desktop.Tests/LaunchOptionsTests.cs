/*
 * Checks how a command line becomes launch settings or one error message. Most tests go through
 * LaunchOptions.Parse, whose result carries Ok, Options and Error, and for a refused line they
 * look for the offending argument in the wording. The last theories go beneath Parse: ReadPlain
 * reads the usual forms directly and gives null for what it will not judge, while ReadWithLibrary
 * gives options and an error. Where ReadPlain does answer, the two must agree. Cases are mostly
 * rows of tables, so a new option needs rows for its accepted, refused and replay forms.
 */
namespace Homestand.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// Null stands for "not given" in the path, seed and frame options, which keeps an absent seed
    /// apart from a seed of 0.
    /// </summary>
    [Fact]
    public void No_arguments_give_the_player_defaults()
    {
        var r = LaunchOptions.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        var o = r.Options!;
        Assert.Null(o.Profile);
        Assert.Null(o.Seed);
        Assert.Equal(AdsMode.Interactive, o.Ads);
        Assert.False(o.AdsDebug);
        Assert.False(o.Dev);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Equal(1f, o.Speed);
        Assert.Null(o.Script);
        Assert.Null(o.Dump);
        Assert.False(o.Help);
    }

    /// <summary>
    /// Each row holds the arguments, a reader for one option and the value expected from it. Values
    /// are compared as objects, so the literal's type matters: 2.5f and 1000f are floats because
    /// Speed is one, while a nullable int boxes to a plain int and so matches 42. Rows with --wave
    /// also carry --dev, without which the wave is refused.
    /// </summary>
    public static TheoryData<string[], Func<LaunchOptions, object?>, object> Accepted => new()
    {
        { new[] { "--profile", "/tmp/p.db" }, o => o.Profile, "/tmp/p.db" },
        { new[] { "--profile=/tmp/q.db" }, o => o.Profile, "/tmp/q.db" },
        { new[] { "--seed", "42" }, o => o.Seed, 42 },
        { new[] { "--seed", "-7" }, o => o.Seed, -7 },
        { new[] { "--ads", "instant" }, o => o.Ads, AdsMode.Instant },
        { new[] { "--ads", "SKIP" }, o => o.Ads, AdsMode.Skip },
        { new[] { "--ads=fail" }, o => o.Ads, AdsMode.Fail },
        { new[] { "--ads", "interactive" }, o => o.Ads, AdsMode.Interactive },
        { new[] { "--ads-debug" }, o => o.AdsDebug, true },
        { new[] { "--dev" }, o => o.Dev, true },
        { new[] { "--dev", "--wave", "100" }, o => o.StartWave, 100 },
        { new[] { "--dev" }, o => o.StartWave, 1 },
        { new[] { "--frames", "1" }, o => o.Frames, 1 },
        { new[] { "--frames", "600" }, o => o.Frames, 600 },
        { new[] { "--screenshot", "shot.png" }, o => o.Screenshot, "shot.png" },
        { new[] { "--speed", "2.5" }, o => o.Speed, 2.5f },
        { new[] { "--speed", "1000" }, o => o.Speed, 1000f },
        { new[] { "--script", "road.txt" }, o => o.Script, "road.txt" },
        { new[] { "--dump", "state.json" }, o => o.Dump, "state.json" },
        { new[] { "--headless", "--replay", "run.replay" }, o => o.Replay, "run.replay" },
        { new[] { "--replay", "run.replay", "--speed", "2" }, o => (o.Replay, o.Headless, o.Speed), ("run.replay", false, 2f) },
        { new[] { "--headless", "--replay", "run.replay", "--dump", "end.json", "--profile", "p.db" }, o => (o.Replay, o.Dump), ("run.replay", "end.json") },
        { new[] { "--help" }, o => o.Help, true },
        { new[] { "-h" }, o => o.Help, true },
        { new[] { "--version" }, o => o.Version, true },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Each_option_sets_its_value(string[] args, Func<LaunchOptions, object?> read, object expected)
    {
        // The parser's own message is passed to the assertion, so a failing row shows why it was
        // refused. Options is read after that check because a refused line has none.
        var r = LaunchOptions.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, read(r.Options!));
    }

    [Fact]
    public void Options_combine_in_any_order()
    {
        // One tuple compares the six values together. The .Value reads throw if Frames or Seed was
        // lost on the way.
        var r = LaunchOptions.Parse(new[] { "--frames", "30", "--dev", "--seed", "3", "--ads", "skip", "--screenshot", "a.png", "--profile", "p.db" });
        Assert.True(r.Ok, r.Error);
        Assert.Equal((30, true, 3, AdsMode.Skip, "a.png", "p.db"),
            (r.Options!.Frames!.Value, r.Options!.Dev, r.Options!.Seed!.Value, r.Options!.Ads, r.Options!.Screenshot, r.Options!.Profile));
    }

    /// <summary>
    /// The rows sit at or beyond the limits of each option: 1001 is just above the accepted speed
    /// of 1000, 0.00001 is positive but still too slow, and 99999999999 does not fit an int, whose
    /// largest value is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--seed", "99999999999", "--seed")]
    [InlineData("--speed", "0", "--speed")]
    [InlineData("--speed", "0.00001", "--speed")]
    [InlineData("--speed", "1001", "--speed")]
    [InlineData("--speed", "fast", "--speed")]
    [InlineData("--ads", "sometimes", "--ads")]
    [InlineData("--profile", " ", "--profile")]
    [InlineData("--wave", "0", "--wave")]
    [InlineData("--wave", "five", "--wave")]
    public void A_bad_value_is_refused_with_the_option_named(string option, string value, string named)
    {
        // With --dev in front, the --wave rows are judged by their value; without it they would be
        // refused for the missing --dev, and that message would prove nothing about 0 or "five".
        var r = LaunchOptions.Parse(new[] { "--dev", option, value });
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(named, r.Error);
    }

    /// <summary>
    /// Each row but the last adds one option that a replay already settles. In the --wave row --dev
    /// is present, so the complaint is about the replay and not about a missing developer switch.
    /// Speed, dump and profile may still accompany a replay, as the accepted rows show.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--replay", "r.replay", "--script", "s.txt" }, "it takes no --script")]
    [InlineData(new[] { "--headless", "--replay", "r.replay", "--seed", "3" }, "it takes no --seed")]
    [InlineData(new[] { "--headless", "--replay", "r.replay", "--ads", "skip" }, "it takes no --ads")]
    [InlineData(new[] { "--headless", "--replay", "r.replay", "--ads-debug" }, "it takes no --ads-debug")]
    [InlineData(new[] { "--headless", "--replay", "r.replay", "--dev", "--wave", "4" }, "it takes no --wave")]
    [InlineData(new[] { "--headless", "--replay", "r.replay", "--frames", "9" }, "it takes no --frames")]
    [InlineData(new[] { "--headless", "--replay", " " }, "--replay needs a path")]
    public void A_replay_brings_its_own_seed_options_and_input(string[] args, string said)
    {
        var r = LaunchOptions.Parse(args);
        Assert.False(r.Ok);
        Assert.Contains(said, r.Error);
    }

    [Fact]
    public void A_start_wave_is_a_developer_aid_only()
    {
        // The same value of 100 is accepted beside --dev in the table above, so the refusal here
        // comes from the missing switch alone.
        var r = LaunchOptions.Parse(new[] { "--wave", "100" });
        Assert.False(r.Ok);
        Assert.Contains("--dev", r.Error);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--profile")]
    [InlineData("--ads")]
    public void A_missing_value_is_refused(string option)
    {
        var alone = LaunchOptions.Parse(new[] { option });
        // The next option must not be swallowed as the value: "--profile --dev" is a missing path,
        // not a profile called "--dev". A leading dash alone does not decide it, since "--seed -7"
        // is accepted.
        var followedByOption = LaunchOptions.Parse(new[] { option, "--dev" });
        Assert.Contains("needs a value", alone.Error);
        Assert.Contains("needs a value", followedByOption.Error);
    }

    /// <summary>
    /// Three shapes of stranger: a long option, a bare word without dashes and a short option. The
    /// message must repeat the argument as typed.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("profile")]
    [InlineData("-x")]
    public void An_unknown_argument_is_refused(string arg)
    {
        var r = LaunchOptions.Parse(new[] { arg });
        Assert.False(r.Ok);
        Assert.Contains(arg, r.Error);
    }

    /// <summary>
    /// What the command-line library would otherwise add on its own: none of it is an option of the game's
    /// (--version is the game's own, which prints the version it was built as).
    /// </summary>
    [Theory]
    [InlineData("-?")]
    [InlineData("[diagram]")]
    public void The_librarys_own_options_and_directives_are_not_the_games(string arg)
    {
        var r = LaunchOptions.Parse(new[] { arg });
        Assert.False(r.Ok);
        // The whole message is compared, so help text or a diagram from the library in place of
        // the refusal would fail here.
        Assert.Equal($"unknown option \"{arg}\"", r.Error);
    }

    /// <summary>
    /// "false" after --dev is not taken as the switch's value and is left over as an unknown
    /// argument. A repeated option is refused rather than the last one winning, and "--frames 5"
    /// and "--frames=6" count as the same option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--dev", "false" }, "unknown option \"false\"")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--frames", "5", "--frames=6" }, "--frames is given more than once")]
    public void A_switch_takes_no_value_and_a_value_is_given_once(string[] args, string error)
    {
        var r = LaunchOptions.Parse(args);
        Assert.False(r.Ok);
        Assert.Equal(error, r.Error);
    }

    [Fact]
    public void A_value_starting_with_an_at_sign_is_a_value_not_a_file_of_arguments()
    {
        // The lone "@" covers the shortest case, where no file name follows the sign.
        var r = LaunchOptions.Parse(new[] { "--profile", "@profile.db", "--screenshot", "@" });
        Assert.True(r.Ok, r.Error);
        Assert.Equal(("@profile.db", "@"), (r.Options!.Profile, r.Options!.Screenshot));
    }

    /// <summary>
    /// Lines that ReadPlain must manage by itself: no arguments, paths, whole and fractional
    /// numbers, switches, and an --ads value in capitals.
    /// </summary>
    public static TheoryData<string[]> UsualLaunches => new()
    {
        Array.Empty<string>(),
        new[] { "--profile", "/tmp/p.db", "--frames", "1" },
        new[] { "--frames", "30", "--dev", "--wave", "12", "--seed", "3", "--ads", "SKIP", "--screenshot", "a.png", "--profile", "p.db" },
        new[] { "--headless", "--script", "road.txt", "--dump", "state.json", "--speed", "2.5", "--ads-debug", "--fast" },
        new[] { "-h" },
        new[] { "--profile", "@profile.db", "--screenshot", "@" },
    };

    /// <summary>The usual launches, read without the command-line library: what they give must be what the library gives.</summary>
    [Theory]
    [MemberData(nameof(UsualLaunches))]
    public void The_usual_command_line_reads_as_the_library_reads_it(string[] args)
    {
        var plain = LaunchOptions.ReadPlain(args);
        // Null means ReadPlain declined, so this comes before the comparison: a declined line
        // would otherwise show up as a difference in options.
        Assert.NotNull(plain);
        var (library, error) = LaunchOptions.ReadWithLibrary(args);
        Assert.Null(error);
        Assert.Equal(library, plain);
    }

    /// <summary>
    /// These lines are not all mistakes: "--profile=/tmp/q.db" and "--seed -7" are accepted by
    /// Parse, while "--frames 0" and "--fullscreen" are refused. A null from ReadPlain therefore
    /// means "not decided here" and must not be treated as an error.
    /// </summary>
    public static TheoryData<string[]> LeftToTheLibrary => new()
    {
        new[] { "--profile=/tmp/q.db" },
        new[] { "--seed", "-7" },
        new[] { "--frames", "0" },
        new[] { "--frames" },
        new[] { "--profile", "--dev" },
        new[] { "--seed", "1", "--seed", "1" },
        new[] { "--dev", "false" },
        new[] { "--fullscreen" },
        new[] { "[diagram]" },
        new[] { "--profile", "[p].db" },
    };

    /// <summary>Anything the direct reading is not sure of goes to the library, which reads it or words the mistake.</summary>
    [Theory]
    [MemberData(nameof(LeftToTheLibrary))]
    public void Anything_else_is_left_to_the_library(string[] args)
    {
        Assert.Null(LaunchOptions.ReadPlain(args));
    }

    [Fact]
    public void The_log_lies_beside_the_profile()
    {
        // The log takes the profile's folder and its own fixed name, so /tmp/homestand-x/p.db
        // gives /tmp/homestand-x/homestand.log. Both sides are built with Path.Combine to keep the
        // separators alike.
        var r = LaunchOptions.Parse(new[] { "--profile", Path.Combine("/tmp", "homestand-x", "p.db") });
        Assert.Equal(Path.Combine("/tmp", "homestand-x", "homestand.log"), r.Options!.LogPath);
        Assert.Equal(Path.Combine("/tmp", "homestand-x", "p.db"), r.Options!.ProfilePath);
    }
}
