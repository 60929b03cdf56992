using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Homestand.Engine.Rendering;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Homestand.Desktop.Tests;

/// <summary>
/// A crowded frame handed to the device in parts looks exactly as the same frame handed over whole: the parts keep
/// every sprite, its order and the frame's state. A crowd under one parent, walked in ranges at once, is drawn
/// exactly as one walk draws it. Needs a window: run under xvfb-run.
/// </summary>
[Collection("Art window")]
public sealed class SceneSubmitTests(BakedAtlasTests.Window window) : SceneFrame(window), IClassFixture<BakedAtlasTests.Window>
{
    /// <summary>Overlapping actors of every common kind and pictures among them, so a sprite lost or drawn out of turn shows.</summary>
    void Crowd()
    {
        var ground = world.CreateObject("ground").AddComponent<SpriteRenderer>();
        ground.Sprite = "field/ground";
        ground.Size = new Vector2(10, 16);
        ground.SortingOrder = -10;
        for (int i = 0; i < 48; i++)
        {
            var go = Actor("enemy" + i % 5, new Vector3(-3 + i % 8 * 0.8f, -5 + i / 8 * 0.7f + i % 3 * 0.1f, 0)).GameObject;
            if (i % 4 == 0)
            {
                var shot = world.CreateObject("shot").AddComponent<SpriteRenderer>();
                shot.GameObject.LocalPosition = go.LocalPosition + new Vector3(0.3f, 0.2f, 0);
                shot.Sprite = "shot/hero0";
                shot.Size = new Vector2(0.4f, 0.4f);
            }
        }
    }

    /// <summary>
    /// Rows of overlapping actors under one parent, each row at one height, so which of two neighbours is drawn
    /// over the other is settled by scene order alone.
    /// </summary>
    void Rows(int count)
    {
        var layer = world.CreateObject("layer");
        for (int i = 0; i < count; i++)
            Actor("enemy" + i % 5, new Vector3(-4 + i % 24 * 0.35f, -7 + i / 24 * 0.5f, 0), layer);
    }

    [Fact]
    public void A_crowd_handed_over_in_parts_looks_exactly_as_handed_over_whole()
    {
        Crowd();
        using var whole = new SceneRenderer(device, fonts) { ItemsPerSubmit = int.MaxValue };
        using var parts = new SceneRenderer(device, fonts) { ItemsPerSubmit = 5 };
        // The first frame of each bakes what it shows; the second is the one compared.
        Draw(whole);
        Draw(parts);
        var (expected, wholeCalls) = Draw(whole);
        var (actual, partCalls) = Draw(parts);
        Assert.True(partCalls >= wholeCalls + 8, $"the frame was not handed over in parts ({partCalls} draw calls against {wholeCalls})");
        AssertCrowdDrawnAlike(expected, actual);
    }

    [Fact]
    public void Pictures_baked_between_two_parts_leave_the_parts_already_drawn_in_place()
    {
        Crowd();
        using var whole = new SceneRenderer(device, fonts) { ItemsPerSubmit = int.MaxValue };
        using var parts = new SceneRenderer(device, fonts) { ItemsPerSubmit = 5 };
        Draw(whole);
        var expected = Draw(whole).Pixels;
        // The first frame of a fresh renderer bakes each picture as it first meets it, after parts have gone out.
        var actual = Draw(parts).Pixels;
        AssertCrowdDrawnAlike(expected, actual);
    }

    [Fact]
    public void A_crowd_walked_in_ranges_at_once_is_drawn_exactly_as_one_walk_draws_it()
    {
        Rows(600);
        using var one = new SceneRenderer(device, fonts) { WideFrom = int.MaxValue };
        using var ranges = new SceneRenderer(device, fonts) { WideFrom = 8 };
        Draw(one);
        Draw(ranges);
        var expected = Draw(one).Pixels;
        var actual = Draw(ranges).Pixels;
        AssertCrowdDrawnAlike(expected, actual);
    }
}
