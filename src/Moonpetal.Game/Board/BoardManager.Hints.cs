using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// Predicting swaps: the idle hint, auto-play and the shuffle of a board without moves.
public sealed partial class BoardManager
{
    public DateTime lastTimeShowTileHint = GameHost.Current.Clock.Now;
    public Text? txtAutoPlay;

    /// <summary>Shuffles in a row that left the board without a move; reset when the board becomes ready.</summary>
    public int totalShuffleWithoutMove;

    /// <summary>After this many shuffles in a row that found no move, the board is taken as one no shuffle can help.</summary>
    public const int maxShuffleWithoutMove = 10;

    private static readonly TimeSpan hintDelay = TimeSpan.FromSeconds(5);
    private readonly List<(CellOnBoard Tile, CellOnBoard Neighbour)> candidateMoves = [];
    private readonly List<CellOnBoard> shufflePositions = [];

    /// <summary>The pair [tile, neighbour] when swapping them would make a match or set a booster off; else empty.</summary>
    public List<CellOnBoard> PredictSwapCellHasMatch(List<List<CellOnBoard>> grid, int yRow, int xCol, int checkingRow, int checkingCol)
    {
        ReadSearchGrids();
        return PredictSwap(grid, yRow, xCol, checkingRow, checkingCol) is { } pair ? [pair.Tile, pair.Neighbour] : [];
    }

    /// <summary>True when the tile has an accepted swap with its left, right, upper or lower neighbour.</summary>
    public bool PredictSwapCellHasMatch(List<List<CellOnBoard>> grid, int yRow, int xCol)
    {
        ReadSearchGrids();
        return PredictSwap(grid, yRow, xCol, yRow, xCol - 1) is not null || PredictSwap(grid, yRow, xCol, yRow, xCol + 1) is not null
            || PredictSwap(grid, yRow, xCol, yRow + 1, xCol) is not null || PredictSwap(grid, yRow, xCol, yRow - 1, xCol) is not null;
    }

    /// <summary>Appends the accepted pairs of the tile with its left, right, upper and lower neighbour.</summary>
    public void GetAllCoupleCellHasMatch(ref List<List<CellOnBoard>> lstRet, List<List<CellOnBoard>> grid, int yRow, int xCol)
    {
        ReadSearchGrids();
        foreach (var (r, c) in (ReadOnlySpan<(int, int)>)[(yRow, xCol - 1), (yRow, xCol + 1), (yRow + 1, xCol), (yRow - 1, xCol)])
            if (PredictSwap(grid, yRow, xCol, r, c) is { } pair) lstRet.Add([pair.Tile, pair.Neighbour]);
    }

    // Needs the search grids of the board as it stands.
    private (CellOnBoard Tile, CellOnBoard Neighbour)? PredictSwap(List<List<CellOnBoard>> grid, int yRow, int xCol, int checkingRow, int checkingCol)
    {
        if (checkingRow < 0 || checkingRow >= grid.Count || checkingCol < 0 || yRow < 0 || yRow >= grid.Count || checkingCol >= grid[yRow].Count) return null;
        var a = Utils.SafeGetCell(grid, yRow, xCol);
        var b = Utils.SafeGetCell(grid, checkingRow, checkingCol);
        if (a is null || b is null) return null;
        if (a.cellType is CellType.empty or CellType.nouse || b.cellType is CellType.empty or CellType.nouse) return null;
        if (HasTileObstacle(a) || HasTileObstacle(b)) return null;
        if (!CanCellMove(a) || !CanCellMove(b)) return null;
        if (a.cellType == b.cellType) return null;
        if (HasWallBetween(a, b)) return null;
        return SwapWouldMatch(a, b) ? (a, b) : null;
    }

    // What the search would find after the exchange, read without moving anything. A rubik whose
    // partner gives it no colour bounces back when played, so it is no move here either.
    private bool SwapWouldMatch(CellOnBoard a, CellOnBoard b)
    {
        if ((a.isRubikBooster && GetCellTypeForMatchExploreRandomBooster(b) == CellType.notSet)
            || (b.isRubikBooster && GetCellTypeForMatchExploreRandomBooster(a) == CellType.notSet)) return false;
        if (a.isBooster || b.isBooster) return true;
        var swap = new VirtualSwap(searchGrids[a.boardNumber - 1], a.row, a.col, b.row, b.col);
        var min = gameConfig.minTotalCellValid;
        return swap.Matches(ToNormalType(a.cellType), b.row, b.col, min) || swap.Matches(ToNormalType(b.cellType), a.row, a.col, min);
    }

    // One board's colours and obstacle covers, read once per search: a search tries every pair.
    private sealed class SearchGrid
    {
        private int rows, cols;
        private CellType[] colours = [];
        private bool[] covered = [];

