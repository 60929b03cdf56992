using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.battle;

namespace Homestand.Game.ui;

/// <summary>
/// When the window loses the system's focus during a battle (and the setting is on), the battle holds
/// still until the window comes back, and a battle that could be paused opens the pause dialog, which
/// stays open after the return. On the cover and over a screen that already holds the world, nothing happens.
/// </summary>
public sealed class FocusPause : Component
{
    protected override void Awake() => World.Input.FocusChanged += OnFocus;

    protected override void OnDestroy() => World.Input.FocusChanged -= OnFocus;

    void OnFocus(bool focused)
    {
        if (focused)
        {
            World.Resume(PauseReason.Focus);
            return;
        }
        var app = App.Instance;
        var battle = GameBattle.Instance;
        bool inBattle = app.ui_game.GameObject.ActiveSelf && battle.GameObject.ActiveInHierarchy && battle.field.game_state == StateType.None;
        if (App.focus_pause == 0 || !inBattle) return;
        if (World.PauseReasons.Count > 0) return;
        World.Pause(PauseReason.Focus);
        battle.btnPause();
    }
}
