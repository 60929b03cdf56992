using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.Scene;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Homestand.Bench;

/// <summary>
/// The floor a crowd's step stands on: a bare physics world holding one single-circle body per enemy
/// where the crowd stood (<see cref="Field.Circles"/>), set up as the engine sets its bodies (damped, no
/// rotation, no sleep, no continuous collision), and the home's wall. Each step every body presses
/// toward the home's line as an enemy walks (straight down, or up again for one pushed below it), then
/// the world steps. The shots stay out of the library on both sides: the game's are the engine's own
/// triggers, and these are points flying at the hero at the aimed shot's speed, moved here and sent
/// again once they reach the hero or leave the view.
/// </summary>
internal static class Yardstick
{
    public readonly record struct Circle(Vector2 Position, float Radius);

    const int WarmFrames = 400;
    static readonly float ShotSpeed = new EnemyLevers().aimed_shot_speed;

    public static Program.Figures Measure(List<Circle> circles, int shotCount, int frames)
    {
        // The library runs as the engine runs it: no body here or there uses continuous collision.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var world = new AetherWorld(AVector2.Zero);
        var home = world.CreateBody(new AVector2(FieldLayout.Home.X, FieldLayout.Home.Y), 0, AetherBodyType.Static);
        home.CreateRectangle(FieldLayout.HomeWallSize.X, FieldLayout.HomeWallSize.Y, 1f,
            new AVector2(FieldLayout.HomeWallOffset.X, FieldLayout.HomeWallOffset.Y));
        var hero = new AVector2(FieldLayout.Hero.X, FieldLayout.Hero.Y + EnemyShots.EnemyAimLift);

        var bodies = new List<Body>();
        foreach (var c in circles)
        {
            var b = world.CreateBody(new AVector2(c.Position.X, c.Position.Y), 0, AetherBodyType.Dynamic);
            b.FixedRotation = true;
            b.IgnoreCCD = true;
            b.SleepingAllowed = false;
            b.LinearDamping = 10f;
            b.CreateCircle(c.Radius, 1f);
            bodies.Add(b);
        }
        var random = new Random(11);
        var shots = new Shot[shotCount];
        for (int i = 0; i < shotCount; i++) shots[i] = Aim(circles, random, hero);

        for (int i = 0; i < WarmFrames; i++) Step(world, bodies, shots, circles, random, hero);
        var times = new StepTimes(frames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        times.Start();
        for (int i = 0; i < frames; i++)
        {
            Step(world, bodies, shots, circles, random, hero);
            times.Lap();
        }
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / frames;
        return new Program.Figures(times.Mean, times.Percentile(0.5), times.Percentile(0.99), bytes, times.Mean, bytes, shotCount);
    }

    struct Shot
    {
        public AVector2 Position, Velocity;
    }

    /// <summary>From an enemy in view toward the hero, at the aimed shot's speed.</summary>
    static Shot Aim(List<Circle> circles, Random random, AVector2 hero)
    {
        float top = FieldLayout.ViewCenterY + FieldLayout.ViewHalfHeight - 0.5f;
        Vector2 p;
        do p = circles[random.Next(circles.Count)].Position; while (p.Y > top);
        var from = new AVector2(p.X, p.Y + EnemyShots.EnemyMuzzleLift);
        var d = hero - from;
        d.Normalize();
        return new Shot { Position = from, Velocity = d * ShotSpeed };
    }

    static void Step(AetherWorld world, List<Body> bodies, Shot[] shots, List<Circle> circles, Random random, AVector2 hero)
    {
        const float step = EnemyGame.CommonSpeed * World.FixedStep;
        float line = FieldLayout.Home.Y;
        for (int i = 0; i < bodies.Count; i++)
        {
            var p = bodies[i].Position;
            float gap = line - p.Y;
            if (gap != 0) bodies[i].Position = new AVector2(p.X, MathF.Abs(gap) <= step ? line : p.Y + MathF.Sign(gap) * step);
        }
        float hw = FieldLayout.ViewHalfWidth + 0.4f, hh = FieldLayout.ViewHalfHeight + 0.4f;
        for (int i = 0; i < shots.Length; i++)
        {
            ref var s = ref shots[i];
            s.Position += s.Velocity * World.FixedStep;
            var p = s.Position;
            if ((p - hero).LengthSquared() < 0.36f || MathF.Abs(p.X) > hw || MathF.Abs(p.Y) > hh) s = Aim(circles, random, hero);
        }
        world.Step(World.FixedStep);
    }
}
