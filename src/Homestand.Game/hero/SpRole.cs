using Homestand.Engine;

namespace Homestand;

/// <summary>The hero: stands before the home, fires its skills, takes the hits, revives once.</summary>
public sealed class SpRole : Component
{
    public AnimationPlayer sp_efx;
    public AnimationPlayer jiaxue_efx;
    public int act_index;
    public GameObject skill_layer;
    public GameObject img_wudi;
    public float counter_nor;
    public int wudi_state;
    public float wudi_time;
    public float counter_wudi;
    public int can_relive;
    public float counter_relive;
    public bool init_skill_atk1;
    public UiImage img_hp;
    public UiText txt_hp;
    public GameObject role_canvas;

    public void init() { } // stub
    public void initGameSkill() { } // stub
    public void beAttack(int t_atk, int type = 0) { } // stub
    public void dealHp() { } // stub
    public void makeRelive() { } // stub
    public void makeJiaxue() { } // stub
    public void makeWuDi(float time) { } // stub
    public void makeEfxAct(int index) { } // stub
    public void turnLeft(bool is_left) { } // stub
    public void efxActOver(string type, string name) { } // stub
}
