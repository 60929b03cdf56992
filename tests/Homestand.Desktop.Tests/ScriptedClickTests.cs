/*
 * Builds a small canvas scene for each case, clicks the name "go" as a script would, and checks
 * which button's handler ran. Buttons share names, so each handler adds its own tag to one list on
 * the screen, and that tag tells them apart. The test arranges the scene and runs a frame, then
 * ClickGo sends the click and runs the frame that delivers it. The list therefore means something
 * only after ClickGo has returned.
 */
using System.Numerics;
using Homestand.Desktop.Native;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.UI;

namespace Homestand.Desktop.Tests;

/// <summary>
/// A script's click goes to the control of that name a player would press: an active one, a reachable
/// one before one that lies covered, the first in the scene's order among equals, under its current name.
/// </summary>
public class ScriptedClickTests
{
    sealed class Screen
    {
        public readonly World World = new(new WorldServices { Log = new MemoryLog() });
        public readonly GameObject Canvas;
        public readonly List<string> Clicks = new();
        public readonly DesktopInput Input;
        /// <summary>
        /// The click is aimed through this 540 by 960 box, and the controls are placed at x 100,
        /// 300 or 500 within that width.
        /// </summary>
        public readonly Letterbox Box = Letterbox.Fit(540, 960);

        public Screen()
        {
            Canvas = World.CreateObject("canvas");
            Canvas.AddComponent(new Canvas());
            Input = new DesktopInput(World, new DesktopNativeHost(AdsMode.Instant, false));
        }

        public GameObject Group(string name) => World.CreateObject(name, Canvas);

        /// <summary>
        /// A null parent puts the button straight on the canvas. Siblings take their scene order
        /// from the order of these calls.
        /// </summary>
        public GameObject Button(string name, string tag, float x, GameObject? parent = null)
        {
            var go = World.CreateObject(name, parent ?? Canvas);
            go.LocalPosition = new Vector3(x, 300, 0);
            go.AddComponent(new UiRect { Width = 100, Height = 100 });
            go.AddComponent(new UiImage());
            go.AddComponent<UiButton>().Bind(() => Clicks.Add(tag));
            return go;
        }

        /// <summary>
        /// Has an image but no button, and at 120 square it is larger than the 100 square button at
        /// the same x. A cover at 100 leaves a button at 500 clear.
        /// </summary>
        public void Cover(float x)
        {
            var go = World.CreateObject("cover", Canvas);
            go.LocalPosition = new Vector3(x, 300, 0);
            go.AddComponent(new UiRect { Width = 120, Height = 120 });
            go.AddComponent(new UiImage());
        }

        /// <summary>Clicks "go" as a script does, then runs the frame that hands the click over.</summary>
        public (bool found, bool reachable) ClickGo()
        {
            // Asked before the click, so the answer describes the screen as it was before any
            // handler ran.
            bool reachable = Input.CanReach("go");
            bool found = Input.ClickControl(Box, "go");
            World.Frame(World.FixedStep);
            return (found, reachable);
        }
    }

    public enum Case { FirstInOrder, ReachableBeforeCovered, ActiveOnly, Renamed, Destroyed, NoneActive }

    /// <summary>
    /// A null tag means no button may be clicked: the click must report false and the list stay
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(Case.FirstInOrder, "first", true)]
    [InlineData(Case.ReachableBeforeCovered, "open", true)]
    [InlineData(Case.ActiveOnly, "shown", true)]
    [InlineData(Case.Renamed, "renamed", true)]
    [InlineData(Case.Destroyed, "kept", true)]
    [InlineData(Case.NoneActive, null, false)]
    public void A_script_s_click_goes_to_the_control_a_player_would_press(Case @case, string? clicked, bool reachable)
    {
        var s = new Screen();
        switch (@case)
        {
            case Case.FirstInOrder:
                // Made second, yet first in the scene's order: its group comes first.
                var early = s.Group("early");
                var late = s.Group("late");
                s.Button("go", "second", 500, late);
                s.Button("go", "first", 100, early);
                break;
            case Case.ReachableBeforeCovered:
                s.Button("go", "covered", 100);
                s.Button("go", "open", 500);
                s.Cover(100);
                break;
            case Case.ActiveOnly:
                s.Button("go", "hidden", 100).SetActive(false);
                s.Button("go", "shown", 500);
                s.Group("off").SetActive(false);
                // This button is itself active; only its parent is off.
                s.Button("go", "under hidden", 300, s.World.Find("off"));
                break;
            case Case.Renamed:
                // The first button gives up "go" and the second takes it, so a lookup by the names
                // given at creation would click "renamed away".
                s.Button("go", "renamed away", 100).Name = "went";
                s.Button("came", "renamed", 500).Name = "go";
                break;
            case Case.Destroyed:
                // Made first, so it would win over "kept" if it could still be found.
                s.World.Destroy(s.Button("go", "destroyed", 100));
                s.Button("go", "kept", 500);
                s.World.Frame(World.FixedStep);
                break;
            case Case.NoneActive:
                s.Button("go", "hidden", 100).SetActive(false);
                break;
        }
        s.World.Frame(World.FixedStep);

        Assert.Equal((clicked != null, reachable), s.ClickGo());
        // Compares the whole list, so a second click or another button's tag fails too.
        Assert.Equal(clicked == null ? Array.Empty<string>() : new[] { clicked }, s.Clicks);
    }
}
