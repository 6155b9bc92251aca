using System.Runtime.InteropServices;
using Moonpetal.Engine.Logging;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Board;

// Match search: runs of one colour through the checking cells, and the booster shapes they form.
public sealed partial class BoardManager
{
    // Scratch runs of the search; a run is copied only when it becomes a booster group.
    private readonly List<CellOnBoard> runRow = new(16), runCol = new(16);

    /// <summary>The colour a tile matches as: 1-6 for plain tiles and for the coloured special cells, else <c>notNormalCell</c>.</summary>
    public static CellType ToNormalType(CellType type) => type switch
    {
        >= CellType.type01 and <= CellType.type06 => type,
        >= CellType.type01_questionmark and <= CellType.type06_questionmark => type - 1400,
        >= CellType.type01_butterfly and <= CellType.type06_butterfly => type - 1500,
        >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown => type - 1620,
        _ => CellType.notNormalCell,
    };

    public static CellType ToNormalType(CellOnBoard cell) => ToNormalType(cell.cellType);

    private static bool IsMatchColourType(CellType t) =>
        t is >= CellType.type01 and <= CellType.type06
            or >= CellType.type01_questionmark and <= CellType.type06_questionmark
            or >= CellType.type01_butterfly and <= CellType.type06_butterfly
            or >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown;

    /// <summary>A tile that can take part in a match: any booster, or a coloured kind. Obstacles over it do not matter.</summary>
    public bool IsCellValidForMatch3(CellOnBoard? cell) =>
        cell?.cellData is { } d && (d.isBooster || IsMatchColourType(d.cellType));

    public bool IsCellValidForStartMatchCheck(CellOnBoard? cell) =>
        cell?.cellData is { } d && !d.isBooster && !HasTileObstacle(cell) && IsMatchColourType(d.cellType);

    public bool IsCellValidForUpgradeToBooster(CellOnBoard? cell) =>
        cell?.cellData is { } d && !cell.IsHideMe() && d.cellType is not (CellType.nouse or CellType.notSet)
        && !HasTileObstacle(cell) && !d.isBooster && d.cellType is >= CellType.type01 and <= CellType.type06;

    // Searches run after every swap and every fall: their results and scratch lists are the
    // board's, reused once a result is known to be finished with (see ReleaseMatchResult).
    private readonly Stack<MatchedCellResult> spareResults = new();
    private readonly List<CellOnBoard> searchBoosterCells = new(8);

    // Per checking cell of the current search: its runs were too short to match when the booster
    // groups were sought. The groups found after can only cut runs shorter, so its own runs are
    // not sought again.
    private readonly List<bool> shortRuns = new(64);

    /// <summary>A new search seeded with the given cells. <paramref name="userSwap"/>: a swapped or tapped booster goes off whatever lies around it.</summary>
    public MatchedCellResult GetAllMatchCell(List<CellOnBoard> lstCheckingCell, bool userSwap)
    {
        var result = RentMatchResult();
        var groups = result.lstMatchedCreateBooster;
        shortRuns.Clear();
        FillMatchCreateBooster(groups, lstCheckingCell, shortRuns);
        var matched = result.lstAllMatched;
        foreach (var group in groups)
        {
            AddCellToListIgnoreDuplicate(ref matched, group.rootCell!);
            AddCellListToListIgnoreDuplicate(ref matched, group.lstMatchedCell);
        }

        var boosterCells = searchBoosterCells;
        boosterCells.Clear();
        for (var i = 0; i < lstCheckingCell.Count; i++)
        {
            var cell = lstCheckingCell[i];
            if (userSwap && cell.isBooster && !HasTileObstacle(cell))
            {
                AddCellToListIgnoreDuplicate(ref matched, cell);
                AddCellToListIgnoreDuplicate(ref boosterCells, cell);
                continue;
            }
            if (shortRuns[i]) continue;
            FillTileSameRow(runRow, groups, cell);
            MergeRun(matched, boosterCells, runRow);
            FillTileSameCol(runCol, groups, cell);
            MergeRun(matched, boosterCells, runCol);
        }

        var boosterGroups = result.lstMatchedBooster;
        GetAllMatchCell_ProcessBooster(0, ref matched, ref boosterGroups, boosterCells);
        boosterCells.Clear();
        return result;
    }

