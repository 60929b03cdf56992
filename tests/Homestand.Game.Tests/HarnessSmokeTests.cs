/*
 * Builds the whole game scene once in GameHarness and checks that its three singletons exist and
 * that the frame rate target is 60.
 */
using Homestand.Game.ads;
using Homestand.Game.hero;

namespace Homestand.Tests;

public class HarnessSmokeTests
{
    [Fact]
    public void The_scene_builds_and_registers_its_singletons()
    {
        var h = new GameHarness();
        Assert.NotNull(h.App);
        Assert.NotNull(CsvManager.Instance);
        Assert.NotNull(SkillManager.Instance);
        Assert.NotNull(AdsManager.Instance);
        Assert.Equal(60, h.World.TargetFrameRate);
    }
}
