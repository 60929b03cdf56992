using System.Numerics;
using Homestand.Engine;

namespace Homestand;

// Floating numbers, one-shot effects and the enemy's death as the battle sees it.
public sealed partial class GameBattle
{
    public void addGameNum(Vector3 pos, int t_num, int type) { } // stub
    public void addGameBigNum(Vector3 pos, int t_num) { } // stub
    public void addDead(EnemyGame t_sp, float t_scale) { } // stub
    public void addJiaxueNum() { } // stub
}
