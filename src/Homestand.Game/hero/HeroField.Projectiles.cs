using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;

namespace Homestand.Game.hero;

// Bombs, slowing areas, the roaming body, and the enemies' shots, which are shots of the same kind as the hero's.
public sealed partial class HeroField
{
    public const float EnemyShotForce = 300f;
    /// <summary>An enemy shot leaves 0.3 above the shooter and aims 0.4 above the hero.</summary>
    public const float EnemyMuzzleLift = 0.3f;
    public const float EnemyAimLift = 0.4f;

    readonly List<BulletGame> enemy_shots = new();

    public void addAtk2Bomb(Vector3 pos, int t_atk, float t_scale)
    {
        var go = world.Instantiate(efx_atk2_bomb, pos, 0f, field.sp_layer);
        var bomb = go.GetComponent<EfxDanBomb>();
        bomb.init();
        bomb.bomb_atk = t_atk;
        go.LocalScale = new Vector3(t_scale, t_scale, 1);
    }

    /// <summary>The area only slows; <paramref name="t_atk"/> is not consulted.</summary>
    public void addAtk8Area(Vector3 pos, int t_atk, float t_scale)
    {
        var go = world.Instantiate(atk8_area, pos, 0f, field.hun_layer);
        go.LocalScale = new Vector3(t_scale, t_scale, 1);
    }

    /// <summary>Keeps the four walls on the edges of the view, whatever the window's aspect.</summary>
    public void addSkill_atk1(SkillAll t_data, Vector3 pos)
    {
        spAtk1 = world.Instantiate(sp_atk1, pos + new Vector3(0, 1, 0), 0f, field.bullet_layer);
        spAtk1.GetComponent<SpAtk1>().init(t_data);
        spAtk1.LocalScale = roamScale(t_data);
    }

    /// <summary>Hands the placed body an upgraded record: new speed and size, same place and direction.</summary>
    public void dealSkill_atk1(SkillAll t_data)
    {
        if (spAtk1 == null || spAtk1.IsDestroying) return;
        spAtk1.GetComponent<SpAtk1>().Reflash(t_data);
        spAtk1.LocalScale = roamScale(t_data);
    }

    static Vector3 roamScale(SkillAll t_data)
    {
        float s = RoamingBody.Of(t_data).Scale;
        return new Vector3(s, s, 1);
    }

    /// <summary>The shooter's aimed shot at the hero.</summary>
    public void addBullet_enemy3(Vector3 pos, int t_atk)
    {
        var h = sp_role.GameObject.Position;
        var o = pos + new Vector3(0, EnemyMuzzleLift, 0);
        var a = h + new Vector3(0, EnemyAimLift, 0);
        float r = signedAngleFromUp(new Vector2(o.X, o.Y), new Vector2(a.X, a.Y));
        var go = world.Instantiate(enemy_bullet3, o, r, field.bullet_layer);
        initEnemyShots(go, t_atk);
        go.GetComponent<RigidBody2D>().AddForce(EnemyShotForce * GameObject.Rotate(Vector2.UnitY, r));
    }

    /// <summary>The death burst of an Enemy5; its template spreads it.</summary>
    public void addBullet_enemy5(Vector3 pos, int t_atk) => addEnemyPattern(enemy_bullet5, pos, t_atk);

    /// <summary>The third enemy pattern; no enemy kind fires it.</summary>
    public void addBullet_enemy12(Vector3 pos, int t_atk) => addEnemyPattern(enemy_bullet12, pos, t_atk);

    void addEnemyPattern(Template template, Vector3 pos, int t_atk)
    {
        var go = world.Instantiate(template, pos + new Vector3(0, EnemyMuzzleLift, 0), 0f, field.bullet_layer);
        initEnemyShots(go, t_atk);
    }

    /// <summary>The enemy-side resets and the damage, on every shot of the clone (a pattern carries several).</summary>
    void initEnemyShots(GameObject go, int t_atk)
    {
        enemy_shots.Clear();
        go.GetComponentsInChildren(enemy_shots, includeInactive: true);
        for (int i = 0; i < enemy_shots.Count; i++)
        {
            enemy_shots[i].init(false);
            enemy_shots[i].bullet_atk = t_atk;
        }
        enemy_shots.Clear();
    }
}
