using Homestand.Desktop.Audio;
using Homestand.Engine;
using Homestand.Game.Scene;
using Homestand.Game.app;

namespace Homestand.Desktop.Tests;

/// <summary>
/// Building the scene registers the game's singletons, which are process-wide: tests that build it run
/// apart from every other test rather than alongside one another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneBuildingCollection
{
    public const string Name = "builds the game scene";
}

/// <summary>The scene's audio sources against the synth: every clip the game names must be one it makes.</summary>
[Collection(SceneBuildingCollection.Name)]
public class AudioSceneTests
{
    [Fact]
    public void EveryClipTheSceneNamesIsMade()
    {
        var named = new List<string>();
        SingletonRegistry.ResetAll();
        try
        {
            var world = new World();
            world.Build(w => SceneBuilder.Build(w, null));
            var sources = new List<AudioSource>();
            foreach (var go in world.AllObjects()) go.GetComponents(sources);
            named.AddRange(sources.Select(a => a.Clip));
        }
        finally
        {
            // The scene's singletons registered themselves; leave none behind for other tests.
            SingletonRegistry.ResetAll();
        }

        Assert.Contains("music_cover", named);
        Assert.All(named, clip => Assert.True(Synth.Knows(clip), $"the scene plays \"{clip}\", which the synth does not make"));
    }
}
