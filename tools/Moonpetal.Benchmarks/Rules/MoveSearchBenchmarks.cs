using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;
using Moonpetal.Game.Board;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>The search for swaps that would be accepted, on a ready board. It changes no tile.</summary>
public class MoveSearchBenchmarks : EachBoardKindBenchmark
{
    private BoardManager board = null!;

    [GlobalSetup]
    public void Setup() => board = new ReadyBoard(Level).Board;

    // A search in play follows a change of the board, so none here reuses what the last one read.

    /// <summary>Every possible move, as the idle hint and auto-play collect them to pick one.</summary>
    [Benchmark]
    public bool AllMoves()
    {
        board.NoteBoardChange();
        return board.GetRandom2CellCanMatch(out _, out _);
    }

    /// <summary>Up to the first possible move, as every settled board is asked whether it needs a shuffle.</summary>
    [Benchmark]
    public bool AnyMove()
    {
        board.NoteBoardChange();
        return !board.IsNoMoreMove();
    }

    /// <summary>As the end of an auto-played move: whether the settled board has a move, again once it is ready, then every move, to play one.</summary>
    [Benchmark]
    public bool SettledThenPlayed()
    {
        board.NoteBoardChange();
        return !board.IsNoMoreMove() && !board.IsNoMoreMove() && board.GetRandom2CellCanMatch(out _, out _);
    }
}
