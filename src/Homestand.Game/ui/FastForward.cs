using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>
/// The battle HUD's ×1/×2 control. Pressed (or its key, or the pad's Y), it switches
/// <see cref="App.fast_forward"/>, which the window reads through <see cref="WorldFrames"/>: while the
/// battle runs, two world frames to each window frame. Every world frame is the same 1/60 s either way,
/// so a seeded run at ×2 is the same run; the level-up and every dialog stop the world as ever, and
/// while anything holds it the window runs one frame at a time again.
/// </summary>
public sealed class FastForward : Component
{
    /// <summary>The action of the key list that presses the control.</summary>
    public const string KeyAction = "Speed";
    /// <summary>The gamepad button that presses it.</summary>
    public const string PadButton = "PadY";

    public UiButton button;
    public UiText txt_speed;

    protected override void Awake()
    {
        World.Input.KeyPressed += OnKey;
        App.SettingsChanged += Refresh;
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        World.Input.KeyPressed -= OnKey;
        App.SettingsChanged -= Refresh;
    }

    public void btnSpeed() => App.fast_forward = 1 - App.fast_forward;

    void OnKey(string key)
    {
        if (key is KeyAction or PadButton && World.Input.CanReach(button)) button.Click();
    }

    void Refresh() => txt_speed.Text = App.fast_forward == 1 ? "×2" : "×1";

    /// <summary>
    /// World frames the window runs to each of its frames in the calling thread's world: 2 with the
    /// control on, its HUD showing and nothing holding the world; otherwise 1.
    /// </summary>
    public static int WorldFrames()
    {
        var hud = App.Instance.ui_game;
        return App.fast_forward == 1 && hud.GameObject.ActiveInHierarchy && hud.World.PauseReasons.Count == 0 ? 2 : 1;
    }
}
