/*
 * Drives DesktopNativeHost through its string-named requests and records the callbacks it sends
 * back. Make builds the world, the host and a recording receiver; a test then sends a request with
 * host.Call, moves time on with world.Frame or Run, and reads the receiver's Calls. In interactive
 * mode the host also puts objects into the world, which the tests find by name. Time advances just
 * by the frames a test runs, so a video's whole length passes without real waiting.
 */
using System.Diagnostics.CodeAnalysis;
using Homestand.Desktop.Native;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.UI;

namespace Homestand.Desktop.Tests;

/// <summary>The desktop's native host on a bare world: what it answers, when, and what it shows.</summary>
public class NativeHostTests
{
    /// <summary>Stands where the ads manager stands: an object of the receiver's name with the three callbacks.</summary>
    sealed class Receiver : Component
    {
        /// <summary>
        /// Kept in order of arrival, so a test can check the number and sequence of answers as well
        /// as their names.
        /// </summary>
        public List<string> Calls { get; } = new();
        /// <summary>
        /// The callbacks are spelled exactly as the host's messages; a tidier C# name would no
        /// longer match them.
        /// </summary>
        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void videoSuccess() => Calls.Add("videoSuccess");
        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void hideLoad() => Calls.Add("hideLoad");
        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void hideLoadSkip() => Calls.Add("hideLoadSkip");
    }

    /// <summary>
    /// The order matters: the world takes the host as a service, so the host is made first and is
    /// attached once the world exists. The receiver's object must bear the name the host addresses,
    /// DesktopNativeHost.Receiver.
    /// </summary>
    static (World world, DesktopNativeHost host, Receiver receiver, MemoryLog log) Make(AdsMode mode, bool adsDebug = false)
    {
        var log = new MemoryLog();
        var host = new DesktopNativeHost(mode, adsDebug);
        var world = new World(new WorldServices { Log = log, NativeHost = host });
        host.Attach(world);
        var receiver = world.CreateObject(DesktopNativeHost.Receiver).AddComponent<Receiver>();
        return (world, host, receiver, log);
    }

