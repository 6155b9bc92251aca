using Moonpetal.Engine.Randomness;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Simulate;

/// <summary>
/// A player who looks at the board before each move: of the moves the board's own search finds,
/// it weighs what each would hit right away (the goal pieces among the cleared and struck cells,
/// the boosters it makes or sets off, a count-down bomb about to go off) and plays the best, with
/// a little seeded noise so that equal moves do not always go the same way. It never reads the
/// moves left, so a game plays the same whatever the budget until its goals are met.
/// </summary>
public sealed class BotPlayer(int seed)
{
    // What one thing a move does is worth, in the units of one goal piece.
    private const float GoalPiece = 10, ClearedCell = 1, LowRowBonus = 0.15f, Noise = 3;
    private const float MakeRocket = 8, MakeBomb = 10, MakeRubik = 16, FireBooster = 4;
    private const float BombAboutToBlow = 60, CatFreed = 6;

    private readonly RandomSource random = new(unchecked(seed * 7919 + 17));
    // The positions already counted for the move being weighed, marked with that move's stamp.
    private int[] struckAt = new int[2 * GridSize * GridSize];
    private int stamp;
    private const int GridSize = 9;

    /// <summary>Plays its move on a ready board; false when the board offers none.</summary>
    public bool Play(BoardManager bm)
    {
        var moves = bm.GetAllCandidateMoves();
        if (moves.Count == 0) return false;
        var goals = new OpenGoals(bm);
        var bestValue = float.NegativeInfinity;
        var best = 0;
        for (var i = 0; i < moves.Count; i++)
        {
            var value = Value(bm, goals, moves[i].Tile, moves[i].Neighbour) + random.Value * Noise;
            if (value <= bestValue) continue;
            bestValue = value;
            best = i;
        }
        var (tile, neighbour) = moves[best];
        bm.PlaySwap(tile, neighbour);
        return true;
    }

    /// <summary>What swapping the two tiles hits at once, weighed; cascades after it are left to chance.</summary>
    public float Value(BoardManager bm, OpenGoals goals, CellOnBoard a, CellOnBoard b)
    {
        stamp++;
        var board = bm.GetBoardUI(a.boardNumber);
        var swap = new Swapped(bm, a, b);
        var value = 0f;
        if (a.isBooster || b.isBooster)
        {
            // The tiles trade places first, so each booster goes off where the other one stood.
            value += FireBooster * ((a.isBooster ? 1 : 0) + (b.isBooster ? 1 : 0));
            if (a.isBooster) value += Blast(bm, goals, board, a, b.row, b.col, BoosterPartnerColour(b));
            if (b.isBooster) value += Blast(bm, goals, board, b, a.row, a.col, BoosterPartnerColour(a));
        }
        value += Runs(bm, goals, board, swap, b.row, b.col, BoardManager.ToNormalType(a), a.isBooster);
        value += Runs(bm, goals, board, swap, a.row, a.col, BoardManager.ToNormalType(b), b.isBooster);
        return value;
    }

    private static CellType BoosterPartnerColour(CellOnBoard partner) => BoardManager.GetCellTypeForMatchExploreRandomBooster(partner);

    // The lines the tile of that colour would make at (r, c), and the booster they would form.
    private float Runs(BoardManager bm, OpenGoals goals, BoardUI board, Swapped swap, int r, int c, CellType colour, bool isBooster)
    {
        if (isBooster || colour == CellType.notNormalCell) return 0;
        int left = swap.Run(colour, r, c, 0, -1), right = swap.Run(colour, r, c, 0, 1);
        int down = swap.Run(colour, r, c, -1, 0), up = swap.Run(colour, r, c, 1, 0);
        var row = 1 + left + right;
        var col = 1 + down + up;
        if (row < 3 && col < 3) return 0;
        var value = 0f;
        if (row >= 3)
            for (var k = c - left; k <= c + right; k++) value += Hit(bm, goals, board, swap, r, k);
        if (col >= 3)
            for (var k = r - down; k <= r + up; k++) value += Hit(bm, goals, board, swap, k, c);
        if (row >= 3 && col >= 3) value += MakeBomb;
        else if (Math.Max(row, col) >= 5) value += MakeRubik;
        else if (Math.Max(row, col) == 4) value += MakeRocket;
        // Low matches bring more of the board down and so more chances of a cascade.
        return value + LowRowBonus * (board.lstCell.Count - r);
    }

