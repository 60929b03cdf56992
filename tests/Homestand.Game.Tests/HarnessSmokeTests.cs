/*
 * Builds one harness and checks its wiring by identity: the managers and run report held by the
 * screens, battle and hero must be the very instances the world's service registry hands out. A
 * failure here points at how the scene is put together, so read it before failures in the rule
 * tests.
 */
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Tests;

public class HarnessSmokeTests
{
    [Fact]
    public void The_scene_builds_its_singletons_and_the_world_holds_the_services_it_hands_out()
    {
        var h = new GameHarness();
        Assert.NotNull(h.App);
        Assert.NotNull(AdsManager.Instance);
        Assert.Equal((AdsManager.Instance, AdsManager.Instance), (h.App.ui_video.ads, h.App.ui_end.ads));
        var services = GameServices.Of(h.World);
        var skills = services.Get<SkillManager>();
        Assert.Same(services.Get<CsvManager>(), skills.tables);
        Assert.Same(skills, h.Battle.hero.skills);
        Assert.Same(skills, h.Hud.skills);
        Assert.Same(services.Get<ResManager>(), h.Hud.res);
        // Assert.All also passes on an empty array, so this says nothing about how many cards
        // exist.
        Assert.All(h.App.ui_levelup.btn_skill_select, card => Assert.Equal((skills, services.Get<ResManager>()), (card.skills, card.res)));
        var report = services.Get<RunReport>();
        Assert.Equal((report, report, report), (h.App.report, h.Battle.field.report, h.App.ui_report.report));
        Assert.Equal(60, h.World.TargetFrameRate);
    }
}
