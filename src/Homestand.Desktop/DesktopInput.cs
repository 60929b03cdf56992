using Homestand.Desktop.Native;
using Homestand.Desktop.Platform;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop;

/// <summary>
/// Turns the desktop's mouse, keys and gamepads into the engine's UI input: window pixels through the
/// letterbox to canvas pixels, the left button to presses and releases, keys by the actions the profile
/// binds them to and gamepad buttons by the engine's names, each in the order it came (<see cref="DeviceEvents"/>), so a click or a tap shorter
/// than a frame still counts once. F11 and Alt+Enter belong to the window, F3 to the developer overlay.
/// A touch screen reaches the game as the mouse events the window system makes of it. Scripted clicks
/// come in through <see cref="Pointer"/>, the same path the mouse takes.
/// </summary>
public sealed class DesktopInput
{
    public enum PointerAction { Move, Down, Up }

    /// <summary>The names a script's key may take: the actions', and Space, which confirms as Enter does.</summary>
    public static readonly IReadOnlyList<string> KeyNames = KeyBindings.Actions.Select(a => a.Name).Append("Space").ToArray();

    /// <summary>The keys bound to the game's actions, by the action's name; Esc always goes back.</summary>
    readonly Dictionary<Keys, string> keyMap = new();

    readonly World world;
    readonly DesktopNativeHost host;
    readonly HashSet<Keys> held = new();
    readonly List<DeviceEvent> events = new();

    public DesktopInput(World world, DesktopNativeHost host)
    {
        this.world = world;
        this.host = host;
        FollowBindings();
    }

    /// <summary>Takes the stored key bindings; a stored key name the keyboard does not have is passed over.</summary>
    public void FollowBindings()
    {
        keyMap.Clear();
        keyMap[Keys.Escape] = "Escape";
        foreach (var (action, keys) in App.key_bindings)
            foreach (var name in keys)
                if (Enum.TryParse(name, ignoreCase: false, out Keys key) && Enum.IsDefined(key)) keyMap[key] = action;
    }

    /// <summary>F11 or Alt+Enter was pressed: the window goes full screen or back.</summary>
    public event Action? ToggleFullScreen;

    /// <summary>F3 was pressed.</summary>
    public event Action? ToggleOverlay;

    /// <summary>
    /// Hands the device events since the last frame to the game, in order. Pointer positions come in
    /// window points; <paramref name="pixelsPerPoint"/> turns them into the back buffer's pixels
    /// (more than 1 on a high-density display).
    /// </summary>
    public void Take(DeviceEvents source, Letterbox box, float pixelsPerPoint)
    {
        source.TakeAll(events);
        foreach (var e in events)
        {
            int x = (int)MathF.Round(e.X * pixelsPerPoint), y = (int)MathF.Round(e.Y * pixelsPerPoint);
            switch (e.Kind)
            {
                case DeviceEventKind.PointerMove: Pointer(box, x, y, PointerAction.Move); break;
                case DeviceEventKind.PointerDown: Pointer(box, x, y, PointerAction.Down); break;
                case DeviceEventKind.PointerUp: Pointer(box, x, y, PointerAction.Up); break;
                case DeviceEventKind.KeyDown: KeyDown(e.Key, e.Alt); break;
                case DeviceEventKind.KeyUp: held.Remove(e.Key); break;
                case DeviceEventKind.PadDown: PadButton(e.Pad!); break;
            }
        }
    }

    /// <summary>
    /// A key went down; a key held down counts once, not at every repeat. While the player chooses a
    /// key for an action, every key goes to the game by its own name, F11 and F3 too, so it can say
    /// they are kept.
    /// </summary>
    public void KeyDown(Keys key, bool alt)
    {
        if (!held.Add(key)) return;
        bool choosing = world.Input.CaptureKeys;
        if (!choosing && (key == Keys.F11 || (alt && key == Keys.Enter)))
        {
            ToggleFullScreen?.Invoke();
            return;
        }
        if (!choosing && key == Keys.F3)
        {
            ToggleOverlay?.Invoke();
            return;
        }
        keyMap.TryGetValue(key, out var name);
        if (name == "Escape" && !choosing && ClosedOverlay()) return;
        world.Input.KeyboardKey(key.ToString(), name);
    }

