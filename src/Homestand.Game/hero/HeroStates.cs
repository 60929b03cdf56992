namespace Homestand.Game.hero;

// The named values of the hero's side's integer states and kinds. The fields stay ints under the names
// the rules give them (BulletGame.bullet_index, SpRole.act_index, wudi_state); these say what each value means.

/// <summary>
/// The kinds of an ordinary projectile, as <see cref="BulletGame.bullet_index"/> holds them: what its hit
/// does. The hero's first five are also the places of their templates in <c>bullet_partner</c>.
/// </summary>
public static class ShotKind
{
    /// <summary>The hero's arrow: a plain hit, spent on it unless it pierces.</summary>
    public const int Arrow = 0;
    /// <summary>The bomb skill's shot: a plain hit and a bomb where it lands; it flies on past the view's edges.</summary>
    public const int BombShot = 1;
    /// <summary>A shot of the fan.</summary>
    public const int FanShot = 2;
    /// <summary>A partner shot no skill fires; it hits as an arrow does.</summary>
    public const int SpareShot = 3;
    /// <summary>The frost skill's shot: a plain hit and a slowing area where it lands.</summary>
    public const int FrostShot = 4;
    /// <summary>A big hit (the large number), always spent on it. No skill fires 5 or 12; content may.</summary>
    public const int HeavyShot = 5;
    public const int HeavyShotAlt = 12;
    /// <summary>A plain hit, spent on it unless it pierces. No skill fires it; content may.</summary>
    public const int PlainShot = 10;
    /// <summary>A plain hit on every enemy it touches, never spent. No skill fires 11 or 13; content may.</summary>
    public const int PassingShot = 11;
    public const int PassingShotAlt = 13;

    /// <summary>An enemy's shot spent on the hero's body, even when the hero is protected and takes nothing.</summary>
    public const int EnemySpent = 103;
    /// <summary>An enemy's shot that strikes the hero and flies on.</summary>
    public const int EnemyPassing = 110;
}

/// <summary>The animation the hero plays, as <see cref="SpRole.act_index"/> holds it and <see cref="SpRole.makeEfxAct"/> takes it.</summary>
public static class HeroAct
{
    public const int Walk = 0;
    /// <summary>Loosing a volley, played once; the hero then goes back to standing.</summary>
    public const int Attack = 1;
    public const int Stand = 10;
}

/// <summary>Whether the hero ignores hits, as <see cref="SpRole.wudi_state"/> holds it.</summary>
public static class HeroGuard
{
    public const int Open = 0;
    /// <summary>Hits do nothing, with the guard's mark shown, until its time runs out.</summary>
    public const int Guarded = 1;
}
