/*
 * Lays the sprites of an atlas out in a grid of fixed cells, ten to a row, each with a checkered
 * box and its name below. Skia draws straight into a pinned byte array, which is then converted
 * from premultiplied to straight alpha and returned as a Picture. Sprites appear in the order
 * given, so the caller decides the sorting.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Moonpetal.Forge.Atlas;

/// <summary>
/// Every sprite of an atlas on a neutral checker with its name under it, so a person can review the
/// art at once (also in greyscale, to judge shapes without colour).
/// </summary>
public static class ContactSheet
{
    private const int Columns = 10;
    /// <summary>
    /// A multiple of Checker, so the squares fill the box exactly, 20 to a side.
    /// </summary>
    private const int Thumb = 160;
    private const int CellWidth = 196;
    private const int LabelHeight = 40;
    private const int Gap = 12;
    private const int Checker = 8;

    public static Picture Draw(IReadOnlyList<(string name, Picture picture)> sprites, SKTypeface labelFace)
    {
        // Division rounded up: 23 sprites give (23 + 9) / 10 = 3 rows. An empty list still gets
        // one blank row.
        var rows = Math.Max(1, (sprites.Count + Columns - 1) / Columns);
        var cellHeight = Thumb + LabelHeight;
        var width = Gap + Columns * (CellWidth + Gap);
        var height = Gap + rows * (cellHeight + Gap);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        // The surface holds the raw address of the array, so the collector must not move it while
        // drawing goes on. The surface is declared inside the try and is thus disposed before the
        // finally block frees the pin.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes)!;
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(0x2e, 0x2e, 0x33));
            using var light = new SKPaint { Color = new SKColor(0x8c, 0x8c, 0x8c) };
            using var dark = new SKPaint { Color = new SKColor(0x6e, 0x6e, 0x6e) };
            using var label = new SKPaint { Color = new SKColor(0xe8, 0xe8, 0xe8), IsAntialias = true };
            using var sampling = new SKPaint();
            for (var i = 0; i < sprites.Count; i++)
            {
                var (name, picture) = sprites[i];
                var left = Gap + i % Columns * (CellWidth + Gap);
                var top = Gap + i / Columns * (cellHeight + Gap);
                var boxLeft = left + (CellWidth - Thumb) / 2;
                for (var cy = 0; cy < Thumb; cy += Checker)
                    for (var cx = 0; cx < Thumb; cx += Checker)
                        canvas.DrawRect(boxLeft + cx, top + cy, Checker, Checker, (cx / Checker + cy / Checker) % 2 == 0 ? light : dark);

                // Large sprites shrink to fit and small ones keep their size. A picture of 320 x
                // 80 gets scale 0.5 and is drawn 160 x 40, 60 below the top of its box.
                var scale = Math.Min(1f, Math.Min((float)Thumb / picture.Width, (float)Thumb / picture.Height));
                var w = picture.Width * scale;
                var h = picture.Height * scale;
                using var image = ToImage(picture);
                canvas.DrawImage(image, SKRect.Create(boxLeft + (Thumb - w) / 2, top + (Thumb - h) / 2, w, h),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                DrawLabel(canvas, name, left + CellWidth / 2f, top + Thumb + 4, labelFace, label);
            }
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        // ToImage reads picture bytes as unpremultiplied, while the surface wrote premultiplied
        // ones, so they are converted before they become a Picture.
        Rasterizer.Unpremultiply(pixels);
        return new Picture(width, height, pixels);
    }

    /// <summary>Long names break after an underscore onto a second line, then shrink until they fit.</summary>
    private static void DrawLabel(SKCanvas canvas, string name, float centre, float top, SKTypeface face, SKPaint paint)
    {
        using var font = new SKFont(face, 15) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var lines = new List<string> { name };
        if (font.MeasureText(name) > CellWidth)
        {
            var cut = -1;
            // Later underscores overwrite earlier ones, so the cut ends up after the last one
            // whose first part still fits the cell.
            for (var i = name.IndexOf('_'); i >= 0; i = name.IndexOf('_', i + 1))
                if (font.MeasureText(name[..(i + 1)]) <= CellWidth) cut = i + 1;
            // With no usable underscore the name is split in the middle.
            if (cut < 0) cut = name.Length / 2;
            lines = [name[..cut], name[cut..]];
        }
        while (font.Size > 8 && lines.Any(l => font.MeasureText(l) > CellWidth)) font.Size -= 0.5f;
        // DrawText takes the baseline, so the first line sits one font size below the top. At size
        // 15 the two baselines lie 19 and 36 under the thumbnail, within LabelHeight.
        var y = top + font.Size;
        foreach (var line in lines)
        {
            canvas.DrawText(line, centre, y, SKTextAlign.Center, font, paint);
            y += font.Size + 2;
        }
    }

    private static SKImage ToImage(Picture picture)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, picture.Rgba) ?? throw new ForgeException("could not copy a sprite for the contact sheet.");
    }
}
