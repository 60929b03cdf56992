using Homestand.Engine;

namespace Homestand;

/// <summary>The roaming body of skill 1.</summary>
public sealed class SpAtk1 : Component
{
    public float move_x;
    public float move_y;
    public int coll_wide_index;
    public SkillAll skill_data;

    public void init(SkillAll t_data) { } // stub
    public void Reflash(SkillAll t_data) { } // stub
}

/// <summary>The chain shot of skill 4.</summary>
public sealed class SpBulletAtk1 : Component
{
    public int bullet_atk;
    public int bullet_index;
    public int can_jian;
    public SkillAll skill_data;
    public RigidBody2D rbody;

    public void init(SkillAll t_data, int t_atk) { } // stub
}
