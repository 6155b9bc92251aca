/*
 * Draws a SpriteSource into a straight-alpha Picture of exactly its declared size. Draw outlines
 * the lettering, has Svg.Skia turn the SVG into a Skia picture, plays that onto a surface backed
 * by a pinned array, and passes the array to Unpremultiply. The surface holds premultiplied
 * colour, so the conversion must follow the drawing and run only once.
 */
using System.Runtime.InteropServices;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Moonpetal.Forge.Atlas;

/// <summary>A drawn picture in straight (non-premultiplied) RGBA, rows from the top.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
}

public static class Rasterizer
{
    /// <summary>Draws one sprite at its own pixel size; its lettering becomes outlines first.</summary>
    public static Picture Draw(SpriteSource sprite, FontSet fonts)
    {
        // Outlining changes the tree, so it works on a copy and the sprite's own document keeps
        // its text elements.
        var doc = new XDocument(sprite.Document);
        Lettering.Outline(doc, fonts, sprite.Origin);
        using var svg = new SKSvg();
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting))
            ?? throw new ForgeException($"{sprite.Origin}: the rasteriser could not read this SVG.");

        var info = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var premul = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(premul, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new ForgeException($"{sprite.Origin}: could not make a {sprite.Width} x {sprite.Height} drawing surface.");
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawPicture(picture);
            surface.Canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        Unpremultiply(premul);
        return new Picture(sprite.Width, sprite.Height, premul);
    }

    /// <summary>In place; integer rounding so the result is the same on every machine.</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            // A fully transparent pixel has no colour to recover, and dividing by its alpha would
            // throw.
            if (a == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                continue;
            }
            // Adding a / 2 rounds to the nearest: 64 at alpha 128 gives 16384 / 128 = 128, where
            // plain division would give 127. Min catches a colour greater than its alpha, which
            // would overflow the byte.
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
        }
    }
}
