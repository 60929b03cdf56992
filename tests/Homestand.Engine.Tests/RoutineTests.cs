/*
 * Checks when routines start, resume and end in relation to the frame loop. The small iterators
 * here log to the TestWorld event list or call back, and the tests read the order of entries, the
 * routine's IsRunning flag or the frame number. StartRoutine runs the body to its first yield
 * inside the call; later steps happen only as frames are run. Hooks on a probe's Update let a test
 * start a routine from within a frame.
 */
using System.Collections;
using Homestand.Engine.Core;

namespace Homestand.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Logs before it yields, so a count of 3 gives one entry at the start and two on resuming. A
    /// third resume is needed to leave the loop and finish.
    /// </summary>
    static IEnumerator Ticks(List<string> events, string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            events.Add($"{name}{i}");
            yield return null;
        }
    }

    static IEnumerator AfterSeconds(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_once_a_frame()
    {
        var t = new TestWorld();
        var owner = t.Object("o");
        var r = owner.StartRoutine(Ticks(t.Events, "tick", 3));
        // Drops tick0, which was logged inside StartRoutine, so the checks below see only what
        // frames produce.
        t.Events.Clear();
        Assert.True(r.IsRunning);

        t.World.Frame(World.FixedStep);
        Assert.Contains("tick1", t.Events);
        Assert.DoesNotContain("tick2", t.Events);
        // The first of these frames logs tick2; the second lets the iterator run off its end,
        // which is what clears IsRunning.
        t.Frames(2);
        Assert.Contains("tick2", t.Events);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_started_in_a_frame_update_resumes_in_the_next_frame_not_in_the_same_one()
    {
        var t = new TestWorld();
        var owner = t.Object("o");
        owner.Hooks["Update"] = () =>
        {
            if (owner.Updates == 1) owner.StartRoutine(Ticks(t.Events, "tick", 3));
            t.Events.Add($"frame{owner.Updates}");
        };

        t.Frames(2);

        var ticks = t.Events.Where(e => e.StartsWith("tick") || e.StartsWith("frame")).ToList();
        // tick0 comes before frame1 because the start is immediate. tick1 comes after frame2, so a
        // plain yield resumes after Update, and not in the frame that started it.
        Assert.Equal(new[] { "tick0", "frame1", "frame2", "tick1" }, ticks);
    }

    [Fact]
    public void Waiting_for_the_end_of_the_frame_resumes_after_every_frame_update()
    {
        var t = new TestWorld();
        var first = t.Object("first");
        t.Object("second");
        first.Hooks["Update"] = () =>
        {
            if (first.Updates == 1) first.StartRoutine(EndOfFrame(t.Events));
        };
        t.Events.Clear();

        t.World.Frame(World.FixedStep);

        int resumed = t.Events.IndexOf("endOfFrame");
        // IndexOf gives -1 for a missing entry, so this also fails if the routine never resumed.
        Assert.True(resumed > t.Events.IndexOf("second.Update"));
        Assert.Equal(1, t.Count("endOfFrame"));
    }

    static IEnumerator EndOfFrame(List<string> events)
    {
        yield return WaitForEndOfFrame.Instance;
        events.Add("endOfFrame");
    }

    /// <summary>
    /// The count is seconds / (frame length * scale), rounded up, and at least 1. At scale 0.5 a
    /// 0.1 s frame adds 0.05 s, so 0.5 s takes 10 frames; 0.05 s at 0.02 s a frame is 2.5, so 3. In
    /// the one-second case, rounding errors over fifty steps must not cost an extra frame.
    /// </summary>
    [Theory]
    // seconds to wait, frame length, time scale, frames after which it has resumed
    [InlineData(0.5f, 0.1f, 1f, 5)]
    [InlineData(0.5f, 0.1f, 0.5f, 10)]
    [InlineData(1f, 0.02f, 1f, 50)]
    [InlineData(0.05f, 0.02f, 1f, 3)]
    [InlineData(0f, 0.02f, 1f, 1)]
    public void Waiting_scaled_seconds_resumes_in_the_first_frame_that_many_seconds_later(float seconds, float dt, float scale, int frames)
    {
        var t = new TestWorld();
        var owner = t.Object("o");
        t.World.ClockRate = scale;
        // -1 stands for not resumed yet. The frame number is raised in Update, before routines
        // resume, so the callback reads the current frame.
        int resumedAt = -1, frame = 0;
        owner.Hooks["Update"] = () =>
        {
            frame++;
            if (frame == 1) owner.StartRoutine(AfterSeconds(seconds, () => resumedAt = frame));
        };

        // Five spare frames let a late resume show its real frame number in the failure.
        t.Frames(frames + 5, dt);

        // Started during frame 1, so "frames later" counts from there.
        Assert.Equal(1 + frames, resumedAt);
    }

    [Fact]
    public void A_routine_started_outside_the_loop_waits_its_full_time()
    {
        var t = new TestWorld();
        var owner = t.Object("o");
        bool done = false;
        owner.StartRoutine(AfterSeconds(0.1f, () => done = true));

        // No frame was under way at the start, so the wait is measured over whole frames:
        // unfinished after four, done in the fifth.
        t.Frames(4);
        Assert.False(done);
        t.Frames(1);
        Assert.True(done);
    }

    public enum Ending { Stopped, OwnerDestroyed, ComponentDestroyed, ObjectDeactivated, ParentDeactivated }

    [Theory]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.OwnerDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    [InlineData(Ending.ObjectDeactivated)]
    [InlineData(Ending.ParentDeactivated)]
    public void A_routine_ends_when_stopped_or_its_owner_goes_and_never_resumes(Ending ending)
    {
        var t = new TestWorld();
        var parent = t.Object("parent");
        var owner = t.Object("o", parent.GameObject);
        // Two long routines on one owner, neither able to finish by itself during the test. The
        // bystander shows whether an ending takes one routine or all of the owner's.
        var victim = owner.StartRoutine(Ticks(t.Events, "victim", 1000));
        var bystander = owner.StartRoutine(Ticks(t.Events, "bystander", 1000));
        t.Frames(2);

        switch (ending)
        {
            case Ending.Stopped: owner.StopRoutine(victim); break;
            case Ending.OwnerDestroyed: t.World.Destroy(owner.GameObject); break;
            // Removes the component alone; its game object stays.
            case Ending.ComponentDestroyed: t.World.Destroy(owner); break;
            case Ending.ObjectDeactivated: owner.GameObject.SetActive(false); break;
            case Ending.ParentDeactivated: parent.GameObject.SetActive(false); break;
        }
        // Gives a pending destroy its frame. Both objects are then switched on again, since a
        // routine ended by deactivation must not revive with its object.
        t.Frames(1);
        owner.GameObject.SetActive(true);
        parent.GameObject.SetActive(true);
        t.Events.Clear();
        t.Frames(3);

        Assert.False(victim.IsRunning);
        Assert.DoesNotContain(t.Events, e => e.StartsWith("victim"));
        // StopRoutine ends just the routine it is given; the other four endings take the bystander
        // too.
        bool bystanderLives = ending == Ending.Stopped;
        Assert.Equal(bystanderLives, bystander.IsRunning);
        Assert.Equal(bystanderLives, t.Events.Any(e => e.StartsWith("bystander")));
    }

    [Fact]
    public void StopAllRoutines_stops_only_that_component()
    {
        var t = new TestWorld();
        var a = t.Object("a");
        var b = t.Object("b");
        var ra = a.StartRoutine(Ticks(t.Events, "a", 100));
        var rb = b.StartRoutine(Ticks(t.Events, "b", 100));

        a.StopAllRoutines();
        t.Frames(2);

        Assert.False(ra.IsRunning);
        Assert.True(rb.IsRunning);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        var t = new TestWorld();
        var owner = t.Object("o");
        owner.GameObject.SetActive(false);
        // A handle is still returned, but it is not running. The missing x0 shows that the body
        // never ran even to its first yield.
        var r = owner.StartRoutine(Ticks(t.Events, "x", 3));
        t.Frames(2);
        Assert.False(r.IsRunning);
        Assert.DoesNotContain("x0", t.Events);
    }
}
