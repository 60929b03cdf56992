/*
 * Checks how keyboard, gamepad and pointer input drive the focus ring over UI buttons, and which
 * keys are passed on to the game instead. The tests build a Screen, often through Grid, queue
 * input on World.Input and then run a frame, because input takes effect in the frame and not in
 * the call that queues it. Frames are run with zero elapsed time, so nothing here depends on time
 * passing. Results are read from the Clicks list, from Focused and from the handlers a test adds
 * to the input events.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.UI;

namespace Homestand.Engine.Tests;

public class UiFocusTests
{
    /// <summary>
    /// A world of its own with one canvas, so that focus and clicks from one test cannot show up in
    /// another. Clicks collects the names of pressed buttons in press order.
    /// </summary>
    sealed class Screen
    {
        public readonly World World = new TestWorld().World;
        public readonly GameObject Canvas;
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Canvas = World.CreateObject("canvas");
            Canvas.AddComponent(new Canvas());
        }

        /// <summary>
        /// The position is the centre of an 80 by 60 rectangle, with y growing downwards, so a
        /// button at (100, 100) spans x 60 to 140 and y 70 to 130. The button hangs under the
        /// canvas unless a parent is given, and its bound action records its name.
        /// </summary>
        public UiButton Button(string name, float x, float y, GameObject? parent = null)
        {
            var go = World.CreateObject(name, parent ?? Canvas);
            go.LocalPosition = new Vector3(x, y, 0);
            go.AddComponent(new UiRect { Width = 80, Height = 60 });
            go.AddComponent(new UiImage());
            var b = go.AddComponent<UiButton>();
            b.Bind(() => Clicks.Add(name));
            return b;
        }

        /// <summary>
        /// Queues the key and runs the frame that handles it, so the effect can be asserted
        /// straight after the call. Two calls mean two frames.
        /// </summary>
        public void Key(string key)
        {
            World.Input.Key(key);
            World.Frame(0);
        }

        /// <summary>
        /// Null when no control holds the focus.
        /// </summary>
        public string? Focused => World.Input.Focus.Current?.GameObject.Name;
    }

    /// <summary>A 3×2 grid: a b c on top, d e f below.</summary>
    static Screen Grid()
    {
        var s = new Screen();
        s.Button("a", 100, 100);
        s.Button("b", 300, 100);
        s.Button("c", 500, 100);
        s.Button("d", 100, 300);
        s.Button("e", 300, 300);
        s.Button("f", 500, 300);
        return s;
    }

    [Theory]
    [InlineData(new[] { "Right" }, "b")]
    [InlineData(new[] { "Right", "Right", "Right" }, "c")]
    [InlineData(new[] { "Down", "Right" }, "e")]
    [InlineData(new[] { "Right", "Down", "Left", "Up" }, "a")]
    [InlineData(new[] { "Left", "Up" }, "a")]
    public void Arrows_move_the_ring_to_the_nearest_control_that_way_and_stop_at_the_edge(string[] keys, string expected)
    {
        var s = Grid();
        s.Key("Down");
        // The first arrow only shows the ring where it starts: the top-left control.
        Assert.Equal("a", s.Focused);
        // Visibility is separate from the current control: a control can be current while the ring
        // is hidden, as it is after a pointer click.
        Assert.True(s.World.Input.Focus.Visible);
        // Starting from a, Right, Down, Left, Up goes b, e, d, a. Three times Right goes b, c and
        // then stays on c, since the ring does not wrap round.
        foreach (var k in keys) s.Key(k);
        Assert.Equal(expected, s.Focused);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void The_gamepad_moves_and_presses_like_the_keys_and_is_the_device_in_use()
    {
        var s = Grid();
        // PadDown is spent on showing the ring at a, PadRight goes to b, PadDown to e, and PadA
        // presses e.
        foreach (var b in new[] { "PadDown", "PadRight", "PadDown", "PadA" })
        {
            s.World.Input.PadButton(b);
            s.World.Frame(0);
        }
        Assert.Equal(new[] { "e" }, s.Clicks);
        Assert.Equal(InputDevice.Gamepad, s.World.Input.LastDevice);
    }

    [Fact]
    public void Enter_and_space_press_the_control_the_ring_starts_on_marked_first_and_the_pointer_hides_the_ring()
    {
        var s = Grid();
        // Clears the current control so that the next key has to choose a starting place, which is
        // what FocusFirst decides.
        s.World.Input.Focus.Set(null);
        s.World.AllObjects().First(o => o.Name == "f").GetComponent<UiButton>()!.FocusFirst = true;
        // Unlike an arrow, Enter is not used up by showing the ring: it places the ring on f and
        // presses it in the same frame. That is why two keys give two clicks.
        s.Key("Enter");
        s.Key("Space");
        Assert.Equal(new[] { "f", "f" }, s.Clicks);

        // Lands on the centre of a, which leaves the pointer over that button for the arrow key
        // below.
        s.World.Input.Click(new Vector2(100, 100));
        s.World.Frame(0);
        Assert.Equal(InputDevice.Pointer, s.World.Input.LastDevice);
        Assert.False(s.World.Input.Focus.Visible);
        // Back on the keys, the ring starts on the control under the pointer.
        s.Key("Right");
        // The ring is on a and not on b, because the arrow after a pointer click only brings the
        // ring back.
        Assert.Equal("a", s.Focused);
    }

    [Fact]
    public void A_control_under_an_overlay_is_out_of_reach_and_the_ring_moves_onto_the_overlay()
    {
        var s = Grid();
        s.Key("Down");
        var overlay = s.World.CreateObject("overlay", s.Canvas);
        // Centred at (360, 640) with a size of 720 by 1280, the overlay spans 0 to 720 and 0 to
        // 1280 and so covers all six grid buttons.
        overlay.LocalPosition = new Vector3(360, 640, 0);
        overlay.AddComponent(new UiRect { Width = 720, Height = 1280 });
        overlay.AddComponent(new UiImage());
        var ok = s.Button("ok", 0, 0, overlay);
        // No key is queued here: the frame itself moves the ring off the covered control.
        s.World.Frame(0);
        Assert.Same(ok, s.World.Input.Focus.Current);
        // The arrows find nothing else within reach, so the ring has to stay on ok.
        s.Key("Up");
        s.Key("Left");
        Assert.Equal("ok", s.Focused);

        s.Key("Enter");
        // Hiding the overlay uncovers the grid and takes ok out of reach. Again one frame without
        // input is enough to move the ring.
        overlay.SetActive(false);
        s.World.Frame(0);
        Assert.Equal(new[] { "ok" }, s.Clicks);
        Assert.Equal("a", s.Focused);
    }

    [Fact]
    public void Escape_presses_the_topmost_cancel_control_and_otherwise_goes_on_as_a_key()
    {
        var s = Grid();
        var keys = new List<string>();
        s.World.Input.KeyPressed += keys.Add;
        s.Key("Escape");
        Assert.Equal(new[] { "Escape" }, keys);
        Assert.Empty(s.Clicks);

        // Of two cancel controls the later created one, e, lies on top and takes the key.
        foreach (var name in new[] { "b", "e" })
            s.World.AllObjects().First(o => o.Name == name).GetComponent<UiButton>()!.IsCancel = true;
        s.Key("Escape");
        s.World.Input.PadButton("PadB");
        s.World.Frame(0);
        Assert.Equal(new[] { "e", "e" }, s.Clicks);
        // Still the one Escape from before the controls were marked: a key that presses a control
        // is not also handed to KeyPressed.
        Assert.Equal(new[] { "Escape" }, keys);
    }

    [Fact]
    public void Keys_the_ring_does_not_use_go_on_to_the_game_and_with_no_control_arrows_do_too()
    {
        var s = new Screen();
        var keys = new List<string>();
        s.World.Input.KeyPressed += keys.Add;
        s.Key("1");
        s.Key("Up");
        Assert.Equal(new[] { "1", "Up" }, keys);
        Assert.Null(s.World.Input.Focus.Current);
    }

    [Fact]
    public void Window_focus_is_reported_in_order_at_the_next_frame()
    {
        var s = new Screen();
        var seen = new List<bool>();
        s.World.Input.FocusChanged += seen.Add;
        s.World.Input.WindowFocus(false);
        // The change is only queued so far, so HasFocus keeps its old value until the frame runs.
        Assert.True(s.World.Input.HasFocus);
        s.World.Frame(0);
        Assert.False(s.World.Input.HasFocus);
        s.World.Input.WindowFocus(true);
        s.World.Frame(0);
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(s.World.Input.HasFocus);
    }

    [Fact]
    public void While_a_key_is_being_chosen_the_keyboard_reaches_only_the_choice_and_the_gamepad_works_as_ever()
    {
        var s = Grid();
        var captured = new List<string>();
        var passed = new List<string>();
        s.World.Input.KeyCaptured += captured.Add;
        s.World.Input.KeyPressed += passed.Add;
        s.Key("Down");
        s.World.Input.CaptureKeys = true;
        // Each pair is the host's name for the key and the name it is bound to, with null for a
        // key without a binding. KeyCaptured reports the host's name, so D1 arrives as D1 and not
        // as 1.
        foreach (var (host, bound) in new[] { ("Right", "Right"), ("Enter", "Enter"), ("D1", "1"), ("F11", null) })
            s.World.Input.KeyboardKey(host, bound);
        s.World.Frame(0);
        Assert.Equal(new[] { "Right", "Enter", "D1", "F11" }, captured);
        Assert.Equal("a", s.Focused);
        Assert.Empty(s.Clicks);
        Assert.Empty(passed);

        // Capturing holds back the keyboard alone, so the pad still moves the ring from a to b.
        s.World.Input.PadButton("PadRight");
        s.World.Frame(0);
        Assert.Equal("b", s.Focused);

        s.World.Input.CaptureKeys = false;
        // With capturing off, the bound name counts again: Q has none and is dropped, Right moves
        // the ring from b to c, and D1 reaches the game as 1. The captured list stays at its four
        // entries.
        s.World.Input.KeyboardKey("Q", null);
        s.World.Input.KeyboardKey("Right", "Right");
        s.World.Input.KeyboardKey("D1", "1");
        s.World.Frame(0);
        Assert.Equal("c", s.Focused);
        Assert.Equal(new[] { "1" }, passed);
        Assert.Equal(4, captured.Count);
    }
}
