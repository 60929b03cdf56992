/*
 * Checks when clips end, who is told and how the player follows the world's clock. Actor builds
 * one player with four clips and a list that records each completion as "type:clip". Tests then
 * move time in one of two ways: through world frames, which apply ClockRate, or by calling Advance
 * directly with seconds. A clip must be started with Play before either has anything to move.
 */
using Homestand.Engine.Animation;

namespace Homestand.Engine.Tests;

public class AnimationPlayerTests
{
    /// <summary>
    /// Each clip has a length in seconds and a stored repeat count: attack lasts 3 × 0.5 = 1.5 s in
    /// all, die 0.3 s and flash 2 × 0.1 = 0.2 s. A count of 0, as for idle, repeats without end
    /// unless the clip is played once.
    /// </summary>
    static (TestWorld t, AnimationPlayer a, List<string> done) Actor()
    {
        var t = new TestWorld();
        var a = t.World.CreateObject("actor").AddComponent<AnimationPlayer>();
        a.AddClip("idle", 1f, 0).AddClip("attack", 0.5f, 3).AddClip("die", 0.3f, 1).AddClip("flash", 0.1f, 2);
        var done = new List<string>();
        a.AddCompleteHandler((type, clip) => done.Add($"{type}:{clip}"));
        return (t, a, done);
    }

    [Theory]
    // clip, once, frame length, frames until the completion event (0: never within 600 frames)
    [InlineData("attack", false, 0.1f, 15)]
    [InlineData("attack", true, 0.1f, 5)]
    [InlineData("die", false, 0.02f, 15)]
    [InlineData("flash", false, 1f / 60f, 12)]
    [InlineData("idle", false, 0.1f, 0)]
    [InlineData("idle", true, 1f / 60f, 60)]
    [InlineData("attack", false, 1f / 60f, 90)]
    public void A_clip_completes_after_its_stored_repeats_or_one_pass_when_played_once(string clip, bool once, float dt, int frames)
    {
        var (t, a, done) = Actor();
        a.Play(clip, once);

        int completedAt = 0;
        // Stops at the first completion, so completedAt is the exact frame. For attack at 0.1 s a
        // frame that is 1.5 / 0.1 = 15, or 5 when played once; it stays 0 if nothing completes.
        for (int f = 1; f <= 600 && completedAt == 0; f++)
        {
            t.World.Frame(dt);
            if (done.Count > 0) completedAt = f;
        }

        Assert.Equal(frames, completedAt);
        if (frames > 0)
        {
            Assert.Equal(new[] { "complete:" + clip }, done);
            Assert.False(a.IsPlaying);
            Assert.Equal(1f, a.Progress);
        }
        else Assert.True(a.IsPlaying);
    }

    [Fact]
    public void The_clip_time_wraps_on_each_repeat()
    {
        var (_, a, done) = Actor();
        a.Play("attack", false);
        // 0.7 s is one pass of 0.5 s and 0.2 s of the next. Two more seconds overshoot the 1.5 s
        // total: completion is reported once and the clip time rests at the clip's end instead of
        // wrapping.
        a.Advance(0.7f);
        Assert.Equal(0.2f, a.ClipTime, 4);
        Assert.Equal(0.7f, a.TotalTime, 4);
        a.Advance(2f);
        Assert.Single(done);
        Assert.Equal(0.5f, a.ClipTime);
    }

    [Fact]
    public void A_completion_handler_may_start_the_next_clip()
    {
        var (t, a, done) = Actor();
        // Starting a clip inside the handler must survive the end of die: the player may not clear
        // its playing state after the handlers have run. Idle repeats without end, so it adds no
        // second entry.
        a.AddCompleteHandler((_, clip) => { if (clip == "die") a.Play("idle", false); });
        a.Play("die", true);

        t.Frames(20);

        Assert.Equal(new[] { "complete:die" }, done);
        Assert.Equal("idle", a.CurrentClip);
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void Playing_a_clip_again_restarts_it_and_an_unknown_clip_stops_the_player()
    {
        var (_, a, done) = Actor();
        // Two advances of 0.2 s make 0.4 s, past die's 0.3 s, so the list stays empty only if the
        // second Play starts from zero.
        a.Play("die", true);
        a.Advance(0.2f);
        a.Play("die", true);
        a.Advance(0.2f);
        Assert.Empty(done);

        a.Play("nope", true);
        Assert.False(a.IsPlaying);
        a.Advance(5f);
        Assert.Empty(done);
    }

    [Theory]
    [InlineData(1f, 15)]
    [InlineData(0.5f, 30)]
    public void The_player_runs_on_scaled_time(float timeScale, int frames)
    {
        var (t, a, done) = Actor();
        a.Play("die", true);
        // At half rate the 0.3 s clip needs 30 frames instead of 15. Checking one frame earlier
        // pins the exact frame.
        t.World.ClockRate = timeScale;

        t.Frames(frames - 1);
        Assert.Empty(done);
        t.Frames(1);
        Assert.Single(done);
    }

    [Fact]
    public void Time_scale_zero_holds_the_pose()
    {
        var (t, a, done) = Actor();
        a.Play("attack", false);
        // A few frames first, so the held time is one in mid-clip and not the starting value.
        t.Frames(3);
        float time = a.ClipTime;
        t.World.ClockRate = 0;

        t.Frames(100);

        Assert.Equal(time, a.ClipTime);
        Assert.Empty(done);
    }

    [Fact]
    public void A_handler_registered_twice_hears_once_and_a_removed_one_not_at_all()
    {
        var (_, a, _) = Actor();
        var heard = new List<string>();
        Action<string, string> h = (_, c) => heard.Add(c);
        a.AddCompleteHandler(h);
        a.AddCompleteHandler(h);
        a.Play("die", true);
        a.Advance(1f);
        a.RemoveCompleteHandler(h);
        // Play is called again after the removal, so a handler still registered would add a second
        // "die".
        a.Play("die", true);
        a.Advance(1f);

        Assert.Equal(new[] { "die" }, heard);
    }
}
