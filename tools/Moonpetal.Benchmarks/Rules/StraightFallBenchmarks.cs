using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>
/// The first straight pass after a rocket cleared the middle row: every stack above it moves down
/// and the spawn row deals new tiles. A pass moves tiles, so each one runs on a freshly laid board,
/// one timed call per iteration; many iterations make up for the short calls.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(10)]
[IterationCount(200)]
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
