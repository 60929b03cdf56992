using System.Reflection;

namespace Homestand.Game.app;

/// <summary>
/// The version of the game built: what git describe said of its commit (a tag, the commits since it and the
/// commit's short name, or the short name alone), "dev" for a build made outside a clone.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "dev";
}
