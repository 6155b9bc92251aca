using Moonpetal.Desktop.Controls;
using Moonpetal.Desktop.Display;

namespace Moonpetal.Desktop.Tests.Hosting;

public sealed class ViewportFitTests
{
    [Theory]
    [InlineData(960, 1600, 0, 960)]      // the 960 x 1600 shape fills the window
    [InlineData(961, 1600, 0, 960)]      // one pixel wider: a band of one pixel, on the right
    [InlineData(600, 1600, 0, 600)]      // taller than 960 : 1600: the whole window, more sky
    [InlineData(1000, 900, 230, 540)]    // near the square: narrowed to the portrait 540 x 900 and centred
    [InlineData(1199, 900, 329, 540)]    // just short of 4 : 3 still portrait
    [InlineData(1200, 900, 0, 1200)]     // 4 : 3 and wider: the landscape layouts take the whole window
    [InlineData(1600, 900, 0, 1600)]
    [InlineData(2560, 1080, 0, 2560)]    // 21 : 9
    [InlineData(2592, 1080, 0, 2592)]    // 12 : 5, the widest shape used whole
    [InlineData(3840, 1080, 624, 2592)]  // 32 : 9 is narrowed to 12 : 5
    [InlineData(1, 1, 0, 1)]
    public void A_window_is_used_whole_in_either_layout_and_narrowed_only_where_neither_reaches(int w, int h, int x, int width)
    {
        var vp = ViewportFit.GameViewport(w, h);
        Assert.Equal(new PixelRect(x, 0, width, h), vp);
        // Never stretched: the viewport is portrait, or landscape no wider than 12 : 5.
        Assert.True(vp.Width * 1600L <= vp.Height * 960L + 1600 || (vp.Width * 3L >= vp.Height * 4L && vp.Width * 5L <= vp.Height * 12L + 5));
    }

    [Theory]
    [InlineData(1920, 1200, 648, 1080)]
    [InlineData(1920, 1080, 583, 972)]
    [InlineData(3840, 2160, 1166, 1944)]
    [InlineData(500, 1200, 500, 833)]    // a narrow portrait screen limits the width
    public void The_default_window_fills_nine_tenths_of_the_screen_height(int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), ViewportFit.DefaultWindowSize(screenW, screenH));

    [Theory]
    [InlineData(230, 900, 0, 0)]         // bottom left of the viewport in a 1000 x 900 window
    [InlineData(769, 1, 539, 899)]       // near its top right
    [InlineData(10, 450, -220, 450)]     // in the left band: outside the viewport
    public void The_mouse_is_given_in_viewport_pixels_from_the_bottom_left(int windowX, int windowY, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), InputMapper.ToViewport(windowX, windowY, ViewportFit.GameViewport(1000, 900)));
}
