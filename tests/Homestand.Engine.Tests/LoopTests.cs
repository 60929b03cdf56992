/*
 * Fixes the order of work within a frame and the rules of the clock. A frame delivers host
 * messages, runs waiting starts, takes as many fixed steps as the scaled time owes, updates,
 * resumes end-of-frame routines and then carries out destroys. The tests observe this through
 * probes that count steps and updates and write to one event list, with hooks that act from inside
 * a handler. Clock tests change ClockRate, the frame length or the held pause reasons, then
 * compare step counts and times. Objects are made in a deliberate order, since handlers run in the
 * order their components came.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.Platform;
using Homestand.Engine.Tweens;
using Homestand.Engine.UI;

namespace Homestand.Engine.Tests;

public class LoopTests
{
    [Fact]
    public void Every_creation_handler_of_a_built_scene_runs_before_any_start_handler()
    {
        var t = new TestWorld();
        // Build returns with the creation handlers already run and no start among the events;
        // starts wait for the next frame.
        t.World.Build(_ =>
        {
            var a = t.Object("a");
            t.Object("b", a.GameObject);
            t.Object("c");
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, t.Events);

        t.World.Frame(World.FixedStep);
        // Keeps the list index of each start, so the smallest and largest can be compared with the
        // last creation handler and the first step.
        var starts = t.Events.Select((e, i) => (e, i)).Where(x => x.e.EndsWith(".Start")).Select(x => x.i).ToList();
        Assert.Equal(3, starts.Count);
        Assert.True(starts.Min() > t.Events.LastIndexOf("c.Awake"));
        Assert.True(starts.Max() < t.Events.IndexOf("a.FixedUpdate"));
    }

    [Fact]
    public void A_clone_is_awake_when_the_clone_call_returns_and_starts_before_its_first_step()
    {
        var t = new TestWorld();
        Probe? made = null;
        var template = new Template("thing", w =>
        {
            var root = w.CreateObject("thing");
            // The builder runs inside Instantiate, so made is null until the clone exists and then
            // refers to the clone's own probe.
            made = root.AddComponent(new Probe { Events = t.Events, Id = "thing" });
            w.CreateObject("part", root).AddComponent(new Probe { Events = t.Events, Id = "part" });
            return root;
        });
        var spawner = t.Object("spawner");
        GameObject? clone = null;
        spawner.Hooks["FixedUpdate"] = () =>
        {
            // The hook runs in both steps of the frame; without this check a second clone would
            // replace the first.
            if (clone != null) return;
            clone = t.World.Instantiate(template, new Vector3(1, 2, 0), 45);
            // Marks in the event list the moment the clone call came back, so handlers can be
            // placed before or after it.
            t.Events.Add("returned");
        };

        // Two steps are needed: the first creates the clone, and the second is the clone's first
        // step. Its start must fall between them, which is why one step is expected of it below.
        t.World.Frame(World.FixedStep * 2);

        int returned = t.Events.IndexOf("returned");
        Assert.True(t.Events.IndexOf("thing.Awake") < returned);
        Assert.True(t.Events.IndexOf("part.Awake") < returned);
        Assert.True(t.Events.IndexOf("thing.Start") > returned);
        Assert.True(t.Events.IndexOf("thing.Start") < t.Events.IndexOf("thing.FixedUpdate"));
        Assert.Equal(1, made!.FixedSteps);
        Assert.Equal(new Vector3(1, 2, 0), clone!.Position);
        Assert.Equal(45, clone.Rotation);
    }

    [Theory]
    [InlineData(false, 3f, 3f)]
    [InlineData(true, 1f, 1f)]
    public void A_clone_under_a_parent_takes_the_position_as_local_or_as_world(bool worldPositionStays, float worldX, float worldY)
    {
        var w = new TestWorld().World;
        var layer = w.CreateObject("layer");
        // With the parent at (2, 2) and a given position of (1, 1), a local reading lands at (3,
        // 3) in the world and a world reading stays at (1, 1). The two cases cannot be confused.
        layer.LocalPosition = new Vector3(2, 2, 0);
        var template = new Template("t", ww => ww.CreateObject("t"));

        var clone = w.Instantiate(template, new Vector3(1, 1, 0), 0, layer, worldPositionStays);

        Assert.Same(layer, clone.Parent);
        Assert.Equal(new Vector3(worldX, worldY, 0), clone.Position);
    }

    /// <summary>
    /// Expected steps are frame length times frames times scale, divided by 0.02 and rounded down:
    /// 60 frames of 1/60 s at scale 1.5 give 1.5 s, or 75 steps. The first two rows show the
    /// remainder being carried, as 0.01 s gives no step and a second 0.01 s completes one. Rows
    /// that divide evenly, such as 0.06 s for 3 steps, check that float rounding does not lose a
    /// step.
    /// </summary>
    [Theory]
    // frame length, frames, time scale, physics steps in all
    [InlineData(0.01f, 1, 1f, 0)]
    [InlineData(0.01f, 2, 1f, 1)]
    [InlineData(0.02f, 1, 1f, 1)]
    [InlineData(0.02f, 100, 1f, 100)]
    [InlineData(0.1f, 1, 1f, 5)]
    [InlineData(0.1f, 10, 1f, 50)]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 60f, 600, 1f, 500)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(1f / 60f, 60, 3f, 150)]
    [InlineData(0.1f, 10, 0f, 0)]
    [InlineData(0.06f, 1, 1f, 3)]
    [InlineData(0.06f, 7, 1f, 21)]
    [InlineData(0.14f, 1, 1f, 7)]
    [InlineData(0.16f, 1, 1f, 8)]
    [InlineData(1f / 120f, 240, 1f, 100)]
    [InlineData(1f / 60f, 60, 0.3f, 15)]
    [InlineData(1f / 60f, 60, 1.5f, 75)]
    public void Physics_steps_come_from_scaled_time(float dt, int frames, float timeScale, int steps)
    {
        var t = new TestWorld();
        var p = t.Object("p");
        t.World.ClockRate = timeScale;

        t.Frames(frames, dt);

        Assert.Equal(steps, p.FixedSteps);
        Assert.Equal(steps, t.World.FixedStepCount);
        // Updates follow the frames and not the clock, so a scale of 0 still gives one for each
        // frame.
        Assert.Equal(frames, p.Updates);
    }

    [Fact]
    public void A_long_frame_counts_as_the_longest_frame_allowed()
    {
        var t = new TestWorld();
        var p = t.Object("p");

        t.World.Frame(10f);

        // Two limits apply, the longest frame allowed and the cap on steps in a frame, and the
        // lower one decides.
        Assert.Equal(Math.Min((int)(World.MaxFrameTime / World.FixedStep), World.MaxStepsPerFrame), p.FixedSteps);
        Assert.Equal(World.MaxFrameTime, p.LastFrame.UnscaledDelta);
        Assert.Equal(World.MaxFrameTime, t.World.UnscaledTime, 5);
    }

    /// <summary>
    /// At a rate of 1000, a frame of 1/60 s owes about 16.7 s of game time, or some 833 steps, far
    /// more than the cap lets through.
    /// </summary>
    [Theory]
    [InlineData(0.18f, 1f)]
    [InlineData(1f / 60f, 1000f)]
    [InlineData(World.MaxFrameTime, 1000f)]
    public void A_frame_runs_at_most_the_capped_steps_and_lets_the_time_owed_beyond_them_go(float dt, float rate)
    {
        var t = new TestWorld();
        var p = t.Object("p");
        t.World.ClockRate = rate;

        t.Frames(3, dt);

        Assert.Equal(3 * World.MaxStepsPerFrame, p.FixedSteps);
        // A frame of zero length adds no time, so a step taken here could come only from time kept
        // back earlier. The unchanged count shows that the excess was dropped.
        t.World.Frame(0f);
        Assert.Equal(3 * World.MaxStepsPerFrame, p.FixedSteps);
    }

    /// <summary>
    /// The values are bad in different ways: NaN spreads through sums and makes comparisons false,
    /// a negative length would run time backwards, and an infinite rate would owe steps without
    /// end.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, float.NaN)]
    [InlineData(0.1f, -2f)]
    [InlineData(0.1f, float.PositiveInfinity)]
    public void A_bad_frame_length_or_time_scale_stops_the_clock_without_poisoning_it(float dt, float timeScale)
    {
        var t = new TestWorld();
        var p = t.Object("p");
        t.World.ClockRate = timeScale;

        t.World.Frame(dt);
        Assert.Equal(0, p.FixedSteps);
        Assert.Equal(0, t.World.Time);

        t.World.ClockRate = 1;
        // Normal frames after the bad one must give a step each. A NaN left in the stored time
        // would stop steps for good, and a leftover of -1 s would swallow the next 50.
        t.Frames(3);
        Assert.Equal(3, p.FixedSteps);
        Assert.Equal(3 * World.FixedStep, t.World.Time, 5);
    }

    [Fact]
    public void The_frame_update_gets_the_scaled_and_the_unscaled_frame_time()
    {
        var t = new TestWorld();
        var p = t.Object("p");
        // Half rate turns a 0.1 s frame into 0.05 s of game time, while the unscaled values keep
        // the full 0.1 s.
        t.World.ClockRate = 0.5f;

        t.World.Frame(0.1f);

        Assert.Equal(0.05f, p.LastFrame.Delta, 5);
        Assert.Equal(0.1f, p.LastFrame.UnscaledDelta, 5);
        Assert.Equal(0.05, t.World.Time, 5);
        Assert.Equal(0.1, t.World.UnscaledTime, 5);
    }

    /// <summary>
    /// Calls done once the wait is over, which lets a test see whether scaled time has passed.
    /// </summary>
    static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    [Fact]
    public void Time_scale_zero_stops_steps_and_scaled_timers_while_unscaled_tweens_and_updates_run()
    {
        var t = new TestWorld();
        var p = t.Object("p");
        var fading = t.World.CreateObject("fade").AddComponent<CanvasGroup>();
        fading.Alpha = 0;
        var moving = t.World.CreateObject("moving");
        bool waited = false, faded = false;
        p.StartRoutine(Wait(0.1f, () => waited = true));
        t.World.Tweens.Fade(fading, 1f, 0.2f).SetEase(Ease.InSine).SetUnscaled().OnComplete(() => faded = true);
        t.World.Tweens.MoveY(moving, 5f, 0.2f);
        // Set after the routine and both tweens are started, so they share the same stopped clock;
        // only the fade was made unscaled.
        t.World.ClockRate = 0;

        // 50 frames of 0.02 s make one real second, well past the 0.1 s wait and the 0.2 s tweens.
        // What has not finished by now was held by the clock.
        t.Frames(50);

        Assert.Equal(0, p.FixedSteps);
        Assert.Equal(50, p.Updates);
        Assert.False(waited);
        Assert.True(faded);
        Assert.Equal(1f, fading.Alpha);
        Assert.Equal(0f, moving.Position.Y);
        Assert.Equal(0, t.World.Time);

        t.World.ClockRate = 1;
        t.Frames(20);
        Assert.True(waited);
        Assert.Equal(5f, moving.Position.Y);
        // 20 frames give exactly 20 steps, so the 50 frames at rate 0 left no time owed.
        Assert.Equal(20, p.FixedSteps);
    }

    [Fact]
    public void Time_runs_only_while_no_pause_reason_is_held_whatever_the_order_of_release()
    {
        var t = new TestWorld();
        var p = t.Object("p");
        t.World.Pause("level-up");
        t.World.Pause("pause");
        // Asking twice for the same reason holds it once: the list below shows it a single time,
        // and one Resume releases it.
        t.World.Pause("pause");
        t.Frames(10);
        Assert.Equal(0, p.FixedSteps);
        Assert.Equal(new[] { "level-up", "pause" }, t.World.PauseReasons);

        t.World.Resume("pause");
        t.Frames(10);
        Assert.Equal(0, p.FixedSteps);
        // TimeScale reads 0 while a reason is held and returns to 1 when the last one goes,
        // without the test touching ClockRate.
        Assert.Equal(0f, t.World.TimeScale);
        Assert.True(t.World.IsPausedFor("level-up"));

        // Releasing a reason that was not held does nothing, and must not cancel the one still
        // there.
        t.World.Resume("something never held");
        t.World.Resume("level-up");
        t.Frames(10);
        Assert.Equal(10, p.FixedSteps);
        Assert.Equal(1f, t.World.TimeScale);
    }

    [Fact]
    public void A_pause_asked_for_in_a_step_stops_the_rest_of_that_frame_s_game_time()
    {
        var t = new TestWorld();
        var p = t.Object("p");
        p.Hooks["FixedUpdate"] = () => t.World.Pause("level-up");

        // The frame owes four steps. The first one pauses, so the other three do not run and the
        // whole frame adds nothing to the game's time.
        t.World.Frame(World.FixedStep * 4);

        Assert.Equal(1, p.FixedSteps);
        Assert.Equal(0f, p.LastFrame.Delta);
        Assert.Equal(0, t.World.Time);
    }

    /// <summary>
    /// The pause takes hold between two handlers of one step: those after it are skipped, and so is
    /// the movement of bodies.
    /// </summary>
    [Fact]
    public void A_pause_asked_for_by_a_step_handler_holds_the_rest_of_that_step()
    {
        var t = new TestWorld();
        var opener = t.Object("opener");
        var later = t.Object("later");
        var mover = t.World.CreateObject("mover").AddComponent(new RigidBody2D { Velocity = new System.Numerics.Vector2(0, 5) });
        t.Frames(1);
        // Taken after a normal frame, so the body is known to be moving before the hold is tested.
        float y = mover.GameObject.Position.Y;
        opener.Hooks["FixedUpdate"] = () => t.World.Pause("revival offer");

        t.World.Frame(World.FixedStep);

        // The 1 comes from the first frame; opener was created earlier and paused before later had
        // its turn.
        Assert.Equal(1, later.FixedSteps);
        Assert.Equal(y, mover.GameObject.Position.Y);
        t.World.Resume("revival offer");
        opener.Hooks.Clear();
        t.World.Frame(World.FixedStep);
        Assert.Equal(2, later.FixedSteps);
        Assert.True(mover.GameObject.Position.Y > y);
    }

    /// <summary>
    /// The held step is not picked up where it stopped. The next step begins again with the first
    /// handler, so opener runs twice in a row before later gets its turn.
    /// </summary>
    [Fact]
    public void After_a_step_held_part_way_past_a_destroyed_handler_every_handler_steps_once_a_step_in_its_order()
    {
        var t = new TestWorld();
        var gone = t.Object("gone");
        var opener = t.Object("opener");
        var later = t.Object("later");
        t.Frames(1);
        // The destroyed object was first in the order, so its removal comes just ahead of the
        // handler that will pause.
        t.World.Destroy(gone.GameObject);
        t.Frames(1);
        opener.Hooks["FixedUpdate"] = () =>
        {
            t.World.Pause("revival offer");
            // Clears the hook so the pause happens once; otherwise the frames after Resume would
            // be held in the same way.
            opener.Hooks.Clear();
        };
        t.Events.Clear();

        // Three frames give the five events below: opener alone in the held step, then opener and
        // later in each of the next two.
        t.World.Frame(World.FixedStep);
        t.World.Resume("revival offer");
        t.World.Frame(World.FixedStep);
        t.World.Frame(World.FixedStep);

        Assert.Equal(
            ["opener.FixedUpdate", "opener.FixedUpdate", "later.FixedUpdate", "opener.FixedUpdate", "later.FixedUpdate"],
            t.Events.Where(e => e.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_host_message_sent_during_a_frame_is_delivered_before_that_frame_ends()
    {
        var t = new TestWorld();
        t.World.CreateObject("receiver").AddComponent(new BridgeProbe { Events = t.Events });
        var sender = t.Object("sender");
        sender.Hooks["Update"] = () => t.World.Bridge.Send("receiver", nameof(BridgeProbe.hostSaid));
        // The routine's event marks the end of the frame, so the message has to appear between it
        // and the update that sent it.
        sender.StartRoutine(EndOfFrame(t.Events));
        t.Events.Clear();

        t.World.Frame(World.FixedStep);

        Assert.Equal(new[] { "sender.Update", "host", "endOfFrame" }, t.Events.Where(e => e is "sender.Update" or "host" or "endOfFrame"));
    }

    [Fact]
    public void One_frame_runs_host_messages_then_starts_then_steps_then_updates_then_end_of_frame_then_destroys()
    {
        var t = new TestWorld();
        var p = t.World.CreateObject("receiver").AddComponent(new BridgeProbe { Events = t.Events });
        var routineOwner = t.Object("r");
        routineOwner.StartRoutine(EndOfFrame(t.Events));
        t.World.Bridge.Send("receiver", nameof(BridgeProbe.hostSaid));
        // Drops the creation events so far. Victim is made afterwards, so its own are filtered out
        // below along with r's start, which is checked separately.
        t.Events.Clear();
        var victim = t.Object("victim");
        // Destroys victim as late as its update, so its handlers should come after the
        // end-of-frame routine and not straight after the call.
        victim.Hooks["Update"] = () => t.World.Destroy(victim.GameObject);

        t.World.Frame(World.FixedStep);

        Assert.Equal(new[]
        {
            "host", "victim.Start", "r.FixedUpdate", "victim.FixedUpdate", "r.Update", "victim.Update",
            "endOfFrame", "victim.OnDisable", "victim.OnDestroy",
        }, t.Events.Where(e => !e.EndsWith("Awake") && !e.EndsWith("OnEnable") && e != "r.Start"));
        Assert.True(t.Events.IndexOf("r.Start") < t.Events.IndexOf("r.FixedUpdate"));
    }

    /// <summary>
    /// A component put to sleep between its awake and its start waits while others come and start, and
    /// starts once it is woken, whatever wakes it, before a component that came after it; woken by
    /// another's start, it starts in that same frame before any step.
    /// </summary>
    [Theory]
    [InlineData("itself")]
    [InlineData("ancestor")]
    [InlineData("reparented")]
    [InlineData("enabled")]
    [InlineData("another start")]
    public void A_component_asleep_before_its_start_waits_and_starts_once_woken_in_the_order_it_came(string wake)
    {
        var t = new TestWorld();
        var hidden = t.World.CreateObject("hidden");
        hidden.SetActive(false);
        var box = t.World.CreateObject("box");
        var waiting = t.Object("waiting", box);
        // Stays inactive throughout, to check that waking one waiting component does not start
        // another.
        var asleep = t.Object("asleep");
        asleep.GameObject.SetActive(false);
        switch (wake)
        {
            case "ancestor": box.SetActive(false); break;
            case "reparented": waiting.GameObject.SetParent(hidden); break;
            case "enabled": waiting.Enabled = false; break;
            // Covers both "itself" and "another start", which fall asleep the same way and differ
            // in who wakes them.
            default: waiting.GameObject.SetActive(false); break;
        }
        // Each newcomer arrives after the sleeping component and still starts in its own frame, so
        // a sleeper at the head of the order does not hold up the rest.
        for (int i = 0; i < 3; i++)
        {
            t.Object($"passing{i}");
            t.Frames(1);
        }
        Assert.Equal(new[] { "passing0.Start", "passing1.Start", "passing2.Start" }, t.Events.Where(e => e.EndsWith(".Start")));

        t.Events.Clear();
        // Undoes the matching case of the switch above; a new way of sleeping needs a case in
        // both, or the default would wake the wrong thing.
        void Wake()
        {
            switch (wake)
            {
                case "ancestor": box.SetActive(true); break;
                case "reparented": waiting.GameObject.SetParent(box); break;
                case "enabled": waiting.Enabled = true; break;
                default: waiting.GameObject.SetActive(true); break;
            }
        }
        // Here fresh has to start first, because its start does the waking. In the other branch
        // waiting is awake before the frame and goes first, as it came earlier.
        if (wake == "another start") t.Object("fresh").Hooks["Start"] = Wake;
        else
        {
            Wake();
            t.Object("fresh");
        }
        t.Frames(1);

        var expected = wake == "another start" ? new[] { "fresh.Start", "waiting.Start" } : new[] { "waiting.Start", "fresh.Start" };
        Assert.Equal(expected, t.Events.Where(e => e.EndsWith(".Start")));
        Assert.True(t.Events.IndexOf("waiting.Start") < t.Events.IndexOf("fresh.FixedUpdate"));
        t.Frames(2);
        Assert.Equal(1, t.Count("waiting.Start"));
        Assert.Equal(0, t.Count("asleep.Start"));
        // One frame after waking and two more make three updates; the frames spent asleep gave
        // none.
        Assert.Equal(3, t.Count("waiting.Update"));
    }

    /// <summary>
    /// Two cases share the world: an object destroyed while it waits, and a pooled clone whose
    /// child is still waiting when the clone goes back to the pool.
    /// </summary>
    [Fact]
    public void A_waiting_component_destroyed_never_starts_and_a_pooled_clone_s_waiting_part_starts_once_when_woken_after_reuse()
    {
        var t = new TestWorld();
        var gone = t.Object("gone");
        gone.GameObject.SetActive(false);
        var template = new Template("shot", w =>
        {
            var go = w.CreateObject("shot");
            w.CreateObject("part", go).AddComponent(new Probe { Events = t.Events, Id = "part" });
            return go;
        }) { Pooled = true };
        var shot = t.World.Instantiate(template, Vector3.Zero);
        var part = shot.FindChild("part")!;
        part.SetActive(false);
        t.Frames(2);

        t.World.Destroy(gone.GameObject);
        // Woken after being marked but before the frame removes it, the moment at which a waiting
        // start could slip through.
        gone.GameObject.SetActive(true);
        t.World.Destroy(shot);
        t.Frames(1);
        // Getting the same object back proves that the pool reused it, so the checks on part
        // concern a second life and not a new build.
        Assert.Same(shot, t.World.Instantiate(template, Vector3.Zero));
        t.Frames(1);
        // The child was put to sleep before the clone was pooled and reuse does not wake it, so
        // its start is still due.
        Assert.Equal(0, t.Count("part.Start"));
        part.SetActive(true);
        // Two frames, so a start that was queued twice would show up as a count of 2.
        t.Frames(2);

        Assert.Equal(0, t.Count("gone.Start"));
        Assert.Equal(1, t.Count("gone.OnDestroy"));
        Assert.Equal(1, t.Count("part.Start"));
    }

    static IEnumerator EndOfFrame(List<string> events)
    {
        yield return WaitForEndOfFrame.Instance;
        events.Add("endOfFrame");
    }

    public sealed class BridgeProbe : Component
    {
        /// <summary>
        /// Tests replace this with the world's list, so host messages are ordered among the probes'
        /// events.
        /// </summary>
        public List<string> Events = new();
        /// <summary>
        /// Senders reach this method by its name through the bridge, so the name is part of the
        /// message.
        /// </summary>
        [HostCallback, SuppressMessage("Style", "IDE1006", Justification = "Named as the host's message is.")] public void hostSaid() => Events.Add("host");
    }
}
