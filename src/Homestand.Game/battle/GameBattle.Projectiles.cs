using System.Numerics;
using Homestand.Engine;

namespace Homestand;

// Bombs, slowing areas, the walls at the edges of the view, the roaming body and the enemies' shots.
public sealed partial class GameBattle
{
    public void addAtk2Bomb(Vector3 pos, int t_atk, float t_scale) { } // stub
    public void addAtk8Area(Vector3 pos, int t_atk, float t_scale) { } // stub
    public void dealMoveWide() { } // stub
    public void addSkill_atk1(SkillAll t_data, Vector3 pos) { } // stub
    public void dealSkill_atk1(SkillAll t_data) { } // stub
    public void addBullet_enemy3(Vector3 pos, int t_atk) { } // stub
    public void addBullet_enemy5(Vector3 pos, int t_atk) { } // stub
    public void addBullet_enemy12(Vector3 pos, int t_atk) { } // stub
}
