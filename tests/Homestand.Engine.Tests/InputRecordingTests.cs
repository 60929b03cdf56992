using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;

namespace Homestand.Engine.Tests;

/// <summary>
/// The world tells its recorder every input event and host answer it handles, at its frame and the
/// point of the frame; a feed given those events makes another world handle them at the same points.
/// </summary>
public class InputRecordingTests
{
    public sealed class Listener : Component
    {
        public List<string> Heard = new();
        /// <summary>A frame at which the component asks the host during its update, as a game calls for a video.</summary>
        public long AnswerDuring = -1;

        protected internal override void Update(FrameTime t)
        {
            if (World.FrameCount == AnswerDuring) World.Bridge.Send("Listener", nameof(during));
        }

        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void before() => Heard.Add($"{World.FrameCount} before");
        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void during() => Heard.Add($"{World.FrameCount} during");
    }

    sealed class Recorder : IInputRecorder
    {
        public readonly List<InputEvent> Events = new();
        public void Handled(in InputEvent e) => Events.Add(e);
    }

    /// <summary>Feeds recorded events the way a replay's player does: each at its frame and point of the frame.</summary>
    sealed class Player(IReadOnlyList<InputEvent> events) : IInputFeed
    {
        int next;

        public void Feed(World world, bool endOfFrame)
        {
            while (next < events.Count && events[next].Frame == world.FrameCount && (events[next].Kind == InputKind.HostAnswerAtEnd) == endOfFrame)
            {
                var e = events[next++];
                switch (e.Kind)
                {
                    case InputKind.HostAnswer or InputKind.HostAnswerAtEnd: world.Bridge.Send(e.Key!, e.HostKey!); break;
                    case InputKind.Key: world.Input.Key(e.Key!); break;
                    case InputKind.PointerMove: world.Input.PointerMove(new Vector2(e.X, e.Y)); break;
                }
            }
        }
    }

    /// <param name="answerDuring">The frame the host answers during; none where the answers come from a feed.</param>
    static (TestWorld t, Listener l, List<string> keys) Scene(long answerDuring)
    {
        var t = new TestWorld();
        var l = t.World.CreateObject("Listener").AddComponent<Listener>();
        l.AnswerDuring = answerDuring;
        var keys = new List<string>();
        t.World.Input.KeyPressed += k => keys.Add($"{t.World.FrameCount} {k}");
        return (t, l, keys);
    }

    [Fact]
    public void Every_event_is_recorded_at_its_frame_and_a_feed_of_them_plays_the_same_frames()
    {
        var (t, l, keys) = Scene(answerDuring: 3);
        var recorder = new Recorder();
        t.World.InputRecorder = recorder;
        t.World.Frame(World.FixedStep);
        t.World.Bridge.Send("Listener", nameof(Listener.before));
        t.World.Input.PointerMove(new Vector2(12.5f, -3));
        t.World.Input.Key("Enter");
        t.Frames(4);

        Assert.Equal(new[]
        {
            new InputEvent(2, InputKind.HostAnswer, 0, 0, "Listener", "before"),
            new InputEvent(2, InputKind.PointerMove, 12.5f, -3, null, null),
            new InputEvent(2, InputKind.Key, 0, 0, "Enter", null),
            new InputEvent(3, InputKind.HostAnswerAtEnd, 0, 0, "Listener", "during"),
        }, recorder.Events);

        var (replayed, rl, rkeys) = Scene(answerDuring: -1);
        replayed.World.InputFeed = new Player(recorder.Events);
        replayed.Frames(5);

        Assert.Equal(new[] { "2 before", "3 during" }, l.Heard);
        Assert.Equal(l.Heard, rl.Heard);
        Assert.Equal(new[] { "2 Enter" }, keys);
        Assert.Equal(keys, rkeys);
        Assert.Equal(t.World.Input.PointerPosition, replayed.World.Input.PointerPosition);
    }
}
