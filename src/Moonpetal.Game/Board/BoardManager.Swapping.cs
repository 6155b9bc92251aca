using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// Selection by press and drag, the double tap on a booster, the swap and its roll-back.
public sealed partial class BoardManager
{
    public CellOnBoard? selectedCellOnBoard1, selectedCellOnBoard2, selectedCellOnBoardForDoubleTap;
    public DateTime lastTap = GameHost.Current.Clock.Now;
    /// <summary>The selected player booster button, -1 for none.</summary>
    public int selectedBoosterIdx = -1;

    private static readonly TimeSpan doubleTapTime = TimeSpan.FromSeconds(3);

    /// <summary>Every frame in <c>ready</c>.</summary>
    public void ProcessUserSelectCell()
    {
        // An ad over the board takes the touches meant for it.
        if (HasPopup() || MyAdmob.me.IsShowingFullScreen) return;
        if (PlayHeldSwap()) return;
        var point = cam?.ScreenToWorldPoint(Input.mousePosition) ?? Vector3.Zero;
        if (!Input.GetMouseButton(0))
        {
            // A tile picked from the keyboard stays picked without the button.
            if (!cursorHolding) ResetSelectedCellOnBoard();
            CheckHint();
            return;
        }
        foreach (var board in lstBoardUI)
        {
            if (board.IsTouchTile(point) is not { } tile) continue;
            ResetHint();
            if (IsDoubleTapBoosterCell(tile)) return;
            MouseDownOnCell(tile);
            if (gameBoardState != GameBoardState.ready) return;
        }
    }

    /// <summary>True when this press completed a double tap on a booster and set it off.</summary>
    public bool IsDoubleTapBoosterCell(CellOnBoard tile)
    {
        if (!tile.isBooster || HasTileObstacle(tile) || !Input.GetMouseButtonDown(0)) return false;
        var now = GameHost.Current.Clock.Now;
        if (selectedCellOnBoardForDoubleTap is null)
        {
            selectedCellOnBoardForDoubleTap = tile;
            lastTap = now;
            return false;
        }
        var same = IsSameCell(selectedCellOnBoardForDoubleTap, tile);
        selectedCellOnBoardForDoubleTap = null;
        if (!same || now - lastTap >= doubleTapTime) return false;
        isUserSwapCell = true;
        ExploreCell(GetAllMatchCell([tile], true));
        return true;
    }

    public void MouseDownOnCell(CellOnBoard tile) => TouchCell(tile, Input.GetMouseButtonDown(0));

    /// <summary>A tile touched by the pointer or the keyboard; <paramref name="pressedNow"/> when the touch began in this frame.</summary>
    private void TouchCell(CellOnBoard tile, bool pressedNow)
    {
        if (selectedBoosterIdx >= 0)
        {
            UseSelectedBooster(tile);
            return;
        }
        if (!CanPickForSwap(tile))
        {
            if (pressedNow) AudioManager.me.PlaySound(SoundName.gameTouchTile);
            ResetChooseSwapCell();
            return;
        }
        if (selectedCellOnBoard1 is null)
        {
            if (pressedNow) AudioManager.me.PlaySound(SoundName.gameTouchTile);
            selectedCellOnBoard1 = tile;
            tile.SelectMe();
            return;
        }
        if (tile.InstId == selectedCellOnBoard1.InstId || tile.InstId == selectedCellOnBoard2?.InstId) return;
        selectedCellOnBoard2?.DeSelectMe();
        selectedCellOnBoard2 = tile;
        tile.SelectMe();
        UserSelect2Cell();
    }

    private bool CanPickForSwap(CellOnBoard tile) =>
        !HasTileObstacle(tile) && tile.cellType is not (CellType.notSet or CellType.nouse or CellType.empty) && CanCellMove(tile);

    /// <summary>The pointer reached a second tile: swap with a neighbour, or move the selection.</summary>
    public void UserSelect2Cell()
    {
        var cell1 = selectedCellOnBoard1!;
        var cell2 = selectedCellOnBoard2!;
        if (cell1.boardNumber != cell2.boardNumber)
        {
            cell1.DeSelectMe();
            selectedCellOnBoard1 = cell2;
            selectedCellOnBoard2 = null;
            return;
        }
        var neighbours = (cell1.row == cell2.row && Math.Abs(cell1.col - cell2.col) == 1)
                         || (cell1.col == cell2.col && Math.Abs(cell1.row - cell2.row) == 1);
        if (neighbours)
        {
            UserSelect2Cell_ChooseSwap();
            return;
        }
        cell2.DeSelectMe();
        selectedCellOnBoard2 = null;
    }

