namespace Homestand.Game.hero;

/// <summary>
/// One skill at one level, shared by reference between the roster, the hero, the HUD and the shots
/// it fires. An upgrade puts a new record in the roster, so its cooldown and chain counter start over.
/// What the skill does is its row as the table's read decoded it, shared by every record of that row.
/// </summary>
public sealed class SkillAll
{
    public SkillAll(int index, int level, SkillDefinition definition)
    {
        sk_index = index;
        sk_level = level;
        this.definition = definition;
        skill_name = definition.Name;
        skill_info = definition.Info;
        skill_value = [.. definition.Values];
    }

    public int sk_index;
    public int sk_level;
    /// <summary>The decoded row; the skill's steps read its named values through the kinds' <c>Of</c>.</summary>
    public readonly SkillDefinition definition;
    public readonly string skill_name;
    public readonly string skill_info;
    /// <summary>The record's own copy of the row's four values, for reading; changing it changes nothing the skill does.</summary>
    public readonly float[] skill_value;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public int skill_ad_index;
    /// <summary>Physics steps counted toward the next firing.</summary>
    public int start_time;
    /// <summary>Number the next chain shot of this record carries.</summary>
    public int flash_index;

    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public void initPlay()
    {
        start_time = 0;
        flash_index = 0;
    }
}

/// <summary>One level-up offer: the level that taking it gives, and the skill.</summary>
public sealed class SkillGame
{
    public int skill_level;
    public int skill_index;
}
