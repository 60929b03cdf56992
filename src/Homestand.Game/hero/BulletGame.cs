using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>An ordinary projectile of either side; the physics moves it, the hit rules decide what it does.</summary>
public sealed class BulletGame : Component
{
    public bool bullet_us;
    public int bullet_index;
    public int bullet_atk;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float bullet_scale;
    public int can_through;
    /// <summary>1 once spent: the destroy only lands at the end of the frame, and later contacts of the same step must not count.</summary>
    public int can_deal;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float bullet_angle;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float counter_bullet;
    public SkillAll skill_data;

    /// <summary>The hero's part of the field, given when the shot is made: a hero's shot leaves its bombs and areas there, an enemy's strikes its hero.</summary>
    public HeroField part { get; private set; }

    public void init(bool is_us, HeroField part)
    {
        this.part = part;
        skill_data = null;
        bullet_us = is_us;
        can_through = 0;
        can_deal = 0;
        bullet_angle = 0f;
        counter_bullet = 0f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        // The bomb shot is left to fly past the edges of the view.
        if (bullet_index != ShotKind.BombShot && go.Tag == "side") World.Destroy(GameObject);
        if (can_deal == 1) return;
        if (bullet_us) hitEnemy(go);
        else hitRole(go);
    }

    /// <summary>The name the run's report gives this shot's damage: its skill's; the hero's own arrows carry none, they are skill 0's.</summary>
    string Source => (skill_data ?? part.skills.getGameSkillByIndex(SkillSlot.Arrows))?.skill_name ?? "普通攻击";

    /// <summary>A partner shot's own hit is marked as what it leaves: the bomb's blast or the slowing area.</summary>
    int PartnerMark => bullet_index switch { ShotKind.BombShot => SpNum.FireType, ShotKind.FrostShot => SpNum.FrostType, _ => 0 };

    void hitEnemy(GameObject go)
    {
        if (go.Tag != "enemy_body") return;
        var enemy = go.GetComponentInParent<EnemyGame>();
        // An enemy at 0 hit points is still on the field while it splits; shots pass it untouched.
        if (enemy == null || enemy.enemy_hp < 1) return;
        switch (bullet_index)
        {
            case ShotKind.Arrow:
            case ShotKind.BombShot:
            case ShotKind.FanShot:
            case ShotKind.SpareShot:
            case ShotKind.FrostShot:
                enemy.addHit(bullet_atk, 0, Source, PartnerMark);
                if (skill_data != null && bullet_index == ShotKind.BombShot)
                    part.addAtk2Bomb(GameObject.Position, bullet_atk, PartnerShot.Of(skill_data).Scale);
                if (skill_data != null && bullet_index == ShotKind.FrostShot)
                    part.addAtk8Area(GameObject.Position, bullet_atk, PartnerShot.Of(skill_data).Scale);
                if (can_through == 0) spend();
                break;
            case ShotKind.HeavyShot:
            case ShotKind.HeavyShotAlt:
                enemy.addHit(bullet_atk, 1, Source);
                spend();
                break;
            case ShotKind.PlainShot:
                enemy.addHit(bullet_atk, 0, Source);
                if (can_through == 0) spend();
                break;
            case ShotKind.PassingShot:
            case ShotKind.PassingShotAlt:
                enemy.addHit(bullet_atk, 0, Source);
                break;
        }
    }

    void hitRole(GameObject go)
    {
        if (go.Tag != "role_body") return;
        switch (bullet_index)
        {
            case ShotKind.EnemySpent:
                // Spent even when the hero is protected and takes nothing.
                part.sp_role.beAttack(bullet_atk, RunReport.ShotKind);
                spend();
                break;
            case ShotKind.EnemyPassing:
                part.sp_role.beAttack(bullet_atk, RunReport.ShotKind);
                break;
        }
    }

    void spend()
    {
        can_deal = 1;
        World.Destroy(GameObject);
    }
}
