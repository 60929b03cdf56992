using System.Numerics;
using Homestand.Engine.Core;

namespace Homestand.Engine.UI;

/// <summary>The kind of device a player last used, so hints can name its keys.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// Pointer, key and gamepad input for the UI. The host queues events; they are handled at the start
/// of the next frame, in order. A press hits the topmost active raycast target under the pointer; if
/// that belongs to a button that can be clicked, a release over the same button clicks it. Anything
/// topmost that is not a button (an overlay's backdrop) swallows the press. Keys and gamepad buttons
/// first move, confirm or cancel through <see cref="Focus"/>; the rest go to <see cref="KeyPressed"/>.
/// While <see cref="CaptureKeys"/> is set, the keyboard's presses go to <see cref="KeyCaptured"/> alone.
/// </summary>
public sealed class UiInput
{
    readonly World world;
    readonly Queue<(InputKind kind, Vector2 pos, string? key, string? hostKey)> queue = new();
    readonly List<Canvas> canvases = new();
    UiButton? pressed;
    UiButton? hovered;

    internal UiInput(World world)
    {
        this.world = world;
        Focus = new UiFocus(this);
    }

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>The focus ring that keys and gamepad buttons move.</summary>
    public UiFocus Focus { get; }

    /// <summary>The device of the last press handled; starts as the pointer, so no ring shows until a key is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Whether the window has the system's focus (as last reported by the host).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// Keys by the game's names for what they do: "1", "2", "3", "Escape", "Enter", "Up", …, and gamepad
    /// buttons as "PadA", "PadB", "PadUp", "PadStart", …; those the focus ring used are not raised.
    /// </summary>
    public event Action<string>? KeyPressed;

    /// <summary>The window gained (true) or lost (false) the system's focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Set while the player chooses a key for an action: the keyboard's presses then reach
    /// <see cref="KeyCaptured"/> by the keys' own names, and neither the focus ring nor the shortcuts see them.
    /// The gamepad and the pointer work as ever.
    /// </summary>
    public bool CaptureKeys { get; set; }

    /// <summary>A key pressed while <see cref="CaptureKeys"/> was set, by the host's name for the key itself ("D1", "Q", "F11").</summary>
    public event Action<string>? KeyCaptured;

    public void PointerMove(Vector2 uiPos) => queue.Enqueue((InputKind.PointerMove, uiPos, null, null));
    public void PointerDown(Vector2 uiPos) => queue.Enqueue((InputKind.PointerDown, uiPos, null, null));
    public void PointerUp(Vector2 uiPos) => queue.Enqueue((InputKind.PointerUp, uiPos, null, null));
    /// <summary>A key by the game's name for what it does ("1", "Escape", "Enter", "Up", …), as a script names it.</summary>
    public void Key(string key) => queue.Enqueue((InputKind.Key, default, key, null));
    /// <summary>
    /// A press of the keyboard: <paramref name="hostKey"/> is the key's own name, <paramref name="key"/>
    /// the game's name it is bound to, or null when it is bound to nothing.
    /// </summary>
    public void KeyboardKey(string hostKey, string? key) => queue.Enqueue((InputKind.Keyboard, default, key, hostKey));
    /// <summary>A gamepad button, by the names <see cref="UiFocus"/> lists ("PadA", "PadUp", …).</summary>
    public void PadButton(string button) => queue.Enqueue((InputKind.Pad, default, button, null));
    /// <summary>The window gained or lost the system's focus.</summary>
    public void WindowFocus(bool focused) => queue.Enqueue((InputKind.Focus, default, focused ? "1" : "0", null));

    /// <summary>A press and a release at one point.</summary>
    public void Click(Vector2 uiPos)
    {
        PointerMove(uiPos);
        PointerDown(uiPos);
        PointerUp(uiPos);
    }

