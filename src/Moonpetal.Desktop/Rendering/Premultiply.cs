/*
 * Multiplies each pixel's colour bytes by its alpha within the caller's buffer, so a second pass
 * would darken translucent pixels again.
 */
namespace Moonpetal.Desktop.Rendering;

/// <summary>Straight-alpha RGBA to premultiplied, the blend the renderer uses throughout.</summary>
public static class Premultiply
{
    public static void InPlace(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = Channel(rgba[i], a);
            rgba[i + 1] = Channel(rgba[i + 1], a);
            rgba[i + 2] = Channel(rgba[i + 2], a);
        }
    }

    /// <summary>
    /// Integer division rounds down, so 200 at alpha 128 gives 25600 / 255 = 100, and no result
    /// exceeds alpha.
    /// </summary>
    public static byte Channel(byte value, byte alpha) => (byte)(value * alpha / 255);
}
