using Moonpetal.Engine.Randomness;

namespace Moonpetal.Forge.Levels.Generate;

/// <summary>The order in which a pattern fills a board: the cells it would take first score lowest.</summary>
internal enum PatternStyle
{
    Bottom,
    Middle,
    Centre,
    Ring,
    Checker,
    Diagonals,
    Stripes,
    Upper,
}

internal readonly record struct Spot(BoardSketch Board, int R, int C)
{
    public SketchCell Cell => Board[R, C];
}

/// <summary>
/// Picks cells for a feature in mirror pairs (a board's centre column alone), in a pattern's order,
/// so that what is placed reads as drawn rather than scattered.
/// </summary>
internal static class Patterns
{
    /// <summary>
    /// The share of a board's places that pinning features leave to tiles that swap: loose ones
    /// (<see cref="SketchCell.Loose"/>) beside another loose one. A move trades two such tiles and a
    /// shuffle trades only loose tiles among themselves: with too few of them the tiles a board
    /// starts with may hold no move however they are traded, and the level is lost unplayed.
    /// </summary>
    public const double SwapShare = 3 / 8.0;

    /// <summary>
    /// About <paramref name="count"/> cells that pass <paramref name="allowed"/>, as mirror groups in
    /// the pattern's order: an odd count may end on a pair, one cell more, rather than on a stray
    /// centre cell away from the pattern. <paramref name="perRow"/> caps what any
    /// row of a board may hold of cells the test <paramref name="counted"/> marks, so no row is sealed.
    /// A feature that <paramref name="pins"/> the tiles it takes leaves every board at least
    /// <see cref="SwapShare"/> of its places to tiles that swap, and <paramref name="reserve"/> more.
    /// </summary>
    public static List<Spot[]> Pick(IEnumerable<BoardSketch> boards, int count, Func<Spot, bool> allowed, PatternStyle style,
        RandomSource random, int perRow = int.MaxValue, Func<SketchCell, bool>? counted = null, bool pins = false, int reserve = 0)
    {
        var groups = new List<(double Score, Spot[] Group)>();
        foreach (var board in boards)
        {
            for (var r = 0; r < board.Rows; r++)
                for (var c = 0; c <= board.Mirror(c); c++)
                {
                    var a = new Spot(board, r, c);
                    var b = new Spot(board, r, board.Mirror(c));
                    if (!board.Has(r, c) || !board.Has(r, b.C) || !allowed(a) || !allowed(b)) continue;
                    Spot[] group = c == b.C ? [a] : [a, b];
                    groups.Add((Score(style, board, r, c) + random.Value * 0.5, group));
                }
        }
        groups.Sort((x, y) => x.Score.CompareTo(y.Score));

        var taken = new List<Spot[]>();
        var left = count;
        var rowLoad = new Dictionary<(BoardSketch, int), int>();
        var pinned = new HashSet<Spot>();
        foreach (var (_, group) in groups)
        {
            if (left <= 0) break;
            if (!Fits(group) || (pins && !KeepsSwaps(group))) continue;
            taken.Add(group);
            left -= group.Length;
            var key = (group[0].Board, group[0].R);
            rowLoad[key] = Load(key) + group.Length;
            if (pins) pinned.UnionWith(group);
        }
        return taken;

        // The board keeps its share of tiles that swap with the group pinned as well.
        bool KeepsSwaps(Spot[] group)
        {
            if (!group.Any(s => s.Cell.Loose)) return true;
            var board = group[0].Board;
            pinned.UnionWith(group);
            var places = board.Positions().ToList();
            var swapping = places.Count(p => Loose(board, p.R, p.C)
                && (Loose(board, p.R + 1, p.C) || Loose(board, p.R - 1, p.C) || Loose(board, p.R, p.C + 1) || Loose(board, p.R, p.C - 1)));
            pinned.ExceptWith(group);
            return swapping >= Math.Ceiling(places.Count * SwapShare) + reserve;
        }

        bool Loose(BoardSketch board, int r, int c) => board.Has(r, c) && board[r, c].Loose && !pinned.Contains(new Spot(board, r, c));

        int Load((BoardSketch Board, int R) key)
        {
            if (!rowLoad.TryGetValue(key, out var load))
            {
                load = counted is null ? 0 : Enumerable.Range(0, key.Board.Cols).Count(c => key.Board.Has(key.R, c) && counted(key.Board[key.R, c]));
                rowLoad[key] = load;
            }
            return load;
        }

        bool Fits(Spot[] group) => Load((group[0].Board, group[0].R)) + group.Length <= perRow;
    }

    private static double Score(PatternStyle style, BoardSketch board, int r, int c)
    {
        var mid = (board.Rows - 1) / 2.0;
        var u = Math.Abs(c - (board.Cols - 1) / 2.0);
        var side = Math.Min(c, board.Mirror(c));
        var dr = Math.Abs(r - mid);
        return style switch
        {
            PatternStyle.Bottom => r * 10 + u,
            PatternStyle.Middle => dr * 10 + u,
            PatternStyle.Centre => u + dr,
            PatternStyle.Ring => Math.Min(Math.Min(r, board.Rows - 1 - r), side) * 10 + dr,
            PatternStyle.Checker => ((r + c) % 2 == 0 ? 0 : 100) + dr * 3 + u,
            PatternStyle.Diagonals => Math.Abs(u - dr) * 10 + dr,
            PatternStyle.Stripes => (side % 2 == 1 ? 0 : 100) + dr * 2,
            _ => (board.Rows - 1 - r) * 10 + u,
        };
    }
}
