/*
 * Drives a ReplayBar with made-up device events and no window, and checks what it asks for and the
 * state it is left in. Cases feeds one theory, which builds a fresh bar over 3000 frames and hands
 * it the events in turn, with the replay standing at frame 1000. Two further tests cover seeks
 * that would leave the replay and a bar stopped by a mismatch.
 */
using System.Numerics;
using Homestand.Desktop.Platform;
using Homestand.Desktop.Replays;
using Microsoft.Xna.Framework.Input;

namespace Homestand.Desktop.Tests;

/// <summary>The bar over a replay watched in the window: what each key, button and click on it asks for.</summary>
public class ReplayBarTests
{
    const long End = 3000;
    static readonly float BarY = ReplayBar.Top + ReplayBar.Height / 2;

    static DeviceEvent Key(Keys k) => new(DeviceEventKind.KeyDown, Key: k);
    static DeviceEvent Pad(string b) => new(DeviceEventKind.PadDown, Pad: b);
    static DeviceEvent Press => new(DeviceEventKind.PointerDown);

    /// <summary>
    /// The expected numbers follow from the start at frame 1000 and speed 1: Right and Left move
    /// 600 frames, to 1600 and 400, and x = 500 is half the track, frame 1500 of 3000. The speed
    /// button goes round four speeds, so the fifth press lands where the first did, on 2.
    /// </summary>
    public static TheoryData<string, DeviceEvent[], Vector2, BarRequest, float, long> Cases => new()
    {
        // What was done, the events, where the pointer was (canvas pixels), the last request, the speed after, the frame a seek asked for.
        { "nothing", Array.Empty<DeviceEvent>(), default, BarRequest.None, 1, 0 },
        { "space pauses", new[] { Key(Keys.Space) }, default, BarRequest.None, 0, 0 },
        { "space twice plays", new[] { Key(Keys.Space), Key(Keys.Space) }, default, BarRequest.None, 1, 0 },
        { "pad A pauses", new[] { Pad("PadA") }, default, BarRequest.None, 0, 0 },
        { "2 is twice as fast", new[] { Key(Keys.D2) }, default, BarRequest.None, 2, 0 },
        { "4 is eight times", new[] { Key(Keys.D4) }, default, BarRequest.None, 8, 0 },
        { "5 is no speed", new[] { Key(Keys.D4), Key(Keys.D5) }, default, BarRequest.None, 8, 0 },
        { "the speed button steps round", new[] { Press, Press, Press, Press, Press }, new Vector2(250, BarY), BarRequest.None, 2, 0 },
        { "the play button pauses", new[] { Press }, new Vector2(150, BarY), BarRequest.None, 0, 0 },
        { "right seeks ten seconds on", new[] { Key(Keys.Right) }, default, BarRequest.Seek, 1, 1600 },
        { "left seeks ten seconds back", new[] { Key(Keys.Left) }, default, BarRequest.Seek, 1, 400 },
        { "the middle of the track", new[] { Press }, new Vector2(500, BarY), BarRequest.Seek, 1, 1500 },
        { "the track's end", new[] { Press }, new Vector2(680, BarY), BarRequest.Seek, 1, End },
        { "a press above the bar is the field's", new[] { Press }, new Vector2(500, ReplayBar.Top - 1), BarRequest.None, 1, 0 },
        { "escape leaves", new[] { Key(Keys.Escape) }, default, BarRequest.Leave, 1, 0 },
        { "pad B leaves", new[] { Pad("PadB") }, default, BarRequest.Leave, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_key_button_and_click_asks_its_own(string done, DeviceEvent[] events, Vector2 at, BarRequest request, float speed, long seekTo)
    {
        var bar = new ReplayBar(End);
        var last = BarRequest.None;
        // Each answer overwrites the one before, so a row states only what its last event asks
        // for; with no events it stays None.
        foreach (var e in events) last = bar.Handle(e, at, 1000);
        Assert.True((request, speed, seekTo) == (last, bar.Speed, last == BarRequest.Seek ? bar.SeekTo : 0), $"{done}: {last}, {bar.Speed}, {bar.SeekTo}");
    }

    [Theory]
    [InlineData(100, Keys.Left, 0)]
    [InlineData(2900, Keys.Right, End)]
    public void A_seek_stays_within_the_replay(long frame, Keys key, long expected)
    {
        // A step is 600 frames, so 100 would go to -500 and 2900 to 3500; both are held to the
        // replay's ends, 0 and 3000.
        var bar = new ReplayBar(End);
        Assert.Equal(BarRequest.Seek, bar.Handle(Key(key), default, frame));
        Assert.Equal(expected, bar.SeekTo);
    }

    [Fact]
    public void A_mismatch_stops_the_replay_whatever_is_pressed()
    {
        var bar = new ReplayBar(End);
        // Mismatch has to come first: Space on a paused bar would otherwise set it playing again.
        bar.Mismatch();
        bar.Handle(Key(Keys.Space), default, 10);
        Assert.Equal(0, bar.Speed);
        Assert.True(bar.Mismatched);
    }
}
