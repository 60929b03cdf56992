/*
 * Checks the player's settings from the stored profile to their effect: defaults and limits on
 * reading, the dialog that changes them, the loudness of music and effects, and the pause on
 * losing window focus. Values are put into the settings store before launch, and the launch loads
 * them into static fields of App, which the tests then read. The focus tests watch
 * World.PauseReasons, TimeScale and the pause dialog together, because a battle can be held still
 * with or without a dialog.
 */
using Homestand.Game.app;
using Homestand.Game.ui;
using Homestand.Game.battle;

namespace Homestand.Tests;

public class SettingsTests
{
    [Fact]
    public void A_profile_from_before_the_settings_reads_as_their_defaults()
    {
        var h = ScreenFixture.Launch(store => store.SetInt("total_money", 7));
        Assert.Equal(App.VolumeSteps, App.music_volume);
        Assert.Equal(App.VolumeSteps, App.effects_volume);
        Assert.Equal(0, App.full_screen);
        Assert.Equal(App.WindowShares.Length - 1, App.window_size);
        Assert.Equal(1, App.focus_pause);
        Assert.Equal(0, App.hit_marks);
        Assert.Equal((0, 0, 0, 0), App.window_rect);
        Assert.Equal(7, App.total_money);
        // Reading a default must not write it back, so a missing key stays missing in the store.
        Assert.False(h.Store.HasKey("music_volume"));
    }

    /// <summary>
    /// Two rules apply. Volumes and window size are clamped: 42 becomes VolumeSteps, -3 becomes 0
    /// and 9 becomes the last index. The on/off settings go back to their default for anything but
    /// 0 or 1: full_screen 2 and hit_marks 7 read as 0, focus_pause 5 as 1.
    /// </summary>
    [Fact]
    public void Stored_values_out_of_range_read_as_the_nearest_allowed_ones()
    {
        ScreenFixture.Launch(store =>
        {
            store.SetInt("music_volume", 42);
            store.SetInt("effects_volume", -3);
            store.SetInt("window_size", 9);
            store.SetInt("full_screen", 2);
            store.SetInt("focus_pause", 5);
            store.SetInt("hit_marks", 7);
        });
        Assert.Equal(App.VolumeSteps, App.music_volume);
        Assert.Equal(0, App.effects_volume);
        Assert.Equal(App.WindowShares.Length - 1, App.window_size);
        Assert.Equal(0, App.full_screen);
        Assert.Equal(1, App.focus_pause);
        Assert.Equal(0, App.hit_marks);
    }

    [Fact]
    public void The_dialogs_controls_store_each_change_at_once_and_the_next_launch_reads_them()
    {
        var h = ScreenFixture.Launch();
        h.Click("btnSettings");
        var settings = h.App.ui_settings;
        Assert.True(settings.Shown());
        // Three steps down from the default of 10 give 7, shown as 70%. The effects are already at
        // the top, so the step up leaves them at 100%, and the window size goes round from the
        // last index to 0.
        for (int i = 0; i < 3; i++) h.Click("btn_music_down");
        h.Click("btn_effects_up");
        h.Click("btnFullScreen");
        h.Click("btnWindowSize");
        h.Click("btnFocusPause");
        Assert.Equal("○ 关", settings.txt_hit_marks.Text);
        h.Click("btnHitMarks");
        Assert.Equal("70%", settings.txt_music.Text);
        Assert.Equal("100%", settings.txt_effects.Text);
        Assert.Equal("全屏", settings.txt_full_screen.Text);
        Assert.Equal("小", settings.txt_window_size.Text);
        Assert.Equal("○ 关", settings.txt_focus_pause.Text);
        Assert.Equal("● 开", settings.txt_hit_marks.Text);
        h.Click("btnClose");
        Assert.False(settings.Shown());
        Assert.Empty(h.World.PauseReasons);

        // A second launch from copied keys shows that the changes reached the store. The fallback
        // of -1 exposes a key that was not written: the music volume, for example, would then read
        // 0 instead of 7.
        var again = new GameHarness(profile: store =>
        {
            foreach (var key in new[] { "has_agree", "music_volume", "effects_volume", "full_screen", "window_size", "focus_pause", "hit_marks" })
                store.SetInt(key, h.Store.GetInt(key, -1));
        });
        Assert.Equal(7, App.music_volume);
        Assert.Equal(App.VolumeSteps, App.effects_volume);
        Assert.Equal(1, App.full_screen);
        Assert.Equal(0, App.window_size);
        Assert.Equal(0, App.focus_pause);
        Assert.Equal(1, App.hit_marks);
        Assert.Equal(0.7f, again.App.as_ui.Volume, 3);
    }

