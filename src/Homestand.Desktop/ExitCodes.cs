namespace Homestand.Desktop;

/// <summary>How the program ends, in the window or headless; the usage text lists the same.</summary>
public static class ExitCodes
{
    public const int Normal = 0;
    /// <summary>The game stopped on an error (see the log).</summary>
    public const int Failed = 1;
    public const int BadOptions = 2;
    /// <summary>A script's wait was never met.</summary>
    public const int ScriptStuck = 3;
    /// <summary>The profile is in use by another copy of the game, or locked by another program.</summary>
    public const int ProfileInUse = 4;
    /// <summary>A screenshot or a state dump that was asked for could not be written.</summary>
    public const int OutputFailed = 5;
    /// <summary>No display to open the window on, or no usable OpenGL.</summary>
    public const int NoWindow = 6;
    /// <summary>The profile cannot be used: its path, folder or file (a folder, not writable, of a newer version); nothing in it was changed.</summary>
    public const int ProfileUnusable = 7;
    /// <summary>A replay that does not match this game (another version or other rules), or a file that cannot be played as one.</summary>
    public const int ReplayMismatch = 8;
}
