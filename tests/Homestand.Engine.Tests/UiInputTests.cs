/*
 * Checks which UI element a pointer press lands on and whether a button's action then runs, and
 * that queued keys are delivered in order. The tests put buttons and overlays on one or more
 * canvases through Screen, send pointer input in canvas coordinates and run a frame to have it
 * handled. Hits are judged by drawing order, canvas sort order, active state and group settings.
 * The outcome is read from each screen's own Clicks list, so a test with two canvases can tell
 * which one took the press.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.UI;

namespace Homestand.Engine.Tests;

public class UiInputTests
{
    sealed class Screen
    {
        public readonly World World;
        public readonly GameObject Canvas;
        public readonly List<string> Clicks = new();

        /// <summary>
        /// The sort order is added to the canvas name, which keeps two canvases in one world apart
        /// by name as long as their orders differ.
        /// </summary>
        public Screen(World world, int sortOrder = 0)
        {
            World = world;
            Canvas = world.CreateObject("canvas" + sortOrder);
            Canvas.AddComponent(new Canvas { SortOrder = sortOrder });
        }

        /// <summary>
        /// Binds the action with index 3, so a click is recorded as the name and the index, such as
        /// b:3. This shows that the bound index reaches the action. The position is the centre of
        /// the rectangle.
        /// </summary>
        public UiButton Button(string name, float x, float y, float w = 100, float h = 100, GameObject? parent = null)
        {
            var go = World.CreateObject(name, parent ?? Canvas);
            go.LocalPosition = new Vector3(x, y, 0);
            go.AddComponent(new UiRect { Width = w, Height = h });
            go.AddComponent(new UiImage());
            var b = go.AddComponent<UiButton>();
            b.Bind(i => Clicks.Add($"{name}:{i}"), 3, "btnTest");
            return b;
        }

        /// <summary>
        /// An image without a button, which can take a press but has nothing to run. It is centred
        /// on its parent's origin, so the default size spans -360 to 360 and -640 to 640 and covers
        /// the buttons placed there.
        /// </summary>
        public GameObject Overlay(string name, float w = 720, float h = 1280)
        {
            var go = World.CreateObject(name, Canvas);
            go.AddComponent(new UiRect { Width = w, Height = h });
            go.AddComponent(new UiImage());
            return go;
        }
    }

    /// <summary>
    /// Input is queued until a frame runs, so a click has no effect before the Frame call.
    /// </summary>
    static void Click(World w, float x, float y)
    {
        w.Input.Click(new Vector2(x, y));
        w.Frame(World.FixedStep);
    }

    [Fact]
    public void A_click_reaches_the_button_under_it_with_its_bound_index()
    {
        var w = new TestWorld().World;
        var s = new Screen(w);
        s.Button("a", 0, 0);
        s.Button("b", 300, 0);

        // Button b spans x 250 to 350 and y -50 to 50, so (310, 20) is inside it. The second
        // click, at (400, 400), is outside both buttons and must add nothing.
        Click(w, 310, 20);
        Click(w, 400, 400);

        Assert.Equal(new[] { "b:3" }, s.Clicks);
    }

    /// <summary>
    /// What is put in front of, or done to, the button under the pointer before the press.
    /// </summary>
    public enum Cover { None, LaterSibling, InactiveLaterSibling, NonInteractableLaterSibling, Overlay, PassThroughOverlay, HigherCanvasOverlay, DisabledGroup, DestroyedLaterSibling }

    [Theory]
    [InlineData(Cover.None, "under:3")]
    [InlineData(Cover.LaterSibling, "top:3")]
    [InlineData(Cover.InactiveLaterSibling, "under:3")]
    [InlineData(Cover.NonInteractableLaterSibling, null)]
    [InlineData(Cover.Overlay, null)]
    [InlineData(Cover.PassThroughOverlay, "under:3")]
    [InlineData(Cover.HigherCanvasOverlay, null)]
    [InlineData(Cover.DisabledGroup, null)]
    [InlineData(Cover.DestroyedLaterSibling, "under:3")]
    public void A_press_goes_to_the_topmost_active_target_and_only_a_clickable_button_acts(Cover cover, string? clicked)
    {
        var w = new TestWorld().World;
        var s = new Screen(w);
        var under = s.Button("under", 0, 0);
        switch (cover)
        {
            case Cover.LaterSibling: s.Button("top", 10, 10); break;
            case Cover.InactiveLaterSibling: s.Button("top", 10, 10).GameObject.SetActive(false); break;
            // The button on top still takes the press although it cannot act on it, so the press
            // does not fall through to the one below.
            case Cover.NonInteractableLaterSibling: s.Button("top", 10, 10).Interactable = false; break;
            case Cover.Overlay: s.Overlay("mask"); break;
            // With BlocksRaycasts off, the overlay is left out of the hit search and the press
            // reaches the button.
            case Cover.PassThroughOverlay: s.Overlay("mask").AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
            case Cover.HigherCanvasOverlay: new Screen(w, 5).Overlay("dialog"); break;
            // Nothing covers the button here: the group on the canvas disables every button below
            // it.
            case Cover.DisabledGroup: s.Canvas.AddComponent(new CanvasGroup { Interactable = false }); break;
            // The frame lets the destruction take effect before the press is sent.
            case Cover.DestroyedLaterSibling: w.Destroy(s.Button("top", 10, 10).GameObject); w.Frame(World.FixedStep); break;
        }

        // The point (5, 5) is inside under, which spans -50 to 50, and inside top, which spans -40
        // to 60, so both compete for the press.
        Click(w, 5, 5);

        Assert.Equal(clicked == null ? Array.Empty<string>() : new[] { clicked }, s.Clicks);
        // Holds for every case: no press state may be left behind, whether the button was clicked
        // or missed.
        Assert.False(under.IsPressed);
    }

    [Fact]
    public void A_lower_canvas_with_a_higher_sort_order_is_hit_first()
    {
        var w = new TestWorld().World;
        // The canvas with the higher order is created first. If creation order decided, back would
        // be hit, so the test shows that SortOrder outranks it.
        var front = new Screen(w, 10);
        var back = new Screen(w, 0);
        front.Button("front", 0, 0);
        back.Button("back", 0, 0);

        Click(w, 0, 0);

        Assert.Equal(new[] { "front:3" }, front.Clicks);
        Assert.Empty(back.Clicks);
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        var w = new TestWorld().World;
        var s = new Screen(w);
        s.Button("a", 0, 0);
        s.Button("b", 300, 0);

        // Both events are queued before one frame, so the press and the release are handled in
        // order within that frame.
        w.Input.PointerDown(new Vector2(0, 0));
        w.Input.PointerUp(new Vector2(300, 0));
        w.Frame(World.FixedStep);

        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void A_button_under_a_moved_and_scaled_parent_is_hit_where_it_is_drawn()
    {
        var w = new TestWorld().World;
        var s = new Screen(w);
        var panel = w.CreateObject("panel", s.Canvas);
        panel.LocalPosition = new Vector3(100, 200, 0);
        panel.LocalScale = new Vector3(2, 2, 1);
        // The parent's scale applies to offset and size alike: the centre is at 100 + 2 × 50 = 200
        // and the half width is 2 × 20 = 40, giving x 160 to 240. So 150 misses, while 200 and 235
        // hit.
        s.Button("b", 50, 0, 40, 40, panel);

        Click(w, 150, 200);
        Click(w, 200, 200);
        Click(w, 235, 200);

        Assert.Equal(new[] { "b:3", "b:3" }, s.Clicks);
    }

    [Fact]
    public void Keys_are_handed_on_in_order_at_the_next_frame()
    {
        var w = new TestWorld().World;
        var keys = new List<string>();
        w.Input.KeyPressed += keys.Add;
        w.Input.Key("Escape");
        w.Input.Key("1");
        // Nothing may be raised from inside Key itself, only from the frame.
        Assert.Empty(keys);

        w.Frame(World.FixedStep);

        Assert.Equal(new[] { "Escape", "1" }, keys);
    }
}
