using System.Numerics;
using System.Runtime.InteropServices;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Board;

// Gravity: straight falls, diagonal slides, teleports and new tiles, computed on the model at
// once; the tiles then walk the paths they collected.
public sealed partial class BoardManager
{
    /// <summary>Every tile that got a path in the current fall, in the order of its first move.</summary>
    public List<CellOnBoard> lstFallingDownCell = [];

    // Numbers the falls, for the "already falling" test a tile meets on every step it falls: a
    // tile marked with the current number is in the list (a stamp is far cheaper than a set).
    private int fallNumber = 1;

    /// <summary>Per spawn position of the current fall, the delay multiplier of its latest new tile.</summary>
    public Dictionary<int, float> topPosNewCell = [];

    /// <summary>The turn from which a cat wanted by a goal may appear again.</summary>
    public int waitTimeAppearCatIfInGoal;

    private const int maxPassesPerPhase = 201;
    private const int maxFallRounds = 50;
    private const int maxWavesPerMove = 200;
    private Func<bool>? straightPass, diagonalPass;
    private readonly List<CellType> specialTargets = new(3);

    // Per board and column: the last straight pass moved nothing there, so it cannot move in the
    // next pass either and is not scanned again until the diagonal slides have run. A teleport is
    // the one reach from a column into another: its exit column is unsettled when a tile comes
    // through, and a column holding an entry is scanned on every pass, as its exit may have emptied.
    private bool[] settledColumns = [];

    // Per board and column: no empty cell lies below this row. Within a straight phase a cell of a
    // column without a teleport entry only empties when its tile falls into the empty one below
    // it, so the row only climbs, and a pass has nothing to do below it: every tile there stands on another.
    private int[] lowestEmptyRows = [];

    // Per board, the index of its first column in the two arrays above; and per column, whether a teleport entry lies in it.
    private int[] firstColumns = [];
    private bool[] entryColumns = [];

    /// <summary>Computes the whole fall, starts every moved tile on its path and waits for them.</summary>
    public void FallDownCellAfterExplore()
    {
        lstFallingDownCell.Clear();
        fallNumber++;
        topPosNewCell.Clear();
        FallDownCellAfterExplore_FallDownCell();
        var pace = WavePace;
        foreach (var cell in lstFallingDownCell) cell.StartFalldown(pace);
        gameBoardState = GameBoardState.falldownAfterExplore;
    }

    public void FallDownCellAfterExplore_FallDownCell()
    {
        // Straight falls until none is left, then diagonal slides, which may open new falls. When
        // nothing slid, the board is the one on which the last straight pass found nothing, and a
        // pass that moves nothing changes nothing, so another round could only find nothing.
        // The rounds are bounded too: a teleport that lifts a tile back above its own entry would
        // otherwise keep both phases busy for ever within one frame.
        for (var round = 0; ; round++)
        {
            if (round >= maxFallRounds)
            {
                Log.Error("Loop 3 too much:" + Num(maxFallRounds));
                return;
            }
            UnsettleAllColumns();
            RunPhase(straightPass ??= () => StraightPass(skipSettled: true), "Loop 1 too much:");
            if (!RunPhase(diagonalPass ??= FallDownCellAfterExplore_FallDownCell_2_CrossFalldownOnly, "Loop 2 too much:")) return;
        }
    }

    // A phase that still moves after its pass limit is cut off and counts as having moved nothing.
    private static bool RunPhase(Func<bool> pass, string tooMuch)
    {
        var moved = false;
        for (var passes = 0; pass(); )
        {
            moved = true;
            if (++passes >= maxPassesPerPhase)
            {
                Log.Error(tooMuch + Num(maxPassesPerPhase));
                return false;
            }
        }
        return moved;
    }

    private void UnsettleAllColumns()
    {
        if (firstColumns.Length != lstBoardUI.Count) firstColumns = new int[lstBoardUI.Count];
        var columns = 0;
        for (var i = 0; i < lstBoardUI.Count; i++)
        {
            firstColumns[i] = columns;
            columns += lstBoardUI[i].maxCol;
        }
        if (settledColumns.Length != columns)
        {
            settledColumns = new bool[columns];
            lowestEmptyRows = new int[columns];
            entryColumns = new bool[columns];
        }
        else
        {
            Array.Clear(settledColumns);
            Array.Clear(lowestEmptyRows);
            Array.Clear(entryColumns);
        }
        foreach (var t in levelData.lstTeleportData)
            if (ColumnIndex(t.fromBoard, t.fromPos.c) is var column and >= 0) entryColumns[column] = true;
    }

