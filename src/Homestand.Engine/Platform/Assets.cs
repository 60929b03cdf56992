namespace Homestand.Engine.Platform;

/// <summary>A text shipped with the game.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
}

/// <summary>Reads text assets from the game's assets folder. Names are plain file names, never paths.</summary>
public sealed class AssetStore
{
    readonly string folder;
    readonly Dictionary<string, string> overrides = new();

    public AssetStore(string folder) => this.folder = folder;

    /// <summary>The assets shipped beside the program, as every world reads them unless it is given others.</summary>
    public static AssetStore Shipped() => new(Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>Replaces an asset's text (tests).</summary>
    public void Override(string name, string text) => overrides[name] = text;

    public TextAsset LoadText(string name)
    {
        if (overrides.TryGetValue(name, out var t)) return new TextAsset(name, t);
        string path = PathOf(name);
        try
        {
            // Read raw so the text keeps its line ends exactly as shipped.
            return new TextAsset(name, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetUnavailableException($"the game's file {path} cannot be read ({e.Message}); the game's files are incomplete: install the game again", e);
        }
    }

    /// <summary>An asset the game can do without: its text, or null when it is neither overridden nor shipped.</summary>
    public TextAsset? LoadOptionalText(string name)
    {
        if (overrides.ContainsKey(name) || File.Exists(PathOf(name))) return LoadText(name);
        return null;
    }

    string PathOf(string name)
    {
        if (name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name.Contains(".."))
            throw new ArgumentException($"asset name {name} is not a plain file name");
        return System.IO.Path.Combine(folder, name);
    }
}

/// <summary>A file the game ships with is missing or cannot be read: the installation is incomplete, and the message names the file.</summary>
public sealed class AssetUnavailableException : IOException
{
    public AssetUnavailableException(string message, Exception inner) : base(message, inner) { }
}
