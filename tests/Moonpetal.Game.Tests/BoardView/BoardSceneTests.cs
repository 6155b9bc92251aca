/*
 * Guards the board scene's layout: the element paths and component kinds that other code looks up,
 * and the room left around the playing field. Both tests start the whole game, wait for the map
 * and then load the board scene, so they see it as the game builds it. The first walks the paths,
 * the second converts canvas sizes to world units and compares them with the board's edges.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Scenes;

namespace Moonpetal.Game.Tests.BoardView;

public class BoardSceneTests
{
    /// <summary>A game started as a player starts it, then taken to the board.</summary>
    private static HeadlessHost BoardSceneHost()
    {
        var host = new HeadlessHost();
        GameSetup.Start(host);
        // The limit turns a start that never reaches the map into a failed assertion instead of an
        // endless run.
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene.Name == MapScene.name, 2000));
        host.Scenes.LoadScene(BoardScene.name);
        host.RunFrames(2);
        Assert.Equal(BoardScene.name, host.Scenes.ActiveScene.Name);
        return host;
    }

    [Fact]
    public void Every_element_the_board_looks_up_is_there_with_its_kind()
    {
        var host = BoardSceneHost();
        var scene = host.Scenes.ActiveScene;
        // A missing object and a missing component both end in an exception that names the kind
        // and the path, so a renamed element is easy to trace.
        T At<T>(string path) where T : class =>
            scene.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

        foreach (var banner in BoardScene.bannerNames) At<BigImageTextScr>("bigImageText/" + banner);
        At<Canvas>("canvasBackground");
        At<Canvas>("canvasPopup");
        At<Text>("canvasPopup/loading");
        Assert.NotNull(scene.Find("fxContainer"));
        Assert.NotNull(scene.Find("boardListContainer"));
        const string info = "canvasBackground/TopContent/levelInfoContainer/";
        At<Text>(info + "txtLevel");
        At<Text>(info + "scoreBar/txtScore");
        At<Text>(info + "starContainer/txtMoves");
        Assert.Equal(ImageType.Filled, At<Image>(info + "starContainer/starScoreBarBg/starScoreBar").Type);
        for (var i = 1; i <= 3; i++) At<Image>(info + "starContainer/star" + i + "/archieve");
        At<Button>(info + "freeCoin");
        Assert.Equal(FillMethod.Radial360, At<Image>("canvasBackground/BottomContent/skillContainer/magicCharge/magicChargeCircle").FillMethod);
        At<Button>("canvasBackground/BottomContent/setting");
        foreach (var pose in new[] { "witchIdle", "witchBonusTime", "witchClap", "witchHint" })
            At<Engine.Animation.Animator>("canvasBackground/Witch/" + pose);

        var bm = At<BoardManager>("BoardManager");
        Assert.Equal(Scenes.BoardHud.goalSlots, bm.lstLevelGoalOnBoard.Count);
        // The lists are filled by the scene, and each goal slot must also carry its icon at this
        // inner path, not just exist.
        Assert.All(bm.lstLevelGoalOnBoard, g => Assert.NotNull(g.GameObject.Find("iconContainer/icon")?.GetComponent<Game.Screens.ImageMe>()));
        Assert.Equal(3, bm.lstUserBoosterOnBoard.Count);
        Assert.All(bm.lstUserBoosterOnBoard, b => Assert.NotNull(b.GameObject.Find("circleNumber/txtValue")?.GetComponent<Text>()));
    }

    [Fact]
    public void The_display_sits_clear_of_the_board_and_popups_cover_everything()
    {
        var host = BoardSceneHost();
        var scene = host.Scenes.ActiveScene;
        host.RunFrames(1);
        // The board's cells span y from -5.5 to 3.5 world units.
        var topBar = scene.Find("canvasBackground/TopContent/goalContainer")!.GetComponent<RectTransform>()!;
        var bottom = scene.Find("canvasBackground/BottomContent/skillContainer")!;
        // The orthographic size is half the visible height, so twice that divided by the canvas
        // height gives world units per canvas pixel. A size of 8 on a canvas 1600 high would give
        // 0.01.
        var unitsPerPixel = 2 * Camera.main!.OrthographicSize / scene.Find("canvasBackground")!.GetComponent<Canvas>()!.Height;
        // The position is taken as the bar's middle, so half its height, converted to world units,
        // leads to its lower edge.
        var goalsLow = topBar.Transform.Position.Y - topBar.Rect.Height / 2 * unitsPerPixel;
        var boostersHigh = bottom.Transform.Position.Y + 75 * unitsPerPixel;
        // The board ends at 3.5 and -5.5; this check and the one for the boosters each allow an
        // overlap of 0.05 units.
        Assert.True(goalsLow >= 3.45f, $"goals reach down to {goalsLow}");
        // The witch stands on the board's top edge: the board never covers her feet.
        var witchFeet = scene.Find("canvasBackground/Witch")!.Transform.Position.Y;
        Assert.InRange(witchFeet, 3.45f, 3.6f);
        Assert.True(boostersHigh <= -5.45f, $"boosters reach up to {boostersHigh}");
        // Popups need a higher order than flying items, or those would be drawn across an open
        // popup.
        Assert.True(scene.Find("canvasPopup")!.GetComponent<Canvas>()!.SortingOrder > Templates.FlightTemplates.flightOrder);
    }
}