    // The column's index in the per-column arrays as last sized; -1 off the boards.
    private int ColumnIndex(int boardNumber, int col) =>
        boardNumber >= 1 && boardNumber <= Math.Min(lstBoardUI.Count, firstColumns.Length) && col >= 0 && col < lstBoardUI[boardNumber - 1].maxCol
            ? firstColumns[boardNumber - 1] + col
            : -1;

    /// <summary>One straight pass, bottom to top: a stack above a gap moves down one row.</summary>
    public bool FallDownCellAfterExplore_FallDownCell_2() => StraightPass(skipSettled: false);

    // Within a straight phase, columns settled in the phase's earlier passes are skipped; a pass
    // on its own scans every column, whatever the board went through since.
    private bool StraightPass(bool skipSettled)
    {
        var hasFalldownCell = false;
        var column = 0;
        for (var b = 0; b < lstBoardUI.Count; b++)
        {
            var board = lstBoardUI[b];
            var grid = board.lstCell;
            var bars = BarsBelow(b);
            for (var c = 0; c < board.maxCol; c++, column++)
            {
                var skip = skipSettled && !entryColumns[column];
                if (skip && settledColumns[column]) continue;
                var moved = false;
                var r = 0;
                if (skip)
                {
                    r = lowestEmptyRows[column];
                    while (r < grid.Count && c < grid[r].Count && grid[r][c] is { cellType: not CellType.empty }) r++;
                    lowestEmptyRows[column] = r;
                }
                for (; r < grid.Count; r++)
                {
                    var row = grid[r];
                    if (c >= row.Count) break;
                    if (row[c] is { } cell && StraightStep(board, bars, cell, r, c)) moved = true;
                }
                if (skip) settledColumns[column] = !moved;
                hasFalldownCell |= moved;
            }
        }
        return hasFalldownCell;
    }

    // What the pass does with the tile at (r, c): a new tile at an empty spawn position, a move
    // through a teleport entry, or a fall into the empty cell below. Mostly the cell below is
    // taken, so that is asked before the obstacle over the tile, which holds it wherever it is.
    private bool StraightStep(BoardUI board, BarsBelowBoard bars, CellOnBoard cell, int r, int c)
    {
        var data = cell.cellData;
        switch (data.cellType)
        {
            case CellType.nouse:
                return false;
            case CellType.empty:
                if (!data.spawnPos || IsCovered(board, r, c)) return false;
                FallDownCellAfterExplore_FallDownCell_NewTile(board, cell);
                return true;
        }
        if (data.IsTeleportEntry) return !IsCovered(board, r, c) && CanCellMove(cell) && FallDownCellAfterExplore_FallDownCell_HasTeleport(cell);
        if (r == 0) return false;
        var belowRow = board.lstCell[r - 1];
        if (c >= belowRow.Count || belowRow[c] is not { cellType: CellType.empty } below) return false;
        // Uncovered, no ice holds it: its kind alone says whether it moves.
        if (IsCovered(board, r, c) || !IsMovingKind(data.cellType) || bars.At(r, c)) return false;
        var dest = GetCellPos(board.boardData, r - 1, c);
        SwapPlaces(cell, below);
        cell.UpdatePathFalldownNormal(dest, FallDownPathType.Default, 0);
        AddFallingCell(cell);
        return true;
    }

    private static bool IsCovered(BoardUI board, int r, int c) => board.GetTileObstacle(r, c) is { obstacleType: not TileObstacleType.notSet };

    // Per board: whether a wall lies below a place, looked up in the start data the first time a
    // tile would fall from there. Walls never change in a level, and the lookup is far dearer
    // than the pass's other tests.
    private sealed class BarsBelowBoard
    {
        private BoardUI? board;
        private BoardData? of;
        private int cols;
        private byte[] known = [];

        public void For(BoardUI board)
        {
            this.board = board;
            if (of == board.boardData) return;
            of = board.boardData;
            cols = board.maxCol;
            var size = board.lstCell.Count * cols;
            if (known.Length != size) known = new byte[size];
            else Array.Clear(known);
        }

