using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Templates;

/// <summary>The popup parts of <see cref="PopupKit"/> and <see cref="UiKit"/> with their fixed texts given by localization keys.</summary>
public static class LocalizedKit
{
    public static (GameObject Root, RectTransform Box) Frame(string name, Transform? parent, Vector2 boxSize, string titleKey)
    {
        var (root, box) = PopupKit.Frame(name, parent, boxSize, "");
        var title = box.GameObject.Find("BgTitle/Text")?.GetComponent<Text>();
        if (title is null) return (root, box);
        // Within the ribbon's middle plate, so a long title shrinks instead of running over the tails.
        title.RectTransform!.Set(new(0.17f, 0), new(0.83f, 1), UiKit.Centre, new(0, 4), new(0, -36));
        title.Localize(titleKey);
        return (root, box);
    }

    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, string labelKey, bool primary = true, float width = 340f)
    {
        var button = PopupKit.TextButton(name, parent, anchor, position, "", primary, width);
        var label = button.GameObject.Find("Text")?.GetComponent<Text>();
        label?.RectTransform!.Set(Vector2.Zero, Vector2.One, UiKit.Centre, Vector2.Zero, buttonLabelPadding);
        label?.Localize(labelKey);
        return button;
    }

    /// <summary>The "Text" label of a button, kept clear of the button's rim.</summary>
    public static Text ButtonLabel(Transform button, string key, float size, Color color) =>
        Label(UiKit.Rect("Text", button, Vector2.Zero, Vector2.One, UiKit.Centre, Vector2.Zero, buttonLabelPadding), key, size, color);

    private static readonly Vector2 buttonLabelPadding = new(-44, -12);

    /// <summary>A label that shows a key's text, with a soft outline so it reads on any plate.</summary>
    public static Text Label(RectTransform rt, string key, float size, Color? color = null, FontFace font = FontFace.Display,
        TextAnchor alignment = TextAnchor.MiddleCenter, params object[] args)
    {
        var text = rt.Label("", size, color, font, alignment);
        text.OutlineColor = UiKit.Shade.WithAlpha(0.6f);
        text.OutlineWidth = 2f;
        return text.Localize(key, args);
    }
}
