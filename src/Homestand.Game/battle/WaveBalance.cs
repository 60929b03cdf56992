namespace Homestand.Game.battle;

/// <summary>How big the waves are and when the boss comes. g is the 0-based wave index.</summary>
public static class WaveBalance
{
    /// <summary>
    /// Enemies in a wave, sized from the index as it stands when the list is built: the next-wave
    /// routine builds it before advancing the index, so waves 1 and 2 both have ten, then 20, 30, 40...
    /// </summary>
    public static int WaveSize(int g) => 10 * g + 10;

    /// <summary>A boss joins every fifth wave (waves 5, 10, 15...), when its banner goes.</summary>
    public static bool IsBossWave(int g) => g > 0 && g % 5 == 4;
}