        public bool At(int r, int c)
        {
            ref var k = ref known[r * cols + c];
            if (k == 0) k = board!.GetCellStartLevel(r, c).hasHorizalBar ? (byte)1 : (byte)2;
            return k == 1;
        }
    }

    private readonly List<BarsBelowBoard> barsBelow = [];

    private BarsBelowBoard BarsBelow(int boardIndex)
    {
        while (barsBelow.Count <= boardIndex) barsBelow.Add(new BarsBelowBoard());
        var bars = barsBelow[boardIndex];
        bars.For(lstBoardUI[boardIndex]);
        return bars;
    }

    /// <summary>One diagonal pass, top to bottom: a tile held up slides one step past a blocker.</summary>
    public bool FallDownCellAfterExplore_FallDownCell_2_CrossFalldownOnly()
    {
        var hasFalldownCell = false;
        foreach (var board in lstBoardUI)
        {
            var grid = board.lstCell;
            // A slide needs an empty cell to land in, and mostly the straight falls have filled them all.
            if (!HasEmptyCell(grid)) continue;
            for (var c = 0; c < board.maxCol; c++)
            {
                for (var r = grid.Count - 1; r >= 0; r--)
                {
                    if (c >= grid[r].Count) break;
                    var cell = Utils.SafeGetCellFallDown(board, r, c);
                    if (cell is null || cell.cellType == CellType.empty) continue;
                    FallDownCell_ProcessNotEmptyCell_CrossFalldown(board, cell, ref hasFalldownCell);
                }
            }
        }
        return hasFalldownCell;
    }

    private static bool HasEmptyCell(List<List<CellOnBoard>> grid)
    {
        foreach (var row in grid)
            foreach (var cell in row)
                if (cell?.cellType == CellType.empty) return true;
        return false;
    }

    public void FallDownCell_ProcessNotEmptyCell_CrossFalldown(BoardUI board, CellOnBoard cell, ref bool hasFalldownCell)
    {
        // A slide needs an empty cell diagonally below; looking for one first spares the other tests.
        var grid = board.lstCell;
        int r = cell.row, c = cell.col;
        if (!IsEmpty(Utils.SafeGetCellByRowCol(grid, r - 1, c - 1)) && !IsEmpty(Utils.SafeGetCellByRowCol(grid, r - 1, c + 1))) return;
        if (CanCellMove(cell) && FallDownCellAfterExplore_FallDownCell_HasCrossFallDown(board, cell)) hasFalldownCell = true;

        static bool IsEmpty(CellOnBoard? target) => target is { cellType: CellType.empty };
    }

    public bool FallDownCellAfterExplore_FallDownCell_HasCrossFallDown(BoardUI board, CellOnBoard cell)
    {
        var grid = board.lstCell;
        if (!HasHorizalBar(cell))
        {
            // Straight falls go first; a wall below lets a held tile slide.
            var below = Utils.SafeGetCellByRowCol(grid, cell.row - 1, cell.col);
            if (below is null || CanOrtherTileFallDownToMe(below)) return false;
        }
        int r = cell.row, c = cell.col;
        return FallDownCellAfterExplore_FallDownCell_CrossFallDown(board, cell,
                   Utils.SafeGetCellByRowCol(grid, r, c - 1), Utils.SafeGetCellByRowCol(grid, r - 1, c - 1), FallDownPathType.CrossLeft)
               || FallDownCellAfterExplore_FallDownCell_CrossFallDown(board, cell,
                   Utils.SafeGetCellByRowCol(grid, r, c + 1), Utils.SafeGetCellByRowCol(grid, r - 1, c + 1), FallDownPathType.CrossRight);
    }

