using Homestand.Engine;

namespace Homestand;

/// <summary>The reward dialog: the run's coins, doubled once for a watched video.</summary>
public sealed class UI_Get : Component
{
    public UiText txt_info;
    public UiText txt_money;
    public GameObject btn_video;
    int get_num;

    public int GetNum => get_num;

    public void show() { } // stub
    public void btnVideo() { } // stub
    public void btnOK() { } // stub
}

/// <summary>The result screen: coins and the three permanent upgrades.</summary>
public sealed class UI_End : Component
{
    public UiText[] txt_need;
    public CanvasGroup[] btn_value_select;
    public UiText txt_total;

    public void show() { } // stub
    public void dealUI() { } // stub
    public void btnSelect(int index) { } // stub
    public void btnOK() { } // stub
}
