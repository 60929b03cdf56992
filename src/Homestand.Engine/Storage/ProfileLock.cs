namespace Homestand.Engine.Storage;

/// <summary>
/// One copy of the game per profile: a lock file beside the profile, held open without sharing for
/// as long as the game runs. The operating system lets go of it when the process ends, however it
/// ends, so a killed game never leaves its profile locked.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    readonly FileStream file;

    ProfileLock(FileStream file, string path)
    {
        this.file = file;
        Path = path;
    }

    public string Path { get; }

    public static string LockPathFor(string profilePath) => System.IO.Path.GetFullPath(profilePath) + ".lock";

    /// <summary>Takes the profile's lock, or throws <see cref="ProfileUnavailableException"/> when another copy holds it.</summary>
    public static ProfileLock Take(string profilePath)
    {
        string path = LockPathFor(profilePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        try
        {
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new ProfileUnavailableException(
                $"the profile {System.IO.Path.GetFullPath(profilePath)} is in use by another copy of the game; only one can play on a profile at a time", e);
        }
    }

    public void Dispose() => file.Dispose();
}
