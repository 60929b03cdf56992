using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.battle;

/// <summary>
/// The waves, a part of the battle: the wave's size and spawn list, the spawns at their interval in
/// the spawn area once the gate is open, and the boss. It lays its enemies on the field it is made with.
/// </summary>
public sealed class BattleWaves
{
    public Template[] sp_boss;
    /// <summary>The spawn area: x from [0] to [1], y from [2] to [1].</summary>
    public GameObject[] add_point;

    /// <summary>Physics steps since the last spawn.</summary>
    public int counter_add_enemy;
    public int add_enemy_count;
    public int enemy_total_count;
    public int total_add_enemy;
    public List<int> addEnemyIdList = new();

    /// <summary>Seconds between two spawns of a wave.</summary>
    public const float SpawnInterval = 0.3f;

    readonly EnemyField field;
    World world;

    public BattleWaves(EnemyField field) => this.field = field;

    /// <summary>The world the spawns draw their random numbers from, given as the battle wakes.</summary>
    public void open(World world) => this.world = world;

    /// <summary>
    /// Sizes the wave from the index as it stands. The next-wave routine calls it before advancing the
    /// index, so waves 1 and 2 both have ten enemies, then 20, 30, 40...
    /// </summary>
    public void dealBattleData()
    {
        counter_add_enemy = 0;
        add_enemy_count = 0;
        total_add_enemy = 0;
        enemy_total_count = BattleBalance.WaveSize(App.gk_small_index);
        addEnemyIdList.Clear();
        for (int i = 0; i < enemy_total_count; i++)
        {
            addEnemyIdList.Add(0);
            total_add_enemy++;
        }
        field.kill_enemy_num = 0;
    }

    public void CreateEnemy()
    {
        if (add_enemy_count >= enemy_total_count) return;
        int id = addEnemyIdList[add_enemy_count];
        counter_add_enemy++;
        if (counter_add_enemy < StepTimer.Steps(SpawnInterval)) return;
        counter_add_enemy = 0;
        var min = add_point[0].Position;
        var max = add_point[1].Position;
        float x = world.Random.Range(min.X, max.X);
        float y = world.Random.Range(add_point[2].Position.Y, max.Y);
        addGameEnemy(id, new Vector3(x, y, 0));
        add_enemy_count++;
    }

    public GameObject addGameEnemy(int index, Vector3 pos)
    {
        var template = index <= 9 ? field.sp_enemy[world.Random.Range(0, GameBattle.RandomKinds)] : sp_boss[index - 10];
        return field.SpawnEnemy(template, pos);
    }

    public GameObject addGameBoss()
    {
        float y = world.Random.Range(add_point[2].Position.Y, add_point[1].Position.Y);
        return field.SpawnEnemy(sp_boss[0], new Vector3(0, y, 0));
    }
}
