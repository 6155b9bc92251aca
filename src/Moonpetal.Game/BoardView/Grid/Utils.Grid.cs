using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Ui;

public static partial class Utils
{
    /// <summary>The tile at a row and column of a tile grid, or null outside it (rows may differ in length).</summary>
    public static CellOnBoard? SafeGetCellByRowCol(List<List<CellOnBoard>> lstCell, int row, int col)
    {
        if (row < 0 || col < 0 || row >= lstCell.Count) return null;
        var cells = lstCell[row];
        return col < cells.Count ? cells[col] : null;
    }

    /// <summary>As <see cref="SafeGetCellByRowCol"/>, and null for a "nouse" position.</summary>
    public static CellOnBoard? SafeGetCell(List<List<CellOnBoard>> lstCell, int row, int col) =>
        SafeGetCellByRowCol(lstCell, row, col) is { cellType: not CellType.nouse } cell ? cell : null;

    /// <summary>As <see cref="SafeGetCell"/>, and null where ice or chains hold the tile: it never falls.</summary>
    public static CellOnBoard? SafeGetCellFallDown(BoardUI board, int row, int col)
    {
        var cell = SafeGetCell(board.lstCell, row, col);
        return cell is null || board.GetTileObstacle(row, col) is { obstacleType: not TileObstacleType.notSet } ? null : cell;
    }
}
