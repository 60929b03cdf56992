namespace Homestand.Engine.Storage;

/// <summary>
/// One copy of the game per profile: a lock file beside the profile, held open without sharing for
/// as long as the game runs. The operating system lets go of it when the process ends, however it
/// ends, so a killed game never leaves its profile locked. The lock is named after the profile's real
/// path, so a link to the profile finds the same lock.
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

    public static string LockPathFor(string profilePath) => ProfilePath.Resolve(profilePath) + ".lock";

    /// <summary>
    /// Takes the profile's lock, or throws <see cref="ProfileUnavailableException"/> when another copy
    /// holds it and <see cref="ProfileUnusableException"/> when its folder or lock file cannot be made or opened.
    /// </summary>
    public static ProfileLock Take(string profilePath)
    {
        string profile = ProfilePath.Resolve(profilePath);
        string path = profile + ".lock";
        ProfileFolder.Make(profile);
        try
        {
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException e) when (e.HResult is SharingViolation or WouldBlock)
        {
            throw new ProfileUnavailableException(
                $"the profile {profile} is in use by another copy of the game; only one can play on a profile at a time", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnusableException($"the profile's lock file {path} cannot be made or opened ({e.Message})", e);
        }
    }

    // What .NET reports when another process holds the file: ERROR_SHARING_VIOLATION on Windows, and
    // elsewhere the errno of a lock that would have to wait (EWOULDBLOCK). Anything else is not a second copy.
    const int SharingViolation = unchecked((int)0x80070020), WouldBlock = 11;

    public void Dispose() => file.Dispose();
}
