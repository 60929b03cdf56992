namespace Homestand.Game.app;

/// <summary>
/// Why the world's time is stopped. Each screen that stops time holds its own reason while it is open
/// and releases only that one, so time runs again only when every such screen has closed.
/// </summary>
public static class PauseReason
{
    public const string LevelUp = "level-up";
    public const string Pause = "pause";
    public const string Tutorial = "tutorial";
    public const string Reward = "reward";
    public const string Result = "result";
    /// <summary>A rewarded-video offer, the revival offer among them: nothing of the battle moves while the player decides.</summary>
    public const string Video = "video";
    /// <summary>The window lost the system's focus during a battle: nothing moves while the player is elsewhere.</summary>
    public const string Focus = "focus";
    /// <summary>The settings dialog is open.</summary>
    public const string Settings = "settings";
}
