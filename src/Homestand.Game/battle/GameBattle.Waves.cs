using System.Collections;
using System.Numerics;
using Homestand.Engine;

namespace Homestand;

// Waves and spawning.
public sealed partial class GameBattle
{
    public float counter_add_enemy;
    public int add_enemy_count;
    public int enemy_total_count;
    public int kill_enemy_num;
    public int total_add_enemy;
    public List<int> addEnemyIdList = new();

    public void dealBattleData() { } // stub
    public void CreateEnemy() { } // stub
    public GameObject addGameEnemy(int index, Vector3 pos) => null; // stub
    public GameObject addGameBoss() => null; // stub
    public GameObject addGameEnemyFenLie(int index, Vector3 pos, int hp, float t_scale) => null; // stub
    public void dealWin() { } // stub
    public IEnumerator showLevelUp() { yield break; } // stub
}
