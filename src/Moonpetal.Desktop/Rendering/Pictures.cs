namespace Moonpetal.Desktop.Rendering;

/// <summary>Small pictures drawn in code (straight-alpha RGBA), for decoration and stand-in art.</summary>
public static class Pictures
{
    /// <summary>A white disc that fades softly to its rim: stars, glows, sparkles.</summary>
    public static byte[] SoftDisc(int size, float hardness = 0.35f)
    {
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
            var a = d >= 1 ? 0 : d <= hardness ? 1 : 1 - Smooth((d - hardness) / (1 - hardness));
            Put(rgba, (y * size + x) * 4, 1, 1, 1, a);
        }
        return rgba;
    }

    /// <summary>Writes a straight-alpha pixel from channels in 0..1.</summary>
    public static void Put(byte[] rgba, int offset, float r, float g, float b, float a)
    {
        rgba[offset] = ToByte(r);
        rgba[offset + 1] = ToByte(g);
        rgba[offset + 2] = ToByte(b);
        rgba[offset + 3] = ToByte(a);
    }

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
