/*
 * Checks the packing of opaque RGBA pictures into 16 bits a pixel: five for red, six for green,
 * five for blue. Made-up pictures go through Rgb565.FromOpaque and the result is read back as
 * ushorts, with no window needed.
 */
using System.Runtime.InteropServices;
using Moonpetal.Desktop.Rendering;

namespace Moonpetal.Desktop.Tests.Rendering;

public sealed class Rgb565Tests
{
    private static DecodedPicture Picture(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        // AllocHGlobal does not clear its memory, so the loops must write all four channels of
        // each pixel.
        var picture = new DecodedPicture(width, height, Marshal.AllocHGlobal(width * height * 4));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                picture.Rows[(y * width + x) * 4] = r;
                picture.Rows[(y * width + x) * 4 + 1] = g;
                picture.Rows[(y * width + x) * 4 + 2] = b;
                picture.Rows[(y * width + x) * 4 + 3] = a;
            }
        return picture;
    }

    private static ushort[] Packed(DecodedPicture picture) => MemoryMarshal.Cast<byte, ushort>(picture.Rows).ToArray();

    [Theory]
    // Black, white and a level each channel holds exactly stay those levels on every pixel.
    [InlineData(0, 0, 0, 0)]
    [InlineData(255, 255, 255, 0xFFFF)]
    [InlineData(255, 0, 0, 0xF800)]
    [InlineData(0, 255, 0, 0x07E0)]
    [InlineData(0, 0, 255, 0x001F)]
    public void An_opaque_picture_of_one_colour_a_level_holds_is_that_level_everywhere(byte r, byte g, byte b, int expected)
    {
        using var picture = Rgb565.FromOpaque(Picture(8, 8, (_, _) => (r, g, b, 255)));
        Assert.True(picture.IsRgb565);
        // Eight pixels of two bytes, where RGBA would take 32.
        Assert.Equal(16, picture.Stride);
        Assert.All(Packed(picture), p => Assert.Equal(expected, p));
    }

    [Fact]
    public void A_colour_between_two_levels_is_dithered_to_its_average()
    {
        // Red 136 is 16.5 of the 31 levels: a 4 x 4 block mixes 16 and 17 to about that.
        using var picture = Rgb565.FromOpaque(Picture(4, 4, (_, _) => (136, 0, 0, 255)));
        var levels = Packed(picture).Select(p => p >> 11).ToArray();
        Assert.All(levels, l => Assert.InRange(l, 16, 17));
        // 136 * 31 / 255 is about 16.53, and the tolerance is one pixel of the sixteen being a
        // level off. So 8 or 9 pixels must be 17, averaging 16.5 or 16.5625.
        Assert.InRange(levels.Average(), 136 * 31 / 255.0 - 1 / 16.0, 136 * 31 / 255.0 + 1 / 16.0);
    }

    [Fact]
    public void A_picture_with_a_see_through_pixel_keeps_its_alpha()
    {
        // The one see-through pixel is the last and just a step below opaque, so a scan that stops
        // early or rounds alpha would miss it.
        var picture = Picture(4, 4, (x, y) => (10, 20, 30, (byte)(x == 3 && y == 3 ? 254 : 255)));
        using var kept = Rgb565.FromOpaque(picture);
        Assert.Same(picture, kept);
        Assert.False(kept.IsRgb565);
    }
}
