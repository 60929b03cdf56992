/*
 * Checks tweens by stepping a headless `TestWorld` through frames of chosen length and comparing
 * positions, alpha and tween state with values worked out by hand. A tween is created through
 * `World.Tweens`, moves on only when frames run, and already advances in the first frame after its
 * creation. Most tests set a linear ease so that the expected value is a plain share of the
 * change.
 */
using System.Numerics;
using Homestand.Engine.Tweens;
using Homestand.Engine.UI;

namespace Homestand.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Compared to five decimals. Halfway, sine ease-in gives 1 - cos(π/4) = 0.29289 and quadratic
    /// ease-out gives 1 - 0.5² = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    public void Eases_map_progress_to_the_expected_share_of_the_change(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Tween.Evaluate(ease, t), 5);
    }

    [Fact]
    public void The_default_ease_is_the_quadratic_ease_out()
    {
        var w = new TestWorld().World;
        var go = w.CreateObject("go");
        Assert.Equal(Ease.OutQuad, w.Tweens.MoveY(go, 1, 1).Ease);
    }

    [Fact]
    public void A_move_reaches_its_world_target_in_its_duration_and_completes_once()
    {
        // The parent stands at x = 10, so the object starts at world (10, 0, 0) and is halfway at
        // (12, 4, 0). Taking the target as local would carry it to x = 24 instead.
        var t = new TestWorld();
        var parent = t.World.CreateObject("layer");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var go = t.World.CreateObject("go", parent);
        int completions = 0;
        var tween = t.World.Tweens.Move(go, new Vector3(14, 8, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);

        t.Frames(1, 0.25f);
        Assert.Equal(new Vector3(12, 4, 0), go.Position);
        Assert.True(tween.IsPlaying);
        t.Frames(1, 0.25f);
        Assert.Equal(new Vector3(14, 8, 0), go.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);

        // Further frames must neither call back again nor keep the finished tween in the list.
        t.Frames(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    /// <summary>
    /// The count is the duration divided by the frame length, rounded up: 0.07 / 0.02 = 3.5 gives
    /// 4. Exact multiples such as 0.3 / 0.02 = 15 must not slip a frame through float rounding, and
    /// a zero duration still takes one frame.
    /// </summary>
    [Theory]
    // duration, frame length, frames until complete
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.3f, 0.02f, 15)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.07f, 0.02f, 4)]
    [InlineData(0f, 0.02f, 1)]
    public void A_tween_completes_in_the_first_frame_that_reaches_its_duration(float duration, float dt, int frames)
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("go");
        int completedAt = 0;
        t.World.Tweens.MoveY(go, 1f, duration).OnComplete(() => completedAt = (int)t.World.FrameCount);

        // Three spare frames let a late completion show its real frame number; 0 would mean that
        // it never completed.
        t.Frames(frames + 3, dt);

        Assert.Equal(frames, completedAt);
    }

    [Fact]
    public void A_short_move_restarted_every_step_still_reaches_its_target()
    {
        var t = new TestWorld();
        var p = t.Object("p");
        var target = new Vector3(0, 1, 0);
        Tween? moving = null;
        // Each step drops the old tween and starts one from the current position, so none need run
        // to its end. The distance must still shrink from 1 to below 0.01 within 100 frames, which
        // fails if a new tween makes no progress in its first step.
        p.Hooks["FixedUpdate"] = () =>
        {
            moving?.Kill();
            moving = t.World.Tweens.Move(p.GameObject, target, 0.07f);
        };

        Assert.True(t.RunUntil(() => Vector3.Distance(p.GameObject.Position, target) < 0.01f, 100));
    }

    [Fact]
    public void MoveY_changes_only_y()
    {
        var w = new TestWorld();
        var go = w.World.CreateObject("go");
        go.LocalPosition = new Vector3(3, 1, 2);
        w.World.Tweens.MoveY(go, 5f, 0.2f).SetEase(Ease.Linear);

        // Half of 0.2 seconds takes y from 1 to 3, half of the way to 5, while x and z stay at 3
        // and 2.
        w.Frames(1, 0.1f);
        Assert.Equal(new Vector3(3, 3, 2), go.Position);
        w.Frames(1, 0.1f);
        Assert.Equal(new Vector3(3, 5, 2), go.Position);
    }

    [Fact]
    public void A_fade_with_sine_ease_in_follows_the_curve_to_its_alpha()
    {
        var t = new TestWorld();
        var group = t.World.CreateObject("fade").AddComponent<CanvasGroup>();
        group.Alpha = 0.2f;
        t.World.Tweens.Fade(group, 1f, 1f).SetEase(Ease.InSine);

        t.Frames(1, 0.25f);
        // The curve scales the change of 0.8, not the final alpha: at a quarter of the time it
        // gives about 0.076, so alpha is about 0.261.
        Assert.Equal(0.2f + 0.8f * (1f - MathF.Cos(0.25f * MathF.PI / 2f)), group.Alpha, 4);
        t.Frames(1, 0.25f);
        Assert.Equal(0.2f + 0.8f * (1f - MathF.Cos(0.5f * MathF.PI / 2f)), group.Alpha, 4);
        // Runs to 1.25 seconds, past the end, so alpha must stop at exactly 1.
        t.Frames(3, 0.25f);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Four frames of 0.25 make one second. At a rate of 0.5 a scaled tween sees half a second and
    /// reaches 0.5, while an unscaled one reaches 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 1f)]
    public void Only_unscaled_tweens_ignore_the_time_scale(bool unscaled, float timeScale, float progress)
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("go");
        t.World.Tweens.MoveY(go, 1f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        t.World.ClockRate = timeScale;

        t.Frames(4, 0.25f);

        Assert.Equal(progress, go.Position.Y, 4);
    }

    [Fact]
    public void A_paused_tween_holds_until_played_again()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("go");
        var tween = t.World.Tweens.MoveY(go, 1f, 1f).SetEase(Ease.Linear);
        t.Frames(1, 0.25f);

        tween.Pause();
        // A full second passes while paused, enough to finish the tween if that time were counted.
        // The three frames after `Play` supply just the missing 0.75.
        t.Frames(4, 0.25f);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.Equal(0.25f, go.Position.Y, 4);

        tween.Play();
        t.Frames(3, 0.25f);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, go.Position.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_dies_with_its_target_without_completing(bool destroyParent)
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("parent");
        var go = t.World.CreateObject("go", parent);
        bool completed = false;
        var tween = t.World.Tweens.MoveY(go, 1f, 0.5f).OnComplete(() => completed = true);
        t.Frames(2, 0.1f);

        // The tween has run 0.2 of its 0.5 seconds. The ten frames that follow would complete it,
        // so a silent callback shows that it was killed, also when only the parent is destroyed
        // directly.
        t.World.Destroy(destroyParent ? parent : go);
        t.Frames(10, 0.1f);

        Assert.False(completed);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void KillAll_stops_the_tweens_of_one_object_only()
    {
        var t = new TestWorld();
        var a = t.World.CreateObject("a");
        var b = t.World.CreateObject("b");
        var ta = t.World.Tweens.MoveY(a, 1f, 0.5f);
        var tb = t.World.Tweens.MoveY(b, 1f, 0.5f);

        // Killed before any frame has run, so `a` must stay at 0, while `b` gets a full second for
        // its half-second move.
        t.World.Tweens.KillAll(a);
        t.Frames(10, 0.1f);

        Assert.True(ta.IsKilled);
        Assert.Equal(0f, a.Position.Y);
        Assert.True(tb.IsComplete);
    }
}
