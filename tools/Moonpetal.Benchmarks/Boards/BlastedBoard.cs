using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Benchmarks.Boards;

/// <summary>
/// A ready board with a row of tiles blasted away, laid anew before every timed fall pass, so
/// each pass meets the same board and the same new tiles.
/// </summary>
public sealed class BlastedBoard
{
    private const int walkFrameLimit = 10_000;
    private const int passLimit = 200;

    private readonly ReadyBoard ready;
    private readonly TileSnapshot settled;
    private TileSnapshot? blasted;

    public BlastedBoard(int level)
    {
        ready = new ReadyBoard(level);
        settled = new TileSnapshot(Board);
    }

    public BoardManager Board => ready.Board;

    /// <summary>Rows of the first board, bottom row 0.</summary>
    public int Rows => Board.lstBoardUI[0].lstCell.Count;

    /// <summary>Takes the plain tiles of the row off the settled board, as a rocket across it would.</summary>
    public void Blast(int row)
    {
        Settle();
        foreach (var cell in Board.ListCells(cell => cell.row == row && IsPlainTile(cell)))
        {
            cell.ChangeCellType(CellType.empty);
            cell.HideMe();
        }
        blasted = new TileSnapshot(Board);
    }

    /// <summary>Puts the blasted board back as it was just after the blast, with the fall's lists empty.</summary>
    public void LayAnew()
    {
        Settle();
        (blasted ?? throw new InvalidOperationException("nothing was blasted")).Restore();
        ready.Host.Reseed(ReadyBoard.Seed);
    }

    /// <summary>Straight passes until none moves a tile, as the fall runs them before it tries the diagonal slides.</summary>
    public void FallStraight()
    {
        for (var passes = 0; Board.FallDownCellAfterExplore_FallDownCell_2(); passes++)
            if (passes >= passLimit) throw new InvalidOperationException($"straight falls still move after {passLimit} passes");
    }

    private bool IsPlainTile(CellOnBoard cell) => cell.cellType is >= CellType.type01 and <= CellType.type06 && !Board.HasTileObstacle(cell);

    // The tiles first walk the paths the last passes gave them, as the game lets them, which hands
    // their legs back for reuse. On the settled board a whole fall moves nothing, so it only empties
    // the fall's own lists of falling tiles and new-tile delays.
    private void Settle()
    {
        ready.Host.MakeCurrent();
        // No state that acts on its own each frame while the tiles walk.
        Board.gameBoardState = GameBoardState.pause;
        var walking = Board.ListCells(static cell => cell.lstPath.Count > 0);
        foreach (var cell in walking) cell.StartFalldown();
        if (!ready.Host.RunUntil(() => walking.TrueForAll(static cell => cell.isMoveToDestComplete), walkFrameLimit))
            throw new InvalidOperationException("falling tiles never arrived");
        settled.Restore();
        Board.FallDownCellAfterExplore();
        if (Board.lstFallingDownCell.Count > 0) throw new InvalidOperationException("the ready board still falls");
        Board.gameBoardState = GameBoardState.pause;
    }
}
