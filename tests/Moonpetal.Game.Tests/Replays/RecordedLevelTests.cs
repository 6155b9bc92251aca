/*
 * Plays level one with simulated pointer drags while the run is recorded, then replays the
 * recording on another host and compares how the two ended. PlayWithDrags drives the level, taking
 * each pair of cells from FirstMatchingSwap and the screen points of the drag from ScreenOf. The
 * comparison covers the outcome as JSON and a snapshot of the key-value store, so a replay that
 * drifts from the played game fails the test.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Replays;
using Moonpetal.Engine.Storage;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Replays;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Tests.EndToEnd;

namespace Moonpetal.Game.Tests.Replays;

public class RecordedLevelTests
{
    [Fact]
    public void Level_one_played_with_drags_replays_to_the_same_board_score_stars_and_profile()
    {
        var recording = new MemoryStream();
        // The seeded key has nothing to do with play; it is there to be found again in the replay
        // header, which shows that the starting store travels with the recording.
        var player = new Player(seed: s => s.SetInt("replay.fixture", 5), randomSeed: 20261224, record: recording);
        player.ArriveAt(MapScene.name);
        player.EnterLevel(1);
        player.Close(player.Popup(Defines.PrefabName.levelTask));
        var moves = PlayWithDrags(player, moveLimit: 60);
        var recorded = ReplayOutcome.Of(player.Host);
        var profile = player.Store.Snapshot();
        // The recorder is disposed before the stream is read below, and only after the outcome and
        // the store snapshot were taken from the running host.
        player.Host.Recorder!.Dispose();

        Assert.True(moves >= 3, $"several moves were played, not {moves}");
        Assert.NotNull(recorded.Board);
        Assert.InRange(recorded.Board.Stars, 1, 3);

        var replay = ReplayReader.Read(new MemoryStream(recording.ToArray()), "level-1.replay");
        Assert.Equal(5, replay.Header.Store.Single(v => v.Key == "replay.fixture").Value);
        var host = HeadlessReplay.Play(replay, Player.Content);

        Assert.Equal(recorded.ToJson(), ReplayOutcome.Of(host).ToJson());
        Assert.Equal(profile, ((MemoryKeyValueStore)host.Store).Snapshot());
    }

    /// <summary>Swaps the first pair that matches, by pointer drags, until the level ends; returns the moves made.</summary>
    private static int PlayWithDrags(Player player, int moveLimit)
    {
        // Counts drags only: closing a popup goes round the loop again without using up the limit.
        var moves = 0;
        while (moves < moveLimit)
        {
            // Waits for a state the loop knows how to answer, since a drag made while the board is
            // still moving would not act on the grid that was searched.
            Assert.True(player.Host.RunUntil(() => player.Board.gameBoardState is GameBoardState.ready or GameBoardState.showingTutorial or GameBoardState.outOfMove
                || player.Has(Defines.PrefabName.levelWin) || player.Has(Defines.PrefabName.levelLose), 5000), "the board settles");
            if (player.Has(Defines.PrefabName.levelWin) || player.Has(Defines.PrefabName.levelLose)) break;
            // Out of moves, the player buys none.
            if (player.Board.gameBoardState == GameBoardState.outOfMove)
            {
                player.Close(player.Popup(Defines.PrefabName.outOfMove));
                continue;
            }
            if (player.Board.gameBoardState == GameBoardState.showingTutorial)
            {
                player.Close(player.Popup(Defines.PrefabName.howToPlay));
                continue;
            }
            var (from, to) = FirstMatchingSwap(player.Board);
            player.Host.Drag(ScreenOf(player.Board, from), ScreenOf(player.Board, to));
            moves++;
        }
        player.Host.RunSeconds(2);
        return moves;
    }

    /// <summary>
    /// Tries each cell with its right and lower neighbour only, because the left and upper pairs
    /// were already tried from the other cell: (2, 3) is paired with (2, 4) and (3, 3). In the last
    /// row and column a neighbour lies outside the grid, and PredictSwapCellHasMatch is left to
    /// answer for it.
    /// </summary>
    private static (CellOnBoard, CellOnBoard) FirstMatchingSwap(BoardManager board)
    {
        var grid = board.GetListCellOnBoard(1);
        for (var r = 0; r < grid.Count; r++)
        for (var c = 0; c < grid[r].Count; c++)
        foreach (var (r2, c2) in new[] { (r, c + 1), (r + 1, c) })
            if (board.PredictSwapCellHasMatch(grid, r, c, r2, c2) is [var a, var b]) return (a, b);
        throw new Xunit.Sdk.XunitException("level 1 has no move left");
    }

    private static Vector2 ScreenOf(BoardManager board, CellOnBoard cell)
    {
        var p = Camera.main!.WorldToScreenPoint(board.GetCellPos(cell.boardNumber, cell.row, cell.col));
        return new Vector2(p.X, p.Y);
    }
}
