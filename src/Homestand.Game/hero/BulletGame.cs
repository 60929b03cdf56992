using Homestand.Engine;

namespace Homestand;

/// <summary>An ordinary projectile of either side; the physics moves it, the hit rules decide what it does.</summary>
public sealed class BulletGame : Component
{
    public bool bullet_us;
    public int bullet_index;
    public int bullet_atk;
    public float bullet_scale;
    public int can_through;
    public int can_deal;
    public float bullet_angle;
    public float counter_bullet;
    public SkillAll skill_data;

    public void init(bool is_us) { } // stub
}

/// <summary>The bomb a partner shot leaves where it hits.</summary>
public sealed class EfxDanBomb : Component
{
    public AnimationPlayer efx_bomb;
    public int bomb_atk;

    public void init() { } // stub
    public void OnAnimationEvent(string type, string name) { } // stub
}

/// <summary>The slowing area a partner shot leaves where it hits.</summary>
public sealed class SpAtk8 : Component
{
}

/// <summary>One of the four walls kept at the edges of the view.</summary>
public sealed class BulletWide : Component
{
    public int wide_index;
    public int wide_type;
}
