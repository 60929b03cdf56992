/*
 * Checks the geometry that fits the 720 by 1280 canvas into a window. Letterbox.Fit gives a box in
 * whole window pixels with its scale, and the box maps points between window and canvas.
 * InitialWindowSize chooses the start-up window from the display's size, and WorldView.Of lays a
 * camera's view over the same box, so the world and the canvas line up.
 */
using System.Numerics;

namespace Homestand.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // exactly 9:16: no bars
    [InlineData(720, 1280, 0, 0, 720, 1280, 1.0f)]
    [InlineData(360, 640, 0, 0, 360, 640, 0.5f)]
    // wider than 9:16: bars left and right
    [InlineData(1280, 720, 437, 0, 405, 720, 0.5625f)]
    [InlineData(1000, 1280, 140, 0, 720, 1280, 1.0f)]
    // taller than 9:16: bars above and below
    [InlineData(360, 1000, 0, 180, 360, 640, 0.5f)]
    public void The_canvas_is_scaled_uniformly_and_centred(int ww, int wh, int x, int y, int w, int h, float scale)
    {
        // The smaller ratio wins. For 1280 by 720 these are 1280/720 = 1.78 and 720/1280 = 0.5625,
        // so the width is 720 × 0.5625 = 405; the 875 pixels left over are halved to 437.5 and cut
        // to 437.
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal(scale, box.Scale, 4);
        Assert.True(box.X + box.Width <= ww && box.Y + box.Height <= wh);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    [InlineData(1, 1)]
    public void A_degenerate_window_still_gives_a_box_inside_it(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.True(box.Width >= 1 && box.Height >= 1);
        // The scale must stay above zero even for an empty or negative window, since mapping back
        // to the canvas undoes a multiplication by it.
        Assert.True(box.Scale > 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(364, 648)]
    [InlineData(500, 1200)]
    public void Window_and_canvas_points_map_both_ways(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);
        foreach (var canvas in new[] { new Vector2(0, 0), new Vector2(360, 640), new Vector2(720, 1280), new Vector2(123.5f, 987.25f) })
        {
            var back = box.WindowToCanvas(box.CanvasToWindow(canvas));
            Assert.Equal(canvas.X, back.X, 3);
            Assert.Equal(canvas.Y, back.Y, 3);
        }
        // The canvas's corners are the box's corners.
        Assert.Equal(new Vector2(box.X, box.Y), box.CanvasToWindow(Vector2.Zero));
        // Compared to the whole pixel only: the box has whole sides, but the scaled canvas may
        // not. At 364 by 648 the scale is 364/720, which makes the height 647.1.
        var far = box.CanvasToWindow(new Vector2(720, 1280));
        Assert.Equal(box.X + box.Width, far.X, 0);
        Assert.Equal(box.Y + box.Height, far.Y, 0);
    }

    [Fact]
    public void A_point_in_a_bar_lies_outside_the_canvas()
    {
        var box = Letterbox.Fit(1280, 720);
        // The left bar is 437 pixels wide, so x = 10 maps to (10 − 437) / 0.5625, about −759. The
        // point is not clamped to the canvas's edge.
        var p = box.WindowToCanvas(new Vector2(10, 360));
        Assert.True(p.X < 0);
    }

    [Theory]
    [InlineData(1280, 720, 364, 648)]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(3840, 2160, 540, 960)]
    // a display narrower than the window would be: narrowed, still 9:16
    [InlineData(300, 1080, 270, 480)]
    public void The_start_up_window_is_9_16_and_fits_the_display(int dw, int dh, int w, int h)
    {
        // The 1280 by 720 row gives 648, nine tenths of the display's height, and 648 × 9/16 =
        // 364.5 cut to 364. The larger displays both stop at 960.
        var (ww, wh) = Letterbox.InitialWindowSize(dw, dh);
        Assert.Equal((w, h), (ww, wh));
        Assert.True(ww <= dw && wh <= dh);
    }

    [Fact]
    public void The_world_view_puts_the_camera_centre_in_the_middle_of_the_box()
    {
        var world = new Engine.Core.World();
        var cam = world.CreateObject("cam").AddComponent<Engine.Rendering.Camera>();
        cam.GameObject.LocalPosition = new Vector3(0, 1, -10);
        var box = Letterbox.Fit(1280, 720);
        var view = WorldView.Of(cam, box);
        // The view is 16 units high and 9 wide: a box 720 pixels high gives 45 pixels to the unit,
        // with the top 8 units above the camera and the right edge 4.5 units beside it.
        Assert.Equal(box.Height / 16f, view.PixelsPerUnit, 3);
        var centre = view.WorldToScreen(new Vector2(0, 1));
        Assert.Equal(box.X + box.Width / 2f, centre.X, 3);
        Assert.Equal(box.Y + box.Height / 2f, centre.Y, 3);
        // y up in the world is up on the screen; the top of the view is the top of the box.
        var top = view.WorldToScreen(new Vector2(0, 1 + 8));
        Assert.Equal(box.Y, top.Y, 2);
        var right = view.WorldToScreen(new Vector2(4.5f, 1));
        Assert.Equal(box.X + box.Width, right.X, 0);
    }
}