    /// <summary>A wall between two neighbours of one board, read from the positions' start data.</summary>
    public bool HasWallBetween(CellOnBoard cell1, CellOnBoard cell2)
    {
        var board = GetBoardUI(cell1.boardNumber);
        if (cell1.row == cell2.row)
        {
            return (cell1.col < cell2.col && board.GetCellStartLevel(cell1.row, cell1.col).hasVerticalBar)
                   || (cell2.col < cell1.col && board.GetCellStartLevel(cell2.row, cell2.col).hasVerticalBar);
        }
        return (cell1.row < cell2.row && board.GetCellStartLevel(cell2.row, cell2.col).hasHorizalBar)
               || (cell2.row < cell1.row && board.GetCellStartLevel(cell1.row, cell1.col).hasHorizalBar);
    }

    public void UserSelect2Cell_ChooseSwap()
    {
        var cell1 = selectedCellOnBoard1!;
        var cell2 = selectedCellOnBoard2!;
        var pos1 = cell1.transform.position;
        var pos2 = cell2.transform.position;
        if (HasWallBetween(cell1, cell2))
        {
            BumpTowards(cell1, cell2);
            BumpTowards(cell2, cell1);
            gameBoardState = GameBoardState.swappingTileAndAutoBack;
            return;
        }
        cell1.StartMoveToDestSwapCell(pos2);
        cell2.StartMoveToDestSwapCell(pos1);
        gameBoardState = GameBoardState.swappingTile;
    }

    // The tile moves a sixth of a cell towards its neighbour and comes back.
    private void BumpTowards(CellOnBoard cell, CellOnBoard neighbour)
    {
        var from = cell.transform.position;
        var to = neighbour.transform.position;
        var dir = cell.row == neighbour.row ? new Vector3(MathF.Sign(to.X - from.X), 0, 0) : new Vector3(0, MathF.Sign(to.Y - from.Y), 0);
        cell.StartMoveToDestSwapCellAndAutoBack(to - dir * (gameConfig.cellWidth / 1.2f));
    }

    private bool BothSelectedArrived() =>
        selectedCellOnBoard1 is { isMoveToDestComplete: true } && selectedCellOnBoard2 is { isMoveToDestComplete: true };

    public void ProcessSwapCellAndAutoBack()
    {
        if (!BothSelectedArrived()) return;
        stopCheckSpread = true;
        ResetSelectedCellOnBoard();
        CheckAndChangeToReadyState();
    }

    public void ProcessSwapCell()
    {
        if (BothSelectedArrived()) SwapComplete();
    }

    private readonly List<CellOnBoard> swappedPair = new(2);

    /// <summary>Both tiles have traded places on screen: accept the move, or roll it back.</summary>
    public void SwapComplete()
    {
        var cell1 = selectedCellOnBoard1!;
        var cell2 = selectedCellOnBoard2!;
        SwapCellData(cell1, cell2);
        if (!cell1.isBooster && !cell2.isBooster && !IsValidMove(cell1) && !IsValidMove(cell2))
        {
            RollBackSwap2SelectedCell();
            return;
        }
        if (!TakeRubikColour(cell1, cell2) || !TakeRubikColour(cell2, cell1))
        {
            RollBackSwap2SelectedCell();
            return;
        }
        ResetSelectedCellOnBoard();
        levelData.DeductRemainTurn(1);
        UpdateRemainTurnUI();
        isUserSwapCell = true;
        swappedPair.Add(cell1);
        swappedPair.Add(cell2);
        var result = GetAllMatchCell(swappedPair, true);
        swappedPair.Clear();
        ExploreCell(result);
    }

    // A rubik takes the colour of the tile it was swapped with; a partner without a colour sends it back.
    private bool TakeRubikColour(CellOnBoard rubik, CellOnBoard other)
    {
        if (!rubik.isRubikBooster) return true;
        if (GetCellTypeForMatchExploreRandomBooster(other) == CellType.notSet) return false;
        rubik.ChangeCellType(other.cellType);
        return true;
    }

