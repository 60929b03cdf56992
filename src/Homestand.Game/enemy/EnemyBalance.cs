namespace Homestand.Game.enemy;

/// <summary>How strong the enemies of a wave are. g is the 0-based wave index when the enemy is set up.</summary>
public static class EnemyBalance
{
    /// <summary>A common enemy's hit points: 2 in the first wave, one more each wave.</summary>
    public static int CommonHp(int g) => g + 2;

    /// <summary>The boss's hit points: 30 on its first wave (the fifth), 25 more every fifth wave after.</summary>
    public static int BossHp(int g) => 5 * g + 10;

    /// <summary>The damage of one strike on the home or of one shot, for every kind: 1 in the first wave.</summary>
    public static int Attack(int g) => g + 1;
}