    /// <summary>Slides <paramref name="cell"/> into the empty <paramref name="target"/> past <paramref name="lockCell"/> when nothing above can serve it.</summary>
    public bool FallDownCellAfterExplore_FallDownCell_CrossFallDown(BoardUI board, CellOnBoard cell, CellOnBoard? lockCell, CellOnBoard? target,
        FallDownPathType type)
    {
        if (lockCell is null || target is null || target.cellType != CellType.empty) return false;
        var lockEmpty = lockCell.cellType == CellType.empty;
        if (!lockEmpty)
        {
            var wallBetween = type == FallDownPathType.CrossLeft
                ? GetCellInLeft(cell) is { } left && HasVerticalBar(left)
                : HasVerticalBar(cell);
            if (wallBetween) return false;
        }
        var lockCannotServe = lockCell.cellType == CellType.nouse
                              || (!lockEmpty && (!CanCellMove(lockCell) || HasTileObstacle(lockCell) || HasHorizalBar(lockCell)))
                              || (lockEmpty && CanCreateNewCellForCrossFalldown(lockCell));
        if (!lockCannotServe) return false;

        var from = GetCellPos(board.boardData, cell.row, cell.col);
        var dest = GetCellPos(board.boardData, target.row, target.col);
        cell.AddPathFalldownTeleport(from, dest, target.spriteTile?.SortingOrder ?? board.cellOrderInPlayer, type);
        AddFallingCell(cell);
        SwapPlaces(cell, target);
        return true;
    }

    /// <summary>A tile moves through a teleport when its exit is empty, on this board or another.</summary>
    public bool FallDownCellAfterExplore_FallDownCell_HasTeleport(CellOnBoard cell)
    {
        var exit = cell.cellData.teleportExit!;
        if (exit.bn < 1 || exit.bn > lstBoardUI.Count) return false;
        var exitCell = SafeGetCellIncludeNoUseTile(exit.bn, exit.r, exit.c);
        if (exitCell is null || exitCell.cellType != CellType.empty) return false;

        var height = TileHeight(cell);
        var entryPos = GetCellPos(cell.boardNumber, cell.row, cell.col);
        var entryOrder = cell.spriteTile?.SortingOrder ?? 0;
        var exitPos = GetCellPos(exit.bn, exit.r, exit.c);
        var exitOrder = exitCell.spriteTile?.SortingOrder ?? GetBoardUI(exit.bn).cellOrderInPlayer;
        SwapPlaces(cell, exitCell);
        if (ColumnIndex(exit.bn, exit.c) is var exitColumn and >= 0 && exitColumn < settledColumns.Length) settledColumns[exitColumn] = false;
        cell.UpdatePathFalldownTeleport(entryPos - new Vector3(0, height, 0), entryOrder);
        cell.AddPathFalldownTeleport(exitPos + new Vector3(0, height, 0), exitPos, exitOrder, FallDownPathType.Default);
        AddFallingCell(cell);
        return true;
    }

    /// <summary>A new tile enters at an empty spawn position, from one tile height above it.</summary>
    public void FallDownCellAfterExplore_FallDownCell_NewTile(BoardUI board, CellOnBoard cell)
    {
        var type = RandomCellType(board.boardNumber);
        if (type == CellType.random) Log.Error("CellType is random");
        cell.ChangeCellTypeAndPrepareFallDown(type, BoosterType.notSet);

        var key = (board.boardNumber << 16) | (cell.row << 8) | cell.col;
        ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(topPosNewCell, key, out var seen);
        var delay = seen ? last + 1 : 0;
        last = delay;

        var dest = GetCellPos(board.boardData, cell.row, cell.col);
        cell.transform.position = dest + new Vector3(0, TileHeight(cell), 0);
        cell.UpdatePathFalldownNormal(dest, FallDownPathType.Default, delay);
        AddFallingCell(cell);
    }

    private void AddFallingCell(CellOnBoard cell)
    {
        if (cell.fallNumber == fallNumber) return;
        cell.fallNumber = fallNumber;
        lstFallingDownCell.Add(cell);
    }

    private float TileHeight(CellOnBoard cell)
    {
        if (cell.spriteTile?.Sprite is { } sprite) return sprite.WorldSize.Y * cell.spriteTile.Transform.LossyScale.Y;
        return gameConfig.cellHeight;
    }

    /// <summary>False under ice and for kinds that stay where they are.</summary>
    public bool CanCellMove(CellOnBoard? cell)
    {
        if (cell?.cellData is null) return false;
        if (GetTileObstacleType(cell) is { obstacleType: TileObstacleType.ice1 or TileObstacleType.ice2 }) return false;
        return IsMovingKind(cell.cellType);
    }

    /// <summary>The kinds that fall and swap when nothing covers them.</summary>
    private static bool IsMovingKind(CellType type) => type is >= CellType.type01 and <= CellType.type06
        or >= CellType.catBlack and <= CellType.heart2
        or CellType.ghost
        or >= CellType.type01_questionmark and <= CellType.type06_questionmark
        or >= CellType.type01_butterfly and <= CellType.type06_butterfly
        or >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown;

