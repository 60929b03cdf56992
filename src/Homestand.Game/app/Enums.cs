namespace Homestand.Game.app;

/// <summary>Result of the last battle; Count marks a battle that has no result yet.</summary>
public enum Result_type { Win, Lose, Count }

/// <summary>Battle state: None running, Win/Lose end pending, Count the end has been handled.</summary>
public enum StateType { None, Win, Lose, Count }

public enum EnemyType { Enemy0, Enemy1, Enemy2, Enemy3, Enemy4, Enemy5, Boss }

public enum ItemType { Exp1, Exp10, Money1, Money10, Magnet, Bomb, Book }

/// <summary>Launch choices the desktop host passes to the scene.</summary>
public sealed class GameOptions
{
    /// <summary>Shows the HUD's developer control.</summary>
    public bool Dev { get; init; }
    /// <summary>The ads manager counts every requested video as watched at once.</summary>
    public bool AdsDebug { get; init; }
    /// <summary>The host has an account service to log in to; without one the cover offers no login.</summary>
    public bool AccountService { get; init; } = true;
    /// <summary>The seed of the world's random numbers, shown in the run report so a run can be played again.</summary>
    public int Seed { get; init; }
    /// <summary>Skills granted at every run start (developer aid; empty for players).</summary>
    public IReadOnlyList<(int skill, int level)> GrantSkills { get; init; } = Array.Empty<(int, int)>();
    /// <summary>The wave index every run starts at (developer aid, to look at a late wave; 0 for players).</summary>
    public int StartWave { get; init; }
}
