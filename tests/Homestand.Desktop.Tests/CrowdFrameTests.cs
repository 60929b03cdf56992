using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Homestand.Engine.Rendering;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Homestand.Desktop.Tests;

/// <summary>
/// A crowded frame whose atlas starts over in the middle of it looks exactly as the same frame drawn with room to
/// spare: what the frame's batch held was drawn before its pictures went. A crowd under one parent, walked in
/// ranges at once, is drawn exactly as one walk draws it. Needs a window: run under xvfb-run.
/// </summary>
[Collection("Art window")]
public sealed class CrowdFrameTests(BakedAtlasTests.Window window) : SceneFrame(window), IClassFixture<BakedAtlasTests.Window>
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
    public void An_atlas_starting_over_in_the_middle_of_a_frame_leaves_what_the_frame_drew_before_in_place()
    {
        Crowd();
        // A wide banner over everything, drawn last: too tall for what is left of a nearly full atlas.
        var banner = world.CreateObject("banner").AddComponent<SpriteRenderer>();
        banner.Sprite = "field/ground";
        banner.Size = new Vector2(60, 20);
        banner.Color = new Color4(1, 1, 1, 0.3f);
        banner.SortingOrder = 10;
        using var roomy = new SceneRenderer(device, fonts);
        using var full = new SceneRenderer(device, fonts);
        // Seven unmeasured boxes of 1000 × 1000, two to a page, leave room beside and below the last one: enough
        // for the ground and the crowd, not for the banner.
        for (int i = 0; i < 7; i++) full.Atlas.Bake(new BakeKey("filler", null, i, 0, 0, 0, 0, 0), 1000, 1000, (_, _) => { }, measure: false);
        Assert.Equal(0, full.Atlas.Restarts);
        int bakedBeforeStart = -1;
        var startOver = full.Atlas.BeforeStartOver;
        full.Atlas.BeforeStartOver = () =>
        {
            bakedBeforeStart = full.Atlas.Baked;
            startOver?.Invoke();
        };
        var expected = Draw(roomy).Pixels;
        var actual = Draw(full).Pixels;
        Assert.Equal(0, roomy.Atlas.Restarts);
        Assert.Equal(1, full.Atlas.Restarts);
        // The atlas started over after the ground and the crowd had been baked and stamped into the frame's batch.
        Assert.True(bakedBeforeStart > 7 + 2, $"the atlas started over before the frame had drawn anything ({bakedBeforeStart} baked)");
        // The banner lands elsewhere on its page after the start, which moves its filtering by a level or two.
        Assert.True(expected.Count(p => p.A > 0) > Width * Height / 2, "the crowd was not drawn");
        int differing = expected.Zip(actual).Count(p => Math.Abs(p.First.R - p.Second.R) > 2 || Math.Abs(p.First.G - p.Second.G) > 2
            || Math.Abs(p.First.B - p.Second.B) > 2 || Math.Abs(p.First.A - p.Second.A) > 2);
        Assert.Equal(0, differing);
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
