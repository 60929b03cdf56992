using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>
/// The key list of the settings: each action's keys on a control that, pressed, waits for the key to
/// give it. The key is refused, with a notice, when it is kept for the window or going back, or another
/// action has it. Every change is stored at once and the keyboard follows it from the next press.
/// </summary>
public sealed class UI_Keys : Component
{
    /// <summary>The labels of the action controls, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public UiText[] txt_keys;
    public UiText txt_notice;

    /// <summary>The action waiting for its key, or −1.</summary>
    int choosing = -1;

    public const string Waiting = "请按下新按键…";
    const string Intro = "选中一项后按下新按键";

    protected override void Awake()
    {
        App.SettingsChanged += Refresh;
        World.Input.KeyCaptured += OnKey;
    }

    protected override void OnDestroy()
    {
        App.SettingsChanged -= Refresh;
        World.Input.KeyCaptured -= OnKey;
    }

    public void show()
    {
        GameObject.SetActive(true);
        txt_notice.Text = Intro;
        Refresh();
    }

    public void btnClose()
    {
        Choose(-1);
        GameObject.SetActive(false);
    }

    /// <summary>The action's control: the next key pressed becomes its key; pressed again, it stops waiting.</summary>
    public void btnKey(int index)
    {
        Choose(choosing == index ? -1 : index);
        txt_notice.Text = choosing >= 0 ? $"为「{KeyBindings.Actions[index].Label}」按下新按键" : Intro;
    }

    public void btnDefaults()
    {
        Choose(-1);
        App.resetKeys();
        txt_notice.Text = "已恢复默认按键";
    }

    void Choose(int index)
    {
        choosing = index;
        World.Input.CaptureKeys = index >= 0;
        Refresh();
    }

    void OnKey(string key)
    {
        if (choosing < 0) return;
        var action = KeyBindings.Actions[choosing].Name;
        Choose(-1);
        App.bindKey(action, key, out var notice);
        txt_notice.Text = notice;
    }

    void Refresh()
    {
        if (!GameObject.ActiveSelf) return;
        var map = App.key_bindings;
        for (int i = 0; i < txt_keys.Length; i++)
            txt_keys[i].Text = i == choosing ? Waiting : KeyBindings.Describe(map, KeyBindings.Actions[i].Name);
    }
}
