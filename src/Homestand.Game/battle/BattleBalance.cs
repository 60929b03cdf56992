using Homestand.Game.app;

namespace Homestand.Game.battle;

/// <summary>How big the waves are, when the boss comes, and the experience a level needs. g is the 0-based wave index.</summary>
public static class BattleBalance
{
    /// <summary>
    /// Enemies in a wave, sized from the index as it stands when the list is built: the next-wave
    /// routine builds it before advancing the index, so waves 1 and 2 both have ten, then 20, 30, 40...
    /// </summary>
    public static int WaveSize(int g) => 10 * g + 10;

    /// <summary>A boss joins every fifth wave (waves 5, 10, 15...), when its banner goes.</summary>
    public static bool IsBossWave(int g) => g > 0 && g % 5 == 4;

    /// <summary>Experience a level needs: 5 for level 1, 20 for level 2, 45 for level 3...</summary>
    public static int MaxExp(int level) => level * level * 5;
}

/// <summary>
/// The battle's content that no rule fixes: what a death drops and what each pickup gives, and when the
/// hero is healed or protected. The scene builders hand these to the battle controller; a balance file
/// may override any of them (see docs/balance.md). Chances are per death, 0 to 1, each kind rolled on
/// its own; a split child's death counts as a death.
/// </summary>
public sealed class BattleLevers
{
    /// <summary>Experience drops speed the level-ups, so a run is offered its skills sooner.</summary>
    public float drop_exp1 = 0.3f;
    public float drop_exp10 = 0.1f;
    /// <summary>Badge drops make a run worth more than its waves, so a campaign keeps buying upgrades as prices climb.</summary>
    public float drop_money1 = 0.2f;
    public float drop_money10 = 0.06f;
    public float drop_magnet;
    public float drop_bomb;
    public float drop_book;
    /// <summary>Chance that a boss's death drops a level-up book, besides the full level bar it gives anyway.</summary>
    public float boss_drop_book;

    /// <summary>Experience of the small and the big experience pickup.</summary>
    public int exp_small = 1;
    public int exp_big = 10;
    /// <summary>Badges of the small and the big badge pickup.</summary>
    public int money_small = 1;
    public int money_big = 10;
    /// <summary>The bomb pickup strikes every enemy on the field for this many times the hero's attack.</summary>
    public int bomb_attacks = 1;

    /// <summary>
    /// The hero is healed in full each time this many waves have been cleared (1: every wave); 0 never.
    /// Every wave then asks only to be survived on its own, so bought health counts in every wave.
    /// </summary>
    public int heal_every_waves = 1;
    /// <summary>The hero is healed in full at every level-up.</summary>
    public bool heal_on_level_up;

    /// <summary>The chance that a common enemy's death drops the given kind.</summary>
    public float DropChance(ItemType kind) => kind switch
    {
        ItemType.Exp1 => drop_exp1,
        ItemType.Exp10 => drop_exp10,
        ItemType.Money1 => drop_money1,
        ItemType.Money10 => drop_money10,
        ItemType.Magnet => drop_magnet,
        ItemType.Bomb => drop_bomb,
        ItemType.Book => drop_book,
        _ => 0f,
    };
}
