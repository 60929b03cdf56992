using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>
/// The enemies' shots, a part of the battle made with the hero's part of the field, whose hero they
/// strike; the field asks for them through <see cref="IEnemyShots"/>. They are shots of the same kind
/// as the hero's (<see cref="BulletGame"/>, set up as an enemy's), which is why they are made in this room.
/// </summary>
public sealed class EnemyShots : IEnemyShots
{
    public Template enemy_bullet3;
    public Template enemy_bullet5;
    public Template enemy_bullet12;

    public const float EnemyShotForce = 300f;
    /// <summary>An enemy shot leaves 0.3 above the shooter and aims 0.4 above the hero.</summary>
    public const float EnemyMuzzleLift = 0.3f;
    public const float EnemyAimLift = 0.4f;

    readonly HeroField hero;
    readonly List<BulletGame> enemy_shots = new();
    World world;

    public EnemyShots(HeroField hero) => this.hero = hero;

    /// <summary>The world the shots are made in, given as the battle wakes.</summary>
    public void open(World world) => this.world = world;

    /// <summary>The shooter's aimed shot at the hero.</summary>
    public void addBullet_enemy3(Vector3 pos, int t_atk)
    {
        var h = hero.sp_role.GameObject.Position;
        var o = pos + new Vector3(0, EnemyMuzzleLift, 0);
        var a = h + new Vector3(0, EnemyAimLift, 0);
        float r = HeroField.signedAngleFromUp(new Vector2(o.X, o.Y), new Vector2(a.X, a.Y));
        var go = world.Instantiate(enemy_bullet3, o, r, hero.field.bullet_layer);
        initEnemyShots(go, t_atk);
        go.GetComponent<RigidBody2D>().AddForce(EnemyShotForce * GameObject.Rotate(Vector2.UnitY, r));
    }

    /// <summary>The death burst of an Enemy5; its template spreads it.</summary>
    public void addBullet_enemy5(Vector3 pos, int t_atk) => addEnemyPattern(enemy_bullet5, pos, t_atk);

    /// <summary>The third enemy pattern, which no enemy kind fires. Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public void addBullet_enemy12(Vector3 pos, int t_atk) => addEnemyPattern(enemy_bullet12, pos, t_atk);

    void addEnemyPattern(Template template, Vector3 pos, int t_atk)
    {
        var go = world.Instantiate(template, pos + new Vector3(0, EnemyMuzzleLift, 0), 0f, hero.field.bullet_layer);
        initEnemyShots(go, t_atk);
    }

    /// <summary>The enemy-side resets and the damage, on every shot of the clone (a pattern carries several).</summary>
    void initEnemyShots(GameObject go, int t_atk)
    {
        enemy_shots.Clear();
        go.GetComponentsInChildren(enemy_shots, includeInactive: true);
        for (int i = 0; i < enemy_shots.Count; i++)
        {
            enemy_shots[i].init(false, hero);
            enemy_shots[i].bullet_atk = t_atk;
        }
        enemy_shots.Clear();
    }
}
