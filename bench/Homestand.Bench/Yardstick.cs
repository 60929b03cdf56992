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
internal sealed class Yardstick : Steps
{
    public readonly record struct Circle(Vector2 Position, float Radius);

    const int WarmFrames = 400;
    static readonly float ShotSpeed = new EnemyLevers().aimed_shot_speed;

    readonly AetherWorld world;
    readonly List<Body> bodies = new();
    readonly Shot[] shots;
    readonly List<Circle> circles;
    readonly Random random = new(11);
    readonly AVector2 hero;

    /// <summary>The bare world of <paramref name="circles"/> and <paramref name="shotCount"/> shots, warmed up, to be measured for <paramref name="frames"/>.</summary>
    public Yardstick(List<Circle> circles, int shotCount, int frames) : base(frames)
    {
        this.circles = circles;
        // The library runs as the engine runs it: no body here or there uses continuous collision.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world = new AetherWorld(AVector2.Zero);
        var home = world.CreateBody(new AVector2(FieldLayout.Home.X, FieldLayout.Home.Y), 0, AetherBodyType.Static);
        home.CreateRectangle(FieldLayout.HomeWallSize.X, FieldLayout.HomeWallSize.Y, 1f,
            new AVector2(FieldLayout.HomeWallOffset.X, FieldLayout.HomeWallOffset.Y));
        hero = new AVector2(FieldLayout.Hero.X, FieldLayout.Hero.Y + EnemyShots.EnemyAimLift);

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
        shots = new Shot[shotCount];
        for (int i = 0; i < shotCount; i++) shots[i] = Aim(circles, random, hero);
        for (int i = 0; i < WarmFrames; i++) Step();
    }

    protected override (TimeSpan Time, long Bytes)? Library => null;
    protected override int Shots => shots.Length;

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

    protected override void Step()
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
