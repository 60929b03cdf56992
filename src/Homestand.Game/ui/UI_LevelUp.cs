using Homestand.Engine;

namespace Homestand;

/// <summary>The level-up choice: stops the world and offers up to three skills.</summary>
public sealed class UI_LevelUp : Component
{
    public BtnSkillSelect[] btn_skill_select;

    public void show() { } // stub
    public void makeSkill() { } // stub
    public void closeUI() { } // stub
}

/// <summary>One offer of the level-up choice.</summary>
public sealed class BtnSkillSelect : Component
{
    public UiImage img_skill;
    public GameObject[] img_star;
    public UiText txt_name;
    public UiText txt_info;
    public int btn_index;
    public SkillAll skill_data;

    public void init(SkillGame t_skill) { } // stub
    public void btnPress() { } // stub
}
