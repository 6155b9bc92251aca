using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>
/// The first straight pass after a rocket cleared the middle row: every stack above it moves down a
/// row. A pass moves tiles, so each one runs on a freshly laid board.
/// </summary>
[OneCallPerIteration]
public class StraightFallBenchmarks : EachBoardKindBenchmark
{
    private BlastedBoard board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BlastedBoard(Level);
        board.Blast(board.Rows / 2);
    }

    [IterationSetup]
    public void LayBlast() => board.LayAnew();

    [Benchmark]
    public bool StraightPass() => board.Board.FallDownCellAfterExplore_FallDownCell_2();
}
