using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;

namespace Homestand.Game.ui;

/// <summary>The cover screen: best result, sound switch, free-run countdown, the two starts, login.</summary>
public sealed class UI_Cover : Component
{
    /// <summary>Developer aid: the wave index a run starts at, from the scene's options; 0 for players.</summary>
    public int dev_start_wave;
    public GameObject btn_set_on;
    public GameObject btn_set_off;
    public UiText txt_best;
    public GameObject btn_start;
    public GameObject btn_video;
    public UiText txt_time;

    public void show()
    {
        GameObject.SetActive(true);
        videoStart.Interactable = true;
        dealSet();
        dealTime();
        var app = App.Instance;
        app.as_game.Stop();
        if (App.is_sound == 1) app.as_ui.Play();
        int best = App.best_gk_num;
        // The "better than" percentage is the best wave count itself, held below 100.
        txt_best.Text = string.Format(CultureInfo.InvariantCulture, "今日守护{0}波，战胜了{1}%的人！", best, Math.Min(best, 99));
    }

    public void dealSet()
    {
        bool on = App.is_sound == 1;
        btn_set_on.SetActive(on);
        btn_set_off.SetActive(!on);
    }

    /// <summary>Offers the free start once the free-run clock allows it, else the video start and the countdown.</summary>
    public void dealTime()
    {
        // A stored time at either end of the range must not wrap round into a countdown.
        long remaining = App.SaturatingSubtract(App.power_time, App.current_time);
        if (remaining <= 0)
        {
            btn_start.SetActive(true);
            btn_video.SetActive(false);
            txt_time.GameObject.SetActive(false);
            return;
        }
        txt_time.GameObject.SetActive(true);
        txt_time.Text = "免费倒计时 " + App.TimeToString(Math.Min(remaining, int.MaxValue));
        btn_start.SetActive(false);
        btn_video.SetActive(true);
    }

    public void btnSet(int index)
    {
        if (index == 1)
        {
            App.is_sound = 1;
            App.Instance.as_ui.Play();
        }
        else if (index == 0)
        {
            App.is_sound = 0;
            App.Instance.as_ui.Stop();
        }
        dealSet();
    }

    public void btnStart(int index)
    {
        if (index == 0)
        {
            // The control shows only while a free run is available, so the clock is not checked here.
            App.SetNextPowerTime();
            startGame();
        }
        else if (index == 1)
        {
            App.Instance.ui_video.showVideo("观看完整视频，开启新的游戏？", startGame, null);
        }
    }

    UiButton videoStart => btn_video.GetComponent<UiButton>();

    /// <summary>
    /// Starts a run; the change of screens happens while the fade covers them. The start by video
    /// takes no press from here until the cover comes back: during the fade-in it would open a second
    /// video offer, which the fade leaves open over the battle. (The countdown can also bring it up in
    /// place of the free start just pressed.) A second press of the free start only restarts the fade.
    /// </summary>
    public void startGame()
    {
        videoStart.Interactable = false;
        App.Instance.ui_change.Show(StartRun);
    }

    static void StartRun()
    {
        var app = App.Instance;
        app.ui_cover.GameObject.SetActive(false);
        app.ui_game.GameObject.SetActive(true);
        GameBattle.Instance.startRun(app.ui_cover.dev_start_wave);
        app.ui_game.show();
        app.ui_game.dealStart();
    }

    public void doLogin()
    {
        App.Instance.ui_hub.show("登陆中...");
        NativeCalls.LoginGame(World);
    }
}