    // The cells a booster swapped to (r, c) clears: its row, column, square, or every tile of the partner's colour.
    private float Blast(BoardManager bm, OpenGoals goals, BoardUI board, CellOnBoard booster, int r, int c, CellType partnerColour)
    {
        var value = 0f;
        var grid = board.lstCell;
        switch (booster.cellData.boosterType)
        {
            case BoosterType.rocketHorizontal:
                for (var k = 0; k < grid[r].Count; k++) value += Hit(bm, goals, board, null, r, k);
                break;
            case BoosterType.rocketVertical:
                for (var k = 0; k < grid.Count; k++) value += Hit(bm, goals, board, null, k, c);
                break;
            case BoosterType.cross:
                for (var k = 0; k < grid[r].Count; k++) value += Hit(bm, goals, board, null, r, k);
                for (var k = 0; k < grid.Count; k++) value += Hit(bm, goals, board, null, k, c);
                break;
            case BoosterType.bomb or BoosterType.bombHalf:
                for (var dr = -1; dr <= 1; dr++)
                    for (var dc = -1; dc <= 1; dc++) value += Hit(bm, goals, board, null, r + dr, c + dc);
                break;
            case BoosterType.rubik when partnerColour != CellType.notSet:
                foreach (var other in bm.lstBoardUI)
                    for (var rr = 0; rr < other.lstCell.Count; rr++)
                        for (var cc = 0; cc < other.lstCell[rr].Count; cc++)
                            if (other.lstCell[rr][cc] is { } cell && BoardManager.ToNormalType(cell) == partnerColour)
                                value += Hit(bm, goals, other, null, rr, cc);
                break;
        }
        return value;
    }

    // One hit at a position: the obstacle over it takes it, else the ice under it and the tile;
    // a plain tile also strikes the obstacles and special cells beside it.
    private float Hit(BoardManager bm, OpenGoals goals, BoardUI board, Swapped? swap, int r, int c)
    {
        if (!Strike(board.boardNumber, r, c)) return 0;
        var cell = swap?.Cell(r, c) ?? bm.SafeGetCell(board.boardNumber, r, c);
        if (cell is null || cell.cellType is CellType.nouse or CellType.notSet) return 0;
        if (board.GetTileObstacle(r, c) is { obstacleType: not TileObstacleType.notSet } cover)
            return goals.Wants(cover.obstacleType) ? GoalPiece : ClearedCell;
        var value = ClearedCell;
        if (board.GetBgObstacle(r, c) is { obstacleType: not BgObstacleType.notSet } ice && goals.Wants(ice.obstacleType)) value += GoalPiece;
        value += goals.Weight(cell.cellType);
        if (cell.cellData.isBombCountDown) value += BombAboutToBlow / Math.Max(1, cell.cellData.bombCountDown);
        if (goals.WantsCats) value += CatFreed * CatsAbove(bm, board, r, c);
        if (!BoardManager.IsNormalCellType(cell.cellType)) return value;
        foreach (var (nr, nc) in (ReadOnlySpan<(int, int)>)[(r, c + 1), (r, c - 1), (r + 1, c), (r - 1, c)])
        {
            if (board.GetTileObstacle(nr, nc) is { obstacleType: not TileObstacleType.notSet } beside && Strike(board.boardNumber, nr, nc))
            {
                value += goals.Wants(beside.obstacleType) ? GoalPiece : ClearedCell;
                continue;
            }
            if (bm.SafeGetCell(board.boardNumber, nr, nc) is { } next && BoardManager.ValidForExploreNextTo(next) && Strike(board.boardNumber, nr, nc))
                value += ClearedCell + goals.Weight(next.cellType);
        }
        return value;
    }

    // False for a position off the grid or already counted for this move.
    private bool Strike(int board, int r, int c)
    {
        if (r is < 0 or >= GridSize || c is < 0 or >= GridSize) return false;
        var i = ((board - 1) * GridSize + r) * GridSize + c;
        if (i >= struckAt.Length) Array.Resize(ref struckAt, (board + 1) * GridSize * GridSize);
        if (struckAt[i] == stamp) return false;
        struckAt[i] = stamp;
        return true;
    }

