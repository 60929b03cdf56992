using Homestand.Engine;

namespace Homestand;

/// <summary>The game's one contact with the native host's advertising.</summary>
public sealed class AdsManager : SingletonBehaviour<AdsManager>
{
    public bool isDebug;
    public Action actVideo;

    public static int has_agree { get => App.has_agree; set => App.has_agree = value; }

    public void ShowRewardVideo(Action t_act) { } // stub
    public void showInser() { } // stub

    [HostCallback] public void videoSuccess() { } // stub
    [HostCallback] public void hideLoad() { } // stub
    [HostCallback] public void hideLoadSkip() { } // stub
}
