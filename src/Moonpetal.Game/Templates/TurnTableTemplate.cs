using System.Globalization;
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>
/// "Prefabs/Popup/turnTable": the wheel (a turning disc with the eight rewards at the angles of
/// the segment table, a still rim, hub and pointer) and the two spin buttons in one place.
/// </summary>
public static class TurnTableTemplate
{
    public const float discSize = 640f;
    /// <summary>Distance of a reward icon from the wheel's centre, in disc units.</summary>
    public const float iconRadius = 212f;

    public static GameObject Build(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("turnTable", parent, new(900, 1260), "turnTable.title");
        LocalizedKit.Label(UiKit.Rect("hint", box.Transform, new(0, 505), new(760, 56)), "turnTable.hint", 34, UiKit.Cream, FontFace.Text);

        var table = UiKit.Rect("table", box.Transform, new(0, 40), new(720, 720));
        var scroller = UiKit.Rect("scroller", table.Transform, Vector2.Zero, new(discSize, discSize));
        scroller.Image(UiArt.Sprite("wheel_disc"));
        foreach (var segment in TurnTableReward.InitReward()) Segment(scroller.Transform, segment);
        UiKit.Stretch("rim", table.Transform).Image(UiArt.Sprite("wheel_rim"));
        UiKit.Rect("hub", table.Transform, Vector2.Zero, new(180, 180)).Image(UiArt.Sprite("wheel_hub"));
        UiKit.Rect("pointer", table.Transform, PopupKit.Top, PopupKit.Top, UiKit.Centre, new(0, -20), new(120, 150)).Image(UiArt.Sprite("wheel_pointer"));

        var gold = LocalizedKit.TextButton("btnSpinByGold", box.Transform, PopupKit.Bottom, new(0, 150), "turnTable.spin", width: 420);
        Price(gold.Transform, GameConfig.me.goldPerSpin);
        var video = LocalizedKit.TextButton("btnSpinByWatchVideo", box.Transform, PopupKit.Bottom, new(0, 150), "turnTable.spinFree", width: 420);
        FitLabel(video.Transform, 45, 290);
        UiKit.Rect("iconVideo", video.Transform, new(0, 0.5f), new(0, 0.5f), UiKit.Centre, new(64, 0), new(76, 76)).Image(UiArt.Sprite("icon_video"));

        root.AddComponent<TurnTableScr>();
        return root;
    }

    /// <summary>A segment's reward: turned with the disc so it reads outward from its own segment.</summary>
    private static void Segment(Transform disc, TurnTableReward segment)
    {
        // Segment k sits (k - 1) × 45° clockwise from the top: turning the wheel clockwise by its
        // angle brings it under the pointer.
        float clockwise = (360f - segment.angle) % 360f;
        float rad = clockwise * MathF.PI / 180f;
        var rt = UiKit.Rect("segment" + segment.id, disc, new(iconRadius * MathF.Sin(rad), iconRadius * MathF.Cos(rad)), new(130, 170));
        rt.Transform.LocalRotationZ = -clockwise;
        var iconRt = UiKit.Rect("icon", rt.Transform, new(0, 22), new(104, 104));
        var image = iconRt.Image(null);
        image.PreserveAspect = true;
        iconRt.GameObject.AddComponent(new ImageMe { img = image, spriteName = segment.rewardIcon });
        var amount = segment.goldReward > 0 ? segment.goldReward.ToString(CultureInfo.InvariantCulture) : "x" + segment.boosterRewardValue.ToString(CultureInfo.InvariantCulture);
        var value = UiKit.Rect("value", rt.Transform, new(0, -52), new(130, 48)).Label(amount, 38, UiKit.Cream);
        value.OutlineColor = UiKit.Shade;
        value.OutlineWidth = 3;
    }

    /// <summary>The coin and the price on the gold button, after its label.</summary>
    private static void Price(Transform button, int price)
    {
        FitLabel(button, -85, 210);
        var coin = UiKit.Rect("coin", button, new(1, 0.5f), new(1, 0.5f), UiKit.Centre, new(-150, 0), new(64, 64));
        var image = coin.Image(null);
        image.PreserveAspect = true;
        coin.GameObject.AddComponent(new ImageMe { img = image, spriteName = "coin_1" });
        UiKit.Rect("price", button, new(1, 0.5f), new(1, 0.5f), UiKit.Centre, new(-74, 0), new(84, 64))
            .Label(price.ToString(CultureInfo.InvariantCulture), 46, UiKit.Ink);
    }

    /// <summary>Narrows a button's label to the room its icons leave, so a long translation shrinks instead of overlapping.</summary>
    private static void FitLabel(Transform button, float centreX, float width)
    {
        var label = button.GameObject.Find("Text")?.GetComponent<RectTransform>();
        if (label is null) return;
        label.Set(new(0.5f, 0), new(0.5f, 1), UiKit.Centre, new(centreX, 0), new(width, 0));
    }
}
