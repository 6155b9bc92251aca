using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>One board of a level as read from its file.</summary>
public sealed class BoardData
{
    /// <summary>Row r, element c is the cell at row r, column c; row 0 is the bottom row.</summary>
    public List<List<CellData>> cellsStartLevel = [];
    public Dictionary<string, CellData> dictCellsStartLevel = new(StringComparer.Ordinal);
    public List<List<BgObstacleType>> lstBgObstacleTypeStartLevel = [];
    public List<List<TileObstacleType>> lstTileObstacleTypeStartLevel = [];
    public List<List<CellPos>> lstTray = [];
    public List<CellType> lstAvalibleCellType = [];
    /// <summary>Row of the screen grid on which this board's row 0 lies.</summary>
    public int startAtRow;
    /// <summary>Column of the screen grid on which this board's column 0 lies.</summary>
    public int startAtCol;

    public BoardData()
    {
    }

    /// <param name="board">The board object of the level file.</param>
    /// <param name="teleports">Every teleport of the level; only the ends on this board are marked.</param>
    /// <param name="boardNumber">This board's number, counted from 1.</param>
    public BoardData(JsonNode? board, List<TeleportData> teleports, int boardNumber)
    {
        var rows = LevelJson.Array(board, "cells");
        // The file lists the top row first; the model keeps row 0 first.
        for (var i = LevelJson.Count(rows) - 1; i >= 0; i--)
        {
            var rowNode = LevelJson.At(rows, i);
            var r = LevelJson.Int(rowNode, "r");
            var cells = new List<CellData>();
            var bg = new List<BgObstacleType>();
            var tile = new List<TileObstacleType>();
            cellsStartLevel.Add(cells);
            lstBgObstacleTypeStartLevel.Add(bg);
            lstTileObstacleTypeStartLevel.Add(tile);

            var cellNodes = LevelJson.Array(rowNode, "cs");
            for (var j = 0; j < cellNodes.Count; j++)
            {
                var cellNode = cellNodes[j];
                var cell = new CellData { p = new CellPos(r, LevelJson.Int(cellNode, "c")) };
                cell.ParseFromJson(cellNode);
                cells.Add(cell);
                bg.Add((BgObstacleType)LevelJson.Int(cellNode, "bgot"));
                tile.Add((TileObstacleType)LevelJson.Int(cellNode, "tot"));
                dictCellsStartLevel[cell.dictKey] = cell;
            }
        }

        var available = LevelJson.Array(board, "avalibleType");
        for (var i = 0; i < available.Count; i++)
            lstAvalibleCellType.Add((CellType)LevelJson.AsInt(available[i]));

        startAtRow = LevelJson.Int(board, "startAtRow");
        startAtCol = LevelJson.Int(board, "startAtCol");

        LoadTrayData(LevelJson.Array(board, "tray"));

        foreach (var teleport in teleports)
        {
            if (teleport.fromBoard == boardNumber && TryGetCell(teleport.fromPos.r, teleport.fromPos.c) is { } from)
            {
                from.teleportEntry = new TeleportPos(teleport.fromPos, teleport.fromBoard);
                from.teleportExit = new TeleportPos(teleport.toPos, teleport.toBoard);
            }
            // Set second, so a teleport onto its own cell leaves an exit.
            if (teleport.toBoard == boardNumber && TryGetCell(teleport.toPos.r, teleport.toPos.c) is { } to)
            {
                to.teleportEntry = null;
                to.teleportExit = new TeleportPos(teleport.toPos, teleport.toBoard);
            }
        }
    }

    /// <summary>A copy that shares nothing with this board: cells, positions and lists of its own.</summary>
    public BoardData Clone()
    {
        var copy = new BoardData
        {
            lstBgObstacleTypeStartLevel = lstBgObstacleTypeStartLevel.ConvertAll(row => new List<BgObstacleType>(row)),
            lstTileObstacleTypeStartLevel = lstTileObstacleTypeStartLevel.ConvertAll(row => new List<TileObstacleType>(row)),
            lstTray = lstTray.ConvertAll(tray => tray.ConvertAll(p => p.Clone())),
            lstAvalibleCellType = [.. lstAvalibleCellType],
            startAtRow = startAtRow,
            startAtCol = startAtCol,
        };
        foreach (var row in cellsStartLevel)
        {
            var cells = new List<CellData>(row.Count);
            foreach (var cell in row)
            {
                var own = cell.Clone();
                own.p = cell.p.Clone();
                cells.Add(own);
                // In file order, as read: of two cells at one position the last is the one found.
                copy.dictCellsStartLevel[own.dictKey] = own;
            }
            copy.cellsStartLevel.Add(cells);
        }
        return copy;
    }

    /// <summary>Appends one list of positions per tray object, each read from its "node" array.</summary>
    public void LoadTrayData(JsonArray? trays)
    {
        for (var i = 0; i < LevelJson.Count(trays); i++)
        {
            var nodes = LevelJson.Array(LevelJson.At(trays, i), "node");
            var tray = new List<CellPos>(nodes.Count);
            for (var j = 0; j < nodes.Count; j++) tray.Add(new CellPos(nodes[j]));
            lstTray.Add(tray);
        }
    }

    /// <summary>The start-level cell of a position; the position must exist on the board.</summary>
    public CellData GetCellStartLevel(int row, int col)
    {
        if (TryGetCell(row, col) is { } cell && cell.p.r == row && cell.p.c == col) return cell;
        if (dictCellsStartLevel.TryGetValue(CellPos.MakeKey(row, col), out cell)) return cell;
        throw new ArgumentOutOfRangeException(nameof(row), $"The board has no position [row:{row}] [col:{col}].");
    }

    private CellData? TryGetCell(int row, int col) =>
        row >= 0 && row < cellsStartLevel.Count && col >= 0 && col < cellsStartLevel[row].Count
            ? cellsStartLevel[row][col]
            : null;
}
