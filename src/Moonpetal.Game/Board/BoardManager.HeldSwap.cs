using Moonpetal.Engine.Input;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// A swap asked for while tiles are still moving is not lost: the latest one is held and played
// when the board is ready again, or refused with a bump when its tiles can no longer be swapped.
// One that the end of the level or a popup overtakes is forgotten.
public sealed partial class BoardManager
{
    private struct HeldSwap
    {
        public bool isHeld;
        public int boardNumber, row1, col1, row2, col2;
    }

    private HeldSwap heldSwap;

    // Where a press landed while the board was busy; a drag from there onto a neighbour holds a swap.
    private bool busyPressed;
    private int busyPressBoard, busyPressRow, busyPressCol;

    /// <summary>Whether a swap waits for the board to become ready.</summary>
    public bool HasHeldSwap => heldSwap.isHeld;

    /// <summary>Tiles move on their own: a swap asked for now waits for them.</summary>
    private bool IsBusyForSwap() => !isProcessedBonusTime && !HasPopup() && gameBoardState is GameBoardState.swappingTile
        or GameBoardState.swappingTileAndAutoBack or GameBoardState.unSwappingTile or GameBoardState.exploringCell
        or GameBoardState.falldownAfterExplore or GameBoardState.animateFalldownAfterExplore or GameBoardState.cellSwapWithGhost
        or GameBoardState.runningTrayEffect or GameBoardState.runningSperadEffect or GameBoardState.runningBombCountDownExploreEffect
        or GameBoardState.runningGhostAtTopEffect or GameBoardState.candyCreateByMachineMoveToDest or GameBoardState.executeMagicCharge;

    /// <summary>Keeps this swap of two neighbouring positions of one board for when the board is ready, in place of any earlier one.</summary>
    private void HoldSwap(int boardNumber, int row1, int col1, int row2, int col2) =>
        heldSwap = new HeldSwap { isHeld = true, boardNumber = boardNumber, row1 = row1, col1 = col1, row2 = row2, col2 = col2 };

    // A drag while busy: only a press made while busy counts, so the drag that started the move does not swap again.
    private void WatchDragWhileBusy()
    {
        if (!IsBusyForSwap())
        {
            busyPressed = false;
            // The end of the level or a popup coming first takes the held swap away: the board it was asked of is gone.
            if (gameBoardState != GameBoardState.ready) heldSwap = default;
            return;
        }
        if (!input.PointerHeld)
        {
            busyPressed = false;
            return;
        }
        if (TileUnderPointer() is not { } tile) return;
        if (Input.GetMouseButtonDown(0))
        {
            busyPressed = true;
            (busyPressBoard, busyPressRow, busyPressCol) = (tile.boardNumber, tile.row, tile.col);
            return;
        }
        if (!busyPressed || tile.boardNumber != busyPressBoard || Math.Abs(tile.row - busyPressRow) + Math.Abs(tile.col - busyPressCol) != 1) return;
        HoldSwap(busyPressBoard, busyPressRow, busyPressCol, tile.row, tile.col);
        busyPressed = false;
    }

    private CellOnBoard? TileUnderPointer()
    {
        if (cam is null) return null;
        var point = cam.ScreenToWorldPoint(Input.mousePosition);
        foreach (var board in lstBoardUI)
            if (board.IsTouchTile(point) is { } tile) return tile;
        return null;
    }

    /// <summary>On the first ready frame: plays the held swap as a drag would, or refuses it. True when the board is busy again.</summary>
    private bool PlayHeldSwap()
    {
        if (!heldSwap.isHeld) return false;
        var held = heldSwap;
        heldSwap = default;
        var cell1 = SafeGetCell(held.boardNumber, held.row1, held.col1);
        var cell2 = SafeGetCell(held.boardNumber, held.row2, held.col2);
        ResetSelectedCellOnBoard();
        ResetHint();
        if (selectedBoosterIdx < 0 && cell1 is not null && cell2 is not null && CanPickForSwap(cell1) && CanPickForSwap(cell2))
        {
            TouchCell(cell1, false);
            TouchCell(cell2, false);
            return gameBoardState != GameBoardState.ready;
        }
        RefuseHeldSwap(cell1, cell2);
        return true;
    }

    // The tile of the pair that still moves bumps towards the other, as across a wall; the no-swap sound says why.
    private void RefuseHeldSwap(CellOnBoard? cell1, CellOnBoard? cell2)
    {
        AudioManager.me.PlaySound(SoundName.noSwap);
        var mover = cell1 is not null && CanPickForSwap(cell1) ? cell1 : cell2 is not null && CanPickForSwap(cell2) ? cell2 : null;
        var other = mover == cell1 ? cell2 : cell1;
        if (mover is null || other is null) return;
        BumpTowards(mover, other);
        selectedCellOnBoard1 = mover;
        selectedCellOnBoard2 = other;
        gameBoardState = GameBoardState.swappingTileAndAutoBack;
    }
}