    public static bool CanOrtherTileFallDownToMe(CellOnBoard cell) => cell.cellType is CellType.notSet or CellType.empty;

    /// <summary>True when the first tile above the empty cell is a blocker, so the column will not refill it.</summary>
    public bool CanCreateNewCellForCrossFalldown(CellOnBoard cell)
    {
        var grid = GetListCellOnBoard(cell.boardNumber);
        for (var r = cell.row + 1; r < grid.Count; r++)
        {
            var above = Utils.SafeGetCellByRowCol(grid, r, cell.col);
            if (above is null || above.cellType is CellType.nouse or CellType.empty) continue;
            return !CanCellMove(above);
        }
        return false;
    }

    public CellOnBoard? GetCellInLeft(CellOnBoard cell) => SafeGetCell(cell.boardNumber, cell.row, cell.col - 1);

    /// <summary>Every frame in <c>falldownAfterExplore</c>: waits until every falling tile has landed.</summary>
    public void ProcessFallDownCellAfterExplore()
    {
        if (AllFallingArrived()) gameBoardState = GameBoardState.animateFalldownAfterExplore;
    }

    private bool AllFallingArrived()
    {
        foreach (var cell in lstFallingDownCell)
            if (!cell.isMoveToDestComplete) return false;
        return true;
    }

    /// <summary>The landed tiles are searched: a match explodes, a board without moves shuffles, else the move ends.</summary>
    public void ProcessAnimateFallDownCellAfterExplore()
    {
        foreach (var cell in lstFallingDownCell) cell.UpdateCurrentSpriteUI();
        var result = GetAllMatchCell(lstFallingDownCell, false);
        if (result.lstAllMatched.Count > 0 && roundCombo >= maxWavesPerMove)
        {
            // Refills that keep matching (a board of one colour) would cascade for ever: the move ends here.
            Log.Error("Cascade too long:" + Num(roundCombo));
            CheckAndChangeToReadyState();
        }
        else if (result.lstAllMatched.Count > 0)
        {
            ExploreCell(result);
            return;
        }
        else if (IsNoMoreMove()) ChangeToShuffleState();
        else CheckAndChangeToReadyState();
        ReleaseMatchResult(result);
    }

    /// <summary>The kind of a new tile: a wanted special kind of a goal at times, else one of the board's colours.</summary>
    public CellType RandomCellType(int boardNumber)
    {
        specialTargets.Clear();
        AddSpecialTarget(specialTargets, CellType.catWhite);
        AddSpecialTarget(specialTargets, CellType.catBlack);
        AddSpecialTarget(specialTargets, CellType.heart1);
        if (specialTargets.Count > 0) return specialTargets[GameHost.Current.Random.Range(0, specialTargets.Count)];
        return GetBoardUI(boardNumber).RandomCellType();
    }

    public void AddSpecialTarget(List<CellType> list, CellType type)
    {
        var remain = GetRemainRequireSpecialCellType(type);
        if (remain <= 0) return;
        var onBoard = GetTotalSpecialCellTypeOnBoard(type);
        if (type is CellType.catBlack or CellType.catWhite)
        {
            if (onBoard > 0 || currentTurn < waitTimeAppearCatIfInGoal) return;
            list.Add(type);
            waitTimeAppearCatIfInGoal = currentTurn + GameHost.Current.Random.Range(2, 4);
            return;
        }
        if (onBoard <= 4 && onBoard * 3 < remain && GameHost.Current.Random.Range(0, 1000) % 3 == 0) list.Add(type);
    }

    /// <summary>What the first goal of that kind still needs; 0 when no goal asks for it.</summary>
    public int GetRemainRequireSpecialCellType(CellType type)
    {
        foreach (var goal in lstLevelGoalOnBoard)
            if (goal.cellType == type) return goal.remainRequire;
        return 0;
    }

    /// <summary>Cells of that kind on all boards; hearts of both layers count together.</summary>
    public int GetTotalSpecialCellTypeOnBoard(CellType type)
    {
        var total = 0;
        foreach (var board in lstBoardUI)
            foreach (var row in board.lstCell)
                foreach (var cell in row)
                {
                    if (cell is null) continue;
                    if (cell.cellType == type || (type == CellType.heart1 && cell.cellType == CellType.heart2)) total++;
                }
        return total;
    }
}
