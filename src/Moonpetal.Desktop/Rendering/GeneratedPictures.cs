using Moonpetal.Engine.Rendering;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// Pictures made in code (straight-alpha RGBA), kept per host under a texture path that no
/// content file uses, so sprites can point at them like at any atlas texture.
/// </summary>
public sealed class GeneratedPictures
{
    /// <summary>Paths of generated pictures start with this; content files never do.</summary>
    public const string Prefix = "generated:";

    private readonly Dictionary<string, (int Width, int Height, byte[] Rgba)> pictures = new(StringComparer.Ordinal);

    /// <summary>Keeps a picture and returns the texture that sprites refer to.</summary>
    public TextureRef Add(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Picture {name}: {rgba.Length} bytes for {width} x {height} pixels.", nameof(rgba));
        var path = Prefix + name;
        pictures[path] = (width, height, rgba);
        return new TextureRef(path, width, height);
    }

    /// <summary>A sprite covering the whole picture.</summary>
    public Sprite AddSprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit, SpriteBorder border = default) =>
        new(name, Add(name, width, height, rgba), 0, 0, width, height, new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public bool TryGet(string path, out (int Width, int Height, byte[] Rgba) picture) => pictures.TryGetValue(path, out picture);
}
