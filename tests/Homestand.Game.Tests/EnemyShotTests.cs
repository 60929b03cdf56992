/*
 * Exercises the enemy shot spawners and the shot templates on a live SkillScene. The first class
 * calls a spawner, or lets a shooter fire, then steps frames through s.H and checks heading,
 * damage and cleanup. The second instantiates templates directly and checks the tags, bodies,
 * triggers and sprites that hits and drawing rest on. Damage is read from the static counter
 * App.game_del_hp, so a test builds its own scene before reading it.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.Rendering;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;
using static Homestand.Tests.SkillScene;

namespace Homestand.Tests;

public class EnemyShotTests
{
    /// <summary>
    /// Rotation 0 points up and positive angles turn counter-clockwise, so a shooter on the left
    /// (dx -4) needs -90 to fire right. At dy 0.1 the muzzle is at 0.1 + 0.3 = 0.4, level with the
    /// aim point. At dy 0 the line rises 0.1 over 4 units, which is 1.432 degrees, hence -88.568.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, -180f)]
    [InlineData(-4f, 0.1f, -90f)]
    [InlineData(4f, 0.1f, 90f)]
    // Level with the hero the muzzle (0.3 up) sits below the aim point (0.4 up): slightly upward.
    [InlineData(-4f, 0f, -88.568f)]
    public void The_shooter_aims_at_the_point_above_the_hero(float dx, float dy, float r)
    {
        var s = new SkillScene();
        var hero = s.Battle.hero.sp_role.GameObject.Position;
        var pos = hero + new Vector3(dx, dy, 0);
        s.Battle.shots.addBullet_enemy3(pos, 4);
        var shot = Assert.Single(s.Shots<BulletGame>());
        Near(r, shot.GameObject.LocalRotation, 0.01f);
        Assert.Equal(pos + new Vector3(0, 0.3f, 0), shot.GameObject.LocalPosition);
        Assert.Equal((false, 4, 103, 0, 0), (shot.bullet_us, shot.bullet_atk, shot.bullet_index, shot.can_through, shot.can_deal));

        // One default frame holds one physics step, after which the body's velocity can be read.
        s.H.Frame();
        var v = shot.GameObject.GetComponent<RigidBody2D>()!.Velocity;
        // Turning the up axis by the expected angle gives the flight direction; for r = -90 the
        // velocity must be (speed, 0).
        var dir = GameObject.Rotate(Vector2.UnitY, r);
        // A fresh EnemyLevers holds the default speed, so this check needs a scene that does not
        // override aimed_shot_speed.
        float speed = new EnemyLevers().aimed_shot_speed;
        Near(speed * dir.X, v.X, 0.01f);
        Near(speed * dir.Y, v.Y, 0.01f);
    }

    [Theory]
    [InlineData(-3f, 7f)]
    [InlineData(2.5f, 5f)]
    public void A_shooter_on_the_field_hits_the_hero_for_its_attack(float dx, float dy)
    {
        var s = new SkillScene();
        var hero = s.Battle.hero.sp_role.GameObject.Position;
        var shooter = s.Enemy(hero + new Vector3(dx, dy, 0), kind: EnemyType.Enemy4);
        // Set before the first shot appears, so finding 3 on the shot and again in the damage
        // counter follows the value from shooter to shot to hero.
        shooter.enemy_atk = 3;
        s.H.RunUntil(() => s.Shots<BulletGame>().Count > 0, maxFrames: 100);
        var shot = Assert.Single(s.Shots<BulletGame>());
        Assert.Equal((false, 3, 103), (shot.bullet_us, shot.bullet_atk, shot.bullet_index));
        s.H.RunUntil(() => App.game_del_hp > 0, maxFrames: 900);
        Assert.Equal(3, App.game_del_hp);
        // Destruction may still be pending in the frame that dealt the damage, so either state
        // counts as spent.
        Assert.True(shot.GameObject.IsDestroying || shot.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(5, 8)]
    [InlineData(12, 3)]
    public void A_pattern_spreads_enemy_shots_from_a_point_above_the_enemy(int pattern, int count)
    {
        var s = new SkillScene();
        var pos = new Vector3(1, 2, 0);
        if (pattern == 5) s.Battle.shots.addBullet_enemy5(pos, 6);
        else s.Battle.shots.addBullet_enemy12(pos, 6);
        // The spawner adds one root to the layer and hangs the shots under it, so the root keeps
        // rotation 0 and each child carries its own heading.
        var root = Assert.Single(s.Shots());
        Assert.Equal(pos + new Vector3(0, 0.3f, 0), root.LocalPosition);
        Assert.Equal(0f, root.LocalRotation);
        var shots = root.Children.Select(c => c.GetComponent<BulletGame>()!).ToList();
        Assert.Equal(count, shots.Count);
        Assert.All(shots, b =>
        {
            Assert.Equal((false, 6, 103, 0), (b.bullet_us, b.bullet_atk, b.bullet_index, b.can_deal));
            Assert.Equal("bullet", b.GameObject.Tag);
        });

        s.H.Frames(10);
        var centre = new Vector2(pos.X, pos.Y + 0.3f);
        foreach (var b in shots)
        {
            var p = b.GameObject.Position;
            var moved = new Vector2(p.X, p.Y) - centre;
            // Ten frames are 0.2 s, so a shot must average more than one unit per second. The
            // check also keeps Normalize below from getting a zero vector.
            Assert.True(moved.Length() > 0.2f);
            // Each shot flies along its own up axis.
            Near(1f, Vector2.Dot(Vector2.Normalize(moved), b.GameObject.Up), 0.01f);
        }
        // An up axis with Y under -0.9 lies within about 26 degrees of straight down.
        if (pattern == 12) Assert.All(shots, b => Assert.True(b.GameObject.Up.Y < -0.9f));
    }

    [Fact]
    public void A_pattern_goes_once_its_last_shot_is_gone()
    {
        var s = new SkillScene();
        s.Battle.shots.addBullet_enemy5(new Vector3(0, 2, 0), 1);
        var root = Assert.Single(s.Shots());
        // Copied, because the loop below destroys children of the same root.
        var shots = root.Children.ToList();
        foreach (var c in shots.Skip(1)) s.World.Destroy(c);
        s.H.Frames(2);
        // One shot is still alive here, so the root has to stay; removing it early would take that
        // shot with it.
        Assert.False(root.IsDestroying);
        s.World.Destroy(shots[0]);
        s.H.Frames(2);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_burst_shot_hurts_the_hero_and_is_spent()
    {
        var s = new SkillScene();
        var hero = s.Battle.hero.sp_role.GameObject.Position;
        s.Battle.shots.addBullet_enemy12(hero + new Vector3(0, 1.2f, 0), 2);
        // The run stops at the first frame with damage, so a total of 2 means that one shot's
        // attack had counted by then, not all three.
        s.H.RunUntil(() => App.game_del_hp > 0, maxFrames: 100);
        Assert.Equal(2, App.game_del_hp);
    }
}

public class SkillTemplateTests
{
    static readonly string[] ShotNames =
    {
        "bullet_partner0", "bullet_partner1", "bullet_partner2", "bullet_partner3", "bullet_partner4",
        "sp_bullet_atk6", "enemy_bullet3", "enemy_bullet5", "enemy_bullet12",
    };

    public static TheoryData<string> ShotTemplates => new(ShotNames);

    /// <summary>
    /// Partner names fall through to the last arm, which turns the final character into a slot:
    /// "bullet_partner3" gives '3' - '0' = 3. A new name without a trailing slot digit needs its
    /// own arm.
    /// </summary>
    static Template Find(GameBattle b, string name) => name switch
    {
        "sp_bullet_atk6" => b.hero.sp_bullet_atk6,
        "enemy_bullet3" => b.shots.enemy_bullet3,
        "enemy_bullet5" => b.shots.enemy_bullet5,
        "enemy_bullet12" => b.shots.enemy_bullet12,
        _ => b.hero.bullet_partner[name[^1] - '0'],
    };

    [Theory]
    [MemberData(nameof(ShotTemplates))]
    public void Every_shot_is_a_tagged_trigger_on_a_dynamic_body_that_cannot_skip_an_enemy(string name)
    {
        var s = new SkillScene();
        var go = s.World.Instantiate(Find(s.Battle, name), new Vector3(0, 30, 0), 0f, s.Battle.field.bullet_layer);
        Assert.Equal("bullet", go.Tag);
        // A burst's root only holds its shots, so the physics parts are checked on the children;
        // other templates are the shot itself.
        var shots = go.GetComponent<EnemyBurst>() != null ? go.Children.ToList() : new List<GameObject> { go };
        foreach (var shot in shots)
        {
            Assert.Equal("bullet", shot.Tag);
            // With a step of 0.02 s the travel check below comes to 0.32 / Mass < 0.35. A mass of
            // 1 passes, while one under about 0.92 fails.
            var body = shot.GetComponent<RigidBody2D>()!;
            Assert.Equal(BodyType.Dynamic, body.BodyType);
            var circle = shot.GetComponent<CircleCollider2D>()!;
            Assert.True(circle.IsTrigger);
            // The strongest push any spawner gives a shot is 800; its travel per step stays below an
            // enemy's hit radius, so no contact is stepped over.
            Assert.True(800f * World.FixedStep / body.Mass * World.FixedStep < 0.35f);
            Assert.False(string.IsNullOrEmpty(shot.GetComponent<SpriteRenderer>()!.Sprite));
        }
    }

    [Fact]
    public void The_shots_look_different_from_one_another()
    {
        var s = new SkillScene();
        var keys = ShotNames.Select(name =>
        {
            var go = s.World.Instantiate(Find(s.Battle, name), new Vector3(0, 30, 0), 0f, s.Battle.field.bullet_layer);
            // The first child stands for the whole burst, so sprites are compared between
            // templates and not within one.
            var shot = go.GetComponent<EnemyBurst>() != null ? go.Children[0] : go;
            return shot.GetComponent<SpriteRenderer>()!.Sprite;
        }).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Partner_slots_carry_the_kinds_the_volleys_expect()
    {
        var s = new SkillScene();
        // The position in bullet_partner must equal the bullet_index of the shot made from it;
        // reordering the slots breaks this.
        var kinds = s.Battle.hero.bullet_partner.Select(t =>
            s.World.Instantiate(t, new Vector3(0, 30, 0), 0f, s.Battle.field.bullet_layer).GetComponent<BulletGame>()!.bullet_index);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, kinds);
    }

    [Fact]
    public void The_bomb_the_area_and_the_roaming_body_carry_their_tags_and_triggers()
    {
        var s = new SkillScene();
        (Template t, string tag, GameObject layer)[] cases =
        {
            (s.Battle.hero.efx_atk2_bomb, "efx", s.Battle.field.sp_layer),
            (s.Battle.hero.atk8_area, "jianshu", s.Battle.field.hun_layer),
            (s.Battle.hero.sp_atk1, "sp_atk1", s.Battle.field.bullet_layer),
        };
        foreach (var (t, tag, layer) in cases)
        {
            var go = s.World.Instantiate(t, Vector3.Zero, 0f, layer);
            Assert.Equal(tag, go.Tag);
            Assert.True(go.GetComponent<CircleCollider2D>()!.IsTrigger);
            Assert.NotNull(go.GetComponent<RigidBody2D>());
        }
    }

    [Fact]
    public void Skills_granted_at_launch_reach_the_roster()
    {
        var s = new SkillScene(options: new GameOptions { GrantSkills = new[] { (3, 1), (1, 0) } });
        s.H.Skills.initGame();
        // The roster starts with (0, 0), and the granted pairs follow in the order given,
        // unsorted.
        Assert.Equal(new[] { (0, 0), (3, 1), (1, 0) },
            s.H.Skills.game_skill_list.Select(r => (r.sk_index, r.sk_level)));
    }
}
