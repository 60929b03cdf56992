namespace Homestand.Game.enemy;

// The named values of an enemy's integer states. The fields stay ints under the names the rules give
// them (EnemyGame.in_attack, act_index, chongji_state, …); these say what each value means.

/// <summary>What an enemy is doing, as <see cref="EnemyGame.in_attack"/> holds it.</summary>
public static class AttackState
{
    /// <summary>Free to act: it walks, a shooter shoots, a charger near enough begins its charge.</summary>
    public const int Free = 0;
    /// <summary>Waiting out the pause after a shot or a strike on the home, counted down in <see cref="EnemyGame.counter_delay"/>.</summary>
    public const int Resting = 2;
    /// <summary>Charging, in the phase <see cref="EnemyGame.chongji_state"/> holds.</summary>
    public const int Charging = 20;
}

/// <summary>The phase of a charger's charge, as <see cref="EnemyGame.chongji_state"/> holds it.</summary>
public static class ChargePhase
{
    public const int None = 0;
    /// <summary>Standing still, aiming, with the direction shown.</summary>
    public const int WindUp = 1;
    /// <summary>Dashing along the aimed direction, its capsule off.</summary>
    public const int Dash = 2;
}

/// <summary>The animation an enemy plays, as <see cref="EnemyGame.act_index"/> holds it and <see cref="EnemyGame.makeEfxAct"/> takes it.</summary>
public static class EnemyAct
{
    /// <summary>None yet: a fresh enemy, so that the first call plays its idle.</summary>
    public const int None = -1;
    public const int Idle = 0;
    public const int Walk = 1;
    /// <summary>The strike on the home, played once; the enemy then rests and goes back to idle.</summary>
    public const int Strike = 10;
    /// <summary>The charge's dash.</summary>
    public const int Dash = 20;
}

/// <summary>How an enemy comes onto the field, as <see cref="EnemyGame.behavior_index"/> holds it.</summary>
public static class EnemyEntrance
{
    /// <summary>It is in play where it is made.</summary>
    public const int WalkIn = 0;
    /// <summary>It drops from above (the Enemy3 kind) and is in play once it lands.</summary>
    public const int DropIn = 1;
}

/// <summary>Whether an enemy has finished coming onto the field, as <see cref="EnemyGame.init_state"/> holds it.</summary>
public static class EnemyEntry
{
    /// <summary>Still dropping in: it neither acts nor touches the home.</summary>
    public const int Entering = 0;
    public const int InPlay = 1;
}

/// <summary>Whether a boss has gone berserk (twice the attack and the speed), as <see cref="EnemyGame.baozou_state"/> holds it.</summary>
public static class BossRage
{
    public const int Calm = 0;
    /// <summary>From the first hit that leaves it at half its hit points or less, for the rest of its life.</summary>
    public const int Berserk = 1;
}

/// <summary>Whether a splitting enemy at 0 hit points is playing its split, as <see cref="EnemyGame.is_in_fenlie"/> holds it.</summary>
public static class SplitState
{
    public const int Whole = 0;
    /// <summary>Playing the split; its three children come when the animation ends.</summary>
    public const int Splitting = 1;
}

/// <summary>Whether an enemy is being pushed back, as <see cref="EnemyGame.push_index"/> holds it.</summary>
public static class PushState
{
    public const int None = 0;
    /// <summary>Walking away from the home at twice its speed until <see cref="EnemyGame.push_time"/> runs out.</summary>
    public const int Pushed = 1;
}

/// <summary>The buffs a hit may carry (<see cref="EnemyGame.addHit_buff"/>).</summary>
public static class EnemyBuff
{
    /// <summary>The push-back; every other buff index is only recorded in <see cref="EnemyGame.buff_index"/>.</summary>
    public const int PushBack = 4;
}
