using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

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
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public RigidBody2D rbody;

    /// <summary>
    /// The number of the shot whose hit fired this one (a hop), or null for the first shot of a chain.
    /// A hop starts half a unit above the point of that hit, usually still inside the enemy just struck,
    /// which bears that number; the hop passes it, so the chain moves on to another enemy.
    /// </summary>
    internal int? hop_from_index;

    /// <summary>The hero's part of the field, given when the shot is made: a hop is fired there.</summary>
    HeroField part;

    public void init(HeroField part, SkillAll t_data, int t_atk)
    {
        this.part = part;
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
        enemy.addHit(bullet_atk, 0, skill_data != null ? skill_data.skill_name : "闪电链", SpNum.ChainType);
        if (can_jian >= 1)
        {
            can_jian--;
            part.addSkill_atk6_tan(skill_data, GameObject.Position, 0f, bullet_atk, bullet_index, can_jian);
        }
        World.Destroy(GameObject);
    }
}
