using System.Numerics;
using Homestand.Engine;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.ui;

namespace Homestand.Game.battle;

// Floating numbers, one-shot effects and the enemy's death as the battle sees it.
public sealed partial class GameBattle
{
    /// <summary>Numbers appear this far above the point that was hit.</summary>
    static readonly Vector3 NumberRaise = new(0, 1.5f, 0);

    public void addGameNum(Vector3 pos, int t_num, int type)
    {
        var go = World.Instantiate(sp_game_num, pos + NumberRaise, 0f, num_layer);
        go.GetComponent<SpNum>().init(t_num, type);
    }

    public void addGameBigNum(Vector3 pos, int t_num)
    {
        var go = World.Instantiate(sp_game_big_num, pos + NumberRaise, 0f, num_layer);
        go.GetComponent<SpNum>().init(t_num, SpNum.BigType);
    }

    public void addDead(EnemyGame t_sp, float t_scale)
    {
        var go = World.Instantiate(efx_dead, t_sp.GameObject.Position, 0f, sp_layer, worldPositionStays: true);
        go.GetComponent<Efx>().init();
        go.LocalScale = new Vector3(t_scale, t_scale, 1);
        // A boss fills the level bar at once; every other enemy is worth one point.
        UI_Game.Instance?.getExp(t_sp.enemy_index == EnemyType.Boss ? -1 : 1);
        if (App.is_sound == 1) App.Instance.as_dead.Play();
    }

    public void addJiaxueNum()
    {
        App.game_del_hp = 0;
        sp_role.makeJiaxue();
    }
}
