using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Tests.Board;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.BoardView;

/// <summary>The board in a wide window: the display in columns beside it, and a live switch between the two layouts.</summary>
public class LandscapeBoardTests
{
    // Swapping the bottom row's 2 and the 1 beside it makes a line of three 1s, the goal's kind.
    private static readonly string[] rows = ["45623", "62345", "11213"];

    private static BoardWorld World(bool wide)
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows)], "[{\"t\": 1, \"require\": 10}]"), beforeBoard: host =>
        {
            UserData.me.AddBooster(BoosterType.hammer, 2);
            if (!wide) return;
            // The window is wide before the level opens, as when the player plays full screen.
            host.SetViewport(1600, 900);
            host.RunSeconds(1);
        });
        world.Paint(rows);
        return world.Start();
    }

    private static GameObject Hud(BoardWorld world, string path) =>
        world.Host.Scenes.ActiveScene.Find("canvasBackground/" + path) ?? throw new Xunit.Sdk.XunitException("nothing at " + path);

    private static bool LandscapeShown(BoardWorld world) => Hud(world, "hudLayouts/landscape").ActiveSelf && !Hud(world, "hudLayouts/portrait").ActiveSelf;

    private static Vector2 ScreenOf(GameObject go)
    {
        var p = Camera.main!.WorldToScreenPoint(go.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>An element's rectangle in world units (the display is never turned).</summary>
    private static (Vector2 Min, Vector2 Max) WorldRect(RectTransform rt)
    {
        var scale = rt.Transform.LossyScale;
        var p = rt.Transform.Position;
        var min = new Vector2(p.X + rt.Rect.X * scale.X, p.Y + rt.Rect.Y * scale.Y);
        return (min, min + new Vector2(rt.Rect.Width * scale.X, rt.Rect.Height * scale.Y));
    }

    [Fact]
    public void A_resize_across_the_square_switches_the_layout_only_once_the_orientation_has_settled_and_back()
    {
        var world = World(wide: false);
        var bm = world.Bm;
        var top = Hud(world, "TopContent").GetComponent<RectTransform>()!;
        var portraitTop = Placement.Of(top);
        var moves = bm.levelData.remainMoves;
        Assert.Equal((8.4f, 0f), (Camera.main!.OrthographicSize, Camera.main.Transform.Position.Y));

        world.Host.SetViewport(1600, 900);
        world.Host.RunSeconds(0.3);
        Assert.False(LandscapeShown(world));
        Assert.Equal(8.4f, Camera.main.OrthographicSize);

        world.Host.RunSeconds(0.5);
        Assert.True(LandscapeShown(world));
        // Nine rows and half a cell above and below: the board as tall as the window allows, centred.
        Assert.Equal((BoardCameraFit.landscapeHalfHeight, BoardCameraFit.gridCentreY), (Camera.main.OrthographicSize, Camera.main.Transform.Position.Y));
        Assert.True(WorldRect(top).Max.X < -4.5f, "the level's account stands left of the board");
        Assert.True(WorldRect(Hud(world, "BottomContent").GetComponent<RectTransform>()!).Min.X > 4.5f, "the player's tools stand right of it");

        world.Host.SetViewport(960, 1600);
        world.Host.RunSeconds(0.8);
        Assert.False(LandscapeShown(world));
        Assert.Equal(portraitTop, Placement.Of(top));
        Assert.Equal((8.4f, 0f), (Camera.main.OrthographicSize, Camera.main.Transform.Position.Y));
        Assert.Equal((GameBoardState.ready, moves), (bm.gameBoardState, bm.levelData.remainMoves));
    }

    [Theory]
    [InlineData(1200, 900)]    // 4 : 3, the squarest landscape window: the board gives way to the columns
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(2592, 1080)]   // 12 : 5, the widest
    public void In_every_landscape_shape_the_display_stays_on_screen_and_off_the_board(int width, int height)
    {
        var world = World(wide: true);
        world.Host.SetViewport(width, height);
        world.Host.RunSeconds(0.1);
        var cam = Camera.main!;
        var halfWidth = cam.OrthographicSize * width / height;
        var view = (Min: new Vector2(-halfWidth, cam.Transform.Position.Y - cam.OrthographicSize), Max: new Vector2(halfWidth, cam.Transform.Position.Y + cam.OrthographicSize));
        var faults = new List<string>();
        // Every picture and text of the two columns, and the witch's own rectangle (her arms move inside it).
        var shown = (string[])["TopContent", "BottomContent"];
        var parts = shown.SelectMany(p => Hud(world, p).GetComponentsInChildren<Graphic>())
            .Where(g => g.GameObject.ActiveInHierarchy && g.RectTransform is not null).Select(g => g.RectTransform!)
            .Append(Hud(world, "Witch").GetComponent<RectTransform>()!);
        foreach (var rt in parts)
        {
            var (min, max) = WorldRect(rt);
            if (max.X > -4.5f && min.X < 4.5f && max.Y > -5.5f && min.Y < 3.5f) faults.Add(rt.GameObject.Name + " covers the board");
            if (min.X < view.Min.X - 0.01f || max.X > view.Max.X + 0.01f || min.Y < view.Min.Y - 0.01f || max.Y > view.Max.Y + 0.01f)
                faults.Add(rt.GameObject.Name + " leaves the screen");
        }
        Assert.Empty(faults);
        // Never smaller than the portrait board of the same window, whose height holds 16.8 cells.
        Assert.True(height / (2 * cam.OrthographicSize) > height / 16.8f * 1.05f, $"a cell is {height / (2 * cam.OrthographicSize)} px");
    }

    [Fact]
    public void In_the_landscape_layout_a_swap_scores_its_goal_and_a_booster_button_works()
    {
        var world = World(wide: true);
        var bm = world.Bm;
        Assert.True(LandscapeShown(world));
        var moves = bm.levelData.remainMoves;
        var goal = bm.lstLevelGoalOnBoard[0];

        world.Drag(world.Cell(0, 2), world.Cell(0, 3));
        Assert.True(world.RunUntil(() => bm.gameBoardState != GameBoardState.ready, 50), "the swap is taken");
        Assert.True(world.RunUntilReady());
        Assert.Equal(moves - 1, bm.levelData.remainMoves);
        Assert.True(goal.remainRequire <= 7, "three 1s reached the goal");
        Assert.Equal(goal.remainRequire.ToString(System.Globalization.CultureInfo.InvariantCulture), goal.txtRemain!.Value);

        // The hammer pressed where it is on screen, then used on a tile.
        var hammer = bm.lstUserBoosterOnBoard[0];
        world.Host.Click(ScreenOf(hammer.GameObject));
        Assert.Equal(0, bm.selectedBoosterIdx);
        world.Tap(world.Cell(2, 0));
        Assert.True(world.RunUntilReady());
        Assert.Equal(1, UserData.me.lstBooster[0].totalInBag);
    }

    [Fact]
    public void Pieces_flying_to_a_goal_when_the_layout_switches_land_on_the_goal_where_it_now_is()
    {
        var world = World(wide: true);
        var bm = world.Bm;
        var goal = bm.lstLevelGoalOnBoard[0];
        var flyers = new List<TileMoveToGoal>();
        void Take() => flyers.AddRange(world.Host.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<TileMoveToGoal>())
            .Where(f => f.GameObject.ActiveInHierarchy && !flyers.Contains(f)));
        world.Drag(world.Cell(0, 2), world.Cell(0, 3));
        Assert.True(world.RunUntil(() => { Take(); return flyers.Count > 0; }, 200), "collected tiles take off");
        // The window turns tall as they leave; the layout follows while they are on their way.
        world.Host.SetViewport(960, 1600);
        var inFlightAtSwitch = 0;
        Assert.True(world.RunUntil(() =>
        {
            Take();
            if (LandscapeShown(world)) return false;
            inFlightAtSwitch = flyers.Count(f => f.GameObject.ActiveInHierarchy);
            return true;
        }, 100));
        Assert.True(inFlightAtSwitch > 0, "tiles were flying when the layout changed");
        Assert.True(world.RunUntilReady());
        Assert.All(flyers, f => Assert.Equal(goal.Transform.Position.ToString(), f.Transform.Position.ToString()));
        Assert.Equal(10 - flyers.Count, goal.remainRequire);
    }
}
