using System.Numerics;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Board;

// The screen grid, building the boards, and access to their tiles.
public sealed partial class BoardManager
{
    public BoardUI GetBoardUI(int boardNumber) => lstBoardUI[boardNumber - 1];

    public List<List<CellOnBoard>> GetListCellOnBoard(int boardNumber) => GetBoardUI(boardNumber).lstCell;

    public List<List<CellData>> GetListCellStartLevel(int boardNumber) => GetBoardUI(boardNumber).boardData.cellsStartLevel;

    /// <summary>The tile at a position; none outside the grid or at a <c>nouse</c> position.</summary>
    public CellOnBoard? SafeGetCell(int boardNumber, int row, int col) => Utils.SafeGetCell(GetListCellOnBoard(boardNumber), row, col);

    /// <summary>As <see cref="SafeGetCell"/>, but a <c>nouse</c> position gives its placeholder tile.</summary>
    public CellOnBoard? SafeGetCellIncludeNoUseTile(int boardNumber, int row, int col) =>
        Utils.SafeGetCellByRowCol(GetListCellOnBoard(boardNumber), row, col);

    /// <summary>Lays out the 9 × 9 screen grid; row 0 is the bottom.</summary>
    public void InitCellPos()
    {
        var w = gameConfig.cellWidth;
        lstCellPos = [];
        for (var i = 0; i < gameConfig.boardTotalRow; i++)
        {
            var row = new List<Vector3>(gameConfig.boardTotalCol);
            for (var j = 0; j < gameConfig.boardTotalCol; j++) row.Add(new Vector3(-4 * w + j * w, -5 * w + i * w, 0));
            lstCellPos.Add(row);
        }
        Log.Write("bottom:" + (-5 * w).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public Vector3 GetCellPos(int boardNumber, int row, int col) => GetCellPos(levelData.boards[boardNumber - 1], row, col);

    /// <summary>The world position of a board position, at the tiles' depth.</summary>
    public Vector3 GetCellPos(BoardData board, int row, int col)
    {
        var yRow = row + board.startAtRow;
        var xCol = col + board.startAtCol;
        if (yRow < 0 || yRow >= lstCellPos.Count || xCol < 0 || xCol >= lstCellPos[yRow].Count)
        {
            var text = "GetCellPos error [yRow:" + Num(yRow) + "] [xCol:" + Num(xCol) + "]";
            Log.Error(text);
            throw new InvalidOperationException(text);
        }
        var p = lstCellPos[yRow][xCol];
        return new Vector3(p.X, p.Y, gameConfig.cellZ);
    }

    /// <summary>Builds one board's views under a new "boardContainer" and returns its grid.</summary>
    public BoardUI LoadBoard(BoardData board, int boardNumber, int sortLayerBack, int sortLayerFont) =>
        BoardUI.Create(this, board, boardNumber, sortLayerBack, sortLayerFont, boardListContainer?.Transform, (r, c) => GetCellPos(board, r, c));

    private void MarkTeleportsOnTiles()
    {
        foreach (var t in levelData.lstTeleportData)
        {
            if (SafeGetCellIncludeNoUseTile(t.fromBoard, t.fromPos.r, t.fromPos.c) is { } from)
            {
                from.cellData.teleportEntry = new TeleportPos(t.fromPos, t.fromBoard);
                from.cellData.teleportExit = new TeleportPos(t.toPos, t.toBoard);
            }
            if (SafeGetCellIncludeNoUseTile(t.toBoard, t.toPos.r, t.toPos.c) is { } to)
            {
                to.cellData.teleportEntry = null;
                to.cellData.teleportExit = new TeleportPos(t.toPos, t.toBoard);
            }
        }
    }

    /// <summary>In the cell's column, from the top row down, the first position with a tile.</summary>
    public CellOnBoard GetFirstCellInTop(CellOnBoard cell)
    {
        var grid = GetListCellOnBoard(cell.boardNumber);
        for (var r = grid.Count - 1; r >= 0; r--)
        {
            if (Utils.SafeGetCell(grid, r, cell.col) is { } top) return top;
        }
        var text = "Can not find first cell in top [row:" + Num(cell.row) + "] [col:" + Num(cell.col) + "]";
        Log.Error(text);
        throw new InvalidOperationException(text);
    }

    public bool IsCellAtTop(CellOnBoard cell) => cell.row == GetFirstCellInTop(cell).row;

    /// <summary>
    /// Calls back on every tile that is not <c>nouse</c>: boards in order, columns from 0, rows from
    /// 0 upward; a column ends at the first row shorter than it. Stops when the callback returns true.
    /// </summary>
    public void EnumeratorAllCell(Func<CellOnBoard, bool> onTakeCell) => EnumeratorCellBottomToTop(onTakeCell, false);

    /// <summary>The tiles of that scan that <paramref name="keep"/> accepts, in scan order.</summary>
    public List<CellOnBoard> ListCells(Func<CellOnBoard, bool> keep)
    {
        var list = new List<CellOnBoard>();
        EnumeratorCellBottomToTop((keep, list), static (s, cell) =>
        {
            if (s.keep(cell)) s.list.Add(cell);
            return false;
        }, false);
        return list;
    }

    public void EnumeratorCellBottomToTop(Func<CellOnBoard, bool> onTakeCell, bool includeNoUseTile) =>
        EnumeratorCellBottomToTop(onTakeCell, static (take, cell) => take(cell), includeNoUseTile);

    /// <summary>The same scan with a state for the callback, so a check run on every move builds no closure.</summary>
    public void EnumeratorCellBottomToTop<TState>(TState state, Func<TState, CellOnBoard, bool> onTakeCell, bool includeNoUseTile)
    {
        foreach (var board in lstBoardUI)
        {
            var grid = board.lstCell;
            for (var c = 0; c < board.maxCol; c++)
            {
                for (var r = 0; r < grid.Count; r++)
                {
                    if (c >= grid[r].Count) break;
                    var cell = grid[r][c];
                    if (cell is null || (!includeNoUseTile && cell.cellType == CellType.nouse)) continue;
                    if (onTakeCell(state, cell)) return;
                }
            }
        }
    }

    public void EnumeratorCellTopToBottom(Func<CellOnBoard, bool> onTakeCell, bool includeNoUseTile) =>
        EnumeratorCellTopToBottom(onTakeCell, static (take, cell) => take(cell), includeNoUseTile);

    public void EnumeratorCellTopToBottom<TState>(TState state, Func<TState, CellOnBoard, bool> onTakeCell, bool includeNoUseTile)
    {
        foreach (var board in lstBoardUI)
        {
            var grid = board.lstCell;
            for (var c = 0; c < board.maxCol; c++)
            {
                for (var r = grid.Count - 1; r >= 0; r--)
                {
                    if (c >= grid[r].Count) continue;
                    var cell = grid[r][c];
                    if (cell is null || (!includeNoUseTile && cell.cellType == CellType.nouse)) continue;
                    if (onTakeCell(state, cell)) return;
                }
            }
        }
    }

    /// <summary>Puts every free tile exactly on its grid position.</summary>
    public void UpdateCellPosToCorrectPos()
    {
        foreach (var board in lstBoardUI)
        {
            foreach (var row in board.lstCell)
            {
                foreach (var cell in row)
                {
                    if (cell is null || cell.cellType == CellType.nouse || board.HasTileObstacle(cell)) continue;
                    cell.transform.position = GetCellPos(board.boardData, cell.row, cell.col);
                }
            }
        }
    }
}
