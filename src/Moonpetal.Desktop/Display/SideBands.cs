using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Desktop.Rendering;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Moonpetal.Desktop.Display;

/// <summary>
/// The calm backdrop beside a portrait viewport in a wide window: the tileable picture
/// content/Textures/bg_sideband.png when there is one (repeated at its own size from the
/// window's centre, so both bands mirror each other and nothing is stretched), else a dark
/// night-sky gradient with a few softly twinkling stars.
/// </summary>
internal sealed class SideBands : IDisposable
{
    public const string PictureFile = "Textures/bg_sideband.png";

    // About one star per this many square pixels of band.
    private const int PixelsPerStar = 7000;

    private static readonly Color Zenith = new(8, 6, 24);
    private static readonly Color Horizon = new(32, 22, 70);

    private readonly Texture2D star;
    private readonly Texture2D? picture;

    public SideBands(GraphicsDevice device, TextureCache textures)
    {
        star = new Texture2D(device, 16, 16);
        var rgba = Pictures.SoftDisc(16, 0.15f);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            rgba[i] = rgba[i + 1] = rgba[i + 2] = a;
        }
        star.SetData(rgba);
        picture = textures.GetFile(PictureFile);
    }

    /// <summary>Fills the window outside the viewport; <paramref name="seconds"/> moves the twinkle.</summary>
    public void Draw(DrawBatch batch, int windowWidth, int windowHeight, PixelRect viewport, double seconds)
    {
        if (viewport.X <= 0 && viewport.Right >= windowWidth) return;
        batch.GraphicsDevice.Viewport = new Viewport(0, 0, windowWidth, windowHeight);
        batch.SetStencil(StencilMode.None);
        // Window pixels, y down.
        batch.SetProjection(Matrix.CreateOrthographicOffCenter(0, windowWidth, windowHeight, 0, -1, 1));
        var id = Matrix3x2.Identity;
        if (picture is not null)
        {
            Tiles(batch, picture, 0, viewport.X, windowWidth / 2, windowHeight);
            Tiles(batch, picture, viewport.Right, windowWidth, windowWidth / 2, windowHeight);
        }
        else
        {
            batch.Quad(batch.White, id, 0, 0, windowWidth, windowHeight, 0, 0, 1, 1, Zenith, Horizon);
            Stars(batch, 0, viewport.X, windowHeight, 17, seconds);
            Stars(batch, viewport.Right, windowWidth, windowHeight, 91, seconds);
        }
        batch.Flush();
    }

    /// <summary>Repeats the picture over the columns [left, right), aligned so a tile edge falls on <paramref name="originX"/>.</summary>
    private static void Tiles(DrawBatch batch, Texture2D tile, int left, int right, int originX, int height)
    {
        if (right <= left) return;
        var id = Matrix3x2.Identity;
        var w = tile.Width;
        var first = originX - (int)Math.Ceiling((originX - left) / (double)w) * w;
        for (var x = first; x < right; x += w)
        {
            // Only the part inside the band, with the matching part of the picture.
            var x0 = Math.Max(x, left);
            var x1 = Math.Min(x + w, right);
            if (x1 <= x0) continue;
            float u0 = (float)(x0 - x) / w, u1 = (float)(x1 - x) / w;
            for (var y = 0; y < height; y += tile.Height)
            {
                var y1 = Math.Min(y + tile.Height, height);
                batch.Quad(tile, id, x0, y, x1, y1, u0, 0, u1, (float)(y1 - y) / tile.Height, Color.White);
            }
        }
    }

    private void Stars(DrawBatch batch, int left, int right, int height, uint seed, double seconds)
    {
        var width = right - left;
        if (width <= 0) return;
        var count = width * height / PixelsPerStar;
        var id = Matrix3x2.Identity;
        for (uint i = 0; i < count; i++)
        {
            // Positions are fixed fractions of the band, so stars keep their places frame to frame.
            var x = left + Hash(seed, i, 1) * width;
            var y = Hash(seed, i, 2) * height;
            var size = 2f + 5f * Hash(seed, i, 3) * Hash(seed, i, 4);
            var phase = Hash(seed, i, 5) * MathF.Tau;
            var speed = 0.3f + 0.7f * Hash(seed, i, 6);
            var glow = 0.35f + 0.45f * (0.5f + 0.5f * MathF.Sin((float)(seconds * speed) + phase));
            var c = new Color(glow, glow, glow * 0.95f, glow);
            batch.Quad(star, id, x - size, y - size, x + size, y + size, 0, 0, 1, 1, c);
        }
    }

    private static float Hash(uint seed, uint index, uint channel)
    {
        var h = seed * 0x9E3779B1u ^ index * 0x85EBCA77u ^ channel * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    public void Dispose() => star.Dispose();
}
