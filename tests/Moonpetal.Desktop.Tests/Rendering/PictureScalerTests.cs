using System.Runtime.InteropServices;
using Moonpetal.Desktop.Rendering;

namespace Moonpetal.Desktop.Tests.Rendering;

public sealed class PictureScalerTests
{
    [Theory]
    [InlineData(960, 1600, 1f)]
    [InlineData(600, 1000, 0.625f)]
    [InlineData(700, 1100, 0.6875f)]
    [InlineData(476, 793, 0.5f)]
    [InlineData(40, 60, 0.0625f)]
    // Wide windows: the canvas scales with the height.
    [InlineData(1920, 1200, 0.75f)]
    [InlineData(1000, 500, 0.3125f)]
    public void A_view_needs_the_art_at_its_share_of_the_design_screen_rounded_up_to_a_sixteenth(int width, int height, float scale) =>
        Assert.Equal(scale, PictureScaler.ForViewport(width, height));

    [Theory]
    // A whole picture of 100 pixels to the unit under the map's camera at the design screen, and in a smaller window.
    [InlineData(100f, 100f, 1f)]
    [InlineData(75f, 100f, 0.75f)]
    // The landscape board draws an atlas of 128 to the unit at 108 pixels: 0.84, rounded up.
    [InlineData(108f, 128f, 0.875f)]
    // Never more than the file holds.
    [InlineData(150f, 128f, 1f)]
    public void A_world_sprite_needs_one_of_its_pixels_for_each_drawn_one_rounded_up_to_a_sixteenth(float viewPixelsPerUnit, float spritePixelsPerUnit, float scale) =>
        Assert.Equal(scale, PictureScaler.ForWorld(viewPixelsPerUnit, spritePixelsPerUnit));

    [Theory]
    // Two pixels into one: their average.
    [InlineData(4, 0.5f, new byte[] { 0, 100, 200, 40 }, new byte[] { 50, 120 })]
    // Three into two: the middle pixel is shared half and half.
    [InlineData(3, 0.67f, new byte[] { 0, 90, 180 }, new byte[] { 30, 150 })]
    // A flat colour stays exactly that colour.
    [InlineData(5, 0.625f, new byte[] { 77, 77, 77, 77, 77 }, new byte[] { 77, 77, 77 })]
    public void A_shrunk_row_averages_the_area_each_new_pixel_covers(int width, float scale, byte[] row, byte[] expected)
    {
        using var shrunk = PictureScaler.Shrink(Picture(width, 2, (x, _) => row[x]), scale);
        Assert.Equal((expected.Length, 1, scale), (shrunk.Width, shrunk.Height, shrunk.Scale));
        for (var x = 0; x < expected.Length; x++)
            Assert.Equal(Enumerable.Repeat(expected[x], 4), shrunk.Rows.Slice(x * 4, 4).ToArray());
    }

    [Fact]
    public void Neighbours_that_differ_only_down_the_picture_are_averaged_down_it()
    {
        using var shrunk = PictureScaler.Shrink(Picture(2, 4, (_, y) => (byte)(y * 60)), 0.5f);
        Assert.Equal((1, 2), (shrunk.Width, shrunk.Height));
        Assert.Equal([30, 30, 30, 30, 150, 150, 150, 150], shrunk.Rows.ToArray());
    }

    [Fact]
    public void A_picture_asked_for_at_its_size_or_more_is_the_same_one_marked_with_that_scale()
    {
        var picture = Picture(3, 3, (_, _) => 9);
        using var same = PictureScaler.Shrink(picture, 1f);
        Assert.Same(picture, same);
        Assert.Equal(1f, same.Scale);
    }

    /// <summary>A grey picture whose every channel at (x, y) is <paramref name="value"/>(x, y).</summary>
    private static DecodedPicture Picture(int width, int height, Func<int, int, byte> value)
    {
        var picture = new DecodedPicture(width, height, Marshal.AllocHGlobal(width * height * 4));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                picture.Rows.Slice((y * width + x) * 4, 4).Fill(value(x, y));
        return picture;
    }
}
