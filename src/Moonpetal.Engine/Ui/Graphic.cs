using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>A drawn user-interface element filling its <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public bool Enabled { get; set; } = true;
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it (buttons, blockers behind popups).</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool IsVisible => Enabled && GameObject.ActiveInHierarchy;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite stretched over its rectangle; Filled images show only <see cref="FillAmount"/> of it.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>For Horizontal: 0 = from the left, 1 = from the right. For Vertical: 0 = bottom, 1 = top. For Radial360: 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        rt.SizeDelta = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }
}

/// <summary>A text label of the user interface; <see cref="FontSize"/> is in canvas units.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public FontFace Font { get; set; } = FontFace.Display;
    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>Shrinks the font so the text fits its rectangle (down to half size).</summary>
    public bool BestFit { get; set; } = true;

    public Text() => RaycastTarget = false;
}
