using System.Numerics;
using Homestand.Engine;

namespace Homestand;

/// <summary>
/// The roaming body of skill 1: crosses the field diagonally at a constant speed, turns at the walls
/// and strikes every enemy it touches. It moves itself; the physics only reports its contacts.
/// </summary>
public sealed class SpAtk1 : Component
{
    public float move_x;
    public float move_y;
    /// <summary>The wall that last took part in a contact; −1 at placement.</summary>
    public int coll_wide_index;
    public SkillAll skill_data;

    public void init(SkillAll t_data)
    {
        skill_data = t_data;
        move_x = 1f;
        if (World.Random.Range(0, 2) == 1) move_x = -1f;
        move_y = 1f;
        if (World.Random.Range(0, 2) == 1) move_y = -1f;
        coll_wide_index = -1;
    }

    public void Reflash(SkillAll t_data) => skill_data = t_data;

    protected override void FixedUpdate(float dt)
    {
        float s = skill_data.skill_value[0];
        GameObject.LocalPosition += new Vector3(move_x * s * dt, move_y * s * dt, 0);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Tag == "enemy_body")
        {
            go.GetComponentInParent<EnemyGame>()?.addHit(App.base_atk_add, 0);
            return;
        }
        if (go.Tag != "bullet_wide") return;
        var wide = go.GetComponentInParent<BulletWide>();
        // The wall it turned at last cannot turn it back while the body still overlaps it.
        if (wide == null || wide.wide_index == coll_wide_index) return;
        if (wide.wide_type == 1) move_y = -move_y;
        else if (wide.wide_type == 0) move_x = -move_x;
        coll_wide_index = wide.wide_index;
    }
}

/// <summary>
/// The chain shot of skill 4: strikes the first enemy it touches that does not bear its number,
/// marks it, and while hops are left has the next shot fired from there at the nearest other enemy.
/// </summary>
public sealed class SpBulletAtk1 : Component
{
    public int bullet_atk;
    /// <summary>The number this shot carries, from its skill record's chain counter.</summary>
    public int bullet_index;
    /// <summary>Hops still allowed after this shot's hit.</summary>
    public int can_jian;
    public SkillAll skill_data;
    public RigidBody2D rbody;

    /// <summary>
    /// The number of the shot whose hit fired this one (a hop), or null for the first shot of a chain.
    /// A hop starts half a unit above the point of that hit, usually still inside the enemy just struck,
    /// which bears that number; the hop passes it, so the chain moves on to another enemy.
    /// </summary>
    internal int? hop_from_index;

    public void init(SkillAll t_data, int t_atk)
    {
        skill_data = t_data;
        bullet_atk = t_atk;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Tag == "side") World.Destroy(GameObject);
        if (go.Tag != "enemy_body") return;
        var enemy = go.GetComponentInParent<EnemyGame>();
        if (enemy == null || enemy.bullet_flash_index == bullet_index) return;
        if (hop_from_index == enemy.bullet_flash_index) return;
        enemy.bullet_flash_index = bullet_index;
        enemy.addHit(bullet_atk, 0);
        if (can_jian >= 1)
        {
            can_jian--;
            GameBattle.Instance.addSkill_atk6_tan(skill_data, GameObject.Position, 0f, bullet_atk, bullet_index, can_jian);
        }
        World.Destroy(GameObject);
    }
}
