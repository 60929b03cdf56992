using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;

namespace Homestand.Desktop.Platform;

public enum DeviceEventKind { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp, PadDown, PadUp }

/// <summary>One press, release or move as the window system reported it. Pointer positions are in window points.</summary>
public readonly record struct DeviceEvent(DeviceEventKind Kind, int X = 0, int Y = 0, Keys Key = Keys.None, bool Alt = false, string? Pad = null);

/// <summary>
/// Every press and release of the mouse's left button, the keys and gamepad buttons, and every mouse
/// move, in the order the window system queues them. The framework only offers the state of the mouse
/// and the gamepad at the moment it is read, once a frame, so a click or a tap that starts and ends
/// between two reads (a touchpad's tap sends exactly that) would be lost; these are kept until the
/// frame takes them. The left stick counts as the d-pad once it is pushed past half way.
/// </summary>
public sealed class DeviceEvents
{
    const uint KeyDownEvent = 0x300, KeyUpEvent = 0x301;
    const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const uint ControllerAxis = 0x650, ControllerButtonDown = 0x651, ControllerButtonUp = 0x652;
    const byte LeftButton = 1;
    const ushort AltMask = 0x0100 | 0x0200;
    /// <summary>Stick travel (of 32767) that counts as a push, and below which it counts as let go.</summary>
    const short StickPush = 16000, StickRelease = 8000;

    /// <summary>SDL's gamepad buttons by number, under the names the game's input uses.</summary>
    public static readonly IReadOnlyList<string> PadNames = new[]
    {
        "PadA", "PadB", "PadX", "PadY", "PadBack", "PadGuide", "PadStart", "PadLeftStick", "PadRightStick",
        "PadLeftShoulder", "PadRightShoulder", "PadUp", "PadDown", "PadLeft", "PadRight",
    };

    readonly object gate = new();
    readonly List<DeviceEvent> pending = new();
    readonly Func<int, Keys> toKey;
    // Held by the object, so the native side's pointer to it stays valid as long as the watch lives.
    readonly Sdl.EventFilter watch;
    /// <summary>Per stick axis (0 x, 1 y): −1, 0 or +1, the direction it is pushed.</summary>
    readonly int[] stick = new int[2];

    public DeviceEvents()
    {
        var util = typeof(Keys).Assembly.GetType("Microsoft.Xna.Framework.Input.KeyboardUtil")
            ?.GetMethod("ToXna", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, new[] { typeof(int) })
            ?? throw new InvalidOperationException("the framework's key table was not found");
        toKey = util.CreateDelegate<Func<int, Keys>>();
        watch = OnEvent;
        Sdl.AddEventWatch(watch);
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public void TakeAll(List<DeviceEvent> into)
    {
        into.Clear();
        lock (gate)
        {
            into.AddRange(pending);
            pending.Clear();
        }
    }

    int OnEvent(IntPtr userdata, IntPtr e)
    {
        try
        {
            Read(e);
        }
        catch (Exception)
        {
            // A native callback must not throw; an event that cannot be read is dropped.
        }
        return 1;
    }

    void Read(IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case MouseMotion:
                Add(new DeviceEvent(DeviceEventKind.PointerMove, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                break;
            case MouseButtonDown:
            case MouseButtonUp:
                if (Marshal.ReadByte(e, 16) != LeftButton) return;
                Add(new DeviceEvent(type == MouseButtonDown ? DeviceEventKind.PointerDown : DeviceEventKind.PointerUp,
                    Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                break;
            case KeyDownEvent:
            case KeyUpEvent:
            {
                // A key held down repeats; it counts once.
                if (type == KeyDownEvent && Marshal.ReadByte(e, 13) != 0) return;
                var key = toKey(Marshal.ReadInt32(e, 20));
                bool alt = (Marshal.ReadInt16(e, 24) & AltMask) != 0;
                Add(new DeviceEvent(type == KeyDownEvent ? DeviceEventKind.KeyDown : DeviceEventKind.KeyUp, Key: key, Alt: alt));
                break;
            }
            case ControllerButtonDown:
            case ControllerButtonUp:
            {
                int b = Marshal.ReadByte(e, 12);
                if (b >= PadNames.Count) return;
                Add(new DeviceEvent(type == ControllerButtonDown ? DeviceEventKind.PadDown : DeviceEventKind.PadUp, Pad: PadNames[b]));
                break;
            }
            case ControllerAxis:
                Stick(Marshal.ReadByte(e, 12), Marshal.ReadInt16(e, 16));
                break;
        }
    }

    void Stick(int axis, short value)
    {
        if (axis > 1) return;
        int now = value >= StickPush ? 1 : value <= -StickPush ? -1 : Math.Abs((int)value) < StickRelease ? 0 : stick[axis];
        if (now == stick[axis]) return;
        stick[axis] = now;
        if (now == 0) return;
        Add(new DeviceEvent(DeviceEventKind.PadDown, Pad: axis == 0 ? (now < 0 ? "PadLeft" : "PadRight") : (now < 0 ? "PadUp" : "PadDown")));
    }

    void Add(DeviceEvent e)
    {
        lock (gate) pending.Add(e);
    }
}
