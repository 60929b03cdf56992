namespace Homestand.Game.hero;

/// <summary>
/// One skill at one level, shared by reference between the roster, the hero, the HUD and the shots
/// it fires. An upgrade puts a new record in the roster, so its cooldown and chain counter start over.
/// </summary>
public sealed class SkillAll
{
    public int sk_index;
    public int sk_level;
    public string skill_name = "";
    public string skill_info = "";
    public float[] skill_value = new float[4];
    public int skill_ad_index;
    /// <summary>Physics steps counted toward the next firing.</summary>
    public int start_time;
    /// <summary>Number the next chain shot of this record carries.</summary>
    public int flash_index;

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
