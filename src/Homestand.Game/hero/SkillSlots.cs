using System.Numerics;
using Homestand.Game.app;

namespace Homestand.Game.hero;

/// <summary>
/// The offered skills by their slot (a skill's <c>sk_index</c>, its place in the table's rows), and the
/// one table of the volleys the hero fires each step, in the order it fires them. A new skill takes a
/// slot here, a row in <see cref="Volleys"/> (unless it acts on its own, as the roaming body does), its
/// kind in <see cref="SkillKind"/>'s read, and its rows in the table.
/// </summary>
public static class SkillSlot
{
    /// <summary>The hero's own aimed arrows, owned from the start of every run.</summary>
    public const int Arrows = 0;
    /// <summary>The body that roams the field; it acts on its own, not in the hero's volleys.</summary>
    public const int Roaming = 1;
    /// <summary>The partner shot that leaves a bomb where it hits.</summary>
    public const int Bomb = 2;
    /// <summary>The fan of shots.</summary>
    public const int Fan = 3;
    /// <summary>The chain shot that hops from enemy to enemy.</summary>
    public const int Chain = 4;
    /// <summary>The partner shot that leaves a slowing area where it hits.</summary>
    public const int Frost = 5;

    /// <summary>Fires an owned skill's volley from the hero's place, once its cooldown has passed.</summary>
    public delegate void Volley(HeroField field, SkillAll skill, Vector3 from);

    /// <summary>
    /// The hero's volleys in the order it fires them each step. The order decides which shots are made
    /// first, and so which strike first and which object ids they take: a seeded run depends on it.
    /// </summary>
    public static readonly (int skill, Volley fire)[] Volleys =
    {
        (Arrows, static (field, skill, from) => field.addSkill_atk0(skill, from)),
        (Frost, static (field, skill, from) => field.addBullet_partner_nor(ShotKind.FrostShot, from, skill)),
        (Bomb, static (field, skill, from) => field.addBullet_partner_nor(ShotKind.BombShot, from, skill)),
        (Fan, static (field, skill, from) => field.addSkill_atk4(skill, from, App.base_atk_add)),
        (Chain, static (field, skill, from) => field.addSkill_atk6(skill, from, App.base_atk_add)),
    };
}
