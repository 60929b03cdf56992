using Homestand.Desktop.Audio;
using Homestand.Engine.Audio;
using Homestand.Engine.Core;
using Homestand.Game.Scene;
using Homestand.Game.app;

namespace Homestand.Desktop.Tests;

/// <summary>The scene's audio sources against the synth: every clip the game names must be one it makes.</summary>
public class AudioSceneTests
{
    [Fact]
    public void EveryClipTheSceneNamesIsMade()
    {
        var named = new List<string>();
        var world = new World();
        world.Build(w => SceneBuilder.Build(w, null));
        var sources = new List<AudioSource>();
        foreach (var go in world.AllObjects()) go.GetComponents(sources);
        named.AddRange(sources.Select(a => a.Clip!));

        Assert.Contains("music_cover", named);
        Assert.All(named, clip => Assert.True(Synth.Knows(clip), $"the scene plays \"{clip}\", which the synth does not make"));
    }
}
