using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Rendering;

namespace Moonpetal.Desktop.Demo;

/// <summary>Stand-in pictures and a click sound for the first scene, made in code until the real art exists.</summary>
internal static class DemoArt
{
    public static byte[] VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, (float)y / Math.Max(1, height - 1));
            for (var x = 0; x < width; x++) Pictures.Put(rgba, (y * width + x) * 4, c.R, c.G, c.B, c.A);
        }
        return rgba;
    }

    /// <summary>A round glossy gem: a radial body with a darker rim, a soft shade below and a highlight at the top left.</summary>
    public static byte[] Gem(int size, Color body)
    {
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        var radius = size * 0.44f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x - c) / radius;
            var dy = (y - c) / radius;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var edge = 1 - Pictures.Smooth((d - 0.96f) / 0.06f);
            if (edge <= 0) continue;
            var shade = 1.05f - 0.45f * Pictures.Smooth(d) - 0.2f * Math.Max(0, dy);
            var gloss = 1 - Pictures.Smooth(MathF.Sqrt((dx + 0.32f) * (dx + 0.32f) + (dy + 0.38f) * (dy + 0.38f)) / 0.36f);
            var r = Math.Min(1, body.R * shade + gloss * 0.8f);
            var g = Math.Min(1, body.G * shade + gloss * 0.8f);
            var b = Math.Min(1, body.B * shade + gloss * 0.8f);
            Pictures.Put(rgba, (y * size + x) * 4, r, g, b, edge);
        }
        return rgba;
    }

    /// <summary>A white rounded panel with a lighter rim, to be nine-sliced and tinted.</summary>
    public static byte[] RoundedPanel(int size, int radius)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance outside the inner rectangle that the corners are rounded around.
            var qx = Math.Max(Math.Max(radius - x, x - (size - 1 - radius)), 0);
            var qy = Math.Max(Math.Max(radius - y, y - (size - 1 - radius)), 0);
            var d = MathF.Sqrt(qx * qx + qy * qy);
            var a = 1 - Pictures.Smooth(d - radius + 1);
            if (a <= 0) continue;
            var rim = Pictures.Smooth((d - radius + 6) / 4);
            var v = 0.82f + 0.18f * rim - 0.12f * y / size;
            Pictures.Put(rgba, (y * size + x) * 4, v, v, v, a);
        }
        return rgba;
    }

    /// <summary>A white ring whose width is <paramref name="thickness"/> of its radius, with soft edges.</summary>
    public static byte[] Ring(int size, float thickness)
    {
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        var feather = 1.5f / c;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            var outer = 1 - Pictures.Smooth((d - 1 + feather) / feather);
            var inner = Pictures.Smooth((d - 1 + thickness) / feather);
            Pictures.Put(rgba, (y * size + x) * 4, 1, 1, 1, Math.Min(outer, inner));
        }
        return rgba;
    }

    /// <summary>A soft petal: an ellipse pointed at both ends.</summary>
    public static byte[] Petal(int size)
    {
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var u = (x - c) / c;
            var v = (y - c) / c;
            var half = 0.45f * (1 - v * v);
            var a = half <= 0 ? 0 : 1 - Pictures.Smooth((MathF.Abs(u) - half + 0.15f) / 0.15f);
            Pictures.Put(rgba, (y * size + x) * 4, 1f, 0.8f, 0.9f, a);
        }
        return rgba;
    }

    /// <summary>A short soft tick: a falling tone under a quick decay.</summary>
    public static AudioClip Click()
    {
        const int rate = 44100;
        const double seconds = 0.09;
        var frames = (int)(rate * seconds);
        var pcm = new byte[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            var tone = Math.Sin(2 * Math.PI * (900 - 3000 * t) * t);
            var envelope = Math.Exp(-t * 45) * Math.Min(1, t * 2000);
            var s = (short)(tone * envelope * 0.5 * short.MaxValue);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        return new AudioClip("click", seconds, pcm, rate, 1);
    }
}
