namespace Homestand.Game.battle;

/// <summary>How big the waves are, when the boss comes, and the experience a level needs. g is the 0-based wave index.</summary>
public static class BattleBalance
{
    /// <summary>
    /// Enemies in a wave, sized from the index as it stands when the list is built: the next-wave
    /// routine builds it before advancing the index, so waves 1 and 2 both have ten, then 20, 30, 40...
    /// </summary>
    public static int WaveSize(int g) => 10 * g + 10;

    /// <summary>A boss joins every fifth wave (waves 5, 10, 15...), when its banner goes.</summary>
    public static bool IsBossWave(int g) => g > 0 && g % 5 == 4;

    /// <summary>Experience a level needs: 5 for level 1, 20 for level 2, 45 for level 3...</summary>
    public static int MaxExp(int level) => level * level * 5;
}
