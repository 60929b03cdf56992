using System.Collections;
using System.Numerics;
using Homestand.Engine;

namespace Homestand;

/// <summary>
/// The battle controller: the field's layers, the hero and the templates, the battle state machine
/// and its gate. Waves, effects, pickups, volleys and projectiles are in the other GameBattle files.
/// </summary>
public sealed partial class GameBattle : SingletonBehaviour<GameBattle>
{
    public Camera main_camera;
    public GameObject sp_layer;
    public GameObject bullet_layer;
    public GameObject num_layer;
    public Template role_hit;
    public Template efx_atk2_bomb;
    public Template atk8_area;
    public Template efx_dead;
    public GameObject hun_layer;
    public SpRole sp_role;
    public Template[] bullet_partner;
    public Template sp_bullet_atk6;
    public Template enemy_bullet3;
    public Template enemy_bullet5;
    public Template enemy_bullet12;
    public Template sp_item;
    public Template[] sp_enemy;
    public Template[] sp_boss;
    public Template sp_atk1;
    public Template sp_game_num;
    public Template sp_game_big_num;
    public GameObject bullet_wide;
    public GameObject[] bullet_move_wide;
    public GameObject[] add_point;
    public GameObject sp_home;

    public GameObject spAtk1;
    public StateType game_state;
    public float counter_state;
    public int game_battle_state;

    public void initStart() { } // stub
    public void initGame() { } // stub
    public void cleanGame() { } // stub
    public void dealGameState(bool is_win) { } // stub
    public void btnPause() { } // stub
    public void gameRelive(bool is_success) { } // stub
    public void roleRelive() { } // stub
    public void ReflashGame() { } // stub
}
