using System.Numerics;
using Homestand.Engine;

namespace Homestand;

/// <summary>An enemy of any kind: entrance, walk, charge, shoot, attack on the home, damage, death.</summary>
public sealed class EnemyGame : Component
{
    public EnemyType enemy_index;
    public GameObject en_canvas;
    public GameObject en_body;
    public GameObject en_toawrd;
    public int bullet_flash_index;
    public AnimationPlayer sp_efx;
    public CapsuleCollider2D capsuleCollider2D;
    public int act_index;
    public float move_speed;
    public int in_attack;
    public float attack_delay;
    public float counter_delay;
    public int enemy_atk;
    public int enemy_hp;
    public int enemy_max_hp;
    public UiImage img_hp;
    public int buff_index;
    public float buff_time;
    public float counter_buff;
    public float counter_fire;
    public int push_index;
    public float push_time;
    public int can_shoot;
    public float counter_hand;
    public int chongji_state;
    public float chongji_time;
    public Vector3 chongjiDir;
    public bool is_be_hit;
    public float hit_time;
    public bool is_fire;
    public float fire_time;
    public bool is_area;
    public float area_time;
    public bool is_atking;
    public float atking_delay;
    public float counter_atking;
    public bool can_be_attack;
    public bool is_fen_lie;
    public int baozou_state;
    public int init_state;
    public int behavior_index;
    public int is_in_fenlie;

    public void init() { } // stub
    public void initOver() { } // stub
    public void turnLeft(bool is_left) { } // stub
    public void makeEfxAct(int index) { } // stub
    public void OnAnimationEvent(string type, string name) { } // stub
    public void addHit(int del_hp, int is_big) { } // stub
    public void addHit_area(int del_hp) { } // stub
    public void addHit_flash(int del_hp, int index) { } // stub
    public void addHit_fire(int del_hp) { } // stub
    public void addHit_buff(int del_hp, int index, float time) { } // stub
    public void bePush(float time) { } // stub
    public void makeBuff(int index, float time) { } // stub
    public void dealColor(Color4 c) { } // stub
    public void dealHp() { } // stub
    public void enemyDead() { } // stub
}
