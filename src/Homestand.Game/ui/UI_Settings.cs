using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>
/// The settings dialog, opened from the cover and from the pause dialog: music and effects loudness,
/// full screen or a window, the window's size, pausing when the window loses focus, the text size, the
/// marks of the hit numbers, and the way to the key list (<see cref="UI_Keys"/>).
/// Every change is stored at once; the window and the sound follow the stored values.
/// </summary>
public sealed class UI_Settings : PausingScreen
{
    public UiText txt_music;
    public UiText txt_effects;
    public UiText txt_full_screen;
    public UiText txt_window_size;
    public UiText txt_focus_pause;
    public UiText txt_text_size;
    public UiText txt_hit_marks;

    static readonly string[] WindowSizeNames = { "小", "中", "大" };
    public static readonly string[] TextSizeNames = { "标准", "大", "特大" };

    public UI_Settings() : base(PauseReason.Settings) { }

    protected override void Awake() => App.SettingsChanged += Refresh;

    protected override void OnDestroy() => App.SettingsChanged -= Refresh;

    public void show() => Open();

    protected override void PopIn() => Refresh();

    public void btnClose() => Close();

    /// <summary>−1 or +1 step of a tenth; loudness stays between 0 and full.</summary>
    public void btnMusic(int step) => App.music_volume += Math.Sign(step);

    public void btnEffects(int step) => App.effects_volume += Math.Sign(step);

    public void btnFullScreen() => App.full_screen = 1 - App.full_screen;

    /// <summary>Goes round the window sizes: small, medium, large, small, …</summary>
    public void btnWindowSize() => App.window_size = (App.window_size + 1) % App.WindowShares.Length;

    public void btnFocusPause() => App.focus_pause = 1 - App.focus_pause;

    /// <summary>Goes round the text sizes: normal, large, extra large, normal, …</summary>
    public void btnTextSize() => App.text_size = (App.text_size + 1) % App.TextScales.Length;

    public void btnHitMarks() => App.hit_marks = 1 - App.hit_marks;

    void Refresh()
    {
        if (!GameObject.ActiveSelf) return;
        txt_music.Text = Percent(App.music_volume);
        txt_effects.Text = Percent(App.effects_volume);
        txt_full_screen.Text = App.full_screen == 1 ? "全屏" : "窗口";
        txt_window_size.Text = WindowSizeNames[App.window_size];
        txt_focus_pause.Text = OnOff(App.focus_pause);
        txt_text_size.Text = TextSizeNames[App.text_size];
        txt_hit_marks.Text = OnOff(App.hit_marks);
    }

    static string OnOff(int on) => on == 1 ? "● 开" : "○ 关";

    static string Percent(int tenths) => (tenths * 10).ToString(CultureInfo.InvariantCulture) + "%";
}
