using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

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
        float s = RoamingBody.Of(skill_data).Speed;
        GameObject.LocalPosition += new Vector3(move_x * s * dt, move_y * s * dt, 0);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Tag == "enemy_body")
        {
            go.GetComponentInParent<EnemyGame>()?.addHit(App.base_atk_add, 0, skill_data != null ? skill_data.skill_name : "旋风");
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
