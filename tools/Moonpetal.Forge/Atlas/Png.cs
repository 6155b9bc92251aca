/*
 * Converts between Picture and PNG bytes through Skia, and reads a PNG's size from its header
 * without decoding the image. Encode and Decode each pin a managed array and hand Skia its raw
 * address, so work on that address must end before the handle is freed. Both use straight-alpha
 * RGBA, four bytes a pixel, with no gap between rows.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Moonpetal.Forge.Atlas;

public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes straight-alpha RGBA; the same pixels always give the same bytes.</summary>
    public static byte[] Encode(Picture picture)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(picture.Rgba, GCHandleType.Pinned);
        try
        {
            // Skia reads Width * Height * 4 bytes from this address, so the Rgba array must be at
            // least that long; its length is not checked here.
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                ?? throw new ForgeException($"could not encode a {picture.Width} x {picture.Height} PNG.");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Width and height from a PNG's header, or null when the bytes are no PNG.</summary>
    public static (int width, int height)? ReadSize(ReadOnlySpan<byte> png)
    {
        // The 24 bytes are the signature (8), the first chunk's length (4) and type (4), then
        // width (4) and height (4).
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }

    /// <summary>Decodes to straight RGBA (for tests and the contact sheet of existing files).</summary>
    public static Picture Decode(byte[] png)
    {
        using var bitmap = SKImage.FromEncodedData(png) ?? throw new ForgeException("not a PNG.");
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            if (!bitmap.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0)) throw new ForgeException("could not read the PNG's pixels.");
        }
        finally
        {
            handle.Free();
        }
        return new Picture(bitmap.Width, bitmap.Height, rgba);
    }
}
