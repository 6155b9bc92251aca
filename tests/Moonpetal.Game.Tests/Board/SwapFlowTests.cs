/*
 * Plays one dragged swap through a running board until it is ready again, then checks the move
 * count, the score and each tile's type, visibility and position.
 */
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Board;

public class SwapFlowTests
{
    /// <summary>
    /// Rows are drawn top first, so row 0 is "12356". Dragging the 2 at (1,0) onto the 1 at (0,0)
    /// turns row 1 into "11145".
    /// </summary>
    private static readonly string[] ThreeAfterSwap =
    [
        "34563",
        "45634",
        "56345",
        "21145",
        "12356",
    ];

    [Fact]
    public void A_dragged_swap_explodes_the_line_refills_the_board_and_returns_to_ready()
    {
        var world = new BoardWorld(BoardText.Single(ThreeAfterSwap)).Start();
        var bm = world.Bm;
        // The profile's witches add their extra moves to the level's.
        var moves = bm.levelData.remainMoves;
        Assert.Equal(20 + Game.Profile.UserData.me.GetTotalExtendMove(), moves);

        world.Drag(world.Cell(1, 0), world.Cell(0, 0));
        Assert.True(world.RunUntilReady(), "the move settles");

        Assert.Equal(moves - 1, bm.levelData.remainMoves);
        Assert.Equal(60, bm.totalScore);
        // The 2 swapped down sits below the cleared line, so neither the explosion nor the refill
        // moves it.
        Assert.Equal(CellType.type02, world.Cell(0, 0).cellType);
        foreach (var row in bm.GetListCellOnBoard(1))
            foreach (var cell in row)
            {
                Assert.NotEqual(CellType.empty, cell.cellType);
                Assert.False(cell.IsHideMe(), "every tile is shown after the refill");
                Assert.Equal(bm.GetCellPos(1, cell.row, cell.col), cell.transform.position);
            }
    }
}
