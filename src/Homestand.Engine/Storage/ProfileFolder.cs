namespace Homestand.Engine.Storage;

/// <summary>The folder a profile lives in, made where it is missing.</summary>
static class ProfileFolder
{
    /// <summary>Makes the folder of <paramref name="profile"/> (an absolute path), or throws <see cref="ProfileUnusableException"/> saying why it cannot be.</summary>
    public static void Make(string profile)
    {
        string folder = Path.GetDirectoryName(profile)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnusableException($"the profile's folder {folder} cannot be made ({Reason(folder, e)})", e);
        }
    }

    /// <summary>The plain reason: a file standing where a folder should be is the usual one, and .NET words it obscurely.</summary>
    static string Reason(string folder, Exception e)
    {
        for (string? f = folder; !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
            if (File.Exists(f)) return $"{f} is a file, not a folder";
        return e.Message;
    }
}
