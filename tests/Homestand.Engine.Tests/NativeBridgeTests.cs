/*
 * Checks how messages named by the host reach components. A test sends an object name and a method
 * name through World.Bridge, runs one World.Frame, then looks at what was heard, logged or thrown.
 * Sending only queues, so nothing can be expected before that frame. Scene gives a test its own
 * world with a recording Receiver on the object AdsManager, while Failing stands in for a callback
 * that throws.
 */
using System.Diagnostics.CodeAnalysis;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;

namespace Homestand.Engine.Tests;

public class NativeBridgeTests
{
    public sealed class Receiver : Component
    {
        /// <summary>
        /// Calls are appended as they arrive, so the list also shows the order of delivery.
        /// </summary>
        public List<string> Heard = new();

        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void videoSuccess() => Heard.Add(nameof(videoSuccess));
        /// <summary>
        /// Not public, yet it must be reached: the HostCallback mark opens a method to messages,
        /// not its accessibility.
        /// </summary>
        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] void hideLoad() => Heard.Add(nameof(hideLoad));
        /// <summary>
        /// Must stay without the HostCallback mark, because a message naming this public method is
        /// expected to be refused.
        /// </summary>
        public void Quit() => Heard.Add(nameof(Quit));
    }

    public sealed class Failing : Component
    {
        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void boom() => throw new InvalidOperationException("callback failed");
    }

    static (TestWorld t, Receiver r) Scene()
    {
        var t = new TestWorld();
        var r = t.World.CreateObject("AdsManager").AddComponent<Receiver>();
        return (t, r);
    }

    [Fact]
    public void A_message_waits_for_the_next_frame_and_reaches_the_declared_callback()
    {
        var (t, r) = Scene();
        t.World.Bridge.Send("AdsManager", "videoSuccess");
        t.World.Bridge.Send("AdsManager", "hideLoad");
        Assert.Empty(r.Heard);
        Assert.Equal(2, t.World.Bridge.Pending);

        t.World.Frame(World.FixedStep);

        Assert.Equal(new[] { "videoSuccess", "hideLoad" }, r.Heard);
        Assert.Equal(0, t.World.Bridge.Pending);
    }

    /// <summary>
    /// Quit is public but unmarked, ToString is inherited, nothing does not exist, and Nobody is no
    /// object. The first three share one log line; an unknown object gets its own.
    /// </summary>
    [Theory]
    [InlineData("AdsManager", "Quit", "host message Quit for AdsManager ignored: no such callback")]
    [InlineData("AdsManager", "ToString", "host message ToString for AdsManager ignored: no such callback")]
    [InlineData("AdsManager", "nothing", "host message nothing for AdsManager ignored: no such callback")]
    [InlineData("Nobody", "videoSuccess", "host message videoSuccess for unknown object Nobody ignored")]
    public void A_message_to_an_undeclared_method_or_unknown_object_is_logged_and_ignored(string receiver, string method, string line)
    {
        var (t, r) = Scene();
        t.World.Bridge.Send(receiver, method);

        t.World.Frame(World.FixedStep);

        Assert.Empty(r.Heard);
        Assert.Contains(line, t.Log.Lines);
    }

    [Fact]
    public void Messages_sent_from_other_threads_are_delivered_on_the_frame()
    {
        var (t, r) = Scene();
        // Four threads send 25 messages each, so a queue that lost one under contention would
        // deliver fewer than 100.
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 25; i++) t.World.Bridge.Send("AdsManager", "videoSuccess");
        })).ToList();
        threads.ForEach(th => th.Start());
        // The senders must finish before the frame runs, or late messages would still be waiting
        // when the count is taken.
        Assert.All(threads, th => Assert.True(th.Join(TimeSpan.FromMinutes(1)), "a sending thread did not finish its messages"));

        t.World.Frame(World.FixedStep);

        Assert.Equal(100, r.Heard.Count);
    }

    [Fact]
    public void A_failing_callback_surfaces_its_own_exception()
    {
        var t = new TestWorld();
        t.World.CreateObject("x").AddComponent<Failing>();
        t.World.Bridge.Send("x", "boom");

        // Assert.Throws accepts only the exact type, so a callback error wrapped in a reflection
        // exception would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => t.World.Frame(World.FixedStep));
        Assert.Equal("callback failed", e.Message);
    }
}
