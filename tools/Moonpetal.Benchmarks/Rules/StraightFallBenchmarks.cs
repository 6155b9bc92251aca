using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>
/// The first straight pass after a rocket cleared the middle row: every stack above it moves down a
/// row. A pass moves tiles, so each one runs on a freshly laid board.
/// </summary>
[MemoryDiagnoser]
[OneCallPerIteration]
public class StraightFallBenchmarks
{
    [Params(ShippedLevels.Plain, ShippedLevels.Walls, ShippedLevels.WallsIceAndHoles)]
    public int Level { get; set; }

    private BlastedBoard board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BlastedBoard(Level);
        board.Blast(board.Rows / 2);
    }

    [IterationSetup]
    public void LayBlast() => board.Relay();

    [Benchmark]
    public bool StraightPass() => board.Board.FallDownCellAfterExplore_FallDownCell_2();
}
