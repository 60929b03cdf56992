using Homestand.Engine;

namespace Homestand;

/// <summary>The skills the hero owns in this run, and the offers of each level-up.</summary>
public sealed class SkillManager : SingletonBehaviour<SkillManager>
{
    public List<SkillAll> game_skill_list = new();
    public List<SkillGame> lvup_skill_list = new();
    public int[] skill_can_add = new int[10];

    public void initGame() { } // stub
    public void makeSkill() { } // stub
    public void addGameSkillList(SkillAll t_data) { } // stub
    public SkillAll getGameSkillByIndex(int t_index) => null; // stub
    public SkillAll getSkillAtkData(int t_index, int t_level) => null; // stub
}
