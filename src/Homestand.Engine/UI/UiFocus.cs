using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Homestand.Engine.UI;

/// <summary>
/// The focus ring of keys and gamepads. It only ever rests on a button a pointer at its centre would
/// press now, so whatever covers a control for the mouse covers it for the keys too. Arrows and the
/// d-pad move it to the nearest such button that way; Enter, Space and the gamepad's A press it; Esc,
/// the gamepad's B and Start press the cancel control of what lies on top (<see cref="UiButton.IsCancel"/>).
/// Coming from the pointer, the ring starts on the control under the pointer, else the one marked
/// <see cref="UiButton.FocusFirst"/>, else the top-left one.
/// </summary>
public sealed class UiFocus
{
    readonly UiInput input;
    readonly List<UiButton> buttons = new();

    internal UiFocus(UiInput input) => this.input = input;

    /// <summary>The focused button; it may have gone out of reach since (see <see cref="Visible"/>).</summary>
    public UiButton? Current { get; private set; }

    /// <summary>Puts the ring on a button (it shows once a key or gamepad is in use).</summary>
    public void Set(UiButton? button) => Current = button;

    /// <summary>Whether the ring shows: a key or gamepad was used last and the focused button can be pressed.</summary>
    [MemberNotNullWhen(true, nameof(Current))]
    public bool Visible => input.LastDevice != InputDevice.Pointer && CanRest(Current);

    /// <summary>Whether the ring can rest on the button now.</summary>
    bool CanRest([NotNullWhen(true)] UiButton? b) => b != null && b.Focusable && input.CanReach(b);

    static Vector2? Direction(string key) => key switch
    {
        "Up" or "PadUp" => new Vector2(0, -1),
        "Down" or "PadDown" => new Vector2(0, 1),
        "Left" or "PadLeft" => new Vector2(-1, 0),
        "Right" or "PadRight" => new Vector2(1, 0),
        _ => null,
    };

    static bool IsConfirm(string key) => key is "Enter" or "Space" or "PadA";

    static bool IsCancelKey(string key) => key is "Escape" or "PadB" or "PadStart";

    /// <summary>
    /// Handles a key or gamepad button; false when it is not the ring's or nothing could take it. The
    /// first arrow after the pointer only shows the ring where it starts.
    /// </summary>
    internal bool Handle(string key, bool fromPointer)
    {
        if (fromPointer) Current = null;
        if (Direction(key) is Vector2 dir)
        {
            if (!CanRest(Current)) return Start();
            Move(Current, dir);
            return true;
        }
        if (IsConfirm(key))
        {
            if (!CanRest(Current) && !Start()) return false;
            Current.Click();
            return true;
        }
        if (IsCancelKey(key)) return Cancel();
        return false;
    }

    /// <summary>Moves the ring on when the control under it went away (its screen closed, another opened over it).</summary>
    internal void Keep()
    {
        if (!CanRest(Current)) Start();
    }

    /// <summary>Puts the ring on the button a key user would expect first; false when no button can be pressed.</summary>
    [MemberNotNullWhen(true, nameof(Current))]
    bool Start()
    {
        input.ReachableButtons(buttons);
        buttons.RemoveAll(NotFocusable);
        Current = null;
        if (buttons.Count == 0) return false;
        var hovered = buttons.Find(b => b.IsHovered);
        Current = hovered ?? buttons.Find(b => b.FocusFirst);
        if (Current != null) return true;
        Current = buttons[0];
        foreach (var b in buttons)
        {
            var (c, _) = Centre(b);
            var (best, _) = Centre(Current);
            if (c.Y < best.Y - 1 || (MathF.Abs(c.Y - best.Y) <= 1 && c.X < best.X)) Current = b;
        }
        return true;
    }

    /// <summary>To the nearest button whose centre lies that way, counting a sideways step twice as far as a straight one.</summary>
    void Move(UiButton current, Vector2 dir)
    {
        input.ReachableButtons(buttons);
        buttons.RemoveAll(NotFocusable);
        var (from, _) = Centre(current);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == current) continue;
            var d = Centre(b).center - from;
            float along = Vector2.Dot(d, dir);
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= 1 || across > along * 3) continue;
            float score = along + across * 2;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) Current = best;
    }

    /// <summary>Presses the topmost cancel control that can be pressed.</summary>
    bool Cancel()
    {
        input.ReachableButtons(buttons);
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            if (!buttons[i].IsCancel) continue;
            buttons[i].Click();
            return true;
        }
        return false;
    }

    static readonly Predicate<UiButton> NotFocusable = b => !b.Focusable;

    static (Vector2 center, Vector2 size) Centre(UiButton b) => b.GameObject.GetComponent<UiRect>()!.GetRect();
}
