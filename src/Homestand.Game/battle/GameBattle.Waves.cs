using System.Collections;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;

namespace Homestand.Game.battle;

// The wave-cleared check and the next-wave routine; the waves themselves are the part BattleWaves.
public sealed partial class GameBattle
{
    public void dealWin()
    {
        if (CountTagged(field.sp_layer, "game_enemy") > 0) return;
        World.Log.Debug($"kill_enemy_num = {field.kill_enemy_num} ----- total_add_enemy = {waves.total_add_enemy}");
        if (field.kill_enemy_num < waves.total_add_enemy) return;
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
        game_battle_state = WaveGate.Closed;
    }
}
