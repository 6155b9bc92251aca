using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>The cards of the game's own ad service: full-window promotions, the rewarded countdown, banners and the consent form.</summary>
public static class AdTemplates
{
    /// <summary>Above every layer of every scene (the board's popups stand at 20000): an ad or the consent form covers everything while it is up.</summary>
    public const int cardOrder = 30000;

    /// <summary>One of the game's own features an ad card shows: its picture and its line.</summary>
    public readonly record struct Promo(Func<Sprite?> Picture, string TextKey);

    public static readonly Promo[] promos =
    [
        new(() => UiArt.Sprite("wheel_disc"), "ads.promo.wheel"),
        new(() => UiArt.Sprite("gift_open"), "ads.promo.daily"),
        new(() => BoardView.BoardArt.Sprite("booster_ui_rubik"), "ads.promo.rubik"),
    ];

    /// <summary>
    /// A full-window card: a dimmed screen, the framed promotion ("promotion/Box") with its "Ad"
    /// tag, and "btnClose"; "promotion/Box/countdown" carries a rewarded card's countdown (hidden
    /// on other cards).
    /// </summary>
    public static GameObject Card(Transform parent, Promo promo, string titleKey)
    {
        var root = UiKit.Stretch("adCard", parent);
        UiKit.Stretch("dim", root.Transform).Image(null, UiKit.Shade.WithAlpha(0.94f));
        var (_, box) = LocalizedKit.Frame("promotion", root.Transform, new(820, 1060), titleKey);
        box.GameObject.Find("btnClose")!.Transform.SetParent(root.Transform, false);
        Tag(box.Transform, new(-300, 420));
        var picture = UiKit.Rect("picture", box.Transform, new(0, 110), new(420, 420)).Image(promo.Picture());
        picture.PreserveAspect = true;
        LocalizedKit.Label(UiKit.Rect("promo", box.Transform, new(0, -220), new(680, 200)), promo.TextKey, 52);
        var countdown = LocalizedKit.Label(UiKit.Rect("countdown", box.Transform, new(0, -400), new(680, 90)), "ads.rewarded.wait", 46, UiKit.Gold,
            args: (int)Services.Ads.FullScreenAd.RewardCountdownSeconds);
        countdown.GameObject.SetActive(false);
        // The close button sits in the window's corner, clear of the card.
        var close = root.Transform.GameObject.Find("btnClose")!.GetComponent<RectTransform>()!;
        close.Set(Vector2.One, Vector2.One, UiKit.Centre, new(-80, -80), new(120, 120));
        return root.GameObject;
    }

    /// <summary>A banner strip: a plate with a small picture, a line and the "Ad" tag.</summary>
    public static GameObject Banner(Transform parent, Promo promo, Vector2 anchor, Vector2 size)
    {
        var strip = UiKit.Rect("adBanner", parent, anchor, anchor, anchor, Vector2.Zero, size);
        strip.Image(UiArt.Sprite("plate_row"), sliced: true);
        var picture = UiKit.Rect("picture", strip.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(24, 0), new(size.Y - 20, size.Y - 20))
            .Image(promo.Picture());
        picture.PreserveAspect = true;
        LocalizedKit.Label(UiKit.Rect("promo", strip.Transform, Vector2.Zero, Vector2.One, UiKit.Centre, new(size.Y / 2, 0), new(-size.Y - 140, -16)),
            promo.TextKey, 34);
        Tag(strip.Transform, Vector2.Zero).Set(Vector2.One, Vector2.One, Vector2.One, new(-12, -8), new(90, 44));
        strip.GameObject.AddComponent<Button>();
        return strip.GameObject;
    }

    /// <summary>The consent form: what the game's ads are, and "form/Box/btnAccept" and "form/Box/btnDecline".</summary>
    public static GameObject ConsentForm(Transform parent)
    {
        var root = UiKit.Stretch("consentForm", parent);
        UiKit.Stretch("dim", root.Transform).Image(null, UiKit.Shade.WithAlpha(0.9f));
        var (_, box) = LocalizedKit.Frame("form", root.Transform, new(860, 980), "consent.title");
        box.GameObject.Find("btnClose")!.SetActive(false);
        LocalizedKit.Label(UiKit.Rect("text", box.Transform, new(0, 100), new(720, 480)), "consent.text", 48, font: FontFace.Text);
        LocalizedKit.TextButton("btnAccept", box.Transform, PopupKit.Bottom, new(0, 280), "consent.accept", width: 520);
        LocalizedKit.TextButton("btnDecline", box.Transform, PopupKit.Bottom, new(0, 130), "consent.decline", primary: false, width: 520);
        return root.GameObject;
    }

    // The "Ad" mark every ad of the game carries, so it is never mistaken for the game itself.
    private static RectTransform Tag(Transform parent, Vector2 position)
    {
        var tag = UiKit.Rect("adTag", parent, position, new(110, 56));
        tag.Image(UiArt.Sprite("plate_pill"), sliced: true);
        LocalizedKit.Label(UiKit.Stretch("Text", tag.Transform), "ads.tag", 32, UiKit.Gold);
        return tag;
    }
}
