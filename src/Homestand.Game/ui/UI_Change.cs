using System.Collections;
using Homestand.Engine.Core;
using Homestand.Engine.Tweens;
using Homestand.Engine.UI;

namespace Homestand.Game.ui;

/// <summary>
/// The full-screen fade that hides a change of screens: it fades in, runs its action while the
/// screen is covered, and fades back. It runs in unscaled time, so it also plays while the world is paused.
/// While it fades in, the screen below still takes presses: a second press of a start begins the fade
/// again; from the change of screens to the end of the fade-out, presses are held off.
/// </summary>
public sealed class UI_Change : Component
{
    public CanvasGroup canvasGroup;
    public float showTime = 0.5f;

    Routine fade;
    Tween tween;

    /// <summary>A second call stops the first fade; if the first had not yet covered the screen, its action never runs.</summary>
    public void Show(Action action)
    {
        GameObject.SetActive(true);
        if (fade != null) StopRoutine(fade);
        fade = StartRoutine(Fade(action));
    }

    IEnumerator Fade(Action action)
    {
        // Killed rather than only paused: the tween's target is the overlay, which lives as long as
        // the scene, so a paused tween would stay in the runner for good.
        tween?.Kill();
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksRaycasts = false;
        tween = World.Tweens.Fade(canvasGroup, 1f, showTime).SetEase(Ease.InSine).SetUnscaled();
        while (tween.IsPlaying) yield return WaitForEndOfFrame.Instance;

        // From the change of screens on, nothing can be pressed until the new screen is uncovered.
        canvasGroup.BlocksRaycasts = true;
        action?.Invoke();
        yield return WaitForEndOfFrame.Instance;

        tween = World.Tweens.Fade(canvasGroup, 0f, showTime).SetEase(Ease.InSine).SetUnscaled();
        while (tween.IsPlaying) yield return WaitForEndOfFrame.Instance;
        GameObject.SetActive(false);
    }
}
