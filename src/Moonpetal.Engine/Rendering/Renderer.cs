using System.Numerics;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Rendering;

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Something drawn in the world, sorted by its draw order (ties: hierarchy order).</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    public bool IsVisible => Enabled && GameObject.ActiveInHierarchy;
}

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteMaskInteraction MaskInteraction { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>World size when <see cref="DrawMode"/> is Sliced.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Drawn as a flat shape in <see cref="Renderer.Color"/>, keeping only the sprite's outline (as for outlines).</summary>
    public bool Silhouette { get; set; }
}

/// <summary>
/// Limits sprites that are visible inside masks to its own shape. With a custom range, only
/// renderers whose draw order lies in (back, front] are affected by this mask.
/// </summary>
public sealed class SpriteMask : Component
{
    public bool Enabled { get; set; } = true;
    public Sprite? Sprite { get; set; }
    public bool IsCustomRangeActive { get; set; }
    public int BackSortingOrder { get; set; }
    public int FrontSortingOrder { get; set; }

    /// <summary>Pixels of the mask sprite with alpha at or below this do not count as inside.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    public bool IsVisible => Enabled && GameObject.ActiveInHierarchy;

    public bool Affects(int sortingOrder) =>
        !IsCustomRangeActive || (sortingOrder > BackSortingOrder && sortingOrder <= FrontSortingOrder);
}

public enum FontFace { Display, Text, TextBold }

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Text drawn in the world; <see cref="CharacterSize"/> is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string Text { get; set; } = "";
    public FontFace Font { get; set; } = FontFace.Display;
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
}
