/*
 * Builds the object trees of the message box and the two reward popups. Each method takes a framed
 * "Box" from a kit, puts its own parts inside, and returns the root. The reward popups also get a
 * script component that is handed the parts it will fill, and their collect button is wired last,
 * because it is found by its path under the root.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Templates;

/// <summary>The message box and the two reward notices.</summary>
public static class PopupTemplates
{
    /// <summary>"Prefabs/Popup/messageBox": its title, text and OK label are the caller's.</summary>
    public static GameObject MessageBox(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("messageBox", parent, new(780, 560), "");
        // Both anchors span the box, so the size is an inset: a 780 by 560 box leaves 630 by 260
        // for the text, clear of the ribbon above and the button below.
        var content = UiKit.Rect("content", box.Transform, Vector2.Zero, Vector2.One, UiKit.Centre, new(0, 10), new(-150, -300));
        UiKit.Stretch("Text", content.Transform).Label("", 44, UiKit.Cream, Engine.Rendering.FontFace.Text);
        PopupKit.TextButton("btnOk", box.Transform, PopupKit.Bottom, new(0, 100), "");
        return root;
    }

    /// <summary>"Prefabs/Fx/fxGetReward": one reward, shown big with rays behind it.</summary>
    public static GameObject FxGetReward(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("fxGetReward", parent, new(640, 600), "reward.title");
        var info = UiKit.Rect("rewardInfo", box.Transform, new(0, 20), new(520, 300));
        UiKit.Rect("rays", info.Transform, Vector2.Zero, new(420, 420)).Image(UiArt.Sprite("fx_reward_rays"), UiKit.Gold.WithAlpha(0.7f));
        var iconRt = UiKit.Rect("icon", info.Transform, Vector2.Zero, new(160, 160));
        // No sprite yet: the picture is set later through the ImageMe added below, which holds
        // this same image. PreserveAspect keeps a picture that isn't square from being stretched
        // to 160 by 160.
        var image = iconRt.Image(null);
        image.PreserveAspect = true;
        var icon = iconRt.GameObject.AddComponent(new ImageMe { img = image });
        // The amount starts just right of the middle and the "x" ends just left of it, so "x1" reads as one
        // word whatever the amount's length.
        var value = UiKit.Rect("value", iconRt.Transform, PopupKit.Bottom, PopupKit.Bottom, new(0, 0.5f), new(-8, -40), new(240, 90))
            .Label("", 64, UiKit.Gold, alignment: TextAnchor.MiddleLeft);
        value.OutlineColor = UiKit.Shade;
        value.OutlineWidth = 3;
        var prefix = UiKit.Rect("prefix", value.Transform, new(0, 0.5f), new(0, 0.5f), new(1, 0.5f), new(-4, -4), new(60, 60))
            .Label("", 44, UiKit.Cream, alignment: TextAnchor.MiddleRight);
        // The reward's name is written when the notice opens.
        var name = UiKit.Rect("name", box.Transform, new(0, 178), new(540, 60)).Label("", 36, UiKit.Cream, FontFace.TextBold);
        name.OutlineColor = UiKit.Shade;
        name.OutlineWidth = 2;
        LocalizedKit.TextButton("btnCollect", box.Transform, PopupKit.Bottom, new(0, 96), "reward.collect");
        root.AddComponent(new FxGetRewardScr { rewardIcon = icon, rewardValue = value, rewardPrefix = prefix, rewardName = name });
        // Needs "Box/btnCollect" to exist already. The lookup is null-safe, so a renamed button
        // would get no listener and raise no error. The PopupScr is looked up on the root only
        // when the button is pressed.
        WireCollect(root);
        return root;
    }

    /// <summary>"Prefabs/Fx/fxGetRewardList": a row per reward.</summary>
    public static GameObject FxGetRewardList(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("fxGetRewardList", parent, new(820, 620), "reward.listTitle");
        // Four cells of 160 with three gaps of 20 come to 700, exactly this width, so a wider cell
        // or gap lowers how many fit.
        var list = UiKit.Rect("rewardList", box.Transform, new(0, 30), new(700, 240));
        list.GameObject.AddComponent(new HorizontalRow { spacing = 20 });
        // RewardRow serves twice: as the builder inside this template, and called directly on the
        // next line for a cell that already stands in the list. Both go to the script, so a change
        // to RewardRow alters the two alike.
        var row = new Template("rewardRow", RewardRow);
        var shown = RewardRow(list.Transform);
        LocalizedKit.TextButton("btnCollect", box.Transform, PopupKit.Bottom, new(0, 96), "reward.collect");
        root.AddComponent(new FxGetRewardListScr { tfRewardList = list.Transform, rewardPrefab = shown, rewardRowTemplate = row });
        WireCollect(root);
        return root;
    }

    /// <summary>
    /// One reward cell: a plate, an icon with no picture yet, and an empty amount under it. The
    /// amount is a child of the icon, so it moves with it. The parent may be null, as the
    /// template's builder signature allows.
    /// </summary>
    private static GameObject RewardRow(Transform? parent)
    {
        var cell = UiKit.Rect("reward", parent, Vector2.Zero, new(160, 220));
        cell.Image(UiArt.Sprite("plate_small"), sliced: true);
        var iconRt = UiKit.Rect("icon", cell.Transform, new(0, 20), new(110, 110));
        var image = iconRt.Image(null);
        image.PreserveAspect = true;
        iconRt.GameObject.AddComponent(new ImageMe { img = image });
        var value = UiKit.Rect("value", iconRt.Transform, PopupKit.Bottom, PopupKit.Bottom, UiKit.Centre, new(0, -50), new(150, 60))
            .Label("", 42, UiKit.Gold);
        value.OutlineColor = UiKit.Shade;
        value.OutlineWidth = 3;
        return cell.GameObject;
    }

    // The collect button closes like the close button does.
    private static void WireCollect(GameObject root) =>
        root.Find("Box/btnCollect")?.GetComponent<Button>()?.OnClick.AddListener(() => root.GetComponent<PopupScr>()?.Close());
}
