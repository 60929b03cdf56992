namespace Homestand.Game.hero;

// What each skill's four table values mean, by name: the one place that knows a value's position in a
// row. The volleys, shots and the roaming body read their record through these, and the table's load
// checks each value against what its skill makes of it.

/// <summary>Skill 0: the aimed volley at the nearest enemies.</summary>
public readonly record struct AimedShots(float Cooldown, int Pierce, int Targets)
{
    public const int CooldownValue = 0, PierceValue = 1, TargetsValue = 2;
    public static AimedShots Of(SkillAll s) => new(s.skill_value[CooldownValue], (int)s.skill_value[PierceValue], (int)s.skill_value[TargetsValue]);
}

/// <summary>Skill 1: the body that roams the field.</summary>
public readonly record struct RoamingBody(float Speed, float Scale)
{
    public const int SpeedValue = 0, ScaleValue = 1;
    public static RoamingBody Of(SkillAll s) => new(s.skill_value[SpeedValue], s.skill_value[ScaleValue]);
}

/// <summary>Skills 2 and 5: a partner shot that leaves a bomb (skill 2) or a slowing area (skill 5) where it hits.</summary>
public readonly record struct PartnerShot(float Cooldown, float Scale)
{
    public const int CooldownValue = 0, ScaleValue = 1;
    public static PartnerShot Of(SkillAll s) => new(s.skill_value[CooldownValue], s.skill_value[ScaleValue]);
}

/// <summary>Skill 3: the fan of shots.</summary>
public readonly record struct FanShots(int Shots, float Cooldown)
{
    public const int ShotsValue = 0, CooldownValue = 1;
    public static FanShots Of(SkillAll s) => new((int)s.skill_value[ShotsValue], s.skill_value[CooldownValue]);
}

/// <summary>Skill 4: the chain shot that hops from enemy to enemy.</summary>
public readonly record struct ChainShot(int Hops, float Cooldown)
{
    public const int HopsValue = 1, CooldownValue = 2;
    public static ChainShot Of(SkillAll s) => new((int)s.skill_value[HopsValue], s.skill_value[CooldownValue]);
}
