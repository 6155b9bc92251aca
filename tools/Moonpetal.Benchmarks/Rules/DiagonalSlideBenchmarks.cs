using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>
/// The first diagonal pass after a blast, once the straight falls are done: tiles slide past walls
/// and ice into the holes below them. The blasted row is the lowest one that leaves such a hole, so
/// only levels with walls or ice take part.
/// </summary>
[MemoryDiagnoser]
[OneCallPerIteration]
public class DiagonalSlideBenchmarks
{
    [Params(ShippedLevels.Walls, ShippedLevels.WallsIceAndHoles)]
    public int Level { get; set; }

    private BlastedBoard board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BlastedBoard(Level);
        for (var row = 0; row < board.Rows; row++)
        {
            board.Blast(row);
            LayBlast();
            if (DiagonalPass()) return;
        }
        throw new InvalidOperationException($"no blasted row of level {Level} leaves a hole that a slide fills");
    }

    [IterationSetup]
    public void LayBlast()
    {
        board.LayAnew();
        board.FallStraight();
    }

    [Benchmark]
    public bool DiagonalPass() => board.Board.FallDownCellAfterExplore_FallDownCell_2_CrossFalldownOnly();
}
