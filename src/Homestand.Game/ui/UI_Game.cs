using Homestand.Engine;

namespace Homestand;

/// <summary>The battle HUD: wave, stats, experience and levels, boss bar, skill strip, banner.</summary>
public sealed class UI_Game : SingletonBehaviour<UI_Game>
{
    public GameObject img_boss_hp;
    public UiImage game_boss_hp;
    public UiText txt_gk;
    public ImgGameSkill unitClone;
    public GameObject skill_content;
    public GameObject img_start;
    public UiText txt_start;
    public GameObject btn_set_on;
    public GameObject btn_set_off;
    public int game_start;
    public float counter_start;
    public UiText txt_value_hp;
    public UiText txt_value_atk;
    public UiText txt_value_speed;
    public UiImage img_exp;
    /// <summary>The developer control; shown only when the game was launched for development.</summary>
    public GameObject btn_debug;

    public void show() { } // stub
    public void dealStart() { } // stub
    public void dealUI() { } // stub
    public void getExp(int num) { } // stub
    public void initExp() { } // stub
    public void dealLevelUp() { } // stub
    public void dealGameSkUI() { } // stub
    public void dealBossHp(EnemyGame sp_boss) { } // stub
    public void dealSet() { } // stub
    public void btnSet(int index) { } // stub
    public void btnPause() { } // stub
    public void btnDebug() { } // stub
}

/// <summary>One icon of the HUD's skill strip.</summary>
public sealed class ImgGameSkill : Component
{
    public UiImage img_skill;
    public GameObject[] img_star;
    public SkillAll skill_data;

    public void init(SkillAll t_data) { } // stub
}
