using Homestand.Game.app;

namespace Homestand.Sim;

/// <summary>Who took the hero's health: the melee kinds by <see cref="EnemyType"/>, and every enemy shot together.</summary>
public static class Strikers
{
    /// <summary>Index of the damage done by enemy projectiles (the shooter's aimed shots and the burst).</summary>
    public const int Shots = RunReport.ShotKind;
    public const int Count = RunReport.KindCount + 1;

    /// <summary>The name of a CSV column: plain letters, for any tool that reads the files.</summary>
    public static string Name(int i) => i == Shots ? "shots" : ((EnemyType)i).ToString();

    /// <summary>The game's own name, as its run report shows it.</summary>
    public static string Label(int i) => RunReport.KindNames[i];
}

/// <summary>What one simulated run did. Everything here follows from the seed and the setting alone.</summary>
public sealed class RunRecord
{
    /// <summary>Waves cleared (the reward's count); at the wave cap, the cap.</summary>
    public int Waves { get; set; }
    /// <summary>The run reached the wave cap and was left there.</summary>
    public bool Capped { get; set; }
    /// <summary>Seconds of battle: physics steps from the run's start to its end, pauses excluded.</summary>
    public double BattleSeconds { get; set; }
    /// <summary>World frames from the first frame of the run's job (consent and cover included) to the run's end.</summary>
    public int Frames { get; set; }
    public int Level { get; set; }
    /// <summary>Badges the run brought in, doubling included.</summary>
    public int Coins { get; set; }
    public bool Revived { get; set; }
    /// <summary>The skill index of the first level-up pick, -1 when the run never levelled up.</summary>
    public int FirstPick { get; set; } = -1;
    /// <summary>Every skill learned, in order, as index.level; a card learned for a video is marked with a v.</summary>
    public string Picks { get; set; } = "";
    /// <summary>Damage the hero took, by <see cref="Strikers"/> index.</summary>
    public int[] Damage { get; set; } = new int[Strikers.Count];
    /// <summary>Purchases of health, attack and attack speed and the badges left when the run ended (after spending).</summary>
    public int[] Bought { get; set; } = new int[3];
    public int Money { get; set; }
    /// <summary>The world frame of the job after which the run ended and its hash was taken.</summary>
    public int EndFrame { get; set; }
    /// <summary>The game's state hash when the run ended.</summary>
    public string Hash { get; set; } = "";

    /// <summary>The wave the hero fell in (the cleared ones and one more).</summary>
    public int EndWave => Waves + 1;

    /// <summary>The hero fell on a boss wave (5, 10, 15, ...).</summary>
    public bool BossLost => !Capped && EndWave % 5 == 0;
}
