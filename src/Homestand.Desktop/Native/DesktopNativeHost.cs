using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Game.ads;

namespace Homestand.Desktop.Native;

/// <summary>
/// The native host on the desktop. There is no advertising or login service here: the services are
/// logged, and a rewarded video is simulated on screen (or answered at once, by launch option).
/// Answers go to the ads manager's scene object through the engine's bridge, so they reach the game
/// between frames exactly as a phone's would. Nothing here throws into the game.
/// </summary>
public sealed class DesktopNativeHost : INativeHost
{
    /// <summary>The scene object that receives the host's answers.</summary>
    public const string Receiver = AdsManager.ReceiverName;
    public const float VideoSeconds = 3f;
    public const float InterstitialSeconds = 2f;

    readonly AdsMode mode;
    readonly bool adsDebug;
    readonly bool answers;
    // Attached by the session before the world runs.
    World world = null!;
    SimulatedAd? video;
    SimulatedAd? interstitial;

    /// <param name="answers">False while a replay plays: the simulated ads still show, but the answers come from the file.</param>
    public DesktopNativeHost(AdsMode mode, bool adsDebug, bool answers = true)
    {
        this.mode = mode;
        this.adsDebug = adsDebug;
        this.answers = answers;
    }

    /// <summary>The world whose bridge carries the answers and whose scene shows the simulated ads.</summary>
    public void Attach(World world) => this.world = world;

    /// <summary>A simulated advertisement is covering the game.</summary>
    public bool OverlayOpen => (video != null && !video.IsOver) || (interstitial != null && !interstitial.IsOver);

    public void Call(string method, params object[] args)
    {
        if (world == null) return;
        try
        {
            switch (method)
            {
                case "initGameSDK":
                case "LoginGame":
                    world.Log.Info($"native host: {method}");
                    break;
                case "showRewardVideoAD":
                    ShowRewardVideo();
                    break;
                case "ShowInterstitialAD":
                    ShowInterstitial();
                    break;
                default:
                    world.Log.Info($"native host: no method {method}; ignored");
                    break;
            }
        }
        catch (Exception e)
        {
            world.Log.Error($"native host: {method} failed: {e}");
        }
    }

    /// <summary>Escape on the desktop works like a phone's back key on an advertisement: it closes it.</summary>
    public void CloseOverlay()
    {
        if (video != null && !video.IsOver) video.CloseEarly();
        if (interstitial != null && !interstitial.IsOver) interstitial.CloseEarly();
    }

    void ShowRewardVideo()
    {
        // In the game's ads-debug mode the request already counted as watched; one more answer
        // from here would grant the reward a second time.
        if (adsDebug)
        {
            world.Log.Info("native host: showRewardVideoAD (ads debug: the game has granted it; no answer)");
            return;
        }
        world.Log.Info($"native host: showRewardVideoAD ({mode.ToString().ToLowerInvariant()})");
        switch (mode)
        {
            case AdsMode.Instant:
                Answer("videoSuccess");
                break;
            case AdsMode.Skip:
                Answer("hideLoadSkip");
                break;
            case AdsMode.Fail:
                Answer("hideLoad");
                break;
            default:
                // The game relies on exactly one answer per request: a request over a video still
                // showing ends the older one as closed early.
                if (video != null && !video.IsOver) video.CloseEarly();
                video = SimulatedAd.Show(world, "SimulatedVideo", "模拟广告视频", "video_close", VideoSeconds, true,
                    () => Answer("videoSuccess"), () => Answer("hideLoadSkip"));
                break;
        }
    }

    void ShowInterstitial()
    {
        // Scripted runs answer videos at once; an interstitial there would only stand in the script's way.
        if (mode != AdsMode.Interactive)
        {
            world.Log.Info("native host: ShowInterstitialAD (not shown outside interactive ads)");
            return;
        }
        world.Log.Info("native host: ShowInterstitialAD");
        if (interstitial != null && !interstitial.IsOver) return;
        interstitial = SimulatedAd.Show(world, "SimulatedInterstitial", "模拟插屏广告", "interstitial_close",
            InterstitialSeconds, false, null, null);
    }

    void Answer(string method)
    {
        if (!answers)
        {
            world.Log.Info($"native host: would answer {method}; the replay gives the answer");
            return;
        }
        world.Log.Info($"native host: answers {method}");
        world.Bridge.Send(Receiver, method);
    }
}
