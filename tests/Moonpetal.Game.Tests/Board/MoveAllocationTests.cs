using Moonpetal.Game.Board;

namespace Moonpetal.Game.Tests.Board;

public class MoveAllocationTests
{
    // A plain move (a swap, a wave, a fall, a refill) reuses what the board keeps: about 1 KB is
    // left, mostly the score text and the move search. The first moves fill the board's pools,
    // and moves with boosters build their effects, so the median of the later moves is measured.
    private const long plainMoveBytes = 1280;

    [Fact]
    public void Moves_on_a_settled_board_allocate_little()
    {
        var rows = Enumerable.Repeat("00000000", 8).ToArray();
        var world = new BoardWorld(BoardText.Single(rows, goal: "[{\"t\": 1, \"require\": 9999}]", move: 200), skipToDeadlines: true).Start();
        // Log lines are put together only for a listener; the test's own would count here.
        world.Host.Logger.Enabled = false;
        var bm = world.Bm;
        var perMove = new List<long>();
        for (var move = 0; move < 40; move++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bm.AutoPlay();
            Assert.NotEqual(GameBoardState.ready, bm.gameBoardState);
            var settled = world.RunUntilReady();
            perMove.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(settled, "move " + move + " settles");
        }
        var steady = perMove.Skip(10).Order().ToList();
        var median = steady[steady.Count / 2];
        Assert.True(median <= plainMoveBytes, $"a move allocates {median} bytes (median of moves 10-39: {string.Join(" ", steady)})");
    }
}
