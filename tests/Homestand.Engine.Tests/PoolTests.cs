/*
 * Follows clones of a pooled template through Instantiate, Destroy and Frame. Destroy marks a
 * clone, the next frame takes it out of the scene and parks it, and a later Instantiate of the
 * same template hands the same object back. Probes on the shot and its trail write their callbacks
 * to the TestWorld's event list, which the tests count and compare. Loading a new scene ends the
 * parked clones for good.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Engine.Tests;

/// <summary>Clones of a pooled template are kept when destroyed and come back clean at the next clone.</summary>
public class PoolTests
{
    /// <summary>
    /// Builds the template for one TestWorld, since its probes write to that world's events. The
    /// trail is a child, so the tests can see callbacks reach below the clone's root.
    /// </summary>
    static Template Shot(TestWorld t) => new("shot", w =>
    {
        var go = w.CreateObject("shot");
        go.AddComponent(new Probe { Events = t.Events, Id = "shot" });
        go.AddComponent(new RigidBody2D { BodyType = BodyType.Dynamic });
        go.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        w.CreateObject("trail", go).AddComponent(new Probe { Events = t.Events, Id = "trail" });
        return go;
    }) { Pooled = true };

    [Fact]
    public void A_destroyed_clone_waits_out_of_the_scene_and_comes_back_clean_as_the_next_clone()
    {
        var t = new TestWorld();
        var template = Shot(t);
        var layer = t.World.CreateObject("layer");
        // The target sits where the shot is cloned, so their triggers overlap both on the first
        // use and on the reuse.
        t.Object("target", null, new Vector3(3, 0, 0)).GameObject.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.2f });

        var first = t.World.Instantiate(template, new Vector3(3, 0, 0), 0f, layer);
        t.Frames(2);
        // Velocity, an unspent force and a changed scale are left on the clone on purpose. A reset
        // that missed one would show after it is cloned again.
        first.GetComponent<RigidBody2D>()!.Velocity = new Vector2(5, 0);
        first.GetComponent<RigidBody2D>()!.AddForce(new Vector2(0, 100));
        first.LocalScale = new Vector3(2, 2, 1);
        // The layer moves after the clone (to where it stood), so the clone's version is the layer's.
        layer.LocalPosition = Vector3.Zero;
        t.World.Destroy(first);
        long parkedVersion = first.TransformVersion;
        t.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Empty(layer.Children);
        // Leaving the scene is no move: the version read under the layer is the one kept while it waits.
        Assert.Equal(parkedVersion, first.TransformVersion);
        // Parking disables the clone but must not send OnDestroy, even though IsDestroyed already
        // reads true.
        Assert.Equal(1, t.Count("shot.OnDisable"));
        Assert.Equal(0, t.Count("shot.OnDestroy"));
        // A second Destroy of a parked clone must do nothing. If it parked the clone twice, the
        // last Instantiate of this test could hand out the object already in use.
        t.World.Destroy(first);

        t.Events.Clear();
        var again = t.World.Instantiate(template, new Vector3(3, 0, 0), 30f, layer);
        Assert.Same(first, again);
        // Coming back has to count as a move, or a reader that kept the old version would take the
        // clone for unmoved.
        Assert.NotEqual(parkedVersion, again.TransformVersion);
        Assert.False(again.IsDestroyed || again.IsDestroying);
        Assert.Same(layer, again.Parent);
        Assert.Equal((new Vector3(3, 0, 0), 30f, Vector3.One), (again.LocalPosition, again.LocalRotation, again.LocalScale));
        // The frame matters for the velocity check: a force left over from the first use would act
        // here and push the shot off (3, 0, 0).
        t.Frames(1);
        Assert.Equal(Vector2.Zero, again.GetComponent<RigidBody2D>()!.Velocity);
        Assert.Equal(new Vector3(3, 0, 0), again.Position);
        // Started again, entering what it overlaps as a fresh clone would; no second Awake.
        Assert.Equal(new[] { "shot.OnEnable", "trail.OnEnable", "shot.Start", "trail.Start" },
            t.Events.Where(e => e.EndsWith("OnEnable") || e.EndsWith("Start") || e.EndsWith("Awake")));
        Assert.Contains("shot.TriggerEnter:target", t.Events);

        // The one kept clone is in use, so the pool is empty and a new object has to be built.
        var other = t.World.Instantiate(template, Vector3.Zero);
        Assert.NotSame(again, other);
    }

    [Fact]
    public void A_clone_made_and_destroyed_in_one_frame_starts_when_it_is_cloned_again_and_a_new_scene_ends_the_kept_ones()
    {
        var t = new TestWorld();
        var template = Shot(t);
        var first = t.World.Instantiate(template, Vector3.Zero);
        // Destroyed before any frame has run, so the clone is parked without having started.
        t.World.Destroy(first);
        t.Frames(1);
        Assert.Equal(0, t.Count("shot.Start"));

        var again = t.World.Instantiate(template, Vector3.Zero);
        Assert.Same(first, again);
        t.Frames(1);
        // Start is still owed to the clone and runs once on reuse, while Awake stays at one over
        // both uses.
        Assert.Equal(1, t.Count("shot.Start"));
        Assert.Equal(1, t.Count("shot.Awake"));

        t.World.Destroy(again);
        t.Frames(1);
        // The clone is parked at this point, so the single OnDestroy comes from the scene change
        // clearing the pool.
        t.World.LoadScene(_ => { });
        Assert.Equal(1, t.Count("shot.OnDestroy"));
        Assert.NotSame(again, t.World.Instantiate(template, Vector3.Zero));
    }

    [Fact]
    public void A_pool_filled_under_a_parent_leaves_it_empty_and_play_under_it_takes_the_parked_clones()
    {
        var t = new TestWorld();
        var template = Shot(t);
        var layer = t.World.CreateObject("layer");
        t.World.FillPool(template, 3, layer);
        Assert.Empty(layer.Children);
        Assert.Equal(0, t.Count("shot.OnDestroy"));

        // ToList makes the three clones now. The Awake count of 3 covers the fill and these calls
        // together, so none of them built a new object.
        var taken = Enumerable.Range(0, 3).Select(_ => t.World.Instantiate(template, Vector3.Zero, 0f, layer)).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(taken, layer.Children);
        Assert.Equal(3, t.Count("shot.Awake"));
        // The fourth clone exceeds the fill, so it is built fresh and raises the count to 4.
        t.World.Instantiate(template, Vector3.Zero, 0f, layer);
        Assert.Equal(4, t.Count("shot.Awake"));
    }
}
