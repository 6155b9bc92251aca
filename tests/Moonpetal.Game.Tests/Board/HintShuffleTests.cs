/*
 * Checks how the board offers moves and what it does when none is left: the idle hint, the
 * prediction of a swap, the shuffle, the loss when shuffling cannot help, and auto play. Most
 * tests build a painted board with Ready, which leaves the level's task popup open. A test that
 * needs running play starts the world or closes that popup itself, while the others call the board
 * manager directly. The swap prediction is held against fixed cases and against a real swap
 * followed by a search. The shuffle tests read the board state and the log, so the exact log texts
 * matter here.
 */
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Board;

public class HintShuffleTests
{
    /// <summary>
    /// The first string is the top row and the last is row 0. No three alike stand in line, but
    /// moves exist: (1,0) holds 2 and (0,0) holds 1, so swapping them turns row 1 from 2 1 1 into 1
    /// 1 1.
    /// </summary>
    private static readonly string[] Quiet =
    [
        "34563",
        "45634",
        "56345",
        "21145",
        "12356",
    ];

    /// <summary>
    /// Paint comes after construction because the board's start check may repaint tiles while the
    /// world is built; painting afterwards puts the exact rows back. The world is not started, so
    /// nothing plays until a test asks for it.
    /// </summary>
    private static BoardWorld Ready(string[] rows, Func<int, int, string?>? extra = null, int seed = 1)
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, extra, spawn: false)]), seed: seed);
        world.Paint(rows);
        return world;
    }

    [Fact]
    public void After_five_idle_seconds_the_marker_points_at_a_possible_move_and_a_touch_hides_it()
    {
        // The times add up from the start: nothing at 4.9 seconds, the marker and the first witch
        // at 5.1, the idle witch by 7.3.
        var world = Ready(Quiet).Start();
        var bm = world.Bm;
        world.Host.RunSeconds(4.9);
        Assert.False(bm.goTileHint!.ActiveSelf);
        world.Host.RunSeconds(0.2);
        Assert.True(bm.goTileHint.ActiveSelf);
        var at = bm.goTileHint.Transform.Position;
        // The marker carries no cell of its own, so the cell is found by equal position. Single
        // fails the test if the marker stands between cells or if two cells share the place.
        var pointed = bm.GetListCellOnBoard(1).SelectMany(r => r).Single(c => c.transform.position == at);
        Assert.True(bm.PredictSwapCellHasMatch(bm.GetListCellOnBoard(1), pointed.row, pointed.col));
        Assert.True(bm.witchHint!.ActiveSelf);
        world.Host.RunSeconds(2.2);
        Assert.True(bm.witchIdle!.ActiveSelf);

        // The touch must also restart the idle clock. Another 4.9 seconds pass after the release,
        // and the marker would be back if the time before the touch still counted.
        world.Host.PointerAt(world.ScreenOf(world.Cell(4, 4))).PointerDown().Frame();
        Assert.False(bm.goTileHint.ActiveSelf);
        world.Host.PointerUp().Frame();
        world.Host.RunSeconds(4.9);
        Assert.False(bm.goTileHint.ActiveSelf);
    }

    public static TheoryData<string, string[], string?, int, int, int, int, bool> Predictions => new()
    {
        // name, board, a wall key on (1,0), the pair swapped (row, col each), accepted
        { "a swap that lines up three", Quiet, null, 1, 0, 0, 0, true },
        { "a swap that lines up nothing", Quiet, null, 4, 0, 4, 1, false },
        { "two tiles of one kind", ["11", "23"], null, 1, 0, 1, 1, false },
        { "the swap that lines up three, across a wall", Quiet, "hhb", 1, 0, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Predictions))]
    public void A_swap_is_predicted_exactly_when_the_search_would_find_a_match(string name, string[] rows, string? wall, int r1, int c1, int r2, int c2,
        bool accepted)
    {
        // The wall is written into the level's data for (1,0) alone; a null key adds nothing, so
        // the same rows serve with and without it.
        var world = Ready(rows, (r, c) => wall is not null && r == 1 && c == 0 ? $"\"{wall}\": 1" : null);
        var bm = world.Bm;
        // An accepted swap comes back as its two cells and a refused one as an empty list, which
        // is why a count of 2 means accepted.
        var pair = bm.PredictSwapCellHasMatch(bm.GetListCellOnBoard(1), r1, c1, r2, c2);
        Assert.True(accepted == (pair.Count == 2), name);
    }

    [Fact]
    public void Boosters_give_moves_except_a_rubik_beside_another_booster_and_chained_tiles_give_none()
    {
        // A two by two board has no room for three in a line, so a move can only come from a
        // booster.
        var world = Ready(["34", "56"], (r, c) => r == 0 && c == 1 ? "\"tot\": 3" : null);
        var bm = world.Bm;
        var grid = bm.GetListCellOnBoard(1);
        Assert.True(bm.IsNoMoreMove());
        world.Cell(1, 0).UpgradeToBooster(BoosterType.rocketVertical);
        Assert.False(bm.IsNoMoreMove());
        Assert.Empty(bm.PredictSwapCellHasMatch(grid, 0, 1, 0, 0));

        // A rubik swapped with a booster bounces back when played: it is no move, so the board shuffles.
        world.Cell(1, 1).UpgradeToBooster(BoosterType.rubik);
        // Upgrading (1,0) again turns its rocket into a bomb. The bomb then has the rubik on its
        // right and a rocket below it: the first pair is refused, the second accepted.
        world.Cell(0, 0).UpgradeToBooster(BoosterType.rocketHorizontal);
        world.Cell(1, 0).UpgradeToBooster(BoosterType.bomb);
        Assert.Empty(bm.PredictSwapCellHasMatch(grid, 1, 1, 1, 0));
        Assert.Equal(2, bm.PredictSwapCellHasMatch(grid, 1, 0, 0, 0).Count);
    }

    [Theory]
    [InlineData("a tile changes kind")]
    [InlineData("two tiles trade places")]
    [InlineData("the chain over a tile breaks")]
    public void A_search_after_a_change_sees_the_board_as_changed(string change)
    {
        // No move until the change; the change gives the top row's 1 1 _ 1 its missing tile.
        var world = Ready(["1131", "5623", "3156"], (r, c) => r == 2 && c == 3 ? "\"tot\": 3" : null);
        var bm = world.Bm;
        // Both searches have to run before the change. If either kept its answer, the same call
        // after the change would still report no move and fail.
        Assert.True(bm.IsNoMoreMove());
        Assert.Empty(bm.GetAllCandidateMoves());
        // The text picks the change, and a text that matches neither case runs the chain branch,
        // so keep the attribute strings and the labels the same.
        switch (change)
        {
            case "a tile changes kind": world.Cell(1, 2).ChangeCellType(CellType.type01); break;
            case "two tiles trade places": bm.SwapCellData(world.Cell(1, 2), world.Cell(0, 1)); break;
            default: bm.GetBoardUI(1).GetTileObstacle(2, 3)!.ExploreMe(); break;
        }
        Assert.False(bm.IsNoMoreMove());
        Assert.NotEmpty(bm.GetAllCandidateMoves());
    }

    [Fact]
    public void The_prediction_agrees_with_swapping_and_searching_on_random_boards()
    {
        // Both seeds are fixed, so a failing round and pair come up again on the next run.
        var world = Ready(Enumerable.Repeat("000000", 6).ToArray(), seed: 7);
        var bm = world.Bm;
        var grid = bm.GetListCellOnBoard(1);
        var random = new Random(11);
        var kinds = new[] { CellType.type01, CellType.type02, CellType.type03, CellType.type04 };
        for (var round = 0; round < 40; round++)
        {
            foreach (var cell in grid.SelectMany(r => r))
            {
                cell.ChangeCellType(kinds[random.Next(kinds.Length)]);
                // The booster is written in each round, also as notSet, so none is left over from
                // the round before. About one cell in twelve gets a rocket.
                cell.cellData.boosterType = random.Next(12) == 0 ? BoosterType.rocketHorizontal : BoosterType.notSet;
            }
            // Looking only right and up meets each neighbouring pair once: 30 across and 30
            // upward, 60 in a round. Pairs that would leave the board are skipped.
            for (var r = 0; r < 6; r++)
                for (var c = 0; c < 6; c++)
                    foreach (var (r2, c2) in new[] { (r, c + 1), (r + 1, c) })
                    {
                        if (r2 > 5 || c2 > 5) continue;
                        var a = grid[r][c];
                        var b = grid[r2][c2];
                        var predicted = bm.PredictSwapCellHasMatch(grid, r, c, r2, c2).Count == 2;
                        var expected = false;
                        // Two tiles of one kind are expected to be refused without a search, even
                        // when one of them carries a booster.
                        if (a.cellType != b.cellType)
                        {
                            bm.SwapCellData(a, b);
                            expected = bm.GetAllMatchCell([a, b], true).lstAllMatched.Count > 0;
                            // The second swap undoes the first. Without it the later pairs of the
                            // round would be tested on a board that drifts away from the painted
                            // one.
                            bm.SwapCellData(a, b);
                        }
                        Assert.True(expected == predicted, $"round {round}: ({r},{c}) with ({r2},{c2})");
                    }
        }
    }

    [Fact]
    public void A_board_without_moves_is_shuffled_in_pairs_and_tiles_that_cannot_move_keep_their_places()
    {
        // Three movable 1s held apart by rocks, and a chained 2: one pair trades places, one tile stays.
        var world = Ready(["1k1", "k1k", "k2k"], (r, c) => r == 0 && c == 1 ? "\"tot\": 3" : null);
        var bm = world.Bm;
        // The keys are the cell objects and the values their places before the shuffle. A cell
        // takes its row and col along when it moves, so a key that no longer agrees with its value
        // has moved.
        var before = bm.GetListCellOnBoard(1).SelectMany(r => r).ToDictionary(c => c, c => (c.row, c.col));
        bm.ChangeToShuffleState();
        Assert.Equal(GameBoardState.falldownAfterExplore, bm.gameBoardState);
        Assert.Equal(2, bm.lstFallingDownCell.Count);
        Assert.True(bm.bigTextShuffing!.GameObject.ActiveSelf);
        Assert.True(world.Logged("ChangeToShuffleState"));
        // Cell looks up whoever stands at the place now; finding the same place in the old record
        // shows that the rock and the chained tile stayed.
        Assert.Equal((2, 1), before[world.Cell(2, 1)]);
        Assert.Equal((0, 1), before[world.Cell(0, 1)]);
        var moved = before.Count(p => (p.Key.row, p.Key.col) != p.Value);
        Assert.Equal(2, moved);
    }

    [Fact]
    public void A_move_that_ends_on_a_board_without_moves_shuffles_it_instead_of_handing_it_to_the_player()
    {
        var world = Ready(["1k1", "k1k", "k2k"], (r, c) => r == 0 && c == 1 ? "\"tot\": 3" : null);
        var bm = world.Bm;
        // Entering the ready state is what looks for a move. With none on the board it goes on to
        // the shuffle within the same call, so the state read next is already the falling one.
        bm.ChangeToReadyState();
        Assert.Equal(GameBoardState.falldownAfterExplore, bm.gameBoardState);
        Assert.True(world.Logged("ChangeToShuffleState"));
    }

    [Fact]
    public void A_board_that_no_shuffle_can_help_is_lost_instead_of_shuffled_for_ever()
    {
        // Two colours of two tiles each: no arrangement lines up three.
        var world = Ready(["12", "21"]);
        var bm = world.Bm;
        // The loss has to be settled before the first shuffle, so the shuffle's own log line must
        // be missing.
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.lose));
        Assert.True(world.Logged("Shuffle can not help, no move is left"));
        Assert.False(world.Logged("ChangeToShuffleState"));
    }

    [Fact]
    public void Shuffles_that_keep_finding_no_move_stop_after_their_limit()
    {
        // Three 1s that can never meet: the 1 under the chain cannot move, the others are walled off by rocks.
        var world = Ready(["1k1", "kkk", "1k2"], (r, c) => r == 0 && c == 0 ? "\"tot\": 3" : null);
        var bm = world.Bm;
        world.ClosePopup(Defines.PrefabName.levelTask);
        // Three tiles of kind 1 are enough for a line by count alone, so shuffling is tried here,
        // unlike on the board of two and two. The larger limit leaves time for the repeated
        // shuffles to play out.
        Assert.True(world.RunUntilState(GameBoardState.lose, 20000));
        Assert.Equal(BoardManager.maxShuffleWithoutMove, world.Log.Count(e => e.Text == "ChangeToShuffleState"));
    }

    [Fact]
    public void Auto_play_plays_the_board_by_itself_until_the_moves_run_out()
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(Enumerable.Repeat("00000", 5).ToArray(), avalibleType: "[1, 2, 3, 4]")]), skipToDeadlines: true);
        var bm = world.Bm;
        bm.levelData.remainMoves = 4;
        // Auto play is switched on while the task popup is still open; closing the popup then lets
        // the four moves run without further input.
        bm.OnAutoClick();
        Assert.True(bm.gameConfig.isAutoPlay);
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.outOfMove, 20000));
        Assert.Equal(0, bm.levelData.remainMoves);
    }
}
