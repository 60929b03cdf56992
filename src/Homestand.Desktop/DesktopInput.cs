using Homestand.Desktop.Native;
using Homestand.Engine;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop;

/// <summary>
/// Turns the desktop's mouse and keys into the engine's UI input: window pixels through the letterbox
/// to canvas pixels, the left button to presses and releases, and the keys the game listens to by the
/// engine's names. A touch screen reaches the game as the mouse events the window system makes of it.
/// Scripted clicks come in through <see cref="Pointer"/>, the same path the mouse takes.
/// </summary>
public sealed class DesktopInput
{
    public enum PointerAction { Move, Down, Up }

    /// <summary>The keys the game listens to, by the name the engine gives them.</summary>
    static readonly (Keys key, string name)[] KeyMap =
    {
        (Keys.D1, "1"), (Keys.NumPad1, "1"),
        (Keys.D2, "2"), (Keys.NumPad2, "2"),
        (Keys.D3, "3"), (Keys.NumPad3, "3"),
        (Keys.Escape, "Escape"),
        (Keys.Enter, "Enter"),
    };

    readonly World world;
    readonly DesktopNativeHost host;
    readonly HashSet<Keys> held = new();
    readonly List<Keys> pressed = new();
    (int x, int y) lastMouse = (int.MinValue, int.MinValue);
    bool mouseDown;

    public DesktopInput(World world, DesktopNativeHost host)
    {
        this.world = world;
        this.host = host;
    }

    /// <summary>
    /// A key went down in the window. Keys come as the window's events rather than by polling, so a
    /// press shorter than a frame still counts; a key held down counts once, not at every repeat.
    /// </summary>
    public void KeyDown(Keys key)
    {
        if (held.Add(key)) pressed.Add(key);
    }

    public void KeyUp(Keys key) => held.Remove(key);

    /// <summary>Reads the mouse and hands on the keys pressed since the last frame; <paramref name="focused"/> false leaves the mouse alone.</summary>
    public void Poll(Letterbox box, bool focused)
    {
        foreach (var key in pressed)
            foreach (var (k, name) in KeyMap)
                if (k == key) Key(name);
        pressed.Clear();
        if (!focused) return;
        var m = Mouse.GetState();
        if ((m.X, m.Y) != lastMouse)
        {
            lastMouse = (m.X, m.Y);
            Pointer(box, m.X, m.Y, PointerAction.Move);
        }
        bool down = m.LeftButton == ButtonState.Pressed;
        if (down != mouseDown)
        {
            mouseDown = down;
            Pointer(box, m.X, m.Y, down ? PointerAction.Down : PointerAction.Up);
        }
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
        if (name == "Escape" && host.OverlayOpen)
        {
            host.CloseOverlay();
            return;
        }
        world.Input.Key(name);
    }

    /// <summary>
    /// A click at the centre of the active control of that name, as a player would make it: the
    /// centre goes to a whole window pixel and comes back through the letterbox.
    /// </summary>
    public bool ClickControl(Letterbox box, string name)
    {
        var (target, _) = FindControl(name);
        if (target == null) return false;
        var (center, _) = target.GetComponent<UiRect>().GetRect();
        var w = box.CanvasToWindow(center);
        int x = (int)MathF.Round(w.X), y = (int)MathF.Round(w.Y);
        Pointer(box, x, y, PointerAction.Move);
        Pointer(box, x, y, PointerAction.Down);
        Pointer(box, x, y, PointerAction.Up);
        return true;
    }

    /// <summary>Whether a click at the centre of the control of that name would press it now.</summary>
    public bool CanReach(string name) => FindControl(name).rank == Reachable;

    const int Reachable = 2;

    /// <summary>
    /// Among the active UI objects of that name: the one a pointer at its centre would press, else one
    /// that can be clicked but lies covered, else any.
    /// </summary>
    (GameObject target, int rank) FindControl(string name)
    {
        GameObject target = null;
        int best = -1;
        foreach (var go in world.AllObjects())
        {
            if (go.Name != name || !go.ActiveInHierarchy || go.IsDestroying) continue;
            var rect = go.GetComponent<UiRect>();
            if (rect == null) continue;
            var b = go.GetComponent<UiButton>();
            int rank = b == null || !b.CanClick ? 0 : world.Input.HitButton(rect.GetRect().center) == b ? Reachable : 1;
            if (rank > best)
            {
                best = rank;
                target = go;
            }
        }
        return (target, best);
    }
}
