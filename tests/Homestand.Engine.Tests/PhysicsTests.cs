/*
 * Pins down the 2D physics as game objects see it: which contacts are reported, to whom and in
 * what order, how bodies move and push, and how colliders follow their objects. Tests build a
 * scene in a new TestWorld with Body and Part, advance it by fixed steps, and read the events
 * recorded by the probes, positions, or the state of World.Physics. Changes made to a scene
 * between frames take effect in the next one, so a frame has to run before they can be checked.
 * Several tests clear the recorded events midway, so that later counts cover only what follows.
 * Expected numbers come from plain geometry, except where the engine is compared with the physics
 * library itself or a trigger with a solid.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The rows and comments below count on a step of 0.02 s: a speed of 5 moves a body 0.1 a step,
    /// and a force of 800 on a mass of 1 gives a speed of 16.
    /// </summary>
    const float Step = World.FixedStep;

    /// <summary>A root object with a probe, optionally a rigid body, and optionally a collider on the root itself.</summary>
    static Probe Body(TestWorld t, string name, Vector2 at, BodyType? body, Collider2D? collider = null)
    {
        // The returned probe is the handle to the object: its GameObject can be moved or given
        // more components, and its Hooks run code inside an event. With a null body type, a
        // collider added here has no body and counts as static.
        var p = t.Object(name, null, new Vector3(at, 0));
        if (body != null) p.GameObject.AddComponent(new RigidBody2D { BodyType = body.Value });
        if (collider != null) p.GameObject.AddComponent(collider);
        return p;
    }

    /// <summary>A child object with its own probe and a collider.</summary>
    static Probe Part(TestWorld t, string name, Probe parent, Vector2 local, Collider2D collider)
    {
        // The place is local to the parent, so a part at (1, 0) under a body at (10, 0) stands at
        // (11, 0).
        var p = t.Object(name, parent.GameObject, new Vector3(local, 0));
        p.GameObject.AddComponent(collider);
        return p;
    }

    /// <summary>
    /// Contact events carry the other object's name after a colon, as in shot.TriggerEnter:e1. The
    /// colon separates them from other recorded events, and their order is kept.
    /// </summary>
    static List<string> Contacts(TestWorld t) => t.Events.Where(e => e.Contains(':')).ToList();

    [Fact]
    public void A_trigger_begins_once_then_lasts_each_step_on_the_collider_object_and_its_body_object()
    {
        var t = new TestWorld();
        var enemy = Body(t, "enemy", new Vector2(0, 0), BodyType.Dynamic);
        // The box covers y from 0 to 1 and the zone from 1.0 to 1.4, so the two meet edge to edge.
        var hit = Part(t, "enemy_body", enemy, new Vector2(0, 0.5f), new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.7f, 1f), CornerCut = 0.2f });
        var zone = Body(t, "zone", new Vector2(0, 1.2f), null, new BoxCollider2D { IsTrigger = true, Size = new Vector2(2, 0.4f) });

        t.World.Frame(Step);
        var first = Contacts(t);
        t.Events.Clear();
        t.World.Frame(Step);
        var second = Contacts(t);

        // The order is part of the rule: the collider's own object hears first, then the object of
        // its body, then the other side. The zone is told the name of the collider's object,
        // enemy_body, and not that of the body.
        Assert.Equal(new[] { "enemy_body.TriggerEnter:zone", "enemy.TriggerEnter:zone", "zone.TriggerEnter:enemy_body" },
            first.Where(e => e.Contains("Enter")));
        // The step that begins a touch reports it as lasting too, so one frame gives both an Enter
        // and a Stay.
        Assert.Equal(new[] { "enemy_body.TriggerStay:zone", "enemy.TriggerStay:zone", "zone.TriggerStay:enemy_body" },
            first.Where(e => e.Contains("Stay")));
        Assert.Equal(new[] { "enemy_body.TriggerStay:zone", "enemy.TriggerStay:zone", "zone.TriggerStay:enemy_body" }, second);
        // A collider on a child is attached to the body above it; one with no body above it
        // reports null.
        Assert.Same(enemy.GetComponent<RigidBody2D>(), hit.GetComponent<BoxCollider2D>()!.AttachedBody);
        Assert.Null(zone.GetComponent<BoxCollider2D>()!.AttachedBody);
    }

    [Fact]
    public void A_trigger_that_separates_and_meets_again_begins_again()
    {
        var t = new TestWorld();
        var shot = Body(t, "shot", new Vector2(0, 0), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        Body(t, "target", new Vector2(0, 0), null, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });

        t.World.Frame(Step);
        // At 5 units apart the circles are far beyond their joint reach of 0.4, so this step ends
        // the touch and reports nothing.
        shot.GameObject.Position = new Vector3(5, 0, 0);
        t.World.Frame(Step);
        shot.GameObject.Position = Vector3.Zero;
        t.World.Frame(Step);

        // Of three steps the first and third touch. Each of those gives one Enter and one Stay,
        // which makes two of both.
        Assert.Equal(2, t.Count("shot.TriggerEnter:target"));
        Assert.Equal(2, t.Count("shot.TriggerStay:target"));
    }

    [Fact]
    public void A_collider_below_its_body_moves_with_the_body()
    {
        var t = new TestWorld();
        var enemy = Body(t, "enemy", new Vector2(0, 0), BodyType.Dynamic);
        Part(t, "enemy_body", enemy, new Vector2(1, 0), new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        Body(t, "far", new Vector2(6, 0), null, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        enemy.GetComponent<RigidBody2D>()!.Velocity = new Vector2(5, 0);

        // At 0.1 a step the body needs about 46 steps to reach x = 4.6, so the limit of 200 is hit
        // only if the contact never comes.
        bool met = t.RunUntil(() => t.Count("enemy_body.TriggerEnter:far") > 0, 200);

        Assert.True(met);
        // The part sits 1 to the right of the body, so it meets the far circle (touching at 0.4 apart) once the
        // body passes x = 4.6; the contact is seen within the step after the overlap begins (0.1 a step here).
        Assert.InRange(enemy.GameObject.Position.X, 4.6f, 4.85f);
        // The child's place in the world is still 1 from the body after the simulation has moved
        // that body.
        Assert.Equal(enemy.GameObject.Position.X + 1, t.World.Find("enemy_body")!.Position.X, 4);
    }

    [Fact]
    public void A_body_placed_by_the_scene_carries_its_colliders_to_the_next_step()
    {
        var t = new TestWorld();
        var enemy = Body(t, "enemy", new Vector2(0, 0), BodyType.Kinematic);
        Part(t, "enemy_body", enemy, new Vector2(1, 0), new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        var probeShot = Body(t, "shot", new Vector2(11, 0), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        t.World.Frame(Step);
        Assert.Empty(Contacts(t));

        // Placing the body directly at 10 puts its part at 11, right on the shot. The body has no
        // velocity, so only the written position can bring the collider there.
        enemy.GameObject.Position = new Vector3(10, 0, 0);
        t.World.Frame(Step);

        Assert.Contains("shot.TriggerEnter:enemy_body", t.Events);
        // The touch is on the child's collider, but the object that holds the body hears of it as
        // well.
        Assert.Contains("enemy.TriggerEnter:shot", t.Events);
        // Triggers report without pushing, so the shot has not moved at all.
        Assert.Equal(new Vector3(11, 0, 0), probeShot.GameObject.Position);
    }

    [Fact]
    public void Switching_a_collider_between_trigger_and_solid_changes_what_it_reports_and_whether_it_pushes()
    {
        var t = new TestWorld();
        // The circle's lowest point is at 0.3 and the top of home at 0.5, so they overlap by 0.2
        // from the start. That is enough to tell a push from no push.
        var enemy = Body(t, "enemy", new Vector2(0, 0.8f), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.5f });
        Body(t, "home", new Vector2(0, 0), null, new BoxCollider2D { Size = new Vector2(4, 1) });
        var circle = enemy.GetComponent<CircleCollider2D>()!;

        t.Frames(5);
        Assert.Equal(5, t.Count("enemy.TriggerStay:home"));
        Assert.Equal(0, t.Count("enemy.CollisionStay:home"));
        // Five steps of overlap as a trigger leave the height as it was.
        Assert.Equal(0.8f, enemy.GameObject.Position.Y, 4);

        circle.IsTrigger = false;
        t.Events.Clear();
        t.Frames(30);
        Assert.Equal(0, t.Count("enemy.TriggerStay:home"));
        Assert.True(t.Count("enemy.CollisionStay:home") > 0);
        // Free of the box, the centre stands near 0.5 + 0.5 = 1.0. The bound of 0.95 leaves room
        // for the solver, which works the overlap off over several steps.
        Assert.True(enemy.GameObject.Position.Y > 0.95f, $"pushed out to {enemy.GameObject.Position.Y}");

        circle.IsTrigger = true;
        // The push has moved the body out and may have left it some speed. Both are reset so that
        // the circle overlaps home again as a trigger.
        enemy.GameObject.Position = new Vector3(0, 0.8f, 0);
        enemy.GetComponent<RigidBody2D>()!.Velocity = Vector2.Zero;
        t.Events.Clear();
        t.Frames(2);
        // Becoming a trigger again starts a new touch, so there is one Enter over two steps.
        Assert.Equal(1, t.Count("enemy.TriggerEnter:home"));
        Assert.Equal(0, t.Count("enemy.CollisionStay:home"));
    }

    /// <summary>
    /// Four ways for a collider to leave play during its own contact event; all of them must
    /// silence it equally.
    /// </summary>
    public enum Removal { DisableCollider, DestroyCollider, DestroyObject, DeactivateObject }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DeactivateObject)]
    public void A_collider_taken_out_by_a_contact_handler_delivers_nothing_more(Removal removal)
    {
        var t = new TestWorld();
        var shot = Body(t, "shot", new Vector2(0, 0), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        var e1 = Body(t, "e1", new Vector2(0.2f, 0), BodyType.Kinematic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        var e2 = Body(t, "e2", new Vector2(-0.2f, 0), BodyType.Kinematic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        var collider = shot.GetComponent<CircleCollider2D>()!;
        // The hook runs while the step's contacts are being delivered, with the pair of shot and
        // e2 still to come. Its key leaves out the name of the object that hears the event.
        shot.Hooks["TriggerEnter:e1"] = () =>
        {
            switch (removal)
            {
                case Removal.DisableCollider: collider.Enabled = false; break;
                case Removal.DestroyCollider: t.World.Destroy(collider); break;
                case Removal.DestroyObject: t.World.Destroy(shot.GameObject); break;
                case Removal.DeactivateObject: shot.GameObject.SetActive(false); break;
            }
        };

        t.Frames(5);

        // Only the event that ran the hook is left: no Stay for e1 and no Enter for e2, in this
        // step or the four after it.
        Assert.Equal(new[] { "shot.TriggerEnter:e1" }, Contacts(t).Where(e => e.Contains("shot")));
        // Even e1, the other side of the pair being told, hears nothing. The circles of e1 and e2
        // also overlap, 0.4 apart with radii of 0.3, but two kinematic bodies make no contact
        // here.
        Assert.DoesNotContain(Contacts(t), e => e.StartsWith("e1") || e.StartsWith("e2"));
        // The contacts must also be gone from the simulation, not merely kept quiet.
        Assert.Equal(0, t.World.Physics.ContactCount);
    }

    [Fact]
    public void A_pause_asked_for_by_a_contact_handler_holds_the_rest_of_the_step_s_contacts_until_time_runs()
    {
        var t = new TestWorld();
        var shot = Body(t, "shot", new Vector2(0, 0), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        Body(t, "e1", new Vector2(0.2f, 0), BodyType.Kinematic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        Body(t, "e2", new Vector2(-0.2f, 0), BodyType.Kinematic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        // The pause comes in the middle of delivery, after e1 has been told and before e2.
        shot.Hooks["TriggerEnter:e1"] = () => t.World.Pause("level-up");

        // Further frames under the pause must not let the held contacts out or add new ones.
        t.Frames(3);
        // The pair that asked is told to both sides; nothing after it, neither a beginning nor a lasting touch.
        Assert.Equal(new[] { "shot.TriggerEnter:e1", "e1.TriggerEnter:shot" }, Contacts(t));

        t.Events.Clear();
        t.World.Resume("level-up");
        t.Frames(1);
        // The beginning held back by the pause is not lost; e2 gets its Enter once time runs
        // again.
        Assert.Equal(1, t.Count("shot.TriggerEnter:e2"));
        Assert.Equal(1, t.Count("e2.TriggerEnter:shot"));
        // The beginning with e1 was told before the pause and is not told twice. Its lasting touch
        // arrives exactly once, so the held step and the new one do not add up.
        Assert.Equal(0, t.Count("shot.TriggerEnter:e1"));
        Assert.Equal(1, t.Count("shot.TriggerStay:e1"));
    }

    [Fact]
    public void A_collider_disabled_between_steps_stops_reporting_and_reports_again_when_enabled()
    {
        var t = new TestWorld();
        var shot = Body(t, "shot", new Vector2(0, 0), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        Body(t, "e", new Vector2(0.2f, 0), BodyType.Kinematic, new CircleCollider2D { IsTrigger = true, Radius = 0.3f });
        var collider = shot.GetComponent<CircleCollider2D>()!;
        t.Frames(2);
        // Changed between frames rather than inside a handler, so the touch must end with no event
        // of its own delivery running.
        collider.Enabled = false;
        t.Events.Clear();
        t.Frames(3);
        Assert.Empty(Contacts(t));

        collider.Enabled = true;
        t.Frames(1);
        // Nothing has moved, yet the return counts as a new touch and gives an Enter, not just a
        // Stay.
        Assert.Contains("shot.TriggerEnter:e", t.Events);
    }

    [Theory]
    // force, mass, speed after one step
    [InlineData(800f, 1f, 16f)]
    [InlineData(800f, 1.6f, 10f)]
    [InlineData(600f, 1.6f, 7.5f)]
    [InlineData(300f, 1.2f, 5f)]
    public void A_one_time_force_becomes_a_kept_velocity_of_force_times_step_over_mass(float force, float mass, float speed)
    {
        var t = new TestWorld();
        // Made without a body, since Body sets only the type and this one needs its mass as well.
        var shot = Body(t, "shot", Vector2.Zero, null);
        var rb = shot.GameObject.AddComponent(new RigidBody2D { Mass = mass });
        shot.GameObject.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.15f });

        rb.AddForce(new Vector2(0, force));
        t.World.Frame(Step);
        // For the second row 800 × 0.02 / 1.6 = 10.
        Assert.Equal(speed, rb.Velocity.Y, 3);
        Assert.Equal(0, rb.Velocity.X, 5);
        // The position already uses the new speed within the same step: at 16 the shot is 0.32
        // away after one step.
        Assert.Equal(speed * Step, shot.GameObject.Position.Y, 3);

        t.Frames(9);
        // The force worked for one step only. If it were kept, the speed would grow with each of
        // these nine steps; instead ten steps at 16 cover 3.2.
        Assert.Equal(speed, rb.Velocity.Y, 3);
        Assert.Equal(speed * Step * 10, shot.GameObject.Position.Y, 2);
    }

    /// <summary>
    /// The rows at speeds 150 and 130 would travel about 3 and 2.6 units a step, beyond the 2 units
    /// the library lets a body move in one step, so the engine has to limit travel just as the
    /// library does. Damping and a second force cover the other parts of the sum.
    /// </summary>
    [Theory]
    // body type, mass, damping, starting speed, force on the first and on the tenth step
    [InlineData(BodyType.Dynamic, 1f, 0f, 0f, 800f)]
    [InlineData(BodyType.Dynamic, 1.6f, 10f, 3f, 600f)]
    [InlineData(BodyType.Dynamic, 0.5f, 2.5f, 150f, -300f)]
    [InlineData(BodyType.Kinematic, 1f, 0f, 7.3f, 0f)]
    [InlineData(BodyType.Kinematic, 1f, 0f, 130f, 0f)]
    public void A_body_without_solid_shapes_moves_bit_for_bit_as_the_library_moves_it(BodyType type, float mass, float damping, float speed, float force)
    {
        var t = new TestWorld();
        var shot = Body(t, "shot", new Vector2(0.3f, -1.7f), null);
        var rb = shot.GameObject.AddComponent(new RigidBody2D { BodyType = type, Mass = mass, LinearDamping = damping });
        shot.GameObject.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.15f });
        // The parts 0.6 and 0.8 give a vector whose length is the row's speed, with both axes in
        // use.
        rb.Velocity = new Vector2(speed * 0.6f, speed * 0.8f);

        // The same body alone in the library, set up as the engine sets up its bodies.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        // No gravity, so velocity changes only through force, damping and the library's limits.
        var library = new nkast.Aether.Physics2D.Dynamics.World(nkast.Aether.Physics2D.Common.Vector2.Zero);
        var twin = library.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(0.3f, -1.7f), 0,
            type == BodyType.Dynamic ? nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic : nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic);
        // These settings have to match those of the engine's bodies. A difference in any that
        // affects motion, such as damping or mass, would part the two paths and fail the
        // comparison for the wrong reason.
        twin.FixedRotation = true;
        twin.IgnoreCCD = true;
        twin.SleepingAllowed = false;
        twin.LinearDamping = damping;
        twin.Mass = mass;
        twin.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(speed * 0.6f, speed * 0.8f);

        for (int i = 0; i < 40; i++)
        {
            // The second push comes on a body already in flight, so a force left over from the
            // first step would show up by then.
            if (i == 0 || i == 9)
            {
                rb.AddForce(new Vector2(force * 0.28f, force));
                twin.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(force * 0.28f, force));
            }
            t.World.Frame(Step);
            library.Step(Step);
            // The floats are compared without tolerance, after each step: a different order of
            // operations in the engine's own motion could differ in the last bit and fail. Keep
            // that in mind when rewriting its arithmetic.
            Assert.Equal((twin.Position.X, twin.Position.Y), (shot.GameObject.Position.X, shot.GameObject.Position.Y));
            Assert.Equal((twin.LinearVelocity.X, twin.LinearVelocity.Y), (rb.Velocity.X, rb.Velocity.Y));
        }
    }

    [Fact]
    public void A_body_that_gains_and_loses_its_solid_shape_keeps_its_flight_and_pushes_while_it_has_it()
    {
        var t = new TestWorld();
        var wall = Body(t, "wall", new Vector2(0, 3), null, new BoxCollider2D { Size = new Vector2(6, 1) });
        var shot = Body(t, "shot", Vector2.Zero, BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        var rb = shot.GetComponent<RigidBody2D>()!;
        rb.Velocity = new Vector2(0, 5);
        // A second circle of the same size is the solid one. It starts switched off, so the body
        // first flies with only its trigger.
        var solid = shot.GameObject.AddComponent(new CircleCollider2D { Radius = 0.2f });
        solid.Enabled = false;

        t.Frames(10);
        // Ten steps at 5 cover 1.0, with no loss from the disabled solid shape.
        Assert.Equal(5f * Step * 10, shot.GameObject.Position.Y, 3);
        Assert.Equal(5f, rb.Velocity.Y, 4);
        // From y = 1.0 the shot has 1.3 to go before it meets the wall, about 13 of the next 40
        // steps; the rest show that it stays there.
        solid.Enabled = true;
        t.Frames(40);
        // Stopped by the wall's face at 2.5, less the shot's radius.
        Assert.InRange(shot.GameObject.Position.Y, 2.2f, 2.32f);
        solid.Enabled = false;
        // The wall has taken the upward speed, so the way back needs a new one.
        rb.Velocity = new Vector2(0, -5);
        float before = shot.GameObject.Position.Y;
        t.Frames(10);
        // Without its solid shape the body must move by exactly its speed again, 1.0 down in ten
        // steps, with nothing left of the contact with the wall.
        Assert.Equal(before - 5f * Step * 10, shot.GameObject.Position.Y, 3);
    }

    [Fact]
    public void Who_moves_a_body_is_chosen_again_each_time_its_solid_shapes_or_its_type_change()
    {
        var t = new TestWorld();
        var shot = Body(t, "shot", Vector2.Zero, BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        var rb = shot.GetComponent<RigidBody2D>()!;
        var solid = shot.GameObject.AddComponent(new CircleCollider2D { Radius = 0.2f });
        solid.Enabled = false;
        // Whether the engine moves the body itself, its twin in the library switched off.
        bool Own()
        {
            // The choice is made during a frame, so one has to run after each change before the
            // answer means anything.
            t.World.Frame(Step);
            // Exactly one of the two may move the body. If both did it would move twice, and if
            // neither did it would stand still.
            Assert.Equal(!rb.Host!.OwnMotion, rb.Host.Body.Enabled);
            return rb.Host.OwnMotion;
        }

        Assert.True(Own());
        solid.Enabled = true;
        // A solid shape has to be pushed by the library's solver, so the library takes the body
        // over.
        Assert.False(Own());
        solid.Enabled = false;
        Assert.True(Own());
        rb.BodyType = BodyType.Static;
        // A static body is left to the library even though it has no enabled solid shape.
        Assert.False(Own());
        rb.BodyType = BodyType.Kinematic;
        Assert.True(Own());
        shot.GameObject.SetActive(false);
        t.World.Frame(Step);
        // Checked without Own, because a body out of play is moved by neither side and Own's
        // pairing with the library body is not asserted for it.
        Assert.False(rb.Host!.OwnMotion);
        shot.GameObject.SetActive(true);
        Assert.True(Own());
        // A body that goes out and comes back within one frame chooses again too.
        rb.Enabled = false;
        rb.Enabled = true;
        Assert.True(Own());
    }

    [Fact]
    public void A_force_on_a_kinematic_body_does_nothing_and_a_mass_must_be_positive()
    {
        var t = new TestWorld();
        var hero = Body(t, "hero", Vector2.Zero, BodyType.Kinematic, new CircleCollider2D { IsTrigger = true });
        var rb = hero.GetComponent<RigidBody2D>()!;
        rb.AddForce(new Vector2(0, 800));
        t.Frames(3);
        // A kinematic body ignores forces, so the velocity stays exactly zero and no tolerance is
        // needed.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, hero.GameObject.Position);
        // The mass divides the force, so zero is refused when it is set and not later in a step.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
    }

    /// <summary>
    /// Scale 0 shrinks the shape to nothing; it must make no contact and must not break the step.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(3f, true)]
    [InlineData(0f, false)]
    public void A_collider_follows_its_object_scale(float scale, bool touches)
    {
        var t = new TestWorld();
        var bomb = Body(t, "bomb", Vector2.Zero, BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.5f });
        var enemy = Body(t, "enemy", new Vector2(1.5f, 0), BodyType.Kinematic);
        Part(t, "enemy_body", enemy, Vector2.Zero, new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.4f, 0.4f) });
        t.World.Frame(Step);
        Assert.Equal(0, t.Count("bomb.TriggerStay:enemy_body"));

        // The bomb reaches 0.5 × scale and the box begins at 1.5 - 0.2 = 1.3. At scale 3 the reach
        // is 1.5 and they touch; at scale 1 they do not.
        bomb.GameObject.LocalScale = new Vector3(scale, scale, 1);
        t.World.Frame(Step);
        Assert.Equal(touches ? 1 : 0, t.Count("bomb.TriggerStay:enemy_body"));

        bomb.GameObject.LocalScale = Vector3.One;
        // The scale is set on the parent, so it has to pass down to the child's box. At 4 × 3 = 12
        // the box is 4.8 wide and begins at -0.9, over the bomb; at 4 it begins at 0.7, beyond the
        // bomb's 0.5.
        enemy.GameObject.LocalScale = new Vector3(4 * scale, 4 * scale, 1);
        t.Events.Clear();
        t.World.Frame(Step);
        Assert.Equal(touches ? 1 : 0, t.Count("bomb.TriggerStay:enemy_body"));
    }

    /// <summary>
    /// The probe stands where the circle's centre should land: moved up by 1 gives (1.5, 1), the
    /// part turned gives (1, 0.5), the layer doubled gives (3, 0), and the body turned gives (0,
    /// 1.5).
    /// </summary>
    [Theory]
    // what changes between two steps, where the probe stands
    [InlineData("part moved", 1.5f, 1f)]
    [InlineData("part turned", 1f, 0.5f)]
    [InlineData("layer scaled", 3f, 0f)]
    [InlineData("layer moved", 1.5f, 2f)]
    [InlineData("body turned", 0f, 1.5f)]
    public void A_collider_below_its_body_follows_a_change_of_its_place_on_the_body_between_steps(string change, float probeX, float probeY)
    {
        var t = new TestWorld();
        var layer = t.Object("layer");
        var enemy = t.Object("enemy", layer.GameObject);
        enemy.GameObject.AddComponent(new RigidBody2D { BodyType = BodyType.Kinematic });
        // Centred 1.5 to the right of the body: 1 along its part, then 0.5 along the part's own axes.
        var part = Part(t, "part", enemy, new Vector2(1, 0), new CircleCollider2D { IsTrigger = true, Radius = 0.2f, Offset = new Vector2(0.5f, 0) });
        Body(t, "probe", new Vector2(probeX, probeY), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.1f });
        // A first step fixes the circle's place on its body, so the change after it tests that the
        // place is worked out again.
        t.World.Frame(Step);
        Assert.Equal(0, t.Count("probe.TriggerEnter:part"));

        switch (change)
        {
            case "part moved": part.GameObject.LocalPosition = new Vector3(1, 1, 0); break;
            // A quarter turn swings only the offset of 0.5 round the part, from the right to above
            // it.
            case "part turned": part.GameObject.LocalRotation = 90; break;
            case "layer scaled": layer.GameObject.LocalScale = new Vector3(2, 2, 1); break;
            case "layer moved": layer.GameObject.LocalPosition = new Vector3(0, 2, 0); break;
            // Turning the body carries both the part and its offset round, from (1.5, 0) to (0,
            // 1.5).
            default: enemy.GameObject.LocalRotation = 90; break;
        }
        t.World.Frame(Step);

        Assert.Equal(1, t.Count("probe.TriggerEnter:part"));
    }

    /// <summary>
    /// The shapes are longer one way than the other, or set to one side, so a quarter turn swaps
    /// which probe is hit. The octagon reaches 1 along its length but only 0.25 across, so a probe
    /// at 0.9 tells the two apart.
    /// </summary>
    [Theory]
    // shape, object rotation, probe position, touches
    [InlineData("octagon", 0f, 0f, 0.9f, true)]
    [InlineData("octagon", 0f, 0.9f, 0f, false)]
    [InlineData("octagon", 90f, 0.9f, 0f, true)]
    [InlineData("octagon", 90f, 0f, 0.9f, false)]
    [InlineData("box", 0f, 0.9f, 0f, true)]
    [InlineData("box", 0f, 0f, 0.9f, false)]
    [InlineData("box", 90f, 0f, 0.9f, true)]
    [InlineData("offset", 0f, 1f, 0f, true)]
    [InlineData("offset", 0f, -1f, 0f, false)]
    [InlineData("offset", 90f, 0f, 1f, true)]
    [InlineData("offset", 90f, 1f, 0f, false)]
    public void Shapes_and_offsets_turn_with_their_object(string shape, float rotation, float probeX, float probeY, bool touches)
    {
        var t = new TestWorld();
        Collider2D collider = shape switch
        {
            "octagon" => new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.5f, 2f), CornerCut = 0.2f },
            "box" => new BoxCollider2D { IsTrigger = true, Size = new Vector2(2f, 0.5f) },
            _ => new CircleCollider2D { IsTrigger = true, Radius = 0.2f, Offset = new Vector2(1f, 0f) },
        };
        var enemy = Body(t, "enemy", Vector2.Zero, BodyType.Kinematic, collider);
        // Set after the collider was added but before the first step, so the shape must take the
        // rotation it finds when it enters the simulation.
        enemy.GameObject.LocalRotation = rotation;
        Body(t, "probe", new Vector2(probeX, probeY), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.1f });

        t.World.Frame(Step);

        Assert.Equal(touches ? 1 : 0, t.Count("probe.TriggerEnter:enemy"));
    }

    [Theory]
    // shot speed (units/s), target width: shots move 0.02 × speed a step, always below what they must cross
    [InlineData(5f, 0.2f)]
    [InlineData(10f, 0.2f)]
    [InlineData(16f, 0.2f)]
    [InlineData(10f, 0.7f)]
    [InlineData(20f, 0.2f)]
    public void A_fast_sensor_at_the_game_speeds_does_not_pass_through_a_target_unseen(float speed, float targetWidth)
    {
        // Ten starting points, a tenth of a step apart, vary where the steps land on the target. A
        // shot that is seen from one start could jump over it from another.
        for (int phase = 0; phase < 10; phase++)
        {
            var t = new TestWorld();
            float start = -3f - phase * speed * Step / 10f;
            var shot = Body(t, "shot", new Vector2(0, start), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.15f });
            var enemy = Body(t, "enemy", Vector2.Zero, BodyType.Kinematic);
            // The tightest row moves 20 × 0.02 = 0.4 a step, while the overlap is 0.2 + 2 × 0.15 =
            // 0.5 long, so at least one step ends inside it.
            Part(t, "enemy_body", enemy, Vector2.Zero, new BoxCollider2D { IsTrigger = true, Size = new Vector2(targetWidth, targetWidth) });
            shot.GetComponent<RigidBody2D>()!.Velocity = new Vector2(0, speed);

            // The way is at least 6 units, about 60 steps at the slowest speed, so 1000 steps are
            // ample. The next assertion catches a shot that stopped short.
            t.RunUntil(() => shot.GameObject.Position.Y > 3f, 1000);

            Assert.True(shot.GameObject.Position.Y > 3f);
            // One pass is one touch, however many steps it lasts.
            Assert.Equal(1, t.Count("shot.TriggerEnter:enemy_body"));
            Assert.Equal(1, t.Count("enemy.TriggerEnter:shot"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_walked_into_a_static_box_from_where_it_stands_is_pushed_out_and_keeps_touching(bool colliderOnChild)
    {
        var t = new TestWorld();
        var enemy = Body(t, "enemy", new Vector2(0, 3), BodyType.Dynamic, colliderOnChild ? null : new CircleCollider2D { Radius = 0.4f });
        string hitName = "enemy";
        if (colliderOnChild)
        {
            Part(t, "enemy_body", enemy, Vector2.Zero, new CircleCollider2D { Radius = 0.4f });
            // The other side is told the object that holds the collider, so the name home hears
            // changes when the collider sits on a child.
            hitName = "enemy_body";
        }
        Body(t, "home", Vector2.Zero, null, new BoxCollider2D { Size = new Vector2(6, 1) });
        float lowest = float.MaxValue;
        enemy.Hooks["FixedUpdate"] = () =>
        {
            var p = enemy.GameObject.Position;
            // The step down starts from where the last push left the body, not from a path of its
            // own, so the walk and the push work against each other.
            enemy.GameObject.Position = p - new Vector3(0, 0.05f, 0);
        };
        // Kept as a minimum over all frames, because a deep dip in the middle would not show in
        // the final position.
        enemy.Hooks["Update"] = () => lowest = MathF.Min(lowest, enemy.GameObject.Position.Y);

        t.Frames(200);

        int touching = t.Count("enemy.CollisionStay:home");
        // The circle touches once its centre is at 0.5 + 0.4 = 0.9. From 3 that is 2.1 / 0.05 = 42
        // steps, which leaves about 158 of the 200 in touch.
        Assert.InRange(touching, 140, 160);
        Assert.Equal(touching, t.Count($"home.CollisionStay:{hitName}"));
        if (colliderOnChild) Assert.Equal(touching, t.Count("enemy_body.CollisionStay:home"));
        // The body may sink at most 0.1 below its resting height of 0.9, which is two steps of
        // walking.
        Assert.True(lowest > 0.5f + 0.4f - 0.1f, $"sank to {lowest}");
        // The push is straight up; a sideways part would make a walker slide along the wall.
        Assert.Equal(0f, enemy.GameObject.Position.X, 4);
        Assert.Equal(0, t.Count("enemy.TriggerStay:home"));
    }

    [Fact]
    public void A_body_starting_inside_a_static_box_is_pushed_out()
    {
        var t = new TestWorld();
        // The circle begins 0.2 deep in the box, with no motion that brought it there, and has to
        // come up to about 0.5 + 0.4 = 0.9.
        var enemy = Body(t, "enemy", new Vector2(0, 0.7f), BodyType.Dynamic, new CircleCollider2D { Radius = 0.4f });
        Body(t, "wall", Vector2.Zero, null, new BoxCollider2D { Size = new Vector2(6, 1) });

        t.Frames(60);

        Assert.True(enemy.GameObject.Position.Y > 0.89f, $"still at {enemy.GameObject.Position.Y}");
    }

    [Fact]
    public void A_collider_joins_the_nearest_body_above_it_and_follows_a_change_of_body()
    {
        var t = new TestWorld();
        var outer = Body(t, "outer", Vector2.Zero, BodyType.Dynamic);
        var inner = t.Object("inner", outer.GameObject);
        var innerBody = inner.GameObject.AddComponent(new RigidBody2D { BodyType = BodyType.Kinematic });
        var part = Part(t, "part", inner, Vector2.Zero, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        var collider = part.GetComponent<CircleCollider2D>()!;
        t.World.Frame(Step);
        // Both outer and inner have bodies; the nearer one wins.
        Assert.Same(innerBody, collider.AttachedBody);

        // Only the body component goes. The inner object stays between the part and outer, and the
        // search has to pass over it.
        t.World.Destroy(innerBody);
        t.World.Frame(Step);
        Assert.Same(outer.GetComponent<RigidBody2D>(), collider.AttachedBody);

        var other = Body(t, "other", new Vector2(5, 0), BodyType.Dynamic);
        // With false the part keeps its local place, so it lands on the new parent at x = 5, where
        // the mark is put next.
        part.GameObject.SetParent(other.GameObject, false);
        Body(t, "mark", new Vector2(5, 0), null, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        t.Events.Clear();
        t.World.Frame(Step);
        Assert.Same(other.GetComponent<RigidBody2D>(), collider.AttachedBody);
        Assert.Contains("other.TriggerEnter:mark", t.Events);
        // The old body must no longer hear the contacts of a collider that has left it.
        Assert.DoesNotContain(Contacts(t), e => e.StartsWith("outer."));
    }

    [Fact]
    public void The_simulation_carries_a_collider_on_its_nearest_body_as_bodies_come_and_go()
    {
        var t = new TestWorld();
        var outer = Body(t, "outer", Vector2.Zero, BodyType.Dynamic);
        var outerBody = outer.GetComponent<RigidBody2D>()!;
        var inner = t.Object("inner", outer.GameObject);
        var part = Part(t, "part", inner, Vector2.Zero, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        var collider = part.GetComponent<CircleCollider2D>()!;
        var elsewhere = t.Object("elsewhere", null);
        t.World.Frame(Step);
        // Asks the simulation's side through Host which body carries the collider, where the test
        // before asks the component through AttachedBody.
        Assert.Same(outerBody, collider.Host!.RigidBody);

        var innerBody = inner.GameObject.AddComponent(new RigidBody2D { BodyType = BodyType.Kinematic });
        t.World.Frame(Step);
        Assert.Same(innerBody, collider.Host!.RigidBody);

        // A disabled body is out of play like a missing one, so the collider goes to the next body
        // up.
        innerBody.Enabled = false;
        t.World.Frame(Step);
        Assert.Same(outerBody, collider.Host!.RigidBody);

        // A body coming or going away from its chain leaves the collider where it is.
        var far = elsewhere.GameObject.AddComponent(new RigidBody2D());
        t.World.Frame(Step);
        far.Enabled = false;
        t.World.Frame(Step);
        Assert.Same(outerBody, collider.Host!.RigidBody);

        innerBody.Enabled = true;
        t.World.Frame(Step);
        // Enabling the body again must take the collider back, though no new body was added and
        // the part was not touched.
        Assert.Same(innerBody, collider.Host!.RigidBody);
    }

    [Fact]
    public void A_collider_moved_under_another_body_that_was_already_there_follows_it()
    {
        var t = new TestWorld();
        var first = Body(t, "first", Vector2.Zero, BodyType.Dynamic);
        var second = Body(t, "second", new Vector2(5, 0), BodyType.Dynamic);
        var part = Part(t, "part", first, Vector2.Zero, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        var collider = part.GetComponent<CircleCollider2D>()!;
        t.World.Frame(Step);
        Assert.Same(first.GetComponent<RigidBody2D>(), collider.AttachedBody);

        // No body enters or leaves the simulation: only the collider's parent changes.
        part.GameObject.SetParent(second.GameObject, false);
        t.World.Frame(Step);
        Assert.Same(second.GetComponent<RigidBody2D>(), collider.AttachedBody);
    }

    [Fact]
    public void Colliders_left_by_a_destroyed_body_stay_in_play_as_static_ones()
    {
        var t = new TestWorld();
        var gate = Body(t, "gate", Vector2.Zero, BodyType.Kinematic, new BoxCollider2D { IsTrigger = true });
        var walker = Body(t, "walker", new Vector2(3, 0), BodyType.Dynamic, new CircleCollider2D { IsTrigger = true, Radius = 0.2f });
        // Destroys the body alone, before any step has run; the object and its box remain.
        t.World.Destroy(gate.GetComponent<RigidBody2D>()!);
        t.World.Frame(Step);
        Assert.Null(gate.GetComponent<BoxCollider2D>()!.AttachedBody);

        // The walker starts 3 away, so this contact can only come after the box has lost its body.
        // It shows that the box is still in play.
        walker.GameObject.Position = Vector3.Zero;
        t.World.Frame(Step);

        Assert.Contains("walker.TriggerEnter:gate", t.Events);
        Assert.Contains("gate.TriggerEnter:walker", t.Events);
    }

    [Fact]
    public void Two_static_colliders_never_meet()
    {
        var t = new TestWorld();
        // The two triggers lie exactly on one another, but with no body on either side neither can
        // move into the other, so no pair is made.
        Body(t, "a", Vector2.Zero, null, new CircleCollider2D { IsTrigger = true });
        Body(t, "b", Vector2.Zero, null, new CircleCollider2D { IsTrigger = true });
        t.Frames(3);
        Assert.Empty(Contacts(t));
    }

    /// <summary>
    /// A field far past the few that are compared pair by pair: a crowd of trigger circles, shots among
    /// them, solid circles that only the shots meet, a layer that meets itself and one circle wide
    /// enough to be compared with everything. The trigger pairs reported are exactly those of circles
    /// nearer than their radii on layers that meet, each once, whichever side of the search they are on.
    /// </summary>
    [Fact]
    public void A_crowded_field_reports_every_overlapping_trigger_pair_once()
    {
        const int Crowd = 3, Shots = 4, Solid = 5, Self = 6, Wide = 7;
        var t = new TestWorld();
        var physics = t.World.Physics;
        // Each pair is written in one order only; the loop below looks it up both ways and also
        // switches off the pairs not named.
        var meets = new HashSet<(int, int)> { (Crowd, Shots), (Shots, Solid), (Self, Self), (Wide, Crowd), (Wide, Shots) };
        for (int a = Crowd; a <= Wide; a++)
            for (int b = Crowd; b <= Wide; b++)
                physics.SetLayersMeet(a, b, meets.Contains((a, b)) || meets.Contains((b, a)));
        // A fixed seed gives the same field on each run, so a failure can be repeated.
        var random = new Random(5);
        var circles = new List<(string Name, Vector2 At, float Radius, int Layer, bool Trigger)>();
        void Add(int count, int layer, bool trigger, float radius)
        {
            for (int i = 0; i < count; i++)
            {
                var at = new Vector2((float)random.NextDouble() * 20 - 10, (float)random.NextDouble() * 20 - 10);
                // A radius of 0 asks for a random one from 0.2 to 0.6.
                float r = radius > 0 ? radius : 0.2f + (float)random.NextDouble() * 0.4f;
                string name = $"{layer}.{i}";
                Body(t, name, at, BodyType.Dynamic, new CircleCollider2D { IsTrigger = trigger, Radius = r, Layer = layer });
                circles.Add((name, at, r, layer, trigger));
            }
        }
        Add(300, Crowd, true, 0);
        Add(150, Shots, true, 0);
        // The solid circles meet only the shots, which are triggers. So nothing in the field
        // pushes anything, and the places noted in circles still hold after the step.
        Add(50, Solid, false, 0);
        Add(40, Self, true, 0);
        Add(1, Wide, true, 6f);

        t.Frames(1);

        var expected = new List<string>();
        for (int i = 0; i < circles.Count; i++)
            for (int j = i + 1; j < circles.Count; j++)
            {
                var (a, b) = (circles[i], circles[j]);
                // A pair counts when its layers meet and at least one side is a trigger, so a
                // solid circle and a shot are expected as well.
                if (!physics.LayersMeet(a.Layer, b.Layer) || !(a.Trigger || b.Trigger)) continue;
                float reach = a.Radius + b.Radius;
                // The names are joined in the order the circles were added. The reported pairs
                // must therefore also put the earlier collider first.
                if (Vector2.DistanceSquared(a.At, b.At) < reach * reach) expected.Add(a.Name + " " + b.Name);
            }
        var found = new List<(Collider2D First, Collider2D Second, bool IsTrigger)>();
        physics.GetContacts(found);
        var reported = found.Where(c => c.IsTrigger).Select(c => c.First.GameObject.Name + " " + c.Second.GameObject.Name).ToList();
        // Guards against a field so thin that two nearly empty lists would agree.
        Assert.True(expected.Count > 100, $"only {expected.Count} overlaps in the field");
        // Sorted lists are compared and not sets, so a pair reported twice fails the test.
        Assert.Equal(expected.Order(), reported.Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colliders_on_layers_that_do_not_meet_make_no_contact_until_the_table_lets_them(bool trigger)
    {
        var t = new TestWorld();
        var walker = Body(t, "walker", Vector2.Zero, BodyType.Dynamic, new CircleCollider2D { IsTrigger = trigger, Radius = 0.3f, Layer = 3 });
        // The wall begins at x = 0.2 and the walker reaches 0.3, so they overlap by 0.1. The box
        // named other does the same on the left.
        Body(t, "wall", new Vector2(0.4f, 0), null, new BoxCollider2D { Size = new Vector2(0.4f, 2f), Layer = 5 });
        Body(t, "other", new Vector2(-0.4f, 0), null, new BoxCollider2D { Size = new Vector2(0.4f, 2f), Layer = 6 });
        t.World.Physics.SetLayersMeet(3, 5, false);
        t.World.Physics.SetLayersMeet(3, 6, false);

        t.Frames(2);
        Assert.Empty(Contacts(t));
        Assert.Equal(0, t.World.Physics.ContactCount);
        // Set for 3 and 5 but asked for 5 and 3: the table holds for both orders.
        Assert.False(t.World.Physics.LayersMeet(5, 3));

        // Only the wall's layer is opened again, so other has to stay silent although it overlaps
        // just as much.
        t.World.Physics.SetLayersMeet(3, 5, true);
        walker.GameObject.Position = Vector3.Zero;
        t.Frames(1);
        string kind = trigger ? "Trigger" : "Collision";
        Assert.Contains($"walker.{kind}Stay:wall", t.Events);
        Assert.DoesNotContain(Contacts(t), e => e.Contains("other"));
        // LayerCount is one past the last layer, the first value that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => walker.GetComponent<CircleCollider2D>()!.Layer = PhysicsWorld.LayerCount);
    }

    [Fact]
    public void Unreported_layers_push_each_other_unheard_while_their_reported_contacts_still_arrive()
    {
        var t = new TestWorld();
        var a = Body(t, "a", new Vector2(-0.2f, 0), BodyType.Dynamic, new CircleCollider2D { Radius = 0.3f, Layer = 3 });
        var b = Body(t, "b", new Vector2(0.2f, 0), BodyType.Dynamic, new CircleCollider2D { Radius = 0.3f, Layer = 3 });
        Body(t, "wall", new Vector2(0, -0.55f), null, new BoxCollider2D { Size = new Vector2(4f, 0.5f), Layer = 5 });
        // Silences contacts within layer 3 only. They are still solved, and those with the wall on
        // layer 5 are still told.
        t.World.Physics.SetLayersReport(3, 3, false);

        t.Frames(30);
        // They start 0.4 apart with radii adding up to 0.6, so passing 0.55 shows that the push
        // works without reports.
        Assert.True(b.GameObject.Position.X - a.GameObject.Position.X > 0.55f, "the two still push each other apart");
        Assert.DoesNotContain(Contacts(t), e => e.StartsWith("a.") && e.EndsWith(":b") || e.StartsWith("b.") && e.EndsWith(":a"));
        Assert.Contains("a.CollisionStay:wall", t.Events);
        Assert.Contains("b.CollisionStay:wall", t.Events);
        Assert.Contains("wall.CollisionStay:a", t.Events);

        t.World.Physics.SetLayersReport(3, 3, true);
        t.Frames(1);
        // The pair was in the simulation all along, so it reports as a lasting touch as soon as
        // the table allows.
        Assert.Contains("a.CollisionStay:b", t.Events);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Physics.SetLayersReport(3, PhysicsWorld.LayerCount, false));
    }

    /// <summary>
    /// A box 1 by 2 with its corners cut 0.3 along each side (an octagon), met by a small trigger circle
    /// or box: flat along its sides, straight across its cut corners, where a plain box would still reach.
    /// </summary>
    [Theory]
    [InlineData("circle", 0.6f, 0.0f, true)]    // beside the flank, within its skin
    [InlineData("circle", 0.62f, 0.0f, false)]
    [InlineData("circle", 0.45f, 0.9f, true)]   // off the cut corner
    [InlineData("circle", 0.46f, 0.91f, false)] // where a plain box would still reach
    [InlineData("box", 0.56f, 0.0f, true)]
    [InlineData("box", 0.58f, 0.0f, false)]
    [InlineData("box", 0.43f, 0.88f, true)]
    [InlineData("box", 0.46f, 0.91f, false)]
    public void A_trigger_meets_a_box_with_cut_corners_by_its_outline(string probe, float x, float y, bool touches)
    {
        var t = new TestWorld();
        Body(t, "body", Vector2.Zero, BodyType.Dynamic, new BoxCollider2D { Size = new Vector2(1f, 2f), CornerCut = 0.3f });
        Collider2D shape = probe == "circle"
            ? new CircleCollider2D { IsTrigger = true, Radius = 0.1f }
            : new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.1f, 0.1f) };
        // The probe has no body, so the body under test must have one for the pair to be made.
        Body(t, "probe", new Vector2(x, y), null, shape);
        t.Frames(1);
        Assert.Equal(touches, t.Events.Contains("probe.TriggerEnter:body"));
    }

    /// <summary>
    /// Returns a new collider per call, since each is added to an object of its own.
    /// </summary>
    static BoxCollider2D EnemyOctagon(bool trigger = false) => new() { IsTrigger = trigger, Size = new Vector2(0.76f, 0.8f), CornerCut = 0.27f };

    /// <summary>
    /// The triggers' search sees a box with cut corners as the simulation does: a solid probe touches it
    /// exactly where a trigger probe of the same shape would report it. Probes off a cut corner of an
    /// enemy's octagon (0.76 by 0.8, cut 0.27) and along its sides; every shape both meets and misses.
    /// </summary>
    [Theory]
    [InlineData("circle", 0.3f, 0.3f)]
    [InlineData("circle", 0.36f, 0.36f)]
    [InlineData("circle", 0.48f, 0.0f)]
    [InlineData("circle", 0.5f, 0.0f)]
    [InlineData("box", 0.3f, 0.3f)]
    [InlineData("box", 0.36f, 0.36f)]
    [InlineData("box", 0.0f, 0.45f)]
    [InlineData("box", 0.0f, 0.48f)]
    [InlineData("octagon", 0.5f, 0.5f)]
    [InlineData("octagon", 0.53f, 0.53f)]   // two plain boxes would overlap here
    public void A_trigger_meets_a_box_with_cut_corners_where_a_solid_one_touches_it(string probe, float x, float y)
    {
        Collider2D Probe(bool trigger) => probe switch
        {
            "circle" => new CircleCollider2D { IsTrigger = trigger, Radius = 0.1f },
            "box" => new BoxCollider2D { IsTrigger = trigger, Size = new Vector2(0.1f, 0.1f) },
            _ => EnemyOctagon(trigger),
        };
        // Each kind gets its own world, so the push of the solid probe cannot change what the
        // trigger probe meets.
        bool Meets(bool trigger)
        {
            var t = new TestWorld();
            Body(t, "body", Vector2.Zero, BodyType.Dynamic, EnemyOctagon());
            Body(t, "probe", new Vector2(x, y), null, Probe(trigger));
            t.Frames(1);
            // A trigger and a solid report under different names, so each is asked for by its own
            // event.
            return t.Events.Contains(trigger ? "probe.TriggerEnter:body" : "probe.CollisionStay:body");
        }
        // No expected answer is given in the rows: the two ways of finding a touch only have to
        // agree, whichever is changed.
        Assert.Equal(Meets(false), Meets(true));
    }

    /// <summary>A damped body of an enemy's octagon next to a static one of the same.</summary>
    static (Probe moving, BoxCollider2D movingBox) OctagonPair(TestWorld t, Vector2 at)
    {
        Body(t, "wall", Vector2.Zero, null, EnemyOctagon());
        var box = EnemyOctagon();
        var moving = Body(t, "enemy", at, BodyType.Dynamic, box);
        // Damping takes away the speed left by the push, so the body comes to rest beside the wall
        // and does not drift off.
        moving.GetComponent<RigidBody2D>()!.LinearDamping = 10f;
        return (moving, box);
    }

    /// <summary>
    /// The octagons overlap at the start, by 0.16 in the first row, and are pushed out along the
    /// side they are on.
    /// </summary>
    [Theory]
    // where the moving one starts, how far apart their centres rest: the width side by side, the height one above the other
    [InlineData(0.6f, 0f, 0.76f)]
    [InlineData(0f, 0.6f, 0.8f)]
    [InlineData(-0.65f, 0f, 0.76f)]
    public void Two_boxes_with_cut_corners_push_apart_to_their_outlines_and_touch_as_one_pair(float x, float y, float rest)
    {
        var t = new TestWorld();
        var (moving, _) = OctagonPair(t, new Vector2(x, y));

        t.Frames(60);

        // Each carries the simulation's skin of 0.01 around its outline, and the solver leaves the two a
        // few thousandths into each other's skin.
        var p = moving.GameObject.Position;
        Assert.InRange(new Vector2(p.X, p.Y).Length(), rest + 0.01f, rest + 0.02f);
        // One event for each of the 60 steps: at rest the two still touch, and the touch does not
        // flicker.
        Assert.Equal(60, t.Count("enemy.CollisionStay:wall"));
        Assert.Equal(60, t.Count("wall.CollisionStay:enemy"));
        // Outlines with many sides still make a single contact between the two colliders.
        Assert.Equal(1, t.World.Physics.ContactCount);
    }

    [Fact]
    public void A_box_with_cut_corners_switched_off_and_on_pushes_again_with_its_shape_of_now()
    {
        var t = new TestWorld();
        var (moving, box) = OctagonPair(t, new Vector2(0.6f, 0));
        t.Frames(30);
        Assert.InRange(moving.GameObject.Position.X, 0.77f, 0.78f);

        box.Enabled = false;
        // Put back 0.26 into the wall while switched off; staying at 0.5 for ten steps shows that
        // nothing pushes it.
        moving.GameObject.Position = new Vector3(0.5f, 0, 0);
        t.Events.Clear();
        t.Frames(10);
        Assert.Equal(0, t.Count("enemy.CollisionStay:wall"));
        Assert.Equal(0.5f, moving.GameObject.Position.X, 4);

        box.Enabled = true;
        t.Frames(30);
        Assert.True(t.Count("enemy.CollisionStay:wall") > 0);
        Assert.InRange(moving.GameObject.Position.X, 0.77f, 0.78f);

        // Wider while out: it comes back with the new width.
        box.Enabled = false;
        // The new half width of 0.58 and the wall's 0.38 put the resting distance at 0.96 plus the
        // skin. With the old width the body would stop near 0.77.
        box.Size = new Vector2(1.16f, 0.8f);
        moving.GameObject.Position = new Vector3(0.7f, 0, 0);
        box.Enabled = true;
        t.Frames(30);
        Assert.InRange(moving.GameObject.Position.X, 0.97f, 0.98f);
    }

    [Fact]
    public void A_cut_past_half_a_side_is_held_below_it_and_leaves_a_diamond()
    {
        var t = new TestWorld();
        // The cut is held just under 0.5, half the side, so the outline is close to a diamond with
        // its points at 0.5 on the axes.
        Body(t, "body", Vector2.Zero, BodyType.Dynamic, new BoxCollider2D { Size = new Vector2(1f, 1f), CornerCut = 5f });
        // The point at the top is 0.08 from this circle's centre, within its radius of 0.1.
        Body(t, "top", new Vector2(0f, 0.58f), null, new CircleCollider2D { IsTrigger = true, Radius = 0.1f });
        // This centre lies inside the uncut square, but about 0.28 from the diamond's edge, so the
        // circle misses.
        Body(t, "corner", new Vector2(0.45f, 0.45f), null, new CircleCollider2D { IsTrigger = true, Radius = 0.1f });

        t.Frames(1);

        Assert.Contains("top.TriggerEnter:body", t.Events);
        Assert.DoesNotContain("corner.TriggerEnter:body", t.Events);
    }
}
