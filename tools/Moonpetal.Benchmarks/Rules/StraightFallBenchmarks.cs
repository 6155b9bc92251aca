using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>
/// The falls after a rocket cleared the middle row: the first straight pass, in which every stack
/// above it moves down a row, and the whole fall as a wave computes it, straight passes and
/// diagonal slides until the board is full. Both move tiles, so each runs on a freshly laid board.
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

    [Benchmark]
    public bool WholeFall()
    {
        board.Board.FallDownCellAfterExplore_FallDownCell();
        return board.Board.lstFallingDownCell.Count > 0;
    }
}
