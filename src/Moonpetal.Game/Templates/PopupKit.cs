using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Templates;

/// <summary>The parts every popup is made of: a full-screen root, a framed "Box" with its
/// open and close animation, a title ribbon, a close button and buttons with their looks.</summary>
public static class PopupKit
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The root (filling the popup layer) and its "Box" of the given size.</summary>
    public static (GameObject Root, RectTransform Box) Frame(string name, Transform? parent, Vector2 boxSize, string? title, bool closeButton = true)
    {
        var root = UiKit.Stretch(name, parent);
        var box = UiKit.Rect("Box", root.Transform, Vector2.Zero, boxSize);
        box.GameObject.AddComponent<CanvasGroup>();
        UiKit.Stretch("frame", box.Transform).Image(UiArt.Sprite("popup_frame"), sliced: true);
        UiKit.Rect("inner", box.Transform, Vector2.Zero, Vector2.One, UiKit.Centre, new(0, -20), new(-70, -150))
            .Image(UiArt.Sprite("popup_inner"), sliced: true);
        if (title is not null)
        {
            var ribbon = UiKit.Rect("BgTitle", box.Transform, Top, Top, UiKit.Centre, new(0, -8), new(Math.Min(boxSize.X - 40, 640), 132));
            ribbon.Image(UiArt.Sprite("popup_ribbon"), sliced: true);
            RibbonTitle(ribbon, title, 54);
        }
        if (closeButton)
        {
            var close = UiKit.Rect("btnClose", box.Transform, Vector2.One, Vector2.One, UiKit.Centre, new(-30, -30), new(104, 104));
            UiKit.MakeButton(close, "btn_close", "btn_close", "btn_close_pressed", "btn_close");
        }
        box.GameObject.AddComponent(OpenCloseAnimator());
        return (root.GameObject, box);
    }

    /// <summary>
    /// A ribbon's "Text", kept between the studs at the ends of its middle plate, so a long title
    /// shrinks instead of running over them and the tails.
    /// </summary>
    public static Text RibbonTitle(RectTransform ribbon, string title, float size)
    {
        var text = UiKit.TextChild(ribbon.Transform, title, size);
        text.RectTransform!.Set(new(0.2f, 0), new(0.8f, 1), UiKit.Centre, new(0, 4), new(0, -36));
        return text;
    }

    /// <summary>A gentle scale-in with a fade, and a quicker scale-out.</summary>
    public static Animator OpenCloseAnimator()
    {
        var animator = new Animator();
        animator.AddState(new AnimationClip("Open", 0.4f)
            .Scale("", 0.6f, 1f, 0f, 0.4f, Ease.OutBack)
            .Fade("", 0f, 1f, 0f, 0.2f), isEntry: true);
        animator.AddState(new AnimationClip("Close", 0.3f)
            .Scale("", 1f, 0.7f, 0f, 0.3f, Ease.InBack)
            .Fade("", 1f, 0f, 0.05f, 0.25f));
        return animator;
    }

    /// <summary>A wide labelled button in the main (gold) or second (violet) look.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, string label, bool primary = true, float width = 340f)
    {
        var rt = UiKit.Rect(name, parent, anchor, anchor, UiKit.Centre, position, new(width, 124));
        var look = primary ? "btn_primary" : "btn_secondary";
        var button = UiKit.MakeButton(rt, look + "_normal", look + "_hover", look + "_pressed", look + "_disabled", sliced: true);
        var text = UiKit.TextChild(rt.Transform, label, 50, primary ? UiKit.Ink : UiKit.Cream);
        text.RectTransform!.Set(Vector2.Zero, Vector2.One, UiKit.Centre, Vector2.Zero, ButtonLabelPadding);
        return button;
    }

    /// <summary>How far a button's label keeps from its rim, so a long label shrinks instead of touching it.</summary>
    public static readonly Vector2 ButtonLabelPadding = new(-44, -12);
}
