namespace Homestand.Game.battle;

/// <summary>Whether the wave's gate is open, as <see cref="GameBattle.game_battle_state"/> holds it.</summary>
public static class WaveGate
{
    /// <summary>The wave's banner is up (or the battle has not begun): nothing spawns and the battle does not step.</summary>
    public const int Closed = 0;
    /// <summary>The banner has gone: the wave's enemies come and the battle steps.</summary>
    public const int Open = 1;
}
