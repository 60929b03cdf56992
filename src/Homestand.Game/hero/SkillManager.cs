using Homestand.Game.app;

namespace Homestand.Game.hero;

/// <summary>
/// The skills the hero owns in this run, and the offers of each level-up, made from the rows of
/// <see cref="tables"/>. One of the world's services (<see cref="GameServices"/>), handed by the scene
/// builder to the hero's part of the field (<see cref="HeroField.skills"/>) and to the screens that show it.
/// </summary>
public sealed class SkillManager
{
    /// <summary>Skill indices run 0 to 9; only 0 to 5 are ever offered or owned.</summary>
    public const int SkillCount = 10;
    public const int OfferedSkillCount = 6;
    public const int MaxLevel = 3;
    /// <summary>Rows per skill in the table: levels 0 to 3 and a fifth row that keeps the stride.</summary>
    public const int RowsPerSkill = 5;

    /// <summary>The skill table the records are made from.</summary>
    public readonly CsvManager tables;

    public SkillManager(CsvManager tables) => this.tables = tables;

    public List<SkillAll> game_skill_list = new();
    public List<SkillGame> lvup_skill_list = new();
    public int[] skill_can_add = new int[SkillCount];

    /// <summary>
    /// Developer aid: (skill, level) pairs added to the roster at every run start, after skill 0, from
    /// the scene's <see cref="GameOptions.GrantSkills"/>. Empty for players.
    /// </summary>
    public IReadOnlyList<(int skill, int level)> dev_grant_skills = Array.Empty<(int, int)>();

    public void initGame()
    {
        game_skill_list.Clear();
        Array.Clear(skill_can_add);
        game_skill_list.Add(getSkillAtkData(0, 0));
        for (int i = 0; i < OfferedSkillCount; i++) skill_can_add[i] = 1;
        grantDevSkills();
    }

    // Pairs outside the offered skills or the level range are skipped, so the roster keeps its
    // invariants (skills 0 to 5, levels 0 to 3, one record per skill) whatever the scene's options asked for.
    void grantDevSkills()
    {
        for (int i = 0; i < dev_grant_skills.Count; i++)
        {
            var (skill, level) = dev_grant_skills[i];
            if (skill < 0 || skill >= OfferedSkillCount || level < 0 || level > MaxLevel) continue;
            addGameSkillList(getSkillAtkData(skill, level));
        }
    }

    public void makeSkill()
    {
        lvup_skill_list.Clear();
        for (int i = 0; i < SkillCount; i++)
        {
            if (skill_can_add[i] != 1) continue;
            var offer = new SkillGame { skill_index = i };
            bool owned = false;
            for (int j = 0; j < game_skill_list.Count; j++)
            {
                var owned_skill = game_skill_list[j];
                if (owned_skill.sk_index != i) continue;
                if (owned_skill.sk_level <= MaxLevel - 1)
                {
                    offer.skill_level = owned_skill.sk_level + 1;
                    lvup_skill_list.Add(offer);
                }
                owned = true;
            }
            if (!owned)
            {
                offer.skill_level = 0;
                lvup_skill_list.Add(offer);
            }
        }
        lvup_skill_list = App.RandomSortList(lvup_skill_list);
    }

    public void addGameSkillList(SkillAll t_data)
    {
        bool replaced = false;
        for (int i = 0; i < game_skill_list.Count; i++)
        {
            if (game_skill_list[i].sk_index != t_data.sk_index) continue;
            game_skill_list[i] = t_data;
            replaced = true;
        }
        if (!replaced) game_skill_list.Add(t_data);
    }

    public SkillAll getGameSkillByIndex(int t_index)
    {
        for (int i = 0; i < game_skill_list.Count; i++)
            if (game_skill_list[i].sk_index == t_index) return game_skill_list[i];
        return null;
    }

    /// <summary>
    /// A fresh record of skill <paramref name="t_index"/> at level <paramref name="t_level"/>, with its own
    /// cooldown and chain counter, over the row the table's read decoded.
    /// </summary>
    public SkillAll getSkillAtkData(int t_index, int t_level) =>
        new(t_index, t_level, tables.skill_atk_defs[t_index * RowsPerSkill + t_level]);
}
