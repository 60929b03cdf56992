
namespace Homestand.Game.app;

// The desktop player's settings, under keys of the game's own beside the profile's. Every key has a
// default, so a profile written before these settings existed reads as the defaults.
public sealed partial class App
{
    /// <summary>
    /// Raised after any setting below is stored, so the window and the sound follow at once. Its
    /// listeners are those of the calling thread's current world.
    /// </summary>
    public static event Action SettingsChanged
    {
        add => Local<SettingsListeners>().changed += value;
        remove => Local<SettingsListeners>().changed -= value;
    }

    sealed class SettingsListeners
    {
        public Action changed;
    }

    public const int VolumeSteps = 10;

    /// <summary>Window sizes of the settings, as a share of the display's height: small, medium, large.</summary>
    public static readonly float[] WindowShares = { 0.6f, 0.75f, 0.9f };

    static void SetSetting(string key, int value)
    {
        SetInt(key, value);
        Local<SettingsListeners>().changed?.Invoke();
    }

    /// <summary>Music loudness in tenths, 0 to 10; <see cref="is_sound"/> stays the master switch.</summary>
    public static int music_volume
    {
        get => Math.Clamp(GetInt("music_volume", VolumeSteps), 0, VolumeSteps);
        set => SetSetting("music_volume", Math.Clamp(value, 0, VolumeSteps));
    }

    /// <summary>Effects loudness in tenths, 0 to 10.</summary>
    public static int effects_volume
    {
        get => Math.Clamp(GetInt("effects_volume", VolumeSteps), 0, VolumeSteps);
        set => SetSetting("effects_volume", Math.Clamp(value, 0, VolumeSteps));
    }

    /// <summary>1 full screen (borderless, the display's size), 0 a window.</summary>
    public static int full_screen
    {
        get => GetInt("full_screen", 0) == 1 ? 1 : 0;
        set => SetSetting("full_screen", value == 1 ? 1 : 0);
    }

    /// <summary>Index into <see cref="WindowShares"/>: the window's height at start-up and when chosen.</summary>
    public static int window_size
    {
        get => Math.Clamp(GetInt("window_size", WindowShares.Length - 1), 0, WindowShares.Length - 1);
        set => SetSetting("window_size", Math.Clamp(value, 0, WindowShares.Length - 1));
    }

    /// <summary>1: losing the window's focus during a running battle pauses it; on unless switched off.</summary>
    public static int focus_pause
    {
        get => GetInt("focus_pause", 1) == 0 ? 0 : 1;
        set => SetSetting("focus_pause", value == 0 ? 0 : 1);
    }

    /// <summary>
    /// 1: a hit's floating number carries the mark of its kind before it (★ a big hit, ▲ a blast, ◆ the
    /// slowing area, ※ the chain), for a player who cannot tell the numbers' colours apart. Off unless
    /// switched on: by default a number is the number alone, in its colour.
    /// </summary>
    public static int hit_marks
    {
        get => GetInt("hit_marks", 0) == 1 ? 1 : 0;
        set => SetSetting("hit_marks", value == 1 ? 1 : 0);
    }

    /// <summary>
    /// 1: the battle plays at twice the speed, two world frames to each window frame (the HUD's ×1/×2
    /// control, <c>ui/FastForward.cs</c>). Off unless switched on. How fast the window plays the world is
    /// no part of the run: the world's frames are the same either way.
    /// </summary>
    public static int fast_forward
    {
        get => GetInt("fast_forward", 0) == 1 ? 1 : 0;
        set => SetSetting("fast_forward", value == 1 ? 1 : 0);
    }

    /// <summary>The window's last place and size on the desktop, in display pixels; a width of 0 means none is kept.</summary>
    public static (int x, int y, int width, int height) window_rect
    {
        get => (GetInt("window_x", 0), GetInt("window_y", 0), GetInt("window_w", 0), GetInt("window_h", 0));
        set
        {
            SetInt("window_x", value.x);
            SetInt("window_y", value.y);
            SetInt("window_w", value.width);
            SetInt("window_h", value.height);
        }
    }

    /// <summary>The last runs' reports, newest first, as JSON text (see <see cref="RunReport"/>).</summary>
    public static string run_reports
    {
        get => store.GetString(RunReport.ProfileKey, "");
        set
        {
            store.SetString(RunReport.ProfileKey, value);
            store.Save();
        }
    }

    /// <summary>Text sizes of the settings, as a share of the body text's own size: normal, large, extra large.</summary>
    public static readonly float[] TextScales = { 1f, 1.2f, 1.4f };

    /// <summary>Index into <see cref="TextScales"/>: how large the screens' body text is drawn.</summary>
    public static int text_size
    {
        get => Math.Clamp(GetInt("text_size", 0), 0, TextScales.Length - 1);
        set => SetSetting("text_size", Math.Clamp(value, 0, TextScales.Length - 1));
    }

    public const string KeyBindingsKey = "key_bindings";

    /// <summary>The keyboard's keys of each action (see <see cref="KeyBindings"/>); a profile without them reads as the defaults.</summary>
    public static Dictionary<string, string[]> key_bindings => KeyBindings.Parse(store.GetString(KeyBindingsKey, ""));

    /// <summary>Gives an action one key and stores it, unless the key is kept or taken; the notice says what happened.</summary>
    public static bool bindKey(string action, string key, out string notice)
    {
        var map = key_bindings;
        if (!KeyBindings.TryBind(map, action, key, out notice)) return false;
        StoreKeys(KeyBindings.Format(map));
        return true;
    }

    /// <summary>Every action back to its first keys.</summary>
    public static void resetKeys() => StoreKeys("");

    static void StoreKeys(string text)
    {
        store.SetString(KeyBindingsKey, text);
        store.Save();
        Local<SettingsListeners>().changed?.Invoke();
    }
}
