using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>
/// The hint lines name the keys of the device the player used last: the mouse, the keyboard or a
/// gamepad; the keyboard's as they are bound now.
/// </summary>
public sealed class KeyHints : Component
{
    public UiText cover;
    public UiText level_up;
    InputDevice? shown;

    protected override void Awake() => App.SettingsChanged += Forget;

    protected override void OnDestroy() => App.SettingsChanged -= Forget;

    void Forget() => shown = null;

    protected override void Update(FrameTime time)
    {
        var device = World.Input.LastDevice;
        if (device == shown) return;
        shown = device;
        (cover.Text, level_up.Text) = device switch
        {
            InputDevice.Gamepad => ("手柄：十字键选择　A 确认　B 返回　Start 暂停", "十字键选择　A 学习（第三个要看视频）"),
            InputDevice.Keyboard => KeyboardHints(App.key_bindings),
            _ => ("点击操作　也可用键盘或手柄　F11 全屏", "点击卡片学习（绿色卡片要看视频）"),
        };
    }

    public static (string cover, string levelUp) KeyboardHints(IReadOnlyDictionary<string, string[]> keys)
    {
        string moves = KeyBindings.Moves(keys), confirm = KeyBindings.First(keys, "Enter");
        string first = KeyBindings.First(keys, "1"), second = KeyBindings.First(keys, "2"), third = KeyBindings.First(keys, "3");
        return ($"键盘：{moves} 选择　{confirm} 确认　Esc 暂停　F11 全屏",
            $"按 {first} {second} {third} 学习（{third} 要看视频）　{moves} 选择　{confirm} 确认");
    }
}