    // A cleared cell under a cat lets it fall one step towards its collect point.
    private static int CatsAbove(BoardManager bm, BoardUI board, int r, int c)
    {
        var cats = 0;
        for (var k = r + 1; k < board.lstCell.Count; k++)
            if (bm.SafeGetCell(board.boardNumber, k, c) is { cellType: CellType.catBlack or CellType.catWhite }) cats++;
        return cats;
    }

    /// <summary>The goals still open, by the family of the kinds that feed them (a two-layer heart feeds a heart goal).</summary>
    public sealed class OpenGoals
    {
        private readonly HashSet<CellType> kinds = [];
        private readonly HashSet<int> bgFamilies = [], tileFamilies = [];
        // Spreading cells grow only in a move that hits none of them: while the board holds fewer
        // than the goal still needs, hitting one costs the growth the goal waits for.
        private readonly bool letSpreadGrow;

        public OpenGoals(BoardManager bm)
        {
            var spreadNeeded = 0;
            foreach (var goal in bm.lstLevelGoalOnBoard)
            {
                if (goal.remainRequire <= 0) continue;
                if (goal.cellType != CellType.notSet) kinds.Add(Family(goal.cellType));
                if (goal.bgObstacleType != BgObstacleType.notSet) bgFamilies.Add(IceFamily((int)goal.bgObstacleType));
                if (goal.tileObstacleType != TileObstacleType.notSet) tileFamilies.Add(IceFamily((int)goal.tileObstacleType));
                if (Family(goal.cellType) == CellType.spread1) spreadNeeded += goal.remainRequire;
            }
            WantsCats = kinds.Contains(CellType.catBlack);
            if (spreadNeeded == 0) return;
            var spreads = 0;
            foreach (var board in bm.lstBoardUI)
                foreach (var row in board.lstCell)
                    foreach (var cell in row)
                        if (cell?.cellData is { isSpread: true }) spreads++;
            letSpreadGrow = spreads < spreadNeeded;
        }

        public bool WantsCats { get; }

        /// <summary>What hitting a cell of this kind does for the goals: a piece, nothing, or a piece's worth of harm.</summary>
        public float Weight(CellType type)
        {
            if (type is CellType.catBlack or CellType.catWhite || !kinds.Contains(Family(type))) return 0;
            return letSpreadGrow && Family(type) == CellType.spread1 ? -GoalPiece : GoalPiece;
        }

        public bool Wants(BgObstacleType type) => bgFamilies.Contains(IceFamily((int)type));

        public bool Wants(TileObstacleType type) => tileFamilies.Contains(IceFamily((int)type));

        // Ice of either layer is one family; each kind of chain is its own.
        private static int IceFamily(int type) => type is 1 or 2 ? 1 : type;

        /// <summary>The kind a goal counts, for any layer or stage of it.</summary>
        public static CellType Family(CellType type) => type switch
        {
            CellType.catWhite => CellType.catBlack,
            CellType.heart2 => CellType.heart1,
            CellType.spread2 => CellType.spread1,
            > CellType.flowerStand1 and <= CellType.flowerStand5 => CellType.flowerStand1,
            >= CellType.whiteBottleBall and <= CellType.whiteBottle5 => CellType.whiteBottleBall,
            >= CellType.trayCakeBottomLeft1 and <= CellType.trayCakeTopRight3 => CellType.trayCakeBottomLeft1,
            // A machine's candies are its colour.
            >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3 => CellType.type01 + ((int)type - 1631) / 10,
            _ => type,
        };
    }

    // The grid with the two tiles traded.
    private readonly struct Swapped(BoardManager bm, CellOnBoard a, CellOnBoard b)
    {
        public CellOnBoard? Cell(int r, int c)
        {
            if (r == a.row && c == a.col) return b;
            if (r == b.row && c == b.col) return a;
            return bm.SafeGetCell(a.boardNumber, r, c);
        }

        /// <summary>How many tiles of the colour follow (r, c) in the direction (dr, dc).</summary>
        public int Run(CellType colour, int r, int c, int dr, int dc)
        {
            var n = 0;
            for (r += dr, c += dc; Cell(r, c) is { } cell && BoardManager.ToNormalType(cell) == colour; r += dr, c += dc) n++;
            return n;
        }
    }
}
