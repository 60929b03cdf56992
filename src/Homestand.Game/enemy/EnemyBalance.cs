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

/// <summary>
/// The enemies' content that no rule fixes: how their shots fly and look, and the circle the hero's
/// shots strike. The scene builders set the templates from these; a balance file may override any of
/// them (see docs/balance.md).
/// </summary>
public sealed class EnemyLevers
{
    /// <summary>
    /// Units a second of the shooter's aimed shot. The rules push it once with a fixed force, so the
    /// template's mass makes this speed. Slow enough that a wave killed quickly takes its shots with it
    /// (a wave clear removes every shot in flight), fast enough that a slow wave still hurts: from the
    /// spawn ground it takes 7 to 10 s to reach the hero, so the waves of 30 and more are the ones whose
    /// shots land.
    /// </summary>
    public float aimed_shot_speed = 1.05f;
    /// <summary>The aimed shot is spent on its first hit of the hero (true) or flies on through it (false).</summary>
    public bool aimed_shot_spent = true;
    /// <summary>Units a second of the eight shots a dying Enemy5 sends out in a ring.</summary>
    public float burst_shot_speed = 4f;
    /// <summary>Units a second of the third pattern's three shots (no enemy kind fires it).</summary>
    public float slow_fan_speed = 2.5f;
    /// <summary>Radius of an enemy shot's trigger circle, in units; its picture is drawn this size and a little more.</summary>
    public float shot_radius = 0.15f;
    /// <summary>
    /// Radius of the circle a common enemy is struck on; its picture is drawn about as wide. Generous, so
    /// the hero's straight shots at where an enemy stood still strike it as it walks on.
    /// </summary>
    public float hit_radius = 0.55f;
    /// <summary>Radius of the circle the boss is struck on; its picture is 1.9 across.</summary>
    public float boss_hit_radius = 0.9f;
}