    internal void Process()
    {
        while (queue.Count > 0)
        {
            var (kind, pos, key, hostKey) = queue.Dequeue();
            world.InputRecorder?.Handled(new InputEvent(world.FrameCount, kind, pos.X, pos.Y, key, hostKey));
            switch (kind)
            {
                case InputKind.PointerMove:
                    PointerPosition = pos;
                    SetHovered(HitButton(pos));
                    break;
                case InputKind.PointerDown:
                    LastDevice = InputDevice.Pointer;
                    PointerPosition = pos;
                    pressed = HitButton(pos);
                    if (pressed != null) pressed.IsPressed = true;
                    break;
                case InputKind.PointerUp:
                    PointerPosition = pos;
                    var up = HitButton(pos);
                    var was = pressed;
                    pressed = null;
                    if (was != null) was.IsPressed = false;
                    if (was != null && was == up) was.Click();
                    SetHovered(HitButton(pos));
                    break;
                case InputKind.Keyboard when CaptureKeys:
                    LastDevice = InputDevice.Keyboard;
                    KeyCaptured?.Invoke(hostKey!);
                    break;
                case InputKind.Keyboard when key == null:
                    break;
                // A key, a bound keyboard key or a button: each comes with its name.
                case InputKind.Key:
                case InputKind.Keyboard:
                case InputKind.Pad:
                    bool fromPointer = LastDevice == InputDevice.Pointer;
                    LastDevice = kind == InputKind.Pad ? InputDevice.Gamepad : InputDevice.Keyboard;
                    if (!Focus.Handle(key!, fromPointer)) KeyPressed?.Invoke(key!);
                    break;
                case InputKind.Focus:
                    HasFocus = key == "1";
                    FocusChanged?.Invoke(HasFocus);
                    break;
            }
        }
        if (hovered != null && !hovered.CanClick) SetHovered(null);
        if (LastDevice != InputDevice.Pointer) Focus.Keep();
    }

    void SetHovered(UiButton? b)
    {
        if (hovered != null) hovered.IsHovered = false;
        hovered = b;
        if (b != null) b.IsHovered = true;
    }

    /// <summary>The button a press at this point would reach, or null.</summary>
    public UiButton? HitButton(Vector2 uiPos)
    {
        var hit = HitTarget(uiPos);
        if (hit == null) return null;
        var b = hit.GetComponentInParent<UiButton>();
        return b != null && b.CanClick ? b : null;
    }

    /// <summary>Whether a pointer at the button's centre would press it now (nothing covers it).</summary>
    public bool CanReach(UiButton button)
    {
        if (button == null || !button.CanClick) return false;
        var rect = button.GameObject.GetComponent<UiRect>();
        return rect != null && HitButton(rect.GetRect().center) == button;
    }

    /// <summary>The topmost active raycast target under the point, or null.</summary>
    public GameObject? HitTarget(Vector2 uiPos)
    {
        GameObject? top = null;
        foreach (var c in ScreenCanvases()) Walk(c.GameObject, uiPos, ref top);
        return top;
    }

    /// <summary>Every button a pointer at its centre would press now, in scene order.</summary>
    internal void ReachableButtons(List<UiButton> into)
    {
        into.Clear();
        foreach (var c in ScreenCanvases()) CollectButtons(c.GameObject, into);
        into.RemoveAll(b => !CanReach(b));
    }

    List<Canvas> ScreenCanvases()
    {
        canvases.Clear();
        foreach (var r in world.Roots)
        {
            var c = r.GetComponent<Canvas>();
            if (c != null && !c.WorldSpace && r.ActiveInHierarchy) canvases.Add(c);
        }
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return canvases;
    }

    static void CollectButtons(GameObject go, List<UiButton> into)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        var b = go.GetComponent<UiButton>();
        if (b != null && b.CanClick) into.Add(b);
        foreach (var c in go.Children) CollectButtons(c, into);
    }

    static void Walk(GameObject go, Vector2 pos, ref GameObject? top)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        var g = go.GetComponent<CanvasGroup>();
        if (g != null && !g.BlocksRaycasts) return;
        var img = go.GetComponent<UiImage>();
        var rect = go.GetComponent<UiRect>();
        bool target = (img != null && img.Enabled && img.RaycastTarget) || (img == null && go.GetComponent<UiButton>() != null);
        if (target && rect != null && rect.Contains(pos)) top = go;
        foreach (var c in go.Children) Walk(c, pos, ref top);
    }
}
