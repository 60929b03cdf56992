namespace Homestand.Game.app;

/// <summary>
/// What one run counts, from its start to the reward: the wave, the level and experience, the hit
/// points lost, the stats the hero went in with and the result. A run starts by replacing the record,
/// so nothing of the run before can leak into it; the game reads the fields through their names on
/// <see cref="App"/>.
/// </summary>
public sealed class RunState
{
    /// <summary>Waves cleared; the wave being fought is this + 1.</summary>
    public int gk_small_index;
    /// <summary>A wave's clear is being handled, so a second death effect does not handle it again.</summary>
    public bool level_up_is_show;
    public int game_level;
    public int game_exp;
    public int game_max_exp;
    public int game_del_hp;
    public int base_hp_add;
    public int base_atk_add;
    public float base_atk_speed;
    public Result_type game_result = Result_type.Win;
}
