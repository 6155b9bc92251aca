using BenchmarkDotNet.Attributes;
using Moonpetal.Benchmarks.Boards;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>A rule benchmark run on each kind of shipped board, with the memory it allocates.</summary>
[MemoryDiagnoser]
public abstract class EachBoardKindBenchmark
{
    [Params(ShippedLevels.Plain, ShippedLevels.Walls, ShippedLevels.WallsIceAndHoles)]
    public int Level { get; set; }
}
