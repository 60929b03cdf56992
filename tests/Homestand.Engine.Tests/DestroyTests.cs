/*
 * Pins down when destruction takes effect: a call to Destroy marks the object or component, and
 * the end of the frame runs its handlers and removes it. The probes made by TestWorld write lines
 * such as "victim.OnDestroy" into one shared event list, and their hooks let a test call Destroy
 * from inside a chosen handler. A test then advances the world by whole frames and reads the list
 * for what ran, how often and in which order. Frames last one fixed step unless told otherwise, so
 * steps and updates come one to a frame.
 */
using System.Collections;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;

namespace Homestand.Engine.Tests;

public class DestroyTests
{
    /// <summary>
    /// The member names double as hook keys through ToString, so they must match the handler names
    /// a probe looks up.
    /// </summary>
    public enum Caller { FixedUpdate, Update, Start }

    /// <summary>
    /// Writes its event before yielding, so a resume after the destroy would add another
    /// "victim.routine".
    /// </summary>
    static IEnumerator EveryFrame(List<string> events)
    {
        while (true)
        {
            events.Add("victim.routine");
            yield return null;
        }
    }

    [Theory]
    [InlineData(Caller.FixedUpdate)]
    [InlineData(Caller.Update)]
    [InlineData(Caller.Start)]
    public void A_destroyed_object_lasts_to_the_end_of_the_frame_then_its_handlers_run_and_nothing_of_it_runs_again(Caller caller)
    {
        var t = new TestWorld();
        var victim = t.Object("victim");
        var child = t.Object("child", victim.GameObject);
        var killer = t.Object("killer");
        victim.StartRoutine(EveryFrame(t.Events));
        var anim = victim.GameObject.AddComponent<AnimationPlayer>().AddClip("idle", 1f, 0);
        anim.Play("idle", false);
        // The move takes 5 seconds and the test covers six frames of 0.02 s, 0.12 s in all. The
        // tween is thus far from done when it is checked, and its absence must come from the
        // destroy.
        t.World.Tweens.MoveY(victim.GameObject, 10, 5);
        bool seenAfterCall = false;
        killer.Hooks[caller.ToString()] = () =>
        {
            // The killer lives on and its hook can fire again in later frames; a victim already
            // marked is left alone.
            if (victim.GameObject.IsDestroying) return;
            t.World.Destroy(victim.GameObject);
            // Read inside the handler, straight after the call, because this state is gone once
            // the frame has ended.
            seenAfterCall = t.World.Find("victim") == victim.GameObject && !victim.GameObject.IsDestroyed;
        };

        t.World.Frame(World.FixedStep);

        Assert.True(seenAfterCall);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.Null(t.World.Find("victim"));
        Assert.DoesNotContain(victim.GameObject, t.World.Roots);
        Assert.Equal(1, t.Count("victim.OnDestroy"));
        Assert.Equal(1, t.Count("child.OnDestroy"));
        Assert.True(t.Events.IndexOf("victim.OnDisable") < t.Events.IndexOf("victim.OnDestroy"));

        // Position and clip time are sampled after the destroy and compared five frames later,
        // which catches a tween or animation that still drives the dead object without writing an
        // event.
        float y = victim.GameObject.Position.Y;
        float clip = anim.TotalTime;
        t.Events.Clear();
        t.Frames(5);
        Assert.DoesNotContain(t.Events, e => e.StartsWith("victim") || e.StartsWith("child"));
        Assert.Equal(y, victim.GameObject.Position.Y);
        Assert.Equal(clip, anim.TotalTime);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    /// <summary>
    /// Yields before it writes, unlike EveryFrame. Whatever runs when the routine is started leaves
    /// no trace, and "made.routine" appears only if it is resumed later.
    /// </summary>
    static IEnumerator ResumedEveryFrame(List<string> events)
    {
        while (true)
        {
            yield return null;
            events.Add("made.routine");
        }
    }

    [Theory]
    [InlineData(Caller.FixedUpdate)]
    [InlineData(Caller.Update)]
    [InlineData(Caller.Start)]
    public void An_object_created_and_destroyed_in_the_same_frame_runs_nothing_but_its_creation_and_destroy_handlers(Caller caller)
    {
        var t = new TestWorld();
        var maker = t.Object("maker");
        Probe? made = null;
        maker.Hooks[caller.ToString()] = () =>
        {
            // Three frames run and the hook may fire in each, so this keeps the test to one
            // object.
            if (made != null) return;
            made = t.Object("made");
            made.StartRoutine(ResumedEveryFrame(t.Events));
            t.World.Destroy(made.GameObject);
        };

        t.Frames(3);

        // The filter also lets through "made.routine" and "made.Start", so a start, step, update
        // or resumed routine would lengthen the list and fail.
        Assert.Equal(new[] { "made.Awake", "made.OnEnable", "made.OnDisable", "made.OnDestroy" },
            t.Events.Where(e => e.StartsWith("made.")));
    }

    [Fact]
    public void A_component_marked_for_destruction_gets_no_more_step_update_or_contact_in_that_frame()
    {
        var t = new TestWorld();
        var first = t.Object("first");
        // Created after first, so first's step handler runs ahead of it and can mark it before its
        // own step is due.
        var later = t.Object("later");
        later.GameObject.AddComponent(new BoxCollider2D { Size = new System.Numerics.Vector2(1, 1), IsTrigger = true });
        later.GameObject.AddComponent<RigidBody2D>();
        var wall = t.Object("wall");
        wall.GameObject.AddComponent(new BoxCollider2D { Size = new System.Numerics.Vector2(1, 1) });
        // Contact is shown to reach the probe while it lives; otherwise the silence checked below
        // would prove nothing.
        t.Frames(2);
        Assert.Contains("later.TriggerEnter:wall", t.Events);
        // Destroys the probe component and not its object, so the collider and body stay in the
        // world and could still report contacts to it.
        first.Hooks["FixedUpdate"] = () => t.World.Destroy(later);
        t.Events.Clear();

        t.World.Frame(World.FixedStep);

        Assert.Equal(new[] { "later.OnDisable", "later.OnDestroy" }, t.Events.Where(e => e.StartsWith("later.")));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_others_running()
    {
        var t = new TestWorld();
        var a = t.Object("a");
        var b = a.GameObject.AddComponent(new Probe { Events = t.Events, Id = "b" });
        t.World.Frame(World.FixedStep);

        t.World.Destroy(a);
        // A marked component is still found until the frame ends. After that the same lookup
        // returns b, the next probe on the object.
        Assert.Same(a, a.GameObject.GetComponent<Probe>());
        t.World.Frame(World.FixedStep);
        t.Events.Clear();
        t.Frames(2);

        Assert.True(a.IsDestroyed);
        Assert.False(a.GameObject.IsDestroyed);
        Assert.Same(b, a.GameObject.GetComponent<Probe>());
        Assert.DoesNotContain(t.Events, e => e.StartsWith("a."));
        Assert.Equal(2, t.Count("b.Update"));
    }

    [Fact]
    public void Destroying_twice_runs_the_handlers_once()
    {
        var t = new TestWorld();
        var a = t.Object("a");
        // Two calls come before the removal and one after it, covering both a marked object and
        // one already gone.
        t.World.Destroy(a.GameObject);
        t.World.Destroy(a.GameObject);
        t.World.Frame(World.FixedStep);
        t.World.Destroy(a.GameObject);
        t.World.Frame(World.FixedStep);
        Assert.Equal(1, t.Count("a.OnDestroy"));
    }

    [Fact]
    public void An_object_destroyed_in_its_own_destroy_handler_chain_is_removed_in_the_same_frame()
    {
        var t = new TestWorld();
        var a = t.Object("a");
        var b = t.Object("b");
        // Marks b while the frame's destroys are already being carried out. The removal must pick
        // up work added as it runs, or b would last into the next frame.
        a.Hooks["OnDestroy"] = () => t.World.Destroy(b.GameObject);
        t.World.Destroy(a.GameObject);

        t.World.Frame(World.FixedStep);

        Assert.True(b.GameObject.IsDestroyed);
        Assert.Equal(1, t.Count("b.OnDestroy"));
    }

    [Fact]
    public void A_scene_load_keeps_only_persistent_objects()
    {
        var t = new TestWorld();
        var kept = t.Object("kept");
        kept.GameObject.Persistent = true;
        var gone = t.Object("gone");

        // No frame is run after the load, so the old objects must be gone and the new one awake by
        // the time the call returns.
        t.World.LoadScene(w => t.Object("fresh"));

        Assert.False(kept.GameObject.IsDestroyed);
        Assert.True(gone.GameObject.IsDestroyed);
        Assert.NotNull(t.World.Find("fresh"));
        Assert.Equal(1, t.Count("fresh.Awake"));
    }
}
