using Microsoft.Xna.Framework.Graphics;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// A white copy of a texture's shape for sprites drawn as silhouettes: each pixel becomes
/// premultiplied white of its own alpha, so a tint draws the shape in exactly that colour. Made on the
/// first silhouette drawn from a texture, so a game without outlines pays nothing.
/// </summary>
internal sealed class Silhouettes : IDisposable
{
    private const int FaintAlpha = 96, SolidAlpha = 176;

    private readonly Dictionary<Texture2D, Texture2D> made = new(ReferenceEqualityComparer.Instance);

    public Texture2D Of(Texture2D texture)
    {
        if (made.TryGetValue(texture, out var known)) return known;
        var pixels = new byte[texture.Width * texture.Height * 4];
        texture.GetData(pixels);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Faint pixels (a sprite's soft drop shadow) fall away; the edge keeps a short soft ramp.
            var a = (byte)Math.Clamp((pixels[i + 3] - FaintAlpha) * 255 / (SolidAlpha - FaintAlpha), 0, 255);
            pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
        }
        var shape = new Texture2D(texture.GraphicsDevice, texture.Width, texture.Height) { Tag = texture.Tag };
        shape.SetData(pixels);
        made[texture] = shape;
        return shape;
    }

    public void Dispose()
    {
        foreach (var t in made.Values) t.Dispose();
        made.Clear();
    }
}
