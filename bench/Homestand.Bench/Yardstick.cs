using System.Diagnostics;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.Scene;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Category = nkast.Aether.Physics2D.Dynamics.Category;

namespace Homestand.Bench;

/// <summary>
/// The floor a crowd's step stands on: a bare physics world holding one single-circle body per enemy
/// where the crowd stood, set up as the engine sets its bodies (damped, no rotation, no sleep, no
/// continuous collision), the home's wall, and the shots as sensor circles flying at the hero at the
/// aimed shot's speed, each meeting only the hero's sensor and the view's edges. Each step every body
/// presses toward the home's line as an enemy walks (straight down, or up again for one pushed
/// below it), the shots that arrived or left are sent again, then the world steps.
/// </summary>
internal static class Yardstick
{
    const int WarmFrames = 400;
    const float EnemyRadius = 0.375f;
    const Category Bodies = Category.Cat1, Shots = Category.Cat2, Targets = Category.Cat3;

    public static Program.Figures Measure(List<Vector3> positions, int shotCount, int frames)
    {
        // The library runs as the engine runs it: no body here or there uses continuous collision.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var world = new AetherWorld(AVector2.Zero);
        var home = world.CreateBody(new AVector2(FieldLayout.Home.X, FieldLayout.Home.Y), 0, AetherBodyType.Static);
        home.CreateRectangle(FieldLayout.HomeWallSize.X, FieldLayout.HomeWallSize.Y, 1f,
            new AVector2(FieldLayout.HomeWallOffset.X, FieldLayout.HomeWallOffset.Y)).CollisionCategories = Bodies;
        var hero = new AVector2(FieldLayout.Hero.X, FieldLayout.Hero.Y + GameBattle.EnemyAimLift);
        var heroBody = world.CreateBody(hero, 0, AetherBodyType.Kinematic);
        Sensor(heroBody.CreateCircle(0.45f, 1f), Targets, Shots);
        float hh = FieldLayout.ViewHalfHeight, hw = FieldLayout.ViewHalfWidth;
        foreach (var (x, y, w, h) in new[] { (-hw - 1.4f, 0f, 2f, 2 * hh + 8), (hw + 1.4f, 0f, 2f, 2 * hh + 8), (0f, hh + 1.4f, 2 * hw + 8, 2f), (0f, -hh - 1.4f, 2 * hw + 8, 2f) })
            Sensor(world.CreateBody(new AVector2(x, y), 0, AetherBodyType.Static).CreateRectangle(w, h, 1f, AVector2.Zero), Targets, Shots);

        var bodies = new List<Body>();
        foreach (var p in positions)
        {
            var b = Configure(world.CreateBody(new AVector2(p.X, p.Y), 0, AetherBodyType.Dynamic));
            b.LinearDamping = 10f;
            b.CreateCircle(EnemyRadius, 1f).CollisionCategories = Bodies;
            bodies.Add(b);
        }
        var random = new Random(11);
        var shots = new List<Body>();
        for (int i = 0; i < shotCount; i++)
        {
            var s = Configure(world.CreateBody(AVector2.Zero, 0, AetherBodyType.Dynamic));
            Sensor(s.CreateCircle(SkillTemplates.ShotRadius, 1f), Shots, Targets);
            Aim(s, positions, random, hero);
            shots.Add(s);
        }

        for (int i = 0; i < WarmFrames; i++) Step(world, bodies, shots, positions, random, hero);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Step(world, bodies, shots, positions, random, hero);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / frames;
        return new Program.Figures(ms, bytes, ms, bytes, shotCount);
    }

    static Body Configure(Body b)
    {
        b.FixedRotation = true;
        b.IgnoreCCD = true;
        b.SleepingAllowed = false;
        return b;
    }

    static void Sensor(nkast.Aether.Physics2D.Dynamics.Fixture f, Category own, Category meets)
    {
        f.IsSensor = true;
        f.CollisionCategories = own;
        f.CollidesWith = meets;
    }

    /// <summary>From an enemy in view toward the hero, at the aimed shot's speed.</summary>
    static void Aim(Body shot, List<Vector3> positions, Random random, AVector2 hero)
    {
        float top = FieldLayout.ViewCenterY + FieldLayout.ViewHalfHeight - 0.5f;
        Vector3 p;
        do p = positions[random.Next(positions.Count)]; while (p.Y > top);
        var from = new AVector2(p.X, p.Y + GameBattle.EnemyMuzzleLift);
        var d = hero - from;
        d.Normalize();
        shot.Position = from;
        shot.LinearVelocity = d * new EnemyLevers().aimed_shot_speed;
    }

    static void Step(AetherWorld world, List<Body> bodies, List<Body> shots, List<Vector3> positions, Random random, AVector2 hero)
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
        for (int i = 0; i < shots.Count; i++)
        {
            var p = shots[i].Position;
            if ((p - hero).LengthSquared() < 0.36f || MathF.Abs(p.X) > hw || MathF.Abs(p.Y) > hh) Aim(shots[i], positions, random, hero);
        }
        world.Step(World.FixedStep);
    }
}
