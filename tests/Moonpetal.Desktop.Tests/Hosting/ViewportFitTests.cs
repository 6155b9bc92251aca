using Moonpetal.Desktop.Controls;
using Moonpetal.Desktop.Display;

namespace Moonpetal.Desktop.Tests.Hosting;

public sealed class ViewportFitTests
{
    [Theory]
    [InlineData(960, 1600, 0, 960)]      // the 960 x 1600 shape fills the window
    [InlineData(1600, 900, 530, 540)]    // landscape: narrowed to 540 x 900 and centred
    [InlineData(961, 1600, 0, 960)]      // one pixel wider: a band of one pixel, on the right
    [InlineData(600, 1600, 0, 600)]      // taller than 960 : 1600: the whole window, more sky
    [InlineData(1, 1, 0, 1)]
    public void A_wide_window_is_narrowed_to_the_portrait_shape_and_a_tall_one_is_used_whole(int w, int h, int x, int width)
    {
        var vp = ViewportFit.GameViewport(w, h);
        Assert.Equal(new PixelRect(x, 0, width, h), vp);
        // Never stretched: the viewport is never wider than 960 : 1600 allows.
        Assert.True(vp.Width * 1600L <= vp.Height * 960L + 1600);
    }

    [Theory]
    [InlineData(1920, 1200, 648, 1080)]
    [InlineData(1920, 1080, 583, 972)]
    [InlineData(3840, 2160, 1166, 1944)]
    [InlineData(500, 1200, 500, 833)]    // a narrow portrait screen limits the width
    public void The_default_window_fills_nine_tenths_of_the_screen_height(int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), ViewportFit.DefaultWindowSize(screenW, screenH));

    [Theory]
    [InlineData(530, 900, 0, 0)]         // bottom left of the viewport in a 1600 x 900 window
    [InlineData(1069, 1, 539, 899)]      // near its top right
    [InlineData(10, 450, -520, 450)]     // in the left band: outside the viewport
    public void The_mouse_is_given_in_viewport_pixels_from_the_bottom_left(int windowX, int windowY, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), InputMapper.ToViewport(windowX, windowY, ViewportFit.GameViewport(1600, 900)));
}
