using System.Runtime.InteropServices;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// A decoded picture's premultiplied RGBA rows in native memory (the image decoder's own
/// buffer), or why there is none. Disposing it gives the memory back at once.
/// </summary>
public sealed class DecodedPicture : IDisposable
{
    private nint pixels;

    internal DecodedPicture(int width, int height, nint pixels, bool rgb565 = false)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
        IsRgb565 = rgb565;
    }

    private DecodedPicture(string error) => Error = error;

    public static DecodedPicture Failed(string error) => new(error);

    public int Width { get; }
    public int Height { get; }

    /// <summary>The scale it was made for: about that fraction of the file's size, unless the file is smaller.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The share of the file's rows these rows stand for: below 1 when the empty rows at the bottom of an atlas were left out.</summary>
    public float HeightShare { get; internal set; } = 1f;
    public string? Error { get; }
    public bool HasPixels => pixels != 0;

    /// <summary>Two bytes a pixel of 5-6-5 bit colour and no alpha, rather than four of premultiplied RGBA.</summary>
    public bool IsRgb565 { get; }

    /// <summary>Bytes per row.</summary>
    public int Stride => Width * (IsRgb565 ? 2 : 4);

    public unsafe Span<byte> Rows => pixels == 0 ? [] : new Span<byte>((void*)pixels, Stride * Height);

    public void Dispose()
    {
        if (pixels == 0) return;
        Marshal.FreeHGlobal(pixels);
        pixels = 0;
    }
}
