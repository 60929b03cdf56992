namespace Homestand.Engine.Storage;

/// <summary>
/// Where a profile really is. The lock beside a profile only keeps out a second copy that finds the
/// same lock file, so every path to one file (through a link to the file or to a folder above it)
/// must come to the same name before the lock is taken.
/// </summary>
public static class ProfilePath
{
    /// <summary>Links followed before a path counts as a loop; the kernel gives up at the same number.</summary>
    const int MaxLinks = 40;

    /// <summary>
    /// The absolute path with every link in it followed. A name that does not exist yet is kept as it
    /// is, except the profile itself: a link to nothing would create a file somewhere else, so it is refused.
    /// Throws <see cref="ProfileUnusableException"/> with the reason.
    /// </summary>
    public static string Resolve(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ProfileUnusableException($"the profile path \"{path}\" cannot be used ({e.Message})", e);
        }
        string original = full;
        int links = 0;
        bool profileIsLink = false;
        for (int start = Path.GetPathRoot(full)!.Length; start < full.Length;)
        {
            int end = full.IndexOf(Path.DirectorySeparatorChar, start);
            if (end < 0) end = full.Length;
            string prefix = full[..end];
            string? target = LinkTarget(prefix, original);
            if (target == null)
            {
                if (!Path.Exists(prefix)) break;
                start = end + 1;
                continue;
            }
            if (++links > MaxLinks)
                throw new ProfileUnusableException($"the profile path {original} goes round a loop of links");
            if (end == full.Length) profileIsLink = true;
            full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(prefix)!, target)) + full[end..];
            start = Path.GetPathRoot(full)!.Length;
        }
        if (Directory.Exists(full))
            throw new ProfileUnusableException($"the profile {original} is a folder, not a file; give --profile the path of a file in it");
        if (profileIsLink && !File.Exists(full))
            throw new ProfileUnusableException($"the profile {original} is a link to {full}, which does not exist");
        return full;
    }

    static string? LinkTarget(string path, string original)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnusableException($"the profile path {original} cannot be followed at {path} ({e.Message})", e);
        }
    }
}
