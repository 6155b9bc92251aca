using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Templates;

/// <summary>Short builders for interface objects, so templates read like their layout.</summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Gold = Color.FromHex("#ffd25a");
    public static readonly Color Cream = Color.FromHex("#fff6e0");
    public static readonly Color Ink = Color.FromHex("#3a2a7a");
    public static readonly Color Shade = Color.FromHex("#1b1442");

    /// <summary>An object with a rectangle of a size, centred at a position of its parent's centre.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, Centre, Centre, Centre, position, size);

    public static RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
    }

    /// <summary>An object that fills its parent's rectangle.</summary>
    public static RectTransform Stretch(string name, Transform? parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);

    /// <summary>A canvas layer at a draw order, filling the screen.</summary>
    public static Canvas Layer(string name, Transform? parent, int sortingOrder)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static Image Image(this RectTransform rt, Sprite? sprite, Color? color = null, bool sliced = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Text Label(this RectTransform rt, string value, float size, Color? color = null, FontFace font = FontFace.Display,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Font = font;
        text.Alignment = alignment;
        text.Color = color ?? Cream;
        return text;
    }

    /// <summary>A text child filling its parent, as labels of buttons and plates are made.</summary>
    public static Text TextChild(Transform parent, string value, float size, Color? color = null, FontFace font = FontFace.Display, string name = "Text")
    {
        var text = Stretch(name, parent).Label(value, size, color, font);
        text.OutlineColor = Shade.WithAlpha(0.6f);
        text.OutlineWidth = 2f;
        return text;
    }

    /// <summary>Makes an object a button with a picture for each look.</summary>
    public static Button MakeButton(RectTransform rt, string normal, string hover, string pressed, string disabled, bool sliced = false)
    {
        var image = rt.Image(UiArt.Sprite(normal), sliced: sliced);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = ButtonTransition.SpriteSwap;
        button.HighlightedSprite = UiArt.Sprite(hover);
        button.PressedSprite = UiArt.Sprite(pressed);
        button.DisabledSprite = UiArt.Sprite(disabled);
        return button;
    }
}
