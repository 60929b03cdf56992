using Homestand.Engine.Core;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>What the hero's side asks of the battle: the hero has fallen (or the battle is decided), the hero has revived.</summary>
public interface IHeroRules
{
    void dealGameState(bool is_win);

    void roleRelive();
}

/// <summary>
/// The hero's part of the battlefield, a plain object the battle makes with the field and the world
/// keeps: the hero, the templates of its shots, bombs, areas and roaming body, and its volleys and
/// projectiles (the other HeroField files); the field asks it for the hero to strike as
/// <see cref="IHeroSide"/>. The hero and its shots are given it when they are made; where the battle
/// must answer (the hero's fall, its revival) it asks <see cref="rules"/>.
/// </summary>
public sealed partial class HeroField : IHeroSide
{
    public SpRole sp_role;
    public Template efx_atk2_bomb;
    public Template atk8_area;
    public Template[] bullet_partner;
    public Template sp_bullet_atk6;
    public Template sp_atk1;
    public GameObject spAtk1;
    /// <summary>The hero's roster of skills (a service of the world), handed by the scene builder.</summary>
    public SkillManager skills;

    /// <summary>The field this part lays its shots on.</summary>
    public readonly EnemyField field;

    World world;

    public HeroField(EnemyField field) => this.field = field;

    /// <summary>The battle's answers, set by the battle as it opens the part.</summary>
    public IHeroRules rules { get; private set; }

    /// <summary>Opens the part in <paramref name="world"/>, answered by <paramref name="rules"/>.</summary>
    public void open(World world, IHeroRules rules)
    {
        this.world = world;
        this.rules = rules;
    }

    /// <summary>Told when what the HUD shows of the run has changed: hit points, attack, speed, experience or level.</summary>
    public event Action StatsChanged;

    public IHeroTarget role => sp_role;

    public void dealStats() => StatsChanged?.Invoke();
}