    /// <summary>
    /// Steps of 0.1 s are summed as floats, so the count of frames can be one off the exact
    /// quotient. Tests that wait for an end therefore leave half a second of margin.
    /// </summary>
    static void Run(World world, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) world.Frame(0.1f);
    }

    [Theory]
    [InlineData(AdsMode.Instant, "videoSuccess")]
    [InlineData(AdsMode.Skip, "hideLoadSkip")]
    [InlineData(AdsMode.Fail, "hideLoad")]
    public void A_scripted_mode_answers_the_next_frame_and_shows_nothing(AdsMode mode, string answer)
    {
        var (world, host, receiver, _) = Make(mode);
        host.Call("showRewardVideoAD", 0);
        // The answer must not arrive inside Call itself, while the requester is still running; it
        // comes with the next frame.
        Assert.Empty(receiver.Calls);
        Assert.False(host.OverlayOpen);
        world.Frame(0.016f);
        Assert.Equal(new[] { answer }, receiver.Calls);
        // Five more seconds show that the answer is not repeated.
        Run(world, 5);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void The_simulated_video_counts_down_and_answers_success_once_at_its_end()
    {
        var (world, host, receiver, _) = Make(AdsMode.Interactive);
        host.Call("showRewardVideoAD", 0);
        Assert.True(host.OverlayOpen);
        Assert.NotNull(world.Find("video_close"));
        Assert.Equal("3", world.Find("countdown")!.GetComponent<UiText>()!.Text);
        // Stops half a second short of the end, where no answer may have come yet; the following
        // second carries the video half a second past it.
        Run(world, DesktopNativeHost.VideoSeconds - 0.5f);
        Assert.Empty(receiver.Calls);
        Run(world, 1);
        Assert.Equal(new[] { "videoSuccess" }, receiver.Calls);
        Assert.False(host.OverlayOpen);
        Assert.Null(world.Find("SimulatedVideo"));
        Run(world, 5);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void The_video_plays_on_while_the_world_is_stopped()
    {
        var (world, host, receiver, _) = Make(AdsMode.Interactive);
        // A video timed by the world's own clock would stand still at rate 0 and never answer, so
        // its countdown has to follow the frame time.
        world.ClockRate = 0;
        host.Call("showRewardVideoAD", 0);
        Run(world, DesktopNativeHost.VideoSeconds + 0.5f);
        Assert.Equal(new[] { "videoSuccess" }, receiver.Calls);
    }

    [Fact]
    public void Closing_the_video_early_answers_skip_and_nothing_more()
    {
        var (world, host, receiver, _) = Make(AdsMode.Interactive);
        host.Call("showRewardVideoAD", 0);
        world.Frame(0.1f);
        var close = world.Find("video_close");
        // The click goes through the world's input at the button's centre, so finding the control
        // under the pointer is tested too.
        world.Input.Click(close!.GetComponent<UiRect>()!.GetRect().center);
        world.Frame(0.1f);
        world.Frame(0.1f);
        Assert.Equal(new[] { "hideLoadSkip" }, receiver.Calls);
        Assert.False(host.OverlayOpen);
        // Runs on after closing, so a countdown left alive would show itself as a second answer.
        Run(world, 5);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void A_second_request_over_a_playing_video_ends_the_first_as_skipped()
    {
        // Each request gets its own single answer: the first is skipped when the second arrives
        // half a second in, and the second then plays its full length from the start.
        var (world, host, receiver, _) = Make(AdsMode.Interactive);
        host.Call("showRewardVideoAD", 0);
        world.Frame(0.5f);
        host.Call("showRewardVideoAD", 0);
        Run(world, DesktopNativeHost.VideoSeconds + 0.5f);
        Assert.Equal(new[] { "hideLoadSkip", "videoSuccess" }, receiver.Calls);
    }

    [Fact]
    public void With_the_games_ads_debug_the_host_adds_no_answer_of_its_own()
    {
        // Instant would normally answer on the next frame, so an empty list after a whole second
        // is due to the debug flag.
        var (world, host, receiver, _) = Make(AdsMode.Instant, adsDebug: true);
        host.Call("showRewardVideoAD", 0);
        Run(world, 1);
        Assert.Empty(receiver.Calls);
    }

    [Fact]
    public void The_interstitial_shows_in_interactive_mode_closes_by_itself_and_answers_nothing()
    {
        var (world, host, receiver, _) = Make(AdsMode.Interactive);
        host.Call("ShowInterstitialAD");
        Assert.True(host.OverlayOpen);
        Assert.NotNull(world.Find("interstitial_close"));
        Run(world, DesktopNativeHost.InterstitialSeconds + 0.5f);
        Assert.False(host.OverlayOpen);
        Assert.Empty(receiver.Calls);

        // A scripted mode needs a fresh world and host, as the mode is fixed when the host is
        // made.
        var scripted = Make(AdsMode.Instant);
        scripted.host.Call("ShowInterstitialAD");
        Assert.False(scripted.host.OverlayOpen);
    }

    [Fact]
    public void Escape_closes_whatever_advertisement_is_open()
    {
        var (world, host, receiver, _) = Make(AdsMode.Interactive);
        host.Call("showRewardVideoAD", 0);
        // CloseOverlay is called directly, with no key pressed here. It counts as closing early,
        // so the request is still answered, as skipped, by the next frame.
        host.CloseOverlay();
        world.Frame(0.1f);
        Assert.Equal(new[] { "hideLoadSkip" }, receiver.Calls);
        Assert.False(host.OverlayOpen);
    }

    [Fact]
    public void Services_and_unknown_methods_are_logged_and_never_throw()
    {
        var (world, host, receiver, log) = Make(AdsMode.Interactive);
        host.Call("initGameSDK");
        host.Call("LoginGame");
        // The extra arguments check that an unknown request with parameters is logged by name too;
        // an exception from any of these calls would fail the test.
        host.Call("noSuchMethod", 1, "x");
        Run(world, 1);
        Assert.Contains("native host: initGameSDK", log.Lines);
        Assert.Contains("native host: LoginGame", log.Lines);
        Assert.Contains(log.Lines, l => l.Contains("noSuchMethod"));
        Assert.Empty(receiver.Calls);
        Assert.False(host.OverlayOpen);
    }
}
