using Homestand.Engine.Core;
using Homestand.Engine.UI;

namespace Homestand.Game.ui;

/// <summary>
/// Keys 1, 2 and 3 take the level-up offers in those places (3, the video offer, opens its dialog as a
/// click would). A key presses its control only where a pointer on that control would reach it, so
/// whatever covers the control for the mouse covers it for the keyboard too. Moving, confirming and
/// cancelling are the focus ring's (<see cref="UiFocus"/>).
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>The level-up offers, in key order.</summary>
    public UiButton[] skill_buttons;

    protected override void Awake() => World.Input.KeyPressed += OnKey;

    protected override void OnDestroy() => World.Input.KeyPressed -= OnKey;

    void OnKey(string key)
    {
        if (key is "1" or "2" or "3")
        {
            var button = skill_buttons[key[0] - '1'];
            if (World.Input.CanReach(button)) button.Click();
        }
    }
}
