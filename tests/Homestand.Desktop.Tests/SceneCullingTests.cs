using Homestand.Desktop.Rendering;
using Homestand.Game.enemy;
using Vector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The renderer leaves out what cannot show in the letterbox and keeps what may: an actor wholly off
/// the view is not even baked, one whose picture reaches in over the edge is drawn, and a drop-in high
/// above the view still marks the spot it lands on. Needs a window: run under xvfb-run.
/// </summary>
[Collection("Art window")]
public sealed class SceneCullingTests : SceneFrame, IClassFixture<BakedAtlasTests.Window>
{
    readonly SceneRenderer renderer;

    public SceneCullingTests(BakedAtlasTests.Window window) : base(window) => renderer = new SceneRenderer(device, fonts);

    public override void Dispose()
    {
        renderer.Dispose();
        base.Dispose();
    }

    XColor[] Draw() => Draw(renderer).Pixels;

    static int Drawn(XColor[] pixels, int fromRow, int toRow) =>
        pixels.Skip(fromRow * Width).Take((toRow - fromRow) * Width).Count(p => p.A > 0);

    [Fact]
    public void An_actor_wholly_off_the_view_is_left_out_and_one_reaching_in_over_the_edge_is_drawn()
    {
        Actor("enemy0", new Vector3(0, 20, 0));
        Assert.Equal(0, Drawn(Draw(), 0, Height));
        Assert.Equal(0, renderer.Atlas.Baked);

        // Its centre a little above the top edge, its lower half in view.
        Actor("enemy0", new Vector3(0, 8.3f, 0));
        var pixels = Draw();
        Assert.Equal(1, renderer.Atlas.Baked);
        Assert.True(Drawn(pixels, 0, 10) > 20, "the part of the actor inside the view was not drawn");
    }

    [Fact]
    public void A_drop_in_high_above_the_view_still_marks_its_landing_spot()
    {
        var enemy = world.CreateObject("enemy");
        enemy.LocalPosition = new Vector3(0, -4, 0);
        enemy.AddComponent<EnemyGame>();
        Actor("enemy3", new Vector3(0, 30, 0), enemy);
        var pixels = Draw();
        // The spot is 4 units below the middle: 160 pixels down from it at 40 pixels a unit.
        Assert.True(Drawn(pixels, 460, 500) > 50, "the landing mark was left out with the actor above the view");
    }
}