    /// <summary>
    /// Whether a search seeded with this one plain tile finds anything: a run long enough to match,
    /// or runs that form a booster group (which may be shorter than a match when the match length is set above 3).
    /// </summary>
    private bool HasMatchAt(CellOnBoard cell)
    {
        FillTileSameRow(runRow, NoGroups, cell);
        FillTileSameCol(runCol, NoGroups, cell);
        var min = gameConfig.minTotalCellValid;
        if (runRow.Count >= min || runCol.Count >= min) return true;
        RemoveCoveredCells(runRow, cell);
        RemoveCoveredCells(runCol, cell);
        return GroupBooster(runRow.Count, runCol.Count) is not null;
    }

    /// <summary>An empty result, a spare one when there is one.</summary>
    public MatchedCellResult RentMatchResult() => spareResults.TryPop(out var spare) ? spare : new MatchedCellResult();

    /// <summary>
    /// Takes back a result that nothing reads any more, for a later search. Its groups and blast
    /// lists are not reused: the tiles flying into a new booster still hold theirs.
    /// </summary>
    public void ReleaseMatchResult(MatchedCellResult result)
    {
        result.lstAllMatched.Clear();
        result.lstMatchedBooster.Clear();
        result.lstMatchedCreateBooster.Clear();
        spareResults.Push(result);
    }

    /// <summary>The booster groups the checking cells form; earlier checking cells claim their tiles first.</summary>
    public List<MatchedCreateBoosterData> GetAllMatchCell_GetAllMatchCreateBooster(List<CellOnBoard> lstCheckingCell)
    {
        var groups = new List<MatchedCreateBoosterData>();
        FillMatchCreateBooster(groups, lstCheckingCell, null);
        return groups;
    }

    private void FillMatchCreateBooster(List<MatchedCreateBoosterData> groups, List<CellOnBoard> lstCheckingCell, List<bool>? shortRuns)
    {
        var min = gameConfig.minTotalCellValid;
        foreach (var cell in lstCheckingCell)
        {
            // Until a group is found no run stops at one, so the colour grid alone gives the
            // lengths, and most runs are too short to be wanted as lists.
            var listed = groups.Count > 0;
            var (row, col) = listed ? FillRuns(groups, cell) : RunLengths(cell);
            // An empty cell is sought again all the same: the search notes each meeting with one in the log.
            shortRuns?.Add(row < min && col < min && cell.cellType != CellType.empty);
            // Leaving covered cells out only shortens runs: shorter ones than a group needs form none.
            if (row < shortestGroupRun && col < shortestGroupRun) continue;
            if (!listed) FillRuns(groups, cell);
            CheckMatchCreateBooster(ref groups, cell, runRow, runCol);
        }
    }

    private (int Row, int Col) FillRuns(List<MatchedCreateBoosterData> groups, CellOnBoard cell)
    {
        FillTileSameRow(runRow, groups, cell);
        FillTileSameCol(runCol, groups, cell);
        return (runRow.Count, runCol.Count);
    }

    // The lengths FillRuns would give while there are no groups, read from the colour grid alone.
    private (int Row, int Col) RunLengths(CellOnBoard cell)
    {
        var type = cell.cellType;
        if (type == CellType.empty)
        {
            // Once for each run, as FillRuns notes it.
            Log.Write(emptyCellLine);
            Log.Write(emptyCellLine);
        }
        var colour = ToNormalType(type);
        if (colour == CellType.notNormalCell) return (1, 1);
        var board = GetBoardUI(cell.boardNumber);
        int r = cell.row, c = cell.col, k = (int)colour;
        return (1 + Reach(board, k, r, c, 0, -1) + Reach(board, k, r, c, 0, 1), 1 + Reach(board, k, r, c, -1, 0) + Reach(board, k, r, c, 1, 0));
    }

    // How many places of the colour follow (r, c) stepping by (dr, dc).
    private static int Reach(BoardUI board, int colour, int r, int c, int dr, int dc)
    {
        var n = 0;
        for (r += dr, c += dc; board.ColourAt(r, c) == colour; r += dr, c += dc) n++;
        return n;
    }

