using System.Numerics;

namespace Moonpetal.Engine.Rendering;

/// <summary>A texture file of the content folder; hosts that draw load it by path, headless hosts never do.</summary>
public sealed class TextureRef(string path, int width, int height)
{
    /// <summary>Content-relative file ("Atlas/AtlasBoard.png").</summary>
    public string Path { get; } = path;
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>Nine-slice insets in pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>A region of a texture with a pivot, measured in pixels per world unit.</summary>
public sealed class Sprite(string name, TextureRef texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit, SpriteBorder border = default)
{
    public string Name { get; } = name;
    public TextureRef Texture { get; } = texture;

    /// <summary>Region in texture pixels, from the texture's top left.</summary>
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>0..1 within the region, y from the bottom.</summary>
    public Vector2 Pivot { get; } = pivot;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public SpriteBorder Border { get; } = border;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}
