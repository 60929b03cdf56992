namespace Homestand.Game.hero;

/// <summary>The hero's statistics from the profile's bought values.</summary>
public static class HeroBalance
{
    /// <summary>Every skill interval is divided by the attack-speed factor, which never goes past this.</summary>
    public const float MaxAtkSpeed = 5.0f;

    /// <summary>The attack-speed factor of a number of speed points: 1 at none, 2.5 at 150, 5 from 400 on.</summary>
    public static float AtkSpeed(int points)
    {
        float speed = points / 100f + 1f;
        return speed > MaxAtkSpeed ? MaxAtkSpeed : speed;
    }
}

/// <summary>
/// The hero's content that no rule fixes. The scene builders set the hero from these; a balance file
/// may override any of them (see docs/balance.md).
/// </summary>
public sealed class HeroLevers
{
    /// <summary>Radius of the circle the enemies' shots strike the hero on; its picture is 1.0 across.</summary>
    public float hit_radius = 0.45f;
    /// <summary>
    /// Seconds the hero ignores hits after each hit it takes (shown by its ring); 0 for none. Shots that
    /// arrive together then cost one hit, not one each, and a long wave's stream of shots costs a hit
    /// every 3 s instead of one a shot.
    /// </summary>
    public float guard_after_hit = 3f;
}
