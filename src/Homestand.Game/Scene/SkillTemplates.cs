using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.Rendering;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Game.Scene;

/// <summary>
/// Templates of the shots, bombs, areas and the roaming body, set on the battle controller. Every
/// shot is a trigger circle on a dynamic body, pushed once along its up axis: the speed it keeps is
/// force × 0.02 s / mass. Sensors get no continuous collision detection, so each shot's travel per
/// step stays below the radius of an enemy's hit collider (0.4). The enemies' shots take their speed,
/// size and kind from the enemy levers: the mass is what turns the rules' push into that speed.
/// </summary>
public static class SkillTemplates
{
    /// <summary>
    /// 800 × 0.02 / 1.0 = 16 units/s for single and partner shots (0.32 per step), 12 for the fan's 600.
    /// Shots fly at where their target stood; slower ones mostly pass above enemies walking down.
    /// </summary>
    public const float HeroShotMass = 1.0f;
    public const float ShotRadius = 0.15f;
    /// <summary>The ring of the death burst: 8 shots, pushed outward.</summary>
    public const int BurstShots = 8;
    public const float BurstForce = 240f;
    /// <summary>The third pattern: three shots fanned 20° apart around straight down.</summary>
    public const float SlowFanForce = 150f;
    /// <summary>An enemy shot's picture is this many times its trigger circle's diameter: a bright core in a dark rim.</summary>
    const float EnemyShotLook = 1.8f;

    /// <summary>The mass that turns a push of <paramref name="force"/> in one step into <paramref name="speed"/> units a second.</summary>
    public static float MassFor(float force, float speed) => force * World.FixedStep / speed;
    public const float BombRadius = 1.0f;
    public const float BombSeconds = 0.4f;
    public const float AreaRadius = 1.2f;
    public const float RoamRadius = 0.45f;

    const int AreaOrder = -5;
    const int RoamOrder = 15;
    const int ShotOrder = 20;
    const int BombOrder = 25;

    static readonly Color4 HeroShotColor = Color4.FromHex(0xFFF3B0);
    static readonly Color4 BombShotColor = Color4.FromHex(0xFF8A3D);
    static readonly Color4 FanShotColor = Color4.FromHex(0x7FE3F0);
    static readonly Color4 SpareShotColor = Color4.FromHex(0xB8E986);
    static readonly Color4 SlowShotColor = Color4.FromHex(0x8FB8FF);
    static readonly Color4 ChainShotColor = Color4.FromHex(0xD7A8FF);
    static readonly Color4 EnemyShotColor = Color4.FromHex(0xFF4D5E);
    static readonly Color4 BurstShotColor = Color4.FromHex(0xFF6FB1);
    static readonly Color4 SlowFanColor = Color4.FromHex(0xFFB347);
    static readonly Color4 AreaColor = Color4.FromHex(0x7FB4FF, 0.8f);
    static readonly Color4 BombColor = Color4.FromHex(0xFFB03D, 0.85f);
    static readonly Color4 RoamColor = Color4.FromHex(0xE8F4FF);

    public static void Build(SceneContext ctx)
    {
        var battle = ctx.Battle;
        battle.hero.bullet_partner = new[]
        {
            HeroShot("bullet_partner0", ShotKind.Arrow, "shot/hero0", HeroShotColor),
            HeroShot("bullet_partner1", ShotKind.BombShot, "shot/partner1", BombShotColor, new Vector2(0.32f, 0.32f)),
            HeroShot("bullet_partner2", ShotKind.FanShot, "shot/partner2", FanShotColor),
            HeroShot("bullet_partner3", ShotKind.SpareShot, "shot/partner3", SpareShotColor),
            HeroShot("bullet_partner4", ShotKind.FrostShot, "shot/partner4", SlowShotColor, new Vector2(0.32f, 0.32f)),
        };
        battle.hero.sp_bullet_atk6 = ChainShot();
        var enemy = ctx.Levers.enemy;
        var aimed = new EnemyShotKind(MassFor(EnemyShots.EnemyShotForce, enemy.aimed_shot_speed), enemy.shot_radius,
            enemy.aimed_shot_spent ? ShotKind.EnemySpent : ShotKind.EnemyPassing);
        battle.shots.enemy_bullet3 = new Template("enemy_bullet3", w => EnemyShot(w, "enemy_bullet3", null, "shot/enemy3", EnemyShotColor, aimed)) { Pooled = true };
        battle.shots.enemy_bullet5 = Pattern("enemy_bullet5", BurstForce, "shot/enemy5", BurstShotColor, Ring(BurstShots),
            new EnemyShotKind(MassFor(BurstForce, enemy.burst_shot_speed), enemy.shot_radius, ShotKind.EnemySpent));
        battle.shots.enemy_bullet12 = Pattern("enemy_bullet12", SlowFanForce, "shot/enemy12", SlowFanColor, new[] { 180f, 160f, 200f },
            new EnemyShotKind(MassFor(SlowFanForce, enemy.slow_fan_speed), enemy.shot_radius, ShotKind.EnemySpent));
        battle.hero.efx_atk2_bomb = Bomb();
        battle.hero.atk8_area = Area();
        battle.hero.sp_atk1 = RoamingBody();
        ctx.Skills.dev_grant_skills = ctx.Options.GrantSkills;
    }

