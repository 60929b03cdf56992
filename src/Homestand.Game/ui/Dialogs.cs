using Homestand.Engine;

namespace Homestand;

/// <summary>The dialog through which every rewarded video is offered.</summary>
public sealed class UI_Video : Component
{
    public UiText txt_video;
    Action action;
    Action actionClose;

    public void showVideo(string t_str, Action t_act, Action t_act2) { } // stub
    public void btnVideo(int index) { } // stub
    public void videoSuccess() { } // stub
}

public sealed class UI_Pause : Component
{
    public void show() { } // stub
    public void btnContinue() { } // stub
    public void btnExit() { } // stub
}

public sealed class UI_Teach : Component
{
    public void show() { } // stub
    public void btnClose() { } // stub
}

/// <summary>The notice dialog.</summary>
public sealed class UI_TS : Component
{
    public UiText txt_ts;

    public void show(string t_str) { } // stub
    public void btnClose() { } // stub
}

/// <summary>The one-line toast; it stays until something hides it.</summary>
public sealed class UI_Hub : Component
{
    public UiText txt_info;

    public void show(string t_str) { } // stub
}

/// <summary>The privacy-consent dialog.</summary>
public sealed class Logo : Component
{
    public GameObject btn_yes;
    public GameObject btn_no;
    public GameObject btn_close;

    public void Show(int index) { } // stub
    public void btnPress(int index) { } // stub
}