    /// <summary>
    /// Each Escape closes one layer: first the settings, then the pause. Time must stay at 0 until
    /// the second, or the battle would run on behind the pause dialog.
    /// </summary>
    [Fact]
    public void Opened_from_the_pause_the_settings_close_back_onto_it_and_the_battle_stays_still()
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        h.Click("btnPause");
        h.Click("btnSettings");
        Assert.True(h.App.ui_settings.Shown());
        h.Key("Escape");
        Assert.False(h.App.ui_settings.Shown());
        Assert.True(h.App.ui_pause.Shown());
        Assert.Equal(0f, h.World.TimeScale);
        h.Key("Escape");
        Assert.Equal(1f, h.World.TimeScale);
    }

    [Fact]
    public void The_music_follows_its_loudness_and_fades_out_while_the_window_is_in_the_background()
    {
        var h = ScreenFixture.Launch(store =>
        {
            store.SetInt("music_volume", 5);
            store.SetInt("effects_volume", 3);
        });
        h.Frame();
        Assert.Equal(0.5f, h.App.as_ui.Volume, 3);
        Assert.Equal(0.3f, h.App.as_dead.Volume, 3);

        h.World.Input.WindowFocus(false);
        // Rounded up, so this many frames cover a whole fade. Half of them should bring the music
        // from 0.5 to about 0.25, which the wide range below allows for; the effects stay at 0.3
        // throughout.
        int frames = (int)MathF.Ceiling(SoundMixer.FadeSeconds / GameHarness.FrameTime);
        h.Frames(frames / 2);
        Assert.InRange(h.App.as_ui.Volume, 0.05f, 0.45f);
        h.Frames(frames);
        Assert.Equal(0f, h.App.as_ui.Volume);
        Assert.Equal(0.3f, h.App.as_dead.Volume, 3);

        h.World.Input.WindowFocus(true);
        h.Frames(frames + 1);
        Assert.Equal(0.5f, h.App.as_ui.Volume, 3);
    }
}

public class FocusPauseTests
{
    static GameHarness Running(int focusPause = 1)
    {
        var h = ScreenFixture.Launch(store => store.SetInt("focus_pause", focusPause)).StartRun();
        h.AwaitGate();
        return h;
    }

    static void Focus(GameHarness h, bool on)
    {
        // A frame is run after the change of focus, so the game has reacted before the test looks.
        h.World.Input.WindowFocus(on);
        h.Frame(0);
    }

    [Fact]
    public void Losing_focus_in_a_running_battle_opens_the_pause_which_stays_when_the_window_returns()
    {
        var h = Running();
        double before = h.World.Time;
        Focus(h, false);
        Assert.True(h.App.ui_pause.Shown());
        Assert.Contains(PauseReason.Focus, h.World.PauseReasons);
        h.Frames(240);
        Assert.Equal(before, h.World.Time);

        // The return of the window removes only the Focus reason. The dialog it opened still holds
        // time at 0 until the player continues.
        Focus(h, true);
        Assert.DoesNotContain(PauseReason.Focus, h.World.PauseReasons);
        Assert.True(h.App.ui_pause.Shown());
        Assert.Equal(0f, h.World.TimeScale);
        h.Click("btnContinue");
        Assert.Equal(1f, h.World.TimeScale);
    }

    [Fact]
    public void With_the_setting_off_the_battle_runs_on_in_the_background()
    {
        var h = Running(focusPause: 0);
        Focus(h, false);
        Assert.False(h.App.ui_pause.Shown());
        Assert.Equal(1f, h.World.TimeScale);
    }

    [Fact]
    public void On_the_cover_and_over_the_level_up_losing_focus_changes_nothing()
    {
        var h = ScreenFixture.Launch();
        Focus(h, false);
        Assert.Empty(h.World.PauseReasons);
        Assert.False(h.App.ui_pause.Shown());
        Focus(h, true);

        h.StartRun();
        h.AwaitGate();
        // The level-up already holds the battle, so losing focus adds neither a second reason nor
        // a dialog on top of the cards.
        h.Battle.dealLevelUp();
        Focus(h, false);
        Assert.Equal(new[] { PauseReason.LevelUp }, h.World.PauseReasons);
        Assert.False(h.App.ui_pause.Shown());
    }

    [Fact]
    public void During_the_wave_banner_the_field_holds_still_until_the_window_returns_with_no_dialog()
    {
        // The gate is deliberately not awaited, so the banner is still up. Here Focus is the only
        // thing holding the field, and its removal lets the game go on without a click.
        var h = ScreenFixture.Launch().StartRun();
        Assert.Equal(WaveGate.Closed, h.Battle.game_battle_state);
        Focus(h, false);
        Assert.Equal(new[] { PauseReason.Focus }, h.World.PauseReasons);
        Assert.False(h.App.ui_pause.Shown());
        Focus(h, true);
        Assert.Empty(h.World.PauseReasons);
    }
}
