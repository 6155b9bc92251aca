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
        // Places off the grid or past a short row hold no tile, so they never swap.
        if (Utils.SafeGetCell(grid, yRow, xCol) is not { } a) return null;
        var search = searchGrids[a.boardNumber - 1];
        return search.Accepts(yRow, xCol, checkingRow, checkingCol, gameConfig.minTotalCellValid) ? (a, search.Cell(checkingRow, checkingCol)!) : null;
    }

    // One board as the move search reads it, once per search: a search tries every pair of
    // neighbours, and most of what it asks of a tile is the same for all four of its pairs.
    private sealed class SearchGrid
    {
        private int rows, cols;
        private CellOnBoard?[] cells = [];
        private CellType[] types = [], colours = [], rubikColours = [];
        private bool[] covered = [], movable = [], boosters = [], rubiks = [], wallRight = [], wallBelow = [];
        private bool[] movesRight = [], movesUp = [];

        // Walls never change in a level: they are read from the start data once per board.
        private BoardData? wallsOf;

        public void Read(BoardUI board)
        {
            rows = board.lstCell.Count;
            cols = board.maxCol;
            var size = rows * cols;
            if (cells.Length != size)
            {
                wallsOf = null;
                cells = new CellOnBoard?[size];
                types = new CellType[size];
                colours = new CellType[size];
                rubikColours = new CellType[size];
                covered = new bool[size];
                movable = new bool[size];
                boosters = new bool[size];
                rubiks = new bool[size];
                wallRight = new bool[size];
                wallBelow = new bool[size];
                movesRight = new bool[size];
                movesUp = new bool[size];
            }
            if (wallsOf != board.boardData) ReadWalls(board);
            for (var r = 0; r < rows; r++)
            {
                var line = board.lstCell[r];
                var obstacles = r < board.lstTileObstacle.Count ? board.lstTileObstacle[r] : null;
                for (var c = 0; c < cols; c++)
                {
                    var i = r * cols + c;
                    var cell = c < line.Count && line[c] is { cellType: not CellType.nouse } tile ? tile : null;
                    cells[i] = cell;
                    covered[i] = obstacles is not null && c < obstacles.Count && obstacles[c] is { obstacleType: not TileObstacleType.notSet };
                    if (cell?.cellData is null)
                    {
                        // A place without a tile breaks a run and never swaps.
                        types[i] = CellType.notSet;
                        colours[i] = rubikColours[i] = CellType.notNormalCell;
                        movable[i] = boosters[i] = rubiks[i] = false;
                        continue;
                    }
                    types[i] = cell.cellType;
                    colours[i] = ToNormalType(cell.cellType);
                    rubikColours[i] = GetCellTypeForMatchExploreRandomBooster(cell);
                    // Nothing covers it, so no ice holds it: its kind alone says whether it moves.
                    movable[i] = !covered[i] && IsMovingKind(cell.cellType);
                    boosters[i] = cell.isBooster;
                    rubiks[i] = cell.isRubikBooster;
                }
            }
        }

        private void ReadWalls(BoardUI board)
        {
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < cols; c++)
                {
                    var i = r * cols + c;
                    // Places without a data cell have no walls; a tile-less place never swaps anyway.
                    var hasPlace = Utils.SafeGetCell(board.lstCell, r, c)?.cellData is not null;
                    var start = hasPlace ? board.GetCellStartLevel(r, c) : null;
                    wallRight[i] = start?.hasVerticalBar ?? false;
                    wallBelow[i] = start?.hasHorizalBar ?? false;
                }
            }
            wallsOf = board.boardData;
        }

        public CellOnBoard? Cell(int r, int c) => Inside(r, c) ? cells[r * cols + c] : null;

        public CellType Colour(int r, int c) => Inside(r, c) ? colours[r * cols + c] : CellType.notNormalCell;

        public bool Covered(int r, int c) => covered[r * cols + c];

        private bool Inside(int r, int c) => r >= 0 && c >= 0 && r < rows && c < cols;

        /// <summary>
        /// The tiles at (r1, c1) and its neighbour (r2, c2) may swap and the swap would make a
        /// match or set a booster off. A rubik whose partner gives it no colour bounces back
        /// when played, so it is no move here either.
        /// </summary>
        public bool Accepts(int r1, int c1, int r2, int c2, int min)
        {
            if (!Inside(r1, c1) || !Inside(r2, c2)) return false;
            int a = r1 * cols + c1, b = r2 * cols + c2;
            if (!movable[a] || !movable[b] || types[a] == types[b]) return false;
            if (WallBetween(r1, c1, r2, c2)) return false;
            if ((rubiks[a] && rubikColours[b] == CellType.notSet) || (rubiks[b] && rubikColours[a] == CellType.notSet)) return false;
            if (boosters[a] || boosters[b]) return true;
            var swap = new VirtualSwap(this, r1, c1, r2, c2);
            return swap.Matches(colours[a], r2, c2, min) || swap.Matches(colours[b], r1, c1, min);
        }

        /// <summary>
        /// Judges every pair of neighbours once, for <see cref="IsMove"/>: whether a swap is
        /// accepted does not depend on which of its two tiles is taken first, and a full search
        /// would otherwise judge each pair from both sides.
        /// </summary>
        public void JudgeAllPairs(int min)
        {
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < cols; c++)
                {
                    var i = r * cols + c;
                    movesRight[i] = Accepts(r, c, r, c + 1, min);
                    movesUp[i] = Accepts(r, c, r + 1, c, min);
                }
            }
        }

        /// <summary>What <see cref="Accepts"/> says of two neighbours, as judged by the last <see cref="JudgeAllPairs"/>.</summary>
        public bool IsMove(int r1, int c1, int r2, int c2)
        {
            if (!Inside(r1, c1) || !Inside(r2, c2)) return false;
            return r1 == r2 ? movesRight[r1 * cols + Math.Min(c1, c2)] : movesUp[Math.Min(r1, r2) * cols + c1];
        }

        // Walls are read from the start data: a vertical bar on a place's right, a horizontal one below it.
        private bool WallBetween(int r1, int c1, int r2, int c2)
        {
            if (r1 == r2) return wallRight[r1 * cols + Math.Min(c1, c2)];
            return wallBelow[Math.Max(r1, r2) * cols + c1];
        }
    }

    private readonly List<SearchGrid> searchGrids = [];

    // Counts the changes a move search reads: a tile's kind or booster, tiles trading places, an
    // obstacle layer breaking, a board laid. A settled board is searched up to three times before
    // the next swap (on landing, on becoming ready, by auto-play or the hint), mostly unchanged
    // in between: a search of the board the last one read reuses its grids, and what it found.
    private int boardVersion;
    private int searchGridsVersion = -1, candidatesVersion = -1;

    // The candidates of candidatesVersion are every move, not only the first.
    private bool candidatesComplete;

    /// <summary>Something a move search reads has changed on a board.</summary>
    public void NoteBoardChange() => boardVersion++;

    private void ReadSearchGrids()
    {
        if (searchGridsVersion == boardVersion && searchGrids.Count >= lstBoardUI.Count) return;
        while (searchGrids.Count < lstBoardUI.Count) searchGrids.Add(new SearchGrid());
        for (var i = 0; i < lstBoardUI.Count; i++) searchGrids[i].Read(lstBoardUI[i]);
        searchGridsVersion = boardVersion;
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
        // The first move of a full search is the one a search stopping at the first would find.
        if (candidatesVersion == boardVersion && (candidatesComplete || stopAtFirst)) return;
        candidatesVersion = boardVersion;
        // A search that stopped without finding one has found them all.
        candidatesComplete = true;
        candidateMoves.Clear();
        ReadSearchGrids();
        var min = gameConfig.minTotalCellValid;
        for (var i = 0; i < lstBoardUI.Count; i++)
        {
            var board = lstBoardUI[i];
            var search = searchGrids[i];
            if (!stopAtFirst) search.JudgeAllPairs(min);
            var grid = board.lstCell;
            for (var c = 0; c < board.maxCol; c++)
            {
                for (var r = 0; r < grid.Count; r++)
                {
                    if (c >= grid[r].Count) break;
                    if (AddCandidate(search, r, c, r, c - 1, min, stopAtFirst) || AddCandidate(search, r, c, r, c + 1, min, stopAtFirst)
                        || AddCandidate(search, r, c, r + 1, c, min, stopAtFirst) || AddCandidate(search, r, c, r - 1, c, min, stopAtFirst)) return;
                }
            }
        }
    }

    private bool AddCandidate(SearchGrid search, int r, int c, int r2, int c2, int min, bool stopAtFirst)
    {
        // A search that stops at the first move mostly finds one early: it judges pairs as it meets them.
        if (!(stopAtFirst ? search.Accepts(r, c, r2, c2, min) : search.IsMove(r, c, r2, c2))) return false;
        candidateMoves.Add((search.Cell(r, c)!, search.Cell(r2, c2)!));
        candidatesComplete = !stopAtFirst;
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

    /// <summary>Every possible move of the whole level, in scan order; valid until the board changes.</summary>
    public IReadOnlyList<(CellOnBoard Tile, CellOnBoard Neighbour)> GetAllCandidateMoves()
    {
        CollectCandidateMoves(false);
        return candidateMoves;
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
        if (GetRandom2CellCanMatch(out var tile1, out var tile2)) PlaySwap(tile1!, tile2!);
    }

    /// <summary>Swaps the two tiles as a player's drag from the first onto the second does.</summary>
    public void PlaySwap(CellOnBoard tile1, CellOnBoard tile2)
    {
        selectedCellOnBoard1 = tile1;
        selectedCellOnBoard2 = tile2;
        tile1.SelectMe();
        tile2.SelectMe();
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
