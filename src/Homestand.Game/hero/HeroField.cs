using Homestand.Engine.Core;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>
/// The battlefield as the hero knows it: the enemy field below, plus the hero, the templates of its
/// shots, bombs, areas and roaming body, and its volleys and projectiles (the other HeroField files).
/// The battle controller derives from it. The hero's code reaches the field as
/// <c>HeroField.Instance</c>; where the battle must answer (the hero's fall, its revival) it is asked
/// here and answers in its own room.
/// </summary>
public abstract partial class HeroField : EnemyField
{
    public SpRole sp_role;
    public Template efx_atk2_bomb;
    public Template atk8_area;
    public Template[] bullet_partner;
    public Template sp_bullet_atk6;
    public Template enemy_bullet3;
    public Template enemy_bullet5;
    public Template enemy_bullet12;
    public Template sp_atk1;
    public GameObject spAtk1;

    public static new HeroField Instance => (HeroField)EnemyField.Instance;

    /// <summary>Told when what the HUD shows of the run has changed: hit points, attack, speed, experience or level.</summary>
    public event Action StatsChanged;

    public override IHeroTarget role => sp_role;

    public void dealStats() => StatsChanged?.Invoke();

    public abstract void dealGameState(bool is_win);

    public abstract void roleRelive();
}
