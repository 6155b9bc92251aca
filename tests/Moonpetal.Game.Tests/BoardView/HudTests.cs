/*
 * Checks the parts of the board's display that react to play: goal counters, the self-hiding
 * banner and the booster buttons. Each test builds the small UI tree its component works on, calls
 * the component directly and reads back the text, sprite, colour or active state. Host time
 * matters only for the banner.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Tests.BoardView;

public class HudTests
{
    /// <summary>
    /// Builds the icon and the remaining-count label first and adds LevelGoalOnBoard last, so its
    /// children already exist when the component arrives. The tests rely on InitMe afterwards to
    /// fill in the picture and the count.
    /// </summary>
    private static LevelGoalOnBoard Slot()
    {
        var slot = UiKit.Rect("goal", null, System.Numerics.Vector2.Zero, new(100, 100));
        var icon = UiKit.Rect("icon", UiKit.Rect("iconContainer", slot.Transform, default, new(90, 90)).Transform, default, new(90, 90)).Image(null);
        icon.GameObject.AddComponent(new Game.Screens.ImageMe { img = icon });
        UiKit.Rect("txtRemain", slot.Transform, default, new(90, 40)).Label("", 30);
        return slot.GameObject.AddComponent<LevelGoalOnBoard>();
    }

    [Fact]
    public void A_goal_counts_down_and_stops_at_zero()
    {
        var world = new BoardViewWorld();
        var slot = Slot();
        slot.InitMe(new LevelGoalData { cellType = CellType.type03, require = 5 });
        var shown = new List<string>();
        // Six deductions from a goal of 5: the last one finds the counter at 0 and must leave it
        // there instead of showing -1.
        for (var i = 0; i < 6; i++)
        {
            slot.DeductTile(1);
            shown.Add(slot.txtRemain!.Value);
        }
        Assert.Equal(["4", "3", "2", "1", "0", "0"], shown);
        Assert.Equal(0, slot.remainShown);
    }

    /// <summary>
    /// A tile goal uses the cell type's name, and obstacles add a "tileObstacle_" or "bgObstacle_"
    /// prefix. With nothing set, the name is "------", no sprite is shown and a log entry is
    /// written; the other cases must not log it.
    /// </summary>
    [Theory]
    [InlineData(CellType.heart1, BgObstacleType.notSet, TileObstacleType.notSet, "heart1")]
    [InlineData(CellType.notSet, BgObstacleType.notSet, TileObstacleType.chainLeft, "tileObstacle_chainLeft")]
    [InlineData(CellType.notSet, BgObstacleType.ice2, TileObstacleType.notSet, "bgObstacle_ice2")]
    [InlineData(CellType.notSet, BgObstacleType.notSet, TileObstacleType.notSet, "------")]
    public void A_goal_shows_its_tile_or_obstacle_picture(CellType type, BgObstacleType bg, TileObstacleType tile, string sprite)
    {
        var world = new BoardViewWorld(content: BoardViewWorld.Atlas("heart1", "tileObstacle_chainLeft", "bgObstacle_ice2")).WithArt();
        var slot = Slot();
        slot.InitMe(new LevelGoalData { cellType = type, bgObstacleType = bg, tileObstacleType = tile, require = 2 });
        Assert.Equal(sprite, slot.GetSpriteName());
        Assert.Equal(sprite == "------" ? null : sprite, slot.imgCellType!.img!.Sprite?.Name);
        Assert.Equal("2", slot.txtRemain!.Value);
        Assert.Equal(sprite == "------", world.Log.Any(e => e.Text == "LevelGoalOnBoard => GetSpriteName => Unprocessed"));
    }

    [Fact]
    public void A_banner_shown_again_stays_up_for_its_full_time_after_the_second_call()
    {
        var world = new BoardViewWorld();
        var go = new GameObject("banner");
        var banner = go.AddComponent<BigImageTextScr>();
        go.SetActive(false);
        banner.ShowMeAndAutoHide();
        world.Host.RunSeconds(1.0);
        banner.ShowMeAndAutoHide();
        // This is 2.3 s after the first call but 1.3 s after the second. The banner is gone at
        // 1.45 s after the second call, so a timer left over from the first would have hidden it
        // before this check.
        world.Host.RunSeconds(1.3);
        Assert.True(go.ActiveSelf, "still up 2.3 s after the first call");
        world.Host.RunSeconds(0.15);
        Assert.False(go.ActiveSelf);
        banner.ShowMeAndAutoHide();
        banner.HideMeImedialy();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_booster_button_shows_its_count_and_icon_and_turns_red_when_chosen()
    {
        var world = new BoardViewWorld(content: BoardViewWorld.Atlas("booster_ui_cross")).WithArt();
        var rt = UiKit.Rect("booster", null, default, new(150, 150));
        rt.GameObject.AddComponent<Button>();
        UiKit.Rect("icon", rt.Transform, default, new(10, 10)).Image(null);
        UiKit.Rect("txtValue", UiKit.Rect("circleNumber", rt.Transform, default, new(60, 60)).Transform, default, new(50, 50)).Label("", 30);
        var button = rt.GameObject.AddComponent<UserBoosterOnBoard>();
        var booster = UserData.me.GetBooster(BoosterType.cross);
        UserData.me.AddBooster(BoosterType.cross, 4);

        button.InitMe(booster);
        Assert.Same(rt.GameObject.GetComponent<Button>(), button.btn);
        // The expected text comes from the booster's own total, so the check holds whatever stock
        // the profile had before the 4 were added.
        Assert.Equal(booster.totalInBag.ToString(), button.txtValue!.Value);
        Assert.Equal("booster_ui_cross", button.imgIcon!.Sprite!.Name);
        // The icon was created at 10 by 10, so this size shows that InitMe resizes it.
        Assert.Equal(new System.Numerics.Vector2(128, 128), button.imgIcon.RectTransform!.SizeDelta);
        button.SelectMe();
        Assert.Equal(new Color(1, 0, 0, 1), button.imgIcon.Color);
        button.DeSelectMe();
        Assert.Equal(Color.White, button.imgIcon.Color);
    }
}