    /// <summary>A shot's root: tag "bullet", a dynamic body, a trigger circle and an upright sprite pointing along its flight.</summary>
    static GameObject ShotObject(World w, string name, GameObject parent, float mass, string sprite, Color4 color, Vector2 size, int layer,
        float radius = ShotRadius)
    {
        var go = w.CreateObject(name, parent);
        go.Tag = "bullet";
        go.AddComponent(new RigidBody2D { BodyType = BodyType.Dynamic, Mass = mass });
        go.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = radius, Layer = layer });
        go.AddComponent(new SpriteRenderer { Sprite = sprite, Color = color, Size = size, SortingOrder = ShotOrder });
        return go;
    }

    /// <summary>A shot's picture: large enough to follow at the smallest window (about 9 × 20 pixels there).</summary>
    static readonly Vector2 DartSize = new(0.28f, 0.62f);
    /// <summary>The chain shot is drawn larger than a dart, so its hops from enemy to enemy stand out.</summary>
    static readonly Vector2 ChainSize = new(0.5f, 0.8f);

    static Template HeroShot(string name, int kind, string sprite, Color4 color, Vector2? size = null) =>
        new(name, w =>
        {
            var go = ShotObject(w, name, null, HeroShotMass, sprite, color, size ?? DartSize, CollisionLayers.HeroShot);
            go.AddComponent(new BulletGame { bullet_index = kind, bullet_scale = 1f });
            // The bomb shot is not stopped by the edges of the view; it goes once well past them.
            if (kind == ShotKind.BombShot) go.AddComponent<OffFieldRemover>();
            return go;
        }) { Pooled = true };

    static Template ChainShot() =>
        new("sp_bullet_atk6", w =>
        {
            var go = ShotObject(w, "sp_bullet_atk6", null, HeroShotMass, "shot/chain", ChainShotColor, ChainSize, CollisionLayers.HeroShot);
            var chain = go.AddComponent<SpBulletAtk1>();
            chain.rbody = go.GetComponent<RigidBody2D>();
            return go;
        }) { Pooled = true };

    /// <summary>An enemy shot's body: its mass (hence speed), trigger radius and kind (<see cref="ShotKind.EnemySpent"/> or <see cref="ShotKind.EnemyPassing"/>).</summary>
    readonly record struct EnemyShotKind(float Mass, float Radius, int BulletIndex);

    static GameObject EnemyShot(World w, string name, GameObject parent, string sprite, Color4 color, EnemyShotKind kind)
    {
        float look = kind.Radius * 2 * EnemyShotLook;
        var go = ShotObject(w, name, parent, kind.Mass, sprite, color, new Vector2(look, look), CollisionLayers.EnemyShot, kind.Radius);
        go.AddComponent(new BulletGame { bullet_index = kind.BulletIndex, bullet_scale = 1f });
        return go;
    }

    static float[] Ring(int count)
    {
        var angles = new float[count];
        for (int i = 0; i < count; i++) angles[i] = i * 360f / count;
        return angles;
    }

    /// <summary>A pattern root holding one enemy shot per angle, all at its centre, each turned to fly along its angle.</summary>
    static Template Pattern(string name, float force, string sprite, Color4 color, float[] angles, EnemyShotKind kind) =>
        new(name, w =>
        {
            var root = w.CreateObject(name);
            root.Tag = "bullet";
            root.AddComponent(new EnemyBurst { push_force = force });
            for (int i = 0; i < angles.Length; i++)
                EnemyShot(w, name + "_" + i, root, sprite, color, kind).LocalRotation = angles[i];
            return root;
        });

    static Template Bomb() =>
        new("efx_atk2_bomb", w =>
        {
            var go = w.CreateObject("efx_atk2_bomb");
            go.Tag = "efx";
            // A dynamic body: a trigger on it sees enemies whatever their own body type.
            go.AddComponent(new RigidBody2D { BodyType = BodyType.Dynamic });
            go.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = BombRadius, Layer = CollisionLayers.HeroBlast });
            var anim = go.AddComponent(new AnimationPlayer
            {
                Skin = "efx_bomb",
                Tint = BombColor,
                Size = new Vector2(BombRadius * 2, BombRadius * 2),
                SortingOrder = BombOrder,
            });
            anim.AddClip("efx_bomb", BombSeconds, 1);
            go.AddComponent<EfxDanBomb>().efx_bomb = anim;
            return go;
        }) { Pooled = true };

    static Template Area() =>
        new("atk8_area", w =>
        {
            var go = w.CreateObject("atk8_area");
            go.Tag = "jianshu";
            go.AddComponent(new RigidBody2D { BodyType = BodyType.Dynamic });
            go.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = AreaRadius, Layer = CollisionLayers.HeroBlast });
            go.AddComponent(new SpriteRenderer
            {
                Sprite = "area/slow",
                Color = AreaColor,
                Size = new Vector2(AreaRadius * 2, AreaRadius * 2),
                SortingOrder = AreaOrder,
            });
            go.AddComponent<SpAtk8>();
            return go;
        }) { Pooled = true };

    /// <summary>
    /// The roaming body moves itself each step; a dynamic body still gets its trigger contacts with
    /// the static walls and the enemies (a kinematic one would see only dynamic bodies).
    /// </summary>
    static Template RoamingBody() =>
        new("sp_atk1", w =>
        {
            var go = w.CreateObject("sp_atk1");
            go.Tag = "sp_atk1";
            go.AddComponent(new RigidBody2D { BodyType = BodyType.Dynamic });
            go.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = RoamRadius, Layer = CollisionLayers.Roamer });
            go.AddComponent(new SpriteRenderer
            {
                Sprite = "body/roam",
                Color = RoamColor,
                Size = new Vector2(RoamRadius * 2, RoamRadius * 2),
                SortingOrder = RoamOrder,
            });
            go.AddComponent<SpAtk1>();
            return go;
        });
}
