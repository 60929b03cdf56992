using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;

namespace Homestand.Game.ui;

/// <summary>The dialog through which every rewarded video is offered.</summary>
public sealed class UI_Video : PausingScreen
{
    public UiText txt_video;
    /// <summary>The ads manager the videos are asked of, handed by the scene builder.</summary>
    public AdsManager ads;
    // One offer at a time: a new offer, a full view and a refusal each end the last one, and with it
    // any request the host has not answered, so no answer pays for an offer twice or for another one.
    Action action;
    Action actionClose;

    public UI_Video() : base(PauseReason.Video) { }

    public void showVideo(string t_str, Action t_act, Action t_act2)
    {
        ads.CancelRewardVideo();
        Open();
        action = t_act;
        actionClose = t_act2;
        txt_video.Text = t_str;
    }

    /// <summary>1 watch, 0 decline.</summary>
    public void btnVideo(int index)
    {
        switch (index)
        {
            case 1:
                // The dialog stays open under the loading toast until the host answers.
                ads.ShowRewardVideo(videoSuccess);
                break;
            case 0:
                var close = actionClose;
                Close();
                ads.CancelRewardVideo();
                close?.Invoke();
                break;
        }
    }

    public void videoSuccess()
    {
        var reward = action;
        Close();
        reward?.Invoke();
    }

    /// <summary>The offer goes with the dialog: what it would have paid is the caller's to run, taken before the close.</summary>
    protected override void PopOut()
    {
        action = null;
        actionClose = null;
    }
}

/// <summary>The pause dialog: holds the world still while open.</summary>
public sealed class UI_Pause : PausingScreen
{
    public UI_Pause() : base(PauseReason.Pause) { }

    public void show() => Open();

    public void btnContinue() => Close();

    /// <summary>Leaves the run at once: no fade, no reward or result screen, the best result untouched.</summary>
    public void btnExit()
    {
        Close();
        var app = App.Instance;
        GameBattle.Instance.cleanGame();
        app.ui_game.GameObject.SetActive(false);
        app.ui_cover.show();
    }
}

/// <summary>The tutorial dialog: holds the world still while open.</summary>
public sealed class UI_Teach : PausingScreen
{
    public UI_Teach() : base(PauseReason.Tutorial) { }

    /// <summary>A battle is starting: the lesson comes up on a profile that has never closed it, and only there.</summary>
    public void showFirstGame()
    {
        if (App.first_game == 0) show();
        else GameObject.SetActive(false);
    }

    public void show() => Open();

    public void btnClose()
    {
        Close();
        App.first_game = 1;
    }
}

/// <summary>The notice dialog.</summary>
public sealed class UI_TS : Component
{
    public UiText txt_ts;

    public void show(string t_str)
    {
        GameObject.SetActive(true);
        txt_ts.Text = t_str;
    }

    public void btnClose() => GameObject.SetActive(false);
}

/// <summary>The one-line toast; it has no close and no timer and stays until something hides it.</summary>
public sealed class UI_Hub : Component
{
    public UiText txt_info;

    public void show(string t_str)
    {
        GameObject.SetActive(true);
        txt_info.Text = t_str;
    }
}

/// <summary>The privacy-consent dialog.</summary>
public sealed class Logo : Component
{
    public GameObject btn_yes;
    public GameObject btn_no;
    public GameObject btn_close;

    /// <summary>0 the consent question (agree, decline), 1 the terms with a close control only.</summary>
    public void Show(int index)
    {
        GameObject.SetActive(true);
        btn_yes.SetActive(false);
        btn_no.SetActive(false);
        btn_close.SetActive(false);
        switch (index)
        {
            case 0:
                btn_yes.SetActive(true);
                btn_no.SetActive(true);
                break;
            case 1:
                btn_close.SetActive(true);
                break;
        }
    }

    /// <summary>1 agree, 0 decline, 2 close.</summary>
    public void btnPress(int index)
    {
        switch (index)
        {
            case 1:
                // Stored before the host is asked, so consent stands even if the host fails.
                App.has_agree = 1;
                GameObject.SetActive(false);
                NativeCalls.initGameSDK(World);
                break;
            case 0:
                World.Quit();
                break;
            case 2:
                GameObject.SetActive(false);
                break;
        }
    }
}
