using System.Numerics;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Benchmarks.Boards;

/// <summary>
/// Where every tile object of a board stands and what it holds, so a rule call that moves tiles
/// can be undone before the next timed call. Obstacles and walls are not kept: falls never touch them.
/// </summary>
public sealed class TileSnapshot
{
    private readonly record struct Slot(List<CellOnBoard> Row, int Col, CellOnBoard Cell, CellData Data, int BoardNumber,
        Vector3 Position, int SortingOrder, bool Shown);

    private readonly List<Slot> slots = [];
    private readonly BoardManager bm;

    public TileSnapshot(BoardManager bm)
    {
        this.bm = bm;
        foreach (var board in bm.lstBoardUI)
            foreach (var row in board.lstCell)
                for (var c = 0; c < row.Count; c++)
                {
                    var cell = row[c];
                    // Holes have no scene object, so no place or picture.
                    slots.Add(new Slot(row, c, cell, Copy(cell.cellData), cell.boardNumber, cell.gameObject is null ? default : cell.transform.position,
                        cell.spriteTile?.SortingOrder ?? 0, !cell.IsHideMe()));
                }
    }

    public void Restore()
    {
        foreach (var slot in slots)
        {
            var cell = slot.Cell;
            slot.Row[slot.Col] = cell;
            // A fresh copy each time, so the kept one never moves with the tile.
            cell.cellData = Copy(slot.Data);
            cell.boardNumber = slot.BoardNumber;
            cell.lstPath.Clear();
            if (cell.gameObject is null) continue;
            cell.transform.position = slot.Position;
            cell.UpdateTileSortOrder(slot.SortingOrder);
            if (slot.Shown) cell.ShowMe();
            else cell.HideMe();
            cell.UpdateCurrentSpriteUI();
        }
        // The tiles were put back behind the board's back: its colour grid reads them again.
        foreach (var slot in slots) bm.GetBoardUI(slot.BoardNumber).NoteColour(slot.Cell);
    }

    // A clone shares its position record; a tile that moves must not move the kept one.
    private static CellData Copy(CellData data)
    {
        var copy = data.Clone();
        copy.p = new CellPos(data.p.r, data.p.c);
        return copy;
    }
}
