/*
 * Runs the board benchmark on the real content and requires thirty moves, at least as many frames,
 * and zero bytes allocated per ready frame.
 */
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Bench;

namespace Moonpetal.Forge.Tests;

public class BenchCommandTests
{
    [Fact]
    public void The_board_benchmark_plays_its_moves_and_a_ready_board_allocates_nothing_per_frame()
    {
        var result = new BoardBenchmark(new FileContentSource(FileContentSource.FindContentRoot())).Run(2, 30, 1);
        Assert.Equal(30, result.Moves);
        Assert.True(result.Frames >= 30);
        Assert.Equal(0, result.BytesPerReadyFrame);
    }
}