    public void RollBackSwap2SelectedCell()
    {
        AudioManager.me.PlaySound(SoundName.noSwap);
        var cell1 = selectedCellOnBoard1!;
        var cell2 = selectedCellOnBoard2!;
        var pos1 = cell1.transform.position;
        var pos2 = cell2.transform.position;
        cell1.StartMoveToDestSwapCell(pos2);
        cell2.StartMoveToDestSwapCell(pos1);
        gameBoardState = GameBoardState.unSwappingTile;
    }

    public void ProcessUnSwapCell()
    {
        if (!BothSelectedArrived()) return;
        SwapCellData(selectedCellOnBoard1!, selectedCellOnBoard2!);
        ResetSelectedCellOnBoard();
        stopCheckSpread = true;
        CheckAndChangeToReadyState();
    }

    public void ResetSelectedCellOnBoard()
    {
        selectedCellOnBoard1?.DeSelectMe();
        selectedCellOnBoard2?.DeSelectMe();
        selectedCellOnBoard1 = null;
        selectedCellOnBoard2 = null;
    }

    public void ResetChooseSwapCell()
    {
        ResetSelectedCellOnBoard();
        selectedCellOnBoardForDoubleTap = null;
    }

    /// <summary>Exchanges the places of two tile objects; what belongs to the positions stays with them.</summary>
    public void SwapCellDataOnly(CellOnBoard cell1, CellOnBoard cell2)
    {
        SwapPlaces(cell1, cell2);
        cell1.UpdateCurrentSpriteUI();
        cell2.UpdateCurrentSpriteUI();
    }

    // The exchange without the sprite refresh: a falling tile keeps its picture on every step, and
    // every fallen tile is refreshed when it lands.
    private void SwapPlaces(CellOnBoard cell1, CellOnBoard cell2)
    {
        SwapModel(cell1, cell2);
        var order1 = cell1.spriteTile?.SortingOrder ?? 0;
        var order2 = cell2.spriteTile?.SortingOrder ?? 0;
        cell1.UpdateTileSortOrder(order2);
        cell2.UpdateTileSortOrder(order1);
        if (gameConfig.isInDebugMode)
        {
            NameAfterPosition(cell1);
            NameAfterPosition(cell2);
        }
    }

    private static void NameAfterPosition(CellOnBoard cell)
    {
        if (cell.gameObject is { } go) go.Name = CellOnBoard.ObjectName(cell.row, cell.col);
    }

    // The exchange in the grid alone, for predictions that put the tiles back before anything is drawn.
    private void SwapModel(CellOnBoard cell1, CellOnBoard cell2)
    {
        var d1 = cell1.cellData;
        var d2 = cell2.cellData;
        (d1.p.r, d2.p.r) = (d2.p.r, d1.p.r);
        (d1.p.c, d2.p.c) = (d2.p.c, d1.p.c);
        (cell1.boardNumber, cell2.boardNumber) = (cell2.boardNumber, cell1.boardNumber);
        // Teleport ends are never changed once made, so the cells trade them as they are.
        (d1.teleportEntry, d2.teleportEntry) = (d2.teleportEntry, d1.teleportEntry);
        (d1.teleportExit, d2.teleportExit) = (d2.teleportExit, d1.teleportExit);
        (d1.spawnPos, d2.spawnPos) = (d2.spawnPos, d1.spawnPos);
        (d1.catCollectPoint, d2.catCollectPoint) = (d2.catCollectPoint, d1.catCollectPoint);
        var board1 = GetBoardUI(cell1.boardNumber);
        var board2 = GetBoardUI(cell2.boardNumber);
        board1.lstCell[d1.p.r][d1.p.c] = cell1;
        board2.lstCell[d2.p.r][d2.p.c] = cell2;
        board1.NoteColour(cell1);
        board2.NoteColour(cell2);
        NoteBoardChange();
    }

    /// <summary>The exchange that gravity, shuffles and ghosts use.</summary>
    public void SwapCellData(CellOnBoard cell1, CellOnBoard cell2) => SwapCellDataOnly(cell1, cell2);
}
