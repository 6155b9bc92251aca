using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>The search for lines of three or more, on a ready board with an accepted move swapped in. It changes no tile.</summary>
public class MatchSearchBenchmarks : EachBoardKindBenchmark
{
    private BoardManager board = null!;
    private List<CellOnBoard> swapped = null!, everyTile = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new ReadyBoard(Level).Board;
        // The move auto-play would make, swapped as an accepted move swaps it.
        if (!board.GetRandom2CellCanMatch(out var tile, out var neighbour)) throw new InvalidOperationException($"level {Level} has no move");
        board.SwapCellData(tile!, neighbour!);
        swapped = [tile!, neighbour!];
        everyTile = board.ListCells(static _ => true);
    }

    /// <summary>As after a swap: the search starts from the two swapped tiles.</summary>
    [Benchmark]
    public MatchedCellResult<CellOnBoard> AfterSwap() => board.GetAllMatchCell(swapped, true);

    /// <summary>As after a fall that moved every tile: the search starts from all of them.</summary>
    [Benchmark]
    public MatchedCellResult<CellOnBoard> AfterFullFall() => board.GetAllMatchCell(everyTile, false);
}
