using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Moonpetal.Desktop.Rendering;

/// <summary>A sprite's region in texture coordinates; v grows downwards in the texture.</summary>
internal readonly record struct SpriteUv(float U0, float VBottom, float U1, float VTop)
{
    public static readonly SpriteUv Whole = new(0, 1, 1, 0);

    /// <summary>The sprite's region in its file's pixels, which hold whatever size its texture was made at.</summary>
    public static SpriteUv Of(Sprite sprite, Texture2D texture)
    {
        var rows = RowsOf(sprite, texture);
        return new(
            (float)sprite.X / sprite.Texture.Width,
            (sprite.Y + sprite.Height) / rows,
            (float)(sprite.X + sprite.Width) / sprite.Texture.Width,
            sprite.Y / rows);
    }

    /// <summary>How many of the sprite's file rows the texture holds: an atlas's, those down to its last sprite.</summary>
    public static float RowsOf(Sprite sprite, Texture2D texture) => sprite.Texture.Height * (texture.Tag is float share ? share : 1f);

    public float U(float t) => U0 + (U1 - U0) * t;
    public float V(float t) => VBottom + (VTop - VBottom) * t;
}

/// <summary>The shapes a sprite is drawn in: plain, nine-sliced, and filled part-way (linear or radial).</summary>
internal static class SpriteShapes
{
    public static void Simple(DrawBatch batch, Texture2D tex, in Matrix3x2 m, UiRect r, SpriteUv uv, bool flipX, bool flipY, XnaColor color)
    {
        var (u0, u1) = flipX ? (uv.U1, uv.U0) : (uv.U0, uv.U1);
        var (vb, vt) = flipY ? (uv.VTop, uv.VBottom) : (uv.VBottom, uv.VTop);
        batch.Quad(tex, m, r.X, r.Y, r.X + r.Width, r.Y + r.Height, u0, vb, u1, vt, color);
    }

    /// <summary>
    /// Nine-slice: corners keep their size, edges stretch one way, the centre both. Borders are
    /// in local units; when they do not fit the rectangle they shrink in proportion.
    /// </summary>
    public static void Sliced(DrawBatch batch, Texture2D tex, in Matrix3x2 m, UiRect r, Sprite sprite, float localPerPixel, XnaColor color)
    {
        var uv = SpriteUv.Of(sprite, tex);
        var borderPixels = sprite.Border;
        float l = borderPixels.Left * localPerPixel, rt = borderPixels.Right * localPerPixel;
        float b = borderPixels.Bottom * localPerPixel, t = borderPixels.Top * localPerPixel;
        if (l + rt > r.Width && l + rt > 0) { var k = r.Width / (l + rt); l *= k; rt *= k; }
        if (b + t > r.Height && b + t > 0) { var k = r.Height / (b + t); b *= k; t *= k; }

        var du = 1f / sprite.Texture.Width;
        var dv = 1f / SpriteUv.RowsOf(sprite, tex);
        Span<float> xs = [r.X, r.X + l, r.X + r.Width - rt, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + b, r.Y + r.Height - t, r.Y + r.Height];
        Span<float> us = [uv.U0, uv.U0 + borderPixels.Left * du, uv.U1 - borderPixels.Right * du, uv.U1];
        Span<float> vs = [uv.VBottom, uv.VBottom - borderPixels.Bottom * dv, uv.VTop + borderPixels.Top * dv, uv.VTop];
        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row]) continue;
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col]) continue;
                batch.Quad(tex, m, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], color);
            }
        }
    }

    /// <summary>A horizontal or vertical fill: the part of the rectangle from the origin side up to the amount.</summary>
    public static void Linear(DrawBatch batch, Texture2D tex, in Matrix3x2 m, UiRect r, SpriteUv uv, FillMethod method, int origin, float amount, XnaColor color)
    {
        float s0 = 0, s1 = 1, t0 = 0, t1 = 1;
        if (method == FillMethod.Horizontal)
        {
            if (origin == 1) s0 = 1 - amount; else s1 = amount;
        }
        else
        {
            if (origin == 1) t0 = 1 - amount; else t1 = amount;
        }
        batch.Quad(tex, m,
            r.X + r.Width * s0, r.Y + r.Height * t0, r.X + r.Width * s1, r.Y + r.Height * t1,
            uv.U(s0), uv.V(t0), uv.U(s1), uv.V(t1), color);
    }

    /// <summary>
    /// A radial fill of 360 degrees: a fan from the centre to the rectangle's edge, starting at the
    /// origin side (0 bottom, 1 right, 2 top, 3 left) and turning clockwise or not. The fan's
    /// points are the start, every corner passed and the end, so each triangle is exact.
    /// </summary>
    public static void Radial(DrawBatch batch, Texture2D tex, in Matrix3x2 m, UiRect r, SpriteUv uv, int origin, bool clockwise, float amount, XnaColor color)
    {
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            Simple(batch, tex, m, r, uv, false, false, color);
            return;
        }
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var centre = new Vector2(r.X + hw, r.Y + hh);
        var start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        // Angles (relative to the start, in the turning direction) at which the edge bends.
        Span<float> bends = stackalloc float[6];
        var n = 0;
        bends[n++] = 0f;
        var cornerAngle = MathF.Atan2(hh, hw);
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle];
        foreach (var c in corners)
        {
            var rel = ((c - start) * dir) % MathF.Tau;
            if (rel < 0) rel += MathF.Tau;
            if (rel > 0 && rel < sweep) Insert(bends, ref n, rel);
        }
        bends[n++] = sweep;

        batch.Begin(tex, n + 1, (n - 1) * 3);
        batch.Vertex(Vector2.Transform(centre, m), uv.U(0.5f), uv.V(0.5f), color);
        for (var i = 0; i < n; i++)
        {
            var a = start + dir * bends[i];
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue,
                              MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            var p = centre + d * k;
            batch.Vertex(Vector2.Transform(p, m), uv.U((p.X - r.X) / r.Width), uv.V((p.Y - r.Y) / r.Height), color);
            if (i > 0) batch.Triangle(0, i, i + 1);
        }
    }

    private static void Insert(Span<float> sorted, ref int count, float value)
    {
        var i = count++;
        while (i > 0 && sorted[i - 1] > value) { sorted[i] = sorted[i - 1]; i--; }
        sorted[i] = value;
    }
}
