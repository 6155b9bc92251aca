using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// Opaque pictures (the backgrounds) kept in 16-bit colour. An ordered dither spreads the
/// rounding over neighbouring pixels, so the night's gradients do not break into bands.
/// </summary>
public static class Rgb565
{
    // A 4 x 4 ordered dither: each pixel's share of one step of the channel, in sixteenths.
    private static readonly byte[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    /// <summary>The picture in 16-bit colour when every pixel is opaque, the picture given disposed; else the picture itself.</summary>
    public static DecodedPicture FromOpaque(DecodedPicture picture)
    {
        if (!picture.HasPixels || picture.IsRgb565 || !IsOpaque(picture.Rows)) return picture;
        var pixels = Marshal.AllocHGlobal(picture.Width * picture.Height * 2);
        var packed = new DecodedPicture(picture.Width, picture.Height, pixels, rgb565: true) { Scale = picture.Scale, HeightShare = picture.HeightShare };
        Pack(picture.Rows, MemoryMarshal.Cast<byte, ushort>(packed.Rows), picture.Width);
        picture.Dispose();
        return packed;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Pack(ReadOnlySpan<byte> rgba, Span<ushort> into, int width)
    {
        for (var i = 0; i < into.Length; i++)
        {
            var d = Bayer[(i / width & 3) * 4 + (i % width & 3)];
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            into[i] = (ushort)((Level(r, 5, d) << 11) | (Level(g, 6, d) << 5) | Level(b, 5, d));
        }
    }

    /// <summary>A channel at <paramref name="bits"/> bits, rounded up where its remainder passes the dither's threshold.</summary>
    private static int Level(int value, int bits, int threshold)
    {
        var top = (1 << bits) - 1;
        // value * top / 255 in sixteenths of a level, so the remainder can meet the threshold.
        var scaled = value * top * 16 / 255;
        return Math.Min(top, (scaled >> 4) + ((scaled & 15) > threshold ? 1 : 0));
    }
}
