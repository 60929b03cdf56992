using Homestand.Engine;
using Homestand.Game.app;

namespace Homestand.Game.ads;

/// <summary>
/// The game's one contact with the native host's advertising. It holds the reward of the open video
/// request until the host reports a full view, which pays it once and closes the request; its
/// object's name is the one the host addresses.
/// </summary>
public sealed class AdsManager : SingletonBehaviour<AdsManager>
{
    /// <summary>The name of the ads manager's scene object: the native host addresses its answers to it.</summary>
    public const string ReceiverName = "AdsManager";

    public const string LoadingToast = "广告加载中...";
    public const string LoadFailedNotice = "加载失败，请重试！";
    public const string SkippedNotice = "未观看完整视频，无法获得奖励！";

    public bool isDebug;
    /// <summary>
    /// Reward of the open request, or null when none is open. A new request replaces it; the first
    /// full view runs and clears it, and so does the player turning the offer down, so a repeated,
    /// stray or late success from the host pays nothing.
    /// </summary>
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
        if (actVideo != null) World.Log.Info("video request: a new request replaces one still waiting for the host");
        actVideo = t_act;
        if (isDebug) videoSuccess();
        // Sent in debug mode too, so the host sees the same requests either way.
        NativeCalls.showRewardVideoAD(World);
    }

    /// <summary>Closes the open request, if any, without a reward: the offer it was for is gone.</summary>
    public void CancelRewardVideo()
    {
        if (actVideo == null) return;
        actVideo = null;
        World.Log.Info("video request: withdrawn; an answer the host still sends for it pays nothing");
    }

    public void showInser() => NativeCalls.ShowInterstitialAD(World);

    [HostCallback]
    public void videoSuccess()
    {
        App.Instance.ui_hub.GameObject.SetActive(false);
        var reward = actVideo;
        if (reward == null)
        {
            World.Log.Info("host: videoSuccess with no open video request; nothing granted");
            return;
        }
        actVideo = null;
        reward();
    }

    // After a failure the request stays open: the dialog is still open and the player may ask again.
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