    /// <summary>Appends the group that the root's row and column runs form, if they form one.</summary>
    public void CheckMatchCreateBooster(ref List<MatchedCreateBoosterData> lstMatchedCreateBooster, CellOnBoard rootCell,
        List<CellOnBoard> lstCellMatchSameRow, List<CellOnBoard> lstCellMatchSameCol)
    {
        // Cells under ice or chains still match but do not count towards a booster.
        RemoveCoveredCells(lstCellMatchSameRow, rootCell);
        RemoveCoveredCells(lstCellMatchSameCol, rootCell);
        if (GroupBooster(lstCellMatchSameRow.Count, lstCellMatchSameCol.Count) is not { } type) return;

        List<CellOnBoard> cells;
        if (type == BoosterType.bomb)
        {
            cells = [.. lstCellMatchSameRow];
            foreach (var cell in lstCellMatchSameCol)
                if (!IsCellInList(cells, cell)) cells.Add(cell);
        }
        else if (lstCellMatchSameRow.Count >= 4) cells = [.. lstCellMatchSameRow];
        else cells = [.. lstCellMatchSameCol];

        lstMatchedCreateBooster.Add(new MatchedCreateBoosterData { rootCell = rootCell, lstMatchedCell = cells, boosterType = type });
    }

    // The booster that row and column runs of these lengths (covered cells left out) form; none for shorter runs.
    private const int shortestGroupRun = 3;

    private static BoosterType? GroupBooster(int r, int c) =>
        r >= shortestGroupRun && c >= shortestGroupRun ? BoosterType.bomb
        : r >= 4 ? (r == 4 ? BoosterType.rocketVertical : BoosterType.rubik)
        : c >= 4 ? (c == 4 ? BoosterType.rocketHorizontal : BoosterType.rubik)
        : null;

    private void RemoveCoveredCells(List<CellOnBoard> run, CellOnBoard rootCell)
    {
        for (var i = run.Count - 1; i >= 0; i--)
            if (run[i] != rootCell && HasTileObstacle(run[i])) run.RemoveAt(i);
    }

    /// <summary>The cell's row run: itself, then the cells to its left going outwards, then those to its right.</summary>
    public List<CellOnBoard> GetTileSameRow(List<MatchedCreateBoosterData> lstMatchedCreateBooster, CellOnBoard cell)
    {
        var run = new List<CellOnBoard>();
        FillTileSameRow(run, lstMatchedCreateBooster, cell);
        return run;
    }

    /// <summary>The cell's column run: itself, then the cells below it going outwards, then those above.</summary>
    public List<CellOnBoard> GetTileSameCol(List<MatchedCreateBoosterData> lstMatchedCreateBooster, CellOnBoard cell)
    {
        var run = new List<CellOnBoard>();
        FillTileSameCol(run, lstMatchedCreateBooster, cell);
        return run;
    }

    private void FillTileSameRow(List<CellOnBoard> run, List<MatchedCreateBoosterData> groups, CellOnBoard cell)
    {
        if (!StartRun(run, groups, cell, out var colour)) return;
        var board = GetBoardUI(cell.boardNumber);
        int r = cell.row;
        for (var c = cell.col - 1; board.ColourAt(r, c) == colour && FreeOfGroups(groups, board.lstCell[r][c]); c--) run.Add(board.lstCell[r][c]);
        for (var c = cell.col + 1; board.ColourAt(r, c) == colour && FreeOfGroups(groups, board.lstCell[r][c]); c++) run.Add(board.lstCell[r][c]);
    }

    private void FillTileSameCol(List<CellOnBoard> run, List<MatchedCreateBoosterData> groups, CellOnBoard cell)
    {
        if (!StartRun(run, groups, cell, out var colour)) return;
        var board = GetBoardUI(cell.boardNumber);
        int c = cell.col;
        for (var r = cell.row - 1; board.ColourAt(r, c) == colour && FreeOfGroups(groups, board.lstCell[r][c]); r--) run.Add(board.lstCell[r][c]);
        for (var r = cell.row + 1; board.ColourAt(r, c) == colour && FreeOfGroups(groups, board.lstCell[r][c]); r++) run.Add(board.lstCell[r][c]);
    }

    // Puts the cell first in its run; false when no neighbour can join it: it is in a group, or has no colour.
    private static bool StartRun(List<CellOnBoard> run, List<MatchedCreateBoosterData> groups, CellOnBoard cell, out int colour)
    {
        run.Clear();
        colour = 0;
        if (cell.cellType == CellType.empty) Log.Write(emptyCellLine);
        if (IsInMatchedCreateBooster(groups, cell)) return false;
        run.Add(cell);
        var type = ToNormalType(cell);
        if (type == CellType.notNormalCell) return false;
        colour = (int)type;
        return true;
    }

