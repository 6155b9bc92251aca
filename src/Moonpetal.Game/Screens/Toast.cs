using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Screens;

/// <summary>
/// A short line on a plate near the top of the screen that fades in, stays a moment and goes.
/// It takes no presses, so the player plays on while reading it; a newer one replaces it.
/// </summary>
public static class Toast
{
    public const string objectName = "toast";
    public const float fadeSeconds = 0.25f;
    public const float holdSeconds = 2.2f;

    /// <summary>Shows the key's text (formatted with <paramref name="args"/>) on <paramref name="layer"/>.</summary>
    public static GameObject? Show(Transform? layer, string key, params object[] args)
    {
        if (layer is null) return null;
        if (layer.Find(objectName) is { } previous) GameObject.Destroy(previous.GameObject);

        // Under the top plates, clear of the level to play next (a quarter screen below the middle).
        var rt = UiKit.Rect(objectName, layer, PopupKit.Top, PopupKit.Top, UiKit.Centre, new(0, -200), new(720, 110));
        rt.Image(UiArt.Sprite("plate_pill"), sliced: true).RaycastTarget = false;
        var label = LocalizedKit.Label(UiKit.Rect("Text", rt.Transform, Vector2.Zero, Vector2.One, UiKit.Centre, Vector2.Zero, new(-60, -20)),
            key, 36, UiKit.Cream, FontFace.Text, args: args);
        label.RaycastTarget = false;
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        group.FadeTo(1f, fadeSeconds).OnComplete(() =>
            group.FadeTo(0f, fadeSeconds).SetDelay(holdSeconds).OnComplete(() => GameObject.Destroy(rt.GameObject)));
        return rt.GameObject;
    }
}
