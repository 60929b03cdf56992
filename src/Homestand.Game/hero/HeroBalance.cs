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
