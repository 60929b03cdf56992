using Homestand.Engine.Core;
using Homestand.Engine.Platform;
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

    /// <summary>Told at start-up, with whether the player has consented: the screens hide the loading toast and show the consent screen if not.</summary>
    public event Action<bool> Opening;
    /// <summary>Told when a video is asked for, with the loading toast's text.</summary>
    public event Action<string> LoadingShown;
    /// <summary>Told when the host has answered a video request, whatever the answer.</summary>
    public event Action LoadingHidden;
    /// <summary>Told when the player should read why a video paid nothing.</summary>
    public event Action<string> Notice;

    // Runs in the same first frame as the start-up of App, in either order; both leave the same screens.
    // A duplicate lives until the end of that frame and must not ask the host a second time.
    protected override void Start()
    {
        if (Instance != this) return;
        Opening?.Invoke(has_agree != 0);
        if (has_agree == 0) return;
        NativeCalls.initGameSDK(World);
    }

    /// <summary>Asks the host for a rewarded video; <paramref name="t_act"/> runs only after a full view.</summary>
    public void ShowRewardVideo(Action t_act)
    {
        if (!isDebug) LoadingShown?.Invoke(LoadingToast);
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
        LoadingHidden?.Invoke();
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
        LoadingHidden?.Invoke();
        Notice?.Invoke(LoadFailedNotice);
    }

    [HostCallback]
    public void hideLoadSkip()
    {
        LoadingHidden?.Invoke();
        Notice?.Invoke(SkippedNotice);
    }
}
