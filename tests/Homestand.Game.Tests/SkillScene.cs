using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Tests;

/// <summary>
/// The real scene with the battlefield active but its gate held (no spawning, no walls moving), the
/// hero's statistics set by hand, and helpers to put enemies, targets and skill records on the field.
/// </summary>
public sealed class SkillScene
{
    public SkillScene(int seed = 1, GameOptions? options = null)
    {
        H = new GameHarness(seed, options: options);
        Battle.GameObject.SetActive(true);
        Battle.game_battle_state = WaveGate.Closed;
        Battle.field.game_state = StateType.None;
        App.base_atk_add = 3;
        App.base_atk_speed = 1f;
        App.base_hp_add = 10;
        App.game_del_hp = 0;
    }

    public GameHarness H { get; }
    public World World => H.World;
    public GameBattle Battle => H.Battle;

    /// <summary>A record of skill <paramref name="index"/> at level 0 with these values (the rest 0), taken as they are, unchecked.</summary>
    public static SkillAll Skill(int index, params float[] values)
    {
        var v = new float[SkillValues.Length];
        values.CopyTo(v, 0);
        return new SkillAll(index, 0, SkillDefinition.Of(index, "", "", v));
    }

    /// <summary>
    /// A real enemy of that kind (the boss from its own template), made active at once and held in place:
    /// it does not walk, and its body is a trigger so that neighbours placed close together do not shove
    /// each other apart.
    /// </summary>
    public EnemyGame Enemy(Vector3 pos, int hp = 100, EnemyType kind = EnemyType.Enemy0)
    {
        var template = kind == EnemyType.Boss ? Battle.waves.sp_boss[0] : Battle.field.sp_enemy[(int)kind];
        var go = World.Instantiate(template, pos, 0f, Battle.field.sp_layer);
        var e = go.GetComponent<EnemyGame>()!;
        e.init(Battle.field);
        e.enemy_hp = hp;
        e.enemy_max_hp = hp;
        e.move_speed = 0f;
        CollisionLayers.SetEnemyBodySolid(e.capsuleCollider2D, false);
        return e;
    }

    /// <summary>A bare target: an object that volleys see as an enemy, with no body and no behaviour.</summary>
    public EnemyGame Target(Vector3 pos, int flashIndex = -1)
    {
        var go = World.CreateObject("target", Battle.field.sp_layer);
        go.Tag = "game_enemy";
        go.LocalPosition = pos;
        var e = go.AddComponent<EnemyGame>();
        e.bullet_flash_index = flashIndex;
        return e;
    }

    public List<GameObject> Shots() => H.ChildrenTagged(Battle.field.bullet_layer, "bullet");

    public List<T> Shots<T>() where T : class => Shots().Select(s => s.GetComponent<T>()!).Where(c => c != null).ToList();

    /// <summary>A static trigger box with a tag, standing in for an edge or a wall, on that one's collision layer.</summary>
    public GameObject Box(string tag, Vector3 pos, Vector2 size, int layer)
    {
        var go = World.CreateObject(tag);
        go.Tag = tag;
        go.LocalPosition = pos;
        go.AddComponent(new BoxCollider2D { IsTrigger = true, Size = size, Layer = layer });
        return go;
    }

    /// <summary>A hero shot of a partner slot, set up as a volley would, standing still at a place.</summary>
    public BulletGame HeroShot(int slot, Vector3 pos, int atk = 3, int through = 0, SkillAll? skill = null)
    {
        var go = World.Instantiate(Battle.hero.bullet_partner[slot], pos, 0f, Battle.field.bullet_layer);
        var b = go.GetComponent<BulletGame>()!;
        b.init(true, Battle.hero);
        b.bullet_atk = atk;
        b.can_through = through;
        b.skill_data = skill;
        return b;
    }

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);
}