    private const string emptyCellLine = "This is empty celltype";

    private static bool FreeOfGroups(List<MatchedCreateBoosterData> groups, CellOnBoard cell) => groups.Count == 0 || !IsInMatchedCreateBooster(groups, cell);

    /// <summary>The cell is the root or a member of one of the groups.</summary>
    public static bool IsInMatchedCreateBooster(List<MatchedCreateBoosterData> lstMatchedCreateBooster, CellOnBoard cell)
    {
        foreach (var group in lstMatchedCreateBooster)
        {
            if (ReferenceEquals(group.rootCell, cell)) return true;
            if (IsCellInList(group.lstMatchedCell, cell)) return true;
        }
        return false;
    }

    /// <summary>Merges a run of at least <c>minTotalCellValid</c> cells; its free boosters join the booster list. Returns the cells added.</summary>
    public List<CellOnBoard> ProcessAndMergeCheckingCell(ref List<CellOnBoard> lstRet, ref List<CellOnBoard> lstBoosterCell, List<CellOnBoard> lstChecking)
    {
        var added = new List<CellOnBoard>();
        MergeRun(lstRet, lstBoosterCell, lstChecking, added);
        return added;
    }

    // The search's own merge, which needs no list of what it added.
    private void MergeRun(List<CellOnBoard> matched, List<CellOnBoard> boosterCells, List<CellOnBoard> run, List<CellOnBoard>? added = null)
    {
        if (run.Count < gameConfig.minTotalCellValid) return;
        foreach (var cell in run)
        {
            if (!AddCellToListIgnoreDuplicate(ref matched, cell)) continue;
            added?.Add(cell);
            if (cell.isBooster && !HasTileObstacle(cell)) AddCellToListIgnoreDuplicate(ref boosterCells, cell);
        }
    }

    /// <summary>As <see cref="ProcessAndMergeCheckingCell"/>, for any length (blast lists).</summary>
    public void ProcessAndMergeCheckingCellForBooster(ref List<CellOnBoard> lstRet, ref List<CellOnBoard> lstBoosterCell, List<CellOnBoard> lstChecking)
    {
        foreach (var cell in lstChecking)
        {
            if (!AddCellToListIgnoreDuplicate(ref lstRet, cell)) continue;
            if (cell.isBooster && !HasTileObstacle(cell)) AddCellToListIgnoreDuplicate(ref lstBoosterCell, cell);
        }
    }

    /// <summary>A swap that puts this cell here is accepted: its row or column run reaches <c>minTotalCellValid</c>.</summary>
    public bool IsValidMove(CellOnBoard cell)
    {
        FillTileSameRow(runRow, NoGroups, cell);
        if (runRow.Count >= gameConfig.minTotalCellValid) return true;
        FillTileSameCol(runCol, NoGroups, cell);
        return runCol.Count >= gameConfig.minTotalCellValid;
    }

    private static readonly List<MatchedCreateBoosterData> NoGroups = [];

    /// <summary>Every tile that may be turned into a booster, in the usual walk order.</summary>
    public List<CellOnBoard> GetListCellForUpgradeToBooster() => ListCells(IsCellValidForUpgradeToBooster);

    public List<CellOnBoard> GetAllBoosterOnBoard() => ListCells(static cell => cell.isBooster);

    /// <summary>Same board, row and column.</summary>
    public static bool IsSameCell(CellOnBoard a, CellOnBoard b) => a.boardNumber == b.boardNumber && a.row == b.row && a.col == b.col;

    // A board's tiles only ever trade places, so at any moment each place holds exactly one of
    // them: the same place is the same tile, which is far cheaper to compare.
    public static bool IsCellInList(List<CellOnBoard> list, CellOnBoard cell)
    {
        foreach (var other in CollectionsMarshal.AsSpan(list))
            if (ReferenceEquals(other, cell)) return true;
        return false;
    }

    /// <summary>Appends unless a same cell is present; true when appended.</summary>
    public static bool AddCellToListIgnoreDuplicate(ref List<CellOnBoard> list, CellOnBoard cell)
    {
        if (IsCellInList(list, cell)) return false;
        list.Add(cell);
        return true;
    }

    public static void AddCellListToListIgnoreDuplicate(ref List<CellOnBoard> list, List<CellOnBoard> cells)
    {
        foreach (var cell in cells) AddCellToListIgnoreDuplicate(ref list, cell);
    }
}
