using System.Collections;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;

namespace Homestand.Game.battle;

// Waves and spawning.
public sealed partial class GameBattle
{
    /// <summary>Physics steps since the last spawn.</summary>
    public int counter_add_enemy;
    public int add_enemy_count;
    public int enemy_total_count;
    public int total_add_enemy;
    public List<int> addEnemyIdList = new();

    /// <summary>Seconds between two spawns of a wave.</summary>
    public const float SpawnInterval = 0.3f;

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
        float x = World.Random.Range(min.X, max.X);
        float y = World.Random.Range(add_point[2].Position.Y, max.Y);
        addGameEnemy(id, new Vector3(x, y, 0));
        add_enemy_count++;
    }

    public GameObject addGameEnemy(int index, Vector3 pos)
    {
        var template = index <= 9 ? field.sp_enemy[World.Random.Range(0, RandomKinds)] : sp_boss[index - 10];
        return field.SpawnEnemy(template, pos);
    }

    public GameObject addGameBoss()
    {
        float y = World.Random.Range(add_point[2].Position.Y, add_point[1].Position.Y);
        return field.SpawnEnemy(sp_boss[0], new Vector3(0, y, 0));
    }

    public void dealWin()
    {
        if (CountTagged(field.sp_layer, "game_enemy") > 0) return;
        World.Log.Debug($"kill_enemy_num = {field.kill_enemy_num} ----- total_add_enemy = {total_add_enemy}");
        if (field.kill_enemy_num < total_add_enemy) return;
        dealPullItem();
        DestroyTagged(field.bullet_layer, bulletOnlyTag);
        World.Log.Debug($"level_up_is_show = {App.level_up_is_show}");
        if (App.level_up_is_show) return;
        App.level_up_is_show = true;
        int cleared = App.gk_small_index + 1;
        if (levers.heal_every_waves > 0 && cleared % levers.heal_every_waves == 0 && App.game_del_hp > 0)
        {
            addJiaxueNum();
            hero.sp_role.dealHp();
        }
        StartRoutine(showLevelUp());
    }

    static readonly string[] bulletOnlyTag = { "bullet" };

    static int CountTagged(GameObject layer, string tag)
    {
        int n = 0;
        var children = layer.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Tag == tag) n++;
        return n;
    }

    /// <summary>The next-wave routine: waits for the last pickup, sizes the next wave, shows its banner.</summary>
    public IEnumerator showLevelUp()
    {
        // End-of-frame waits run whatever the time scale, so a paused world still lets the pickups go.
        while (hasItemNum() > 0) yield return WaitForEndOfFrame.Instance;
        ReflashGame();
        App.level_up_is_show = false;
        App.gk_small_index++;
        WaveShown?.Invoke();
        game_battle_state = 0;
    }
}
