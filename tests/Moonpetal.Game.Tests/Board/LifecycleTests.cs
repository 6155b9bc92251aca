/*
 * Follows a level from loading to leaving: the start check, the task popup, the first ready board,
 * the tutorial, the pause and the way back to the map. Building a BoardWorld already runs the
 * start check and leaves the task popup open, so tests look at the fresh state at once and close
 * the popup when play should begin. Rows are painted after construction and before that close when
 * the exact tiles matter. Many checks read log texts, which makes those texts part of the expected
 * behaviour.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Board;

public class LifecycleTests
{
    [Fact]
    public void The_scene_starts_with_no_start_matches_left_and_every_state_field_fresh()
    {
        // With three kinds on 81 places, random filling is all but certain to line some up, so the
        // start check has real work to do. IsValidMove is true for a cell in a run of three, hence
        // false is wanted for each cell.
        var world = new BoardWorld(BoardText.Level([BoardText.Board(Enumerable.Repeat("000000000", 9).ToArray(), avalibleType: "[1, 2, 3]")]));
        var bm = world.Bm;
        Assert.All(bm.GetListCellOnBoard(1).SelectMany(r => r), cell => Assert.False(bm.IsValidMove(cell), cell.ToString()));
        Assert.Equal(GameBoardState.levelTask, bm.gameBoardState);
        Assert.True(bm.stopCheckSpread);
        Assert.Equal(-1, bm.selectedBoosterIdx);
        Assert.Equal(8.4f, Engine.Rendering.Camera.main!.OrthographicSize, 3);
        Assert.True(world.Logged("cCamera2dSize:8.4"));
        Assert.True(world.Logged("bottom:-5"));
        Assert.Equal(world.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), bm.txtLevel!.Value);
    }

    [Fact]
    public void The_task_popup_shows_each_goal_of_the_level_with_its_picture_and_count_as_the_board_does()
    {
        var world = new BoardWorld(BoardText.Single(["123", "231"], goal: "[{\"t\": 1, \"require\": 12}, {\"t\": 3, \"require\": 7}]"));
        var row = world.Popup(Defines.PrefabName.levelTask)!.GameObject.Find("Box/goals")!;
        // Hidden slots are fetched too and then filtered by ActiveSelf, so a slot left showing
        // without a goal would make the list too long.
        var shown = row.GetComponentsInChildren<Game.BoardView.LevelGoalOnBoard>(includeInactive: true).Where(s => s.GameObject.ActiveSelf)
            .Select(s => (s.GetSpriteName(), s.txtRemain!.Value)).ToList();
        Assert.Equal([("type01", "12"), ("type03", "7")], shown);
        Assert.Equal(shown, world.Bm.lstLevelGoalOnBoard.Select(s => (s.GetSpriteName(), s.txtRemain!.Value)).ToList());
    }

    [Fact]
    public void An_unavoidable_start_match_survives_five_passes_and_explodes_when_the_task_closes()
    {
        // Kind 1 is the only one allowed, so a repaint can only give the same tile again. Each of
        // the five passes logs once for each of the three cells, which makes 15 lines.
        var world = new BoardWorld(BoardText.Level([BoardText.Board(["111"], avalibleType: "[1]", spawn: false)]));
        Assert.Equal(5 * 3, world.Log.Count(e => e.Text == "===> CheckMatchWhenStart => has match"));
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.exploringCell));
    }

    // A start match is a run of the match length, or runs that would form a booster group even
    // when that length is set longer than the group's runs.
    [Theory]
    [InlineData(3, new[] { "132", "213", "111" }, true)]
    [InlineData(4, new[] { "132", "213", "111" }, false)]
    [InlineData(4, new[] { "132", "123", "111" }, true)]
    public void The_start_check_repaints_runs_of_the_match_length_and_booster_shapes(int matchLength, string[] rows, bool repainted)
    {
        var world = new BoardWorld(BoardText.Single(["123", "231", "312"]));
        var bm = world.Bm;
        // At length 4 the row 1 1 1 alone is left as it is. In the last case column 0 also holds
        // three 1s, and together they form an L of five tiles, a booster shape, so it is
        // repainted.
        bm.gameConfig.minTotalCellValid = matchLength;
        world.Paint(rows);
        // Building the world runs the same check and may log the same text, so the log is emptied
        // before the call under test.
        world.Log.Clear();
        bm.CheckMatchWhenStart();
        Assert.Equal(repainted, world.Logged("===> CheckMatchWhenStart => has match"));
    }

    [Fact]
    public void Two_boards_draw_in_their_own_ranges()
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(["123"], startAtRow: 5), BoardText.Board(["312"])]));
        var bm = world.Bm;
        // Each board has a span of 1000 sorting orders: back mask at its start, cells one above,
        // front mask at its end. The second board's back mask shares order 1000 with the first
        // one's front mask.
        Assert.Equal((0, 1000, 1), (bm.lstBoardUI[0].maskBackOrderInPlayer, bm.lstBoardUI[0].maskFontOrderInPlayer, bm.lstBoardUI[0].cellOrderInPlayer));
        Assert.Equal((1000, 2000, 1001), (bm.lstBoardUI[1].maskBackOrderInPlayer, bm.lstBoardUI[1].maskFontOrderInPlayer, bm.lstBoardUI[1].cellOrderInPlayer));
        Assert.Equal(1001, world.Cell(0, 0, board: 2).spriteTile.SortingOrder);
    }

    [Fact]
    public void Pause_opens_only_on_a_ready_board_and_its_close_makes_the_board_ready_again()
    {
        var world = new BoardWorld(BoardText.Single(["34563", "45634", "56345", "21145", "12356"]));
        var bm = world.Bm;
        world.Paint(["34563", "45634", "56345", "21145", "12356"]);
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.falldownAfterExplore, 200) || bm.gameBoardState == GameBoardState.ready);
        // The handler is called directly while tiles are still falling and must do nothing. The
        // real button is pressed later, once the board is ready.
        bm.OnPauseClick();
        Assert.NotEqual(GameBoardState.pause, bm.gameBoardState);
        Assert.True(world.RunUntilReady());
        bm.btnSetting!.OnClick.Invoke();
        Assert.Equal(GameBoardState.pause, bm.gameBoardState);
        Assert.True(world.Logged("ChangeToPauseState"));
        // Quitting from the pause only asks for confirmation, and closing that question returns to
        // play instead of leaving.
        world.PressButton(Defines.PrefabName.levelPause, "Box/btnQuit");
        Assert.True(world.RunUntilState(GameBoardState.confirmLeaveState, 100));
        world.ClosePopup(Defines.PrefabName.confirmLeave);
        Assert.True(world.RunUntilReady(100));
    }

    [Fact]
    public void The_first_level_opens_its_tutorial_once_at_the_first_ready()
    {
        var rows = new[] { "34563", "45634", "56345", "21145", "12356" };
        var world = new BoardWorld(BoardText.Single(rows), level: 1);
        world.Paint(rows);
        var bm = world.Bm;
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.showingTutorial));
        Assert.NotNull(world.Popup(Defines.PrefabName.howToPlay));
        world.ClosePopup(Defines.PrefabName.howToPlay);
        Assert.True(world.RunUntilReady());
        world.Drag(world.Cell(1, 0), world.Cell(0, 0));
        // The wait for the board to leave ready comes first. Without it the next wait could end at
        // once on the ready board from before the move, and the second ready would go untested.
        Assert.True(world.RunUntil(() => bm.gameBoardState != GameBoardState.ready));
        Assert.True(world.RunUntilReady());
        Assert.Null(world.Popup(Defines.PrefabName.howToPlay));
    }

    [Fact]
    public void The_turn_count_wraps_to_zero_instead_of_passing_its_limit()
    {
        var world = new BoardWorld(BoardText.Single(["34563", "45634", "56345", "21145", "12356"])).Start();
        var bm = world.Bm;
        // This is 11 below the largest int. Entering the ready state must set the count to zero
        // instead of letting it go on towards an overflow.
        bm.currentTurn = 2147483636;
        bm.ChangeToReadyState();
        Assert.Equal(0, bm.currentTurn);
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_tells_the_player_and_leads_back_to_the_map()
    {
        // No task popup opens for a level that cannot be read, so this world is built without
        // waiting for one, and the message box stands in front.
        var world = new BoardWorldWithoutTask("{ not json");
        var box = world.Popup(Defines.PrefabName.messageBox)!;
        Assert.Equal("Level 2 cannot be played: its file could not be read.", box.GameObject.Find("Box/content/Text")!.GetComponent<Text>()!.Value);
        Assert.Empty(world.Bm.lstBoardUI);
        // No empty goal or booster slots stand behind the message.
        var hud = world.Host.Scenes.ActiveScene.Find("canvasBackground")!;
        // Both halves of the display must be hidden; either one still active fails the check.
        Assert.False(hud.Find("TopContent")!.ActiveSelf || hud.Find("BottomContent")!.ActiveSelf);
        box.Close();
        Assert.True(world.Host.RunUntil(() => world.Host.Scenes.ActiveScene.Name == MapScene.name, 2000));
    }
}
