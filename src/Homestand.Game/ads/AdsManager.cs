using Homestand.Engine;

namespace Homestand;

/// <summary>
/// The game's one contact with the native host's advertising. It holds the reward of the latest
/// video request until the host reports the outcome; its object's name is the one the host addresses.
/// </summary>
public sealed class AdsManager : SingletonBehaviour<AdsManager>
{
    /// <summary>The name of the ads manager's scene object: the native host addresses its answers to it.</summary>
    public const string ReceiverName = "AdsManager";

    public const string LoadingToast = "广告加载中...";
    public const string LoadFailedNotice = "加载失败，请重试！";
    public const string SkippedNotice = "未观看完整视频，无法获得奖励！";

    public bool isDebug;
    /// <summary>Reward of the latest request; a new request replaces it and nothing clears it.</summary>
    public Action actVideo;

    public static int has_agree { get => App.has_agree; set => App.has_agree = value; }

    // Runs in the same first frame as the start-up of App, in either order; both leave the same screens.
    // A duplicate lives until the end of that frame and must not ask the host a second time.
    protected override void Start()
    {
        if (Instance != this) return;
        var app = App.Instance;
        app.ui_hub.GameObject.SetActive(false);
        app.ui_logo.GameObject.SetActive(false);
        if (has_agree == 0)
        {
            app.ui_logo.GameObject.SetActive(true);
            return;
        }
        NativeCalls.initGameSDK(World);
    }

    /// <summary>Asks the host for a rewarded video; <paramref name="t_act"/> runs only after a full view.</summary>
    public void ShowRewardVideo(Action t_act)
    {
        if (!isDebug) App.Instance.ui_hub.show(LoadingToast);
        actVideo = t_act;
        if (isDebug) videoSuccess();
        // Sent in debug mode too, so the host sees the same requests either way.
        NativeCalls.showRewardVideoAD(World);
    }

    public void showInser() => NativeCalls.ShowInterstitialAD(World);

    [HostCallback]
    public void videoSuccess()
    {
        App.Instance.ui_hub.GameObject.SetActive(false);
        actVideo?.Invoke();
    }

    // After a failure the reward stays pending: the dialog is still open and the player may ask again.
    [HostCallback]
    public void hideLoad()
    {
        App.Instance.ui_hub.GameObject.SetActive(false);
        App.Instance.ui_ts.show(LoadFailedNotice);
    }

    [HostCallback]
    public void hideLoadSkip()
    {
        App.Instance.ui_hub.GameObject.SetActive(false);
        App.Instance.ui_ts.show(SkippedNotice);
    }
}
