/*
 * Adds volley methods to the partial GameBattle class; each takes its skill data and position as
 * arguments, holds no state between calls and returns nothing, so callers get no handle to a shot.
 */
using System.Numerics;
using Homestand.Engine;

namespace Homestand;

// The hero's aimed volleys.
public sealed partial class GameBattle
{
    public void addSkill_atk0(SkillAll skill_data, Vector3 pos) { } // stub
    public void addBullet_partner_nor(int index, Vector3 pos, SkillAll t_data) { } // stub
    public void addSkill_atk4(SkillAll skill_data, Vector3 pos, int t_atk) { } // stub
    public void addSkill_atk6(SkillAll skill_data, Vector3 pos, int t_atk) { } // stub
    public void addSkill_atk6_tan(SkillAll skill_data, Vector3 pos, float t_angle, int t_atk, int t_index, int tan_count) { } // stub
}
