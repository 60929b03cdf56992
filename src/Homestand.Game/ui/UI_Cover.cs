using Homestand.Engine;

namespace Homestand;

/// <summary>The cover screen: best result, sound switch, free-run countdown, the two starts, login.</summary>
public sealed class UI_Cover : Component
{
    public GameObject btn_set_on;
    public GameObject btn_set_off;
    public UiText txt_best;
    public GameObject btn_start;
    public GameObject btn_video;
    public UiText txt_time;

    public void show() { } // stub
    public void dealSet() { } // stub
    public void dealTime() { } // stub
    public void btnSet(int index) { } // stub
    public void btnStart(int index) { } // stub
    public void startGame() { } // stub
    public void doLogin() { } // stub
}
