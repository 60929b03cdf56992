using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.battle;

// The enemy's death as the battle sees it, and the hero's healing.
public sealed partial class GameBattle
{
    public void addDead(EnemyGame t_sp, float t_scale)
    {
        var go = World.Instantiate(field.efx_dead, t_sp.GameObject.Position, 0f, field.sp_layer, worldPositionStays: true);
        go.GetComponent<Efx>().init(this);
        go.LocalScale = new Vector3(t_scale, t_scale, 1);
        // A boss fills the level bar at once; every other enemy is worth one point.
        getExp(t_sp.enemy_index == EnemyType.Boss ? -1 : 1);
        if (App.is_sound == 1) App.Instance.as_dead.Play();
    }

    public void addJiaxueNum()
    {
        App.game_del_hp = 0;
        hero.sp_role.makeJiaxue();
    }
}