    /// <summary>A gamepad button by the engine's name; B closes a simulated advertisement as Escape does.</summary>
    public void PadButton(string name)
    {
        if (name == "PadB" && ClosedOverlay()) return;
        world.Input.PadButton(name);
    }

    /// <summary>The window gained or lost the system's focus.</summary>
    public void WindowFocus(bool focused)
    {
        world.Log.Info(focused ? "window: focus gained" : "window: focus lost");
        world.Input.WindowFocus(focused);
    }

    /// <summary>A pointer event at a window pixel.</summary>
    public void Pointer(Letterbox box, int windowX, int windowY, PointerAction action)
    {
        var p = box.WindowToCanvas(new Vector2(windowX, windowY));
        switch (action)
        {
            case PointerAction.Move: world.Input.PointerMove(p); break;
            case PointerAction.Down: world.Input.PointerDown(p); break;
            case PointerAction.Up: world.Input.PointerUp(p); break;
        }
    }

    /// <summary>
    /// A key by the engine's name. Escape over a simulated advertisement closes it, as a phone's back
    /// key would; everywhere else the game's own shortcuts get it.
    /// </summary>
    public void Key(string name)
    {
        if (name == "Escape" && ClosedOverlay()) return;
        world.Input.Key(name);
    }

    /// <summary>Going back over a simulated advertisement closes it, as a phone's back key would.</summary>
    bool ClosedOverlay()
    {
        if (!host.OverlayOpen) return false;
        host.CloseOverlay();
        return true;
    }

    /// <summary>
    /// A click at the centre of the active control of that name, as a player would make it: the
    /// centre goes to a whole window pixel and comes back through the letterbox.
    /// </summary>
    public bool ClickControl(Letterbox box, string name)
    {
        var (target, _) = FindControl(name);
        if (target == null) return false;
        var (center, _) = target.GetComponent<UiRect>()!.GetRect();
        var w = box.CanvasToWindow(center);
        int x = (int)MathF.Round(w.X), y = (int)MathF.Round(w.Y);
        Pointer(box, x, y, PointerAction.Move);
        Pointer(box, x, y, PointerAction.Down);
        Pointer(box, x, y, PointerAction.Up);
        return true;
    }

    /// <summary>Whether a click at the centre of the control of that name would press it now.</summary>
    public bool CanReach(string name) => FindControl(name).rank == Reachable;

    /// <summary>The control of that name that a click at its centre would press now, or null.</summary>
    public GameObject? ReachableControl(string name) => FindControl(name) is (var target, Reachable) ? target : null;

    const int Reachable = 2;

    readonly List<GameObject> named = new();

    /// <summary>
    /// Among the active UI objects of that name: the one a pointer at its centre would press, else one
    /// that can be clicked but lies covered, else any; the first of equals in the scene's depth-first
    /// order. A script asks this every frame for a standing answer: the objects are found by name, and
    /// the scene is walked only when two of them rank the same.
    /// </summary>
    (GameObject? target, int rank) FindControl(string name)
    {
        named.Clear();
        world.FindAllNamed(name, named);
        GameObject? target = null;
        int best = -1;
        bool tie = false;
        foreach (var go in named)
        {
            int rank = Rank(go);
            if (rank > best)
            {
                best = rank;
                target = go;
                tie = false;
            }
            else if (rank == best && rank >= 0) tie = true;
        }
        if (!tie) return (target, best);
        target = null;
        best = -1;
        foreach (var go in world.AllObjects())
        {
            if (go.Name != name) continue;
            int rank = Rank(go);
            if (rank > best)
            {
                best = rank;
                target = go;
            }
        }
        return (target, best);
    }

    /// <summary>How a click at the object's centre would fare: 2 it presses it, 1 it is a button that lies covered, 0 not a button, -1 no active UI object.</summary>
    int Rank(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroying) return -1;
        var rect = go.GetComponent<UiRect>();
        if (rect == null) return -1;
        var b = go.GetComponent<UiButton>();
        return b == null || !b.CanClick ? 0 : world.Input.HitButton(rect.GetRect().center) == b ? Reachable : 1;
    }
}
