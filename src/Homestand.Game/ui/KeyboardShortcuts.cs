using Homestand.Engine;

namespace Homestand;

/// <summary>
/// The keys a desktop player reaches for: 1, 2 and 3 take the level-up offers in those places, Escape
/// pauses a running battle or continues from the pause, Enter confirms the reward or the result.
/// A key presses its control only where a pointer on that control would reach it, so whatever covers
/// the control for the mouse (the reward-video dialog over the offers, the level-up over the pause
/// button, the fade) covers it for the keyboard too.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>The level-up offers, in key order.</summary>
    public UiButton[] skill_buttons;
    /// <summary>The HUD's pause control.</summary>
    public UiButton pause_button;
    /// <summary>The pause dialog's continue control.</summary>
    public UiButton continue_button;
    public UiButton get_ok;
    public UiButton end_ok;

    protected override void Awake() => World.Input.KeyPressed += OnKey;

    protected override void OnDestroy() => World.Input.KeyPressed -= OnKey;

    void OnKey(string key)
    {
        switch (key)
        {
            case "1":
            case "2":
            case "3":
                Press(skill_buttons[key[0] - '1']);
                break;
            case "Escape":
                if (!Press(continue_button)) Press(pause_button);
                break;
            case "Enter":
                if (!Press(get_ok)) Press(end_ok);
                break;
        }
    }

    /// <summary>Clicks the control if a pointer at its centre would click it now.</summary>
    bool Press(UiButton button)
    {
        if (button == null || !button.CanClick) return false;
        var (centre, _) = button.GameObject.GetComponent<UiRect>().GetRect();
        if (World.Input.HitButton(centre) != button) return false;
        button.Click();
        return true;
    }
}