        public void Read(BoardUI board)
        {
            rows = board.lstCell.Count;
            cols = board.maxCol;
            if (colours.Length != rows * cols)
            {
                colours = new CellType[rows * cols];
                covered = new bool[rows * cols];
            }
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < cols; c++)
                {
                    // A tile lines up by its colour; an empty place or one without a tile breaks a run.
                    var cell = Utils.SafeGetCell(board.lstCell, r, c);
                    colours[r * cols + c] = cell?.cellData is null ? CellType.notNormalCell : ToNormalType(cell.cellType);
                    covered[r * cols + c] = board.GetTileObstacle(r, c) is { obstacleType: not TileObstacleType.notSet };
                }
            }
        }

        public CellType Colour(int r, int c) => r < 0 || c < 0 || r >= rows || c >= cols ? CellType.notNormalCell : colours[r * cols + c];

        public bool Covered(int r, int c) => covered[r * cols + c];
    }

    private readonly List<SearchGrid> searchGrids = [];

    private void ReadSearchGrids()
    {
        while (searchGrids.Count < lstBoardUI.Count) searchGrids.Add(new SearchGrid());
        for (var i = 0; i < lstBoardUI.Count; i++) searchGrids[i].Read(lstBoardUI[i]);
    }

    // The board as it would be with the tiles at (ar, ac) and (br, bc) exchanged.
    private readonly struct VirtualSwap(SearchGrid grid, int ar, int ac, int br, int bc)
    {
        private CellType Colour(int r, int c)
        {
            if (r == ar && c == ac) return grid.Colour(br, bc);
            if (r == br && c == bc) return grid.Colour(ar, ac);
            return grid.Colour(r, c);
        }

        // The run of the colour from (r, c) stepping by (dr, dc): its length, and its length without obstacle-covered cells.
        private (int All, int Free) Side(CellType colour, int r, int c, int dr, int dc)
        {
            int all = 0, free = 0;
            for (r += dr, c += dc; Colour(r, c) == colour; r += dr, c += dc)
            {
                all++;
                if (!grid.Covered(r, c)) free++;
            }
            return (all, free);
        }

        /// <summary>A tile of that colour placed at (r, c) lines up at least <paramref name="min"/>, or forms a booster shape.</summary>
        public bool Matches(CellType colour, int r, int c, int min)
        {
            if (colour == CellType.notNormalCell) return min <= 1;
            var left = Side(colour, r, c, 0, -1);
            var right = Side(colour, r, c, 0, 1);
            var down = Side(colour, r, c, -1, 0);
            var up = Side(colour, r, c, 1, 0);
            var row = 1 + left.All + right.All;
            var col = 1 + down.All + up.All;
            if (row >= min || col >= min) return true;
            var rowFree = 1 + left.Free + right.Free;
            var colFree = 1 + down.Free + up.Free;
            return rowFree >= 4 || colFree >= 4 || (rowFree >= 3 && colFree >= 3);
        }
    }

    private void CollectCandidateMoves(bool stopAtFirst)
    {
        candidateMoves.Clear();
        ReadSearchGrids();
        foreach (var board in lstBoardUI)
        {
            var grid = board.lstCell;
            for (var c = 0; c < board.maxCol; c++)
            {
                for (var r = 0; r < grid.Count; r++)
                {
                    if (c >= grid[r].Count) break;
                    if (AddCandidate(grid, r, c, r, c - 1, stopAtFirst) || AddCandidate(grid, r, c, r, c + 1, stopAtFirst)
                        || AddCandidate(grid, r, c, r + 1, c, stopAtFirst) || AddCandidate(grid, r, c, r - 1, c, stopAtFirst)) return;
                }
            }
        }
    }

    private bool AddCandidate(List<List<CellOnBoard>> grid, int r, int c, int r2, int c2, bool stopAtFirst)
    {
        if (PredictSwap(grid, r, c, r2, c2) is not { } pair) return false;
        candidateMoves.Add(pair);
        return stopAtFirst;
    }

    /// <summary>A random possible move of the whole level: the scanned tile and its neighbour.</summary>
    public bool GetRandom2CellCanMatch(out CellOnBoard? tile1, out CellOnBoard? tile2)
    {
        CollectCandidateMoves(false);
        if (candidateMoves.Count == 0)
        {
            Log.Write("Warning, can not found cell to match, check no more move function first");
            tile1 = tile2 = null;
            return false;
        }
        (tile1, tile2) = candidateMoves[GameHost.Current.Random.Range(0, candidateMoves.Count)];
        return true;
    }

    /// <summary>No tile of any board has a swap that would be accepted.</summary>
    public bool IsNoMoreMove()
    {
        CollectCandidateMoves(true);
        return candidateMoves.Count == 0;
    }

    /// <summary>Every frame while the board is ready and the pointer is up: after 5 s idle, points at a possible move.</summary>
    public void CheckHint()
    {
        if (goTileHint is null) return;
        if (gameBoardState != GameBoardState.ready)
        {
            goTileHint.SetActive(false);
            return;
        }
        if (goTileHint.ActiveSelf) return;
        var now = GameHost.Current.Clock.Now;
        if (now - lastTimeShowTileHint < hintDelay) return;
        if (!GetRandom2CellCanMatch(out var tile1, out _)) return;
        goTileHint.SetActive(false);
        goTileHint.SetActive(true);
        goTileHint.Transform.Position = tile1!.transform.position;
        WitchChangeToHint();
        lastTimeShowTileHint = now;
    }

    public void ResetHint()
    {
        goTileHint?.SetActive(false);
        lastTimeShowTileHint = GameHost.Current.Clock.Now;
    }

    // Game seconds until the idle hint is due, for hosts that skip idle time.
    private double SecondsToHint()
    {
        if (gameBoardState != GameBoardState.ready || goTileHint is null || goTileHint.ActiveSelf || Input.GetMouseButton(0))
            return double.PositiveInfinity;
        var left = (hintDelay - (GameHost.Current.Clock.Now - lastTimeShowTileHint)).TotalSeconds;
        return left > 0 ? left * Engine.Time.Time.timeScale : double.PositiveInfinity;
    }

    public void CheckAutoPlay()
    {
        if (gameConfig.isAutoPlay) AutoPlay();
    }

    /// <summary>Plays a random possible move as the player would.</summary>
    public void AutoPlay()
    {
        if (!GetRandom2CellCanMatch(out var tile1, out var tile2)) return;
        selectedCellOnBoard1 = tile1;
        selectedCellOnBoard2 = tile2;
        tile1!.SelectMe();
        tile2!.SelectMe();
        UserSelect2Cell();
    }

    public void OnAutoClick()
    {
        gameConfig.isAutoPlay = !gameConfig.isAutoPlay;
        if (txtAutoPlay is not null) txtAutoPlay.Value = gameConfig.isAutoPlay ? "Stop" : "Auto";
        if (gameConfig.isAutoPlay && gameBoardState == GameBoardState.ready) AutoPlay();
    }

    /// <summary>The settled board has no move: its movable tiles trade places at random in pairs.</summary>
    public void ChangeToShuffleState()
    {
        if (IsBeyondShuffle())
        {
            // A won level finishes its bonus time; any other level cannot go on and is lost.
            Log.Write("Shuffle can not help, no move is left");
            if (isProcessedBonusTime) CheckAndChangeToReadyState();
            else ChangeToLoseState();
            return;
        }
        totalShuffleWithoutMove++;
        Log.Write("ChangeToShuffleState");
        AudioManager.me.PlaySound(SoundName.shuffle);
        bigTextShuffing?.ShowMeAndAutoHide();
        ShuffleTile();
        gameBoardState = GameBoardState.falldownAfterExplore;
    }

    // A board that keeps ending without moves, or has no colour with enough tiles to line up and no booster.
    private bool IsBeyondShuffle()
    {
        if (totalShuffleWithoutMove >= maxShuffleWithoutMove) return true;
        Span<int> perColour = stackalloc int[7];
        var hasBooster = false;
        var hasLine = false;
        EnumeratorAllCell(cell =>
        {
            if (cell.isBooster && CanCellMove(cell) && !HasTileObstacle(cell)) hasBooster = true;
            return hasBooster;
        });
        if (hasBooster) return false;
        foreach (var board in lstBoardUI)
        {
            perColour.Clear();
            foreach (var row in board.lstCell)
                foreach (var cell in row)
                    if (cell is not null && IsCellValidForMatch3(cell) && ToNormalType(cell.cellType) is var colour and not CellType.notNormalCell)
                        perColour[(int)colour]++;
            for (var k = 1; k <= 6; k++) hasLine |= perColour[k] >= gameConfig.minTotalCellValid;
        }
        return !hasLine;
    }

    public void ShuffleTile()
    {
        lstFallingDownCell.Clear();
        var random = GameHost.Current.Random;
        foreach (var board in lstBoardUI)
        {
            shufflePositions.Clear();
            var grid = board.lstCell;
            for (var c = 0; c < board.maxCol; c++)
            {
                for (var r = 0; r < grid.Count; r++)
                {
                    if (c >= grid[r].Count) break;
                    var cell = grid[r][c];
                    if (cell is null || cell.cellType == CellType.nouse || HasTileObstacle(cell) || !CanCellMove(cell)) continue;
                    shufflePositions.Add(cell);
                }
            }
            while (shufflePositions.Count > 1)
            {
                var a = TakeAt(shufflePositions, random.Range(0, shufflePositions.Count));
                var b = TakeAt(shufflePositions, random.Range(0, shufflePositions.Count));
                a.StartMoveToDestFalldown(GetCellPos(board.boardData, b.row, b.col));
                b.StartMoveToDestFalldown(GetCellPos(board.boardData, a.row, a.col));
                SwapCellData(a, b);
                lstFallingDownCell.Add(a);
                lstFallingDownCell.Add(b);
            }
        }
    }

    private static CellOnBoard TakeAt(List<CellOnBoard> list, int index)
    {
        var cell = list[index];
        list.RemoveAt(index);
        return cell;
    }
}
