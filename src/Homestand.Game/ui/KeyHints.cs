using Homestand.Engine;

namespace Homestand;

/// <summary>The hint lines name the keys of the device the player used last: the mouse, the keyboard or a gamepad.</summary>
public sealed class KeyHints : Component
{
    public UiText cover;
    public UiText level_up;
    InputDevice? shown;

    protected override void Update(FrameTime time)
    {
        var device = World.Input.LastDevice;
        if (device == shown) return;
        shown = device;
        (cover.Text, level_up.Text) = device switch
        {
            InputDevice.Gamepad => ("手柄：十字键选择　A 确认　B 返回　Start 暂停", "十字键选择　A 学习（第三个要看视频）"),
            InputDevice.Keyboard => ("键盘：方向键选择　Enter 确认　Esc 暂停　F11 全屏", "按 1 2 3 学习（3 要看视频）　方向键选择　Enter 确认"),
            _ => ("点击操作　也可用键盘或手柄　F11 全屏", "点击卡片学习（绿色卡片要看视频）"),
        };
    }
}
