/*
 * Builds the achievement popup in code: Build makes the frame and a grid, then calls Item once for
 * each entry of AchievementScr.shownOrder. Item lays out one row, with fixed texts and badge
 * chosen by the achievement type, and leaves the reward, goal and progress texts empty. Slider
 * adds the progress bar to the row's lower half. The screen and row behaviours are attached only
 * after the objects beneath them exist.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>"Prefabs/Popup/achievement": four rows, each with its badge, name, goal, reward, progress and claim button.</summary>
public static class AchievementTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("achievement", parent, new(900, 1300), "achievement.title");
        var scroll = UiKit.Rect("scroll", box.Transform, new(0, -24), new(820, 1060));
        var grid = UiKit.Stretch("grid", scroll.Transform);
        // Rows are 240 high and step down by 260, leaving gaps of 20: four rows stand at y 390,
        // 130, -130 and -390. A fifth would fall at -650, outside the 1060-high scroll area, so a
        // longer list needs new spacing.
        for (int k = 0; k < AchievementScr.shownOrder.Length; k++)
            Item(grid.Transform, k + 1, AchievementScr.shownOrder[k], new(0, 390 - k * 260));
        root.AddComponent<AchievementScr>();
        return root;
    }

    /// <summary>
    /// The number counts from 1 and only names the row ("achi1"); the type picks the badge and the
    /// text keys. Keys use the enum member's own name, as in "achievement.ad.name", so renaming a
    /// member also changes the keys it needs.
    /// </summary>
    private static void Item(Transform grid, int number, AchievementType type, Vector2 position)
    {
        var rt = UiKit.Rect("achi" + number, grid, position, new(820, 240));
        rt.Image(UiArt.Sprite("plate_row"), sliced: true);
        UiKit.Rect("badge", rt.Transform, new(-318, 0), new(130, 130)).Image(UiArt.Sprite(BadgeOf(type))).PreserveAspect = true;
        LocalizedKit.Label(UiKit.Rect("title", rt.Transform, new(-40, 68), new(420, 56)), "achievement." + type + ".name", 42,
            UiKit.Gold, alignment: TextAnchor.MiddleLeft);
        LocalizedKit.Label(UiKit.Rect("desc", rt.Transform, new(-40, 18), new(420, 44)), "achievement." + type + ".desc", 30,
            UiKit.Cream, FontFace.Text, TextAnchor.MiddleLeft);

        var top = UiKit.Stretch("top", rt.Transform);
        var iconRt = UiKit.Rect("iconReward", top.Transform, new(240, 62), new(84, 84));
        var icon = iconRt.Image(null);
        icon.PreserveAspect = true;
        iconRt.GameObject.AddComponent(new ImageMe { img = icon });
        // Anchored to the icon's right edge with its pivot at the left, so the text starts 6 units
        // past the icon and moves with it.
        var reward = UiKit.Rect("txtReward", iconRt.Transform, new(1, 0.5f), new(1, 0.5f), new(0, 0.5f), new(6, 0), new(110, 60))
            .Label("", 40, UiKit.Gold, alignment: TextAnchor.MiddleLeft);
        reward.OutlineColor = UiKit.Shade;
        reward.OutlineWidth = 3;

        // The goal's plate caps the slider's end; the claim button keeps clear of it.
        var bottom = UiKit.Stretch("bottom", rt.Transform);
        // The bar spans x -254 to 146, the goal plate 142 to 218, and the claim button starts at
        // 236; widening one means shifting the others.
        Slider(bottom.Transform);
        UiKit.Rect("goal", bottom.Transform, new(180, -56), new(76, 76)).Image(UiArt.Sprite("plate_small"), sliced: true);
        var require = UiKit.Rect("txtRequire", bottom.Transform, new(180, -56), new(70, 60)).Label("", 30, UiKit.Cream);
        require.OutlineColor = UiKit.Shade.WithAlpha(0.6f);
        require.OutlineWidth = 2;

        var get = UiKit.Rect("btnGet", bottom.Transform, new(314, -52), new(156, 86));
        var getImage = get.Image(null, sliced: true);
        get.GameObject.AddComponent(new ImageMe { img = getImage });
        var button = get.GameObject.AddComponent<Button>();
        button.TargetGraphic = getImage;
        button.Transition = ButtonTransition.ColorTint;
        LocalizedKit.ButtonLabel(get.Transform, "achievement.claim", 36, UiKit.Cream);
        // Shares the claim button's centre, so the two must be moved together.
        UiKit.Rect("iconStick", bottom.Transform, new(314, -52), new(88, 88)).Image(UiArt.Sprite("icon_tick"));

        var item = rt.GameObject.AddComponent<AchievementItemScr>();
        // The listener is bound to this row's own item, which is why the item is added first.
        button.OnClick.AddListener(item.OnBtnGetClick);
    }

    private static void Slider(Transform bottom)
    {
        var rt = UiKit.Rect("Slider", bottom, new(-54, -56), new(400, 44));
        rt.Image(UiArt.Sprite("slider_track"), sliced: true);
        // The anchors stretch over the track and the negative size shrinks the area by 12 and 10,
        // giving 388 by 34 inside 400 by 44, a rim of 6 at the sides and 5 above and below.
        var area = UiKit.Rect("fillArea", rt.Transform, Vector2.Zero, Vector2.One, UiKit.Centre, Vector2.Zero, new(-12, -10));
        var fill = UiKit.Stretch("fill", area.Transform);
        fill.Image(UiArt.Sprite("slider_fill"), sliced: true);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        var value = UiKit.Stretch("txtValue", rt.Transform).Label("", 30, UiKit.Cream);
        value.OutlineColor = UiKit.Shade;
        value.OutlineWidth = 3;
    }

    /// <summary>
    /// Types not listed fall through to the magic badge, so a new achievement shows that one until
    /// it gets its own case.
    /// </summary>
    private static string BadgeOf(AchievementType type) => type switch
    {
        AchievementType.adventurer => "achi_adventurer",
        AchievementType.superstar => "achi_superstar",
        AchievementType.ad => "achi_ad",
        _ => "achi_magic",
    };
}
