/*
 * Checks three motions of a board cell: falling along queued legs, swapping with an automatic
 * return, and gathering into a root cell that becomes a booster. Each test builds a board in a
 * BoardViewWorld, starts the motion and drives the host's simulated clock until
 * isMoveToDestComplete is set. The timed tests read the clock just before the start, so the
 * difference is the motion's own duration.
 */
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Tests.Level;

namespace Moonpetal.Game.Tests.BoardView;

public class CellMotionTests
{
    private static CellOnBoard Tile(BoardViewWorld world, out BoardUI board)
    {
        board = world.Board(LevelFixture.BoardText(3, 3));
        return board.lstCell[2][1];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fall_along_legs_lands_exactly_at_its_time(bool skipToDeadlines)
    {
        var world = new BoardViewWorld(skipToDeadlines);
        var config = GameConfig.me;
        // Whole frames of the fixed 1/48 s step, so both hosts must land on the same instant.
        config.falldownDelayEachCell = 0.125f;
        var cell = Tile(world, out _);
        var start = cell.transform.position;
        var a = start - new Vector3(0, 1, 0);
        var b = a - new Vector3(0, 1, 0);
        var c = b + new Vector3(1, -1, 0);
        var d = c - new Vector3(0, 1, 0);
        cell.UpdatePathFalldownNormal(a, FallDownPathType.Default, 1);
        cell.UpdatePathFalldownNormal(b, FallDownPathType.Default, 5);
        cell.UpdatePathFalldownNormal(c, FallDownPathType.CrossLeft, 0);
        cell.UpdatePathFalldownNormal(d, FallDownPathType.Default, 0);
        // Four points make three legs: the step from a to b goes on straight down with the same
        // path type, so it lengthens the first leg instead of adding one.
        Assert.Equal(3, cell.lstPath.Count);
        Assert.Equal([start, b, c], cell.lstPath.Select(p => p.pos1));
        Assert.Equal([b, c, d], cell.lstPath.Select(p => p.pos2));

        var begin = world.Host.Time.TimeAsDouble;
        cell.StartFalldown();
        // The legs are 2, about 1.41 and 1 units long, after a single delay of 0.125 s. The 5
        // passed with the merged point b therefore adds no waiting.
        var expected = 0.125 + (2 + MathF.Sqrt(2) + 1) / config.falldownCellSpeed;
        Assert.False(cell.isMoveToDestComplete);
        Assert.True(world.Host.RunUntil(() => cell.isMoveToDestComplete, 200));
        // Skipping lands on the deadline itself, while fixed stepping may notice the end up to a
        // frame late.
        var tolerance = skipToDeadlines ? 1e-4 : 1.0 / 48;
        Assert.Equal(expected, world.Host.Time.TimeAsDouble - begin, tolerance);
        Assert.Equal(d, cell.transform.position);
        Assert.Empty(cell.lstPath);
        Assert.False(cell.IsWalking);
    }

    [Fact]
    public void Swap_and_return_ends_where_it_started_after_twice_the_swap_time()
    {
        var world = new BoardViewWorld();
        var cell = Tile(world, out _);
        var start = cell.transform.position;
        cell.SelectMe();
        var begin = world.Host.Time.TimeAsDouble;
        cell.StartMoveToDestSwapCellAndAutoBack(start + Vector3.UnitX);
        Assert.Equal(Vector3.One, cell.spriteTile.Transform.LocalScale);
        // Just past one swap time only the outward half is done, so the flag must still be false.
        world.Host.RunSeconds(GameConfig.me.swapCellSpeed + 0.01);
        Assert.False(cell.isMoveToDestComplete);
        Assert.True(world.Host.RunUntil(() => cell.isMoveToDestComplete, 100));
        Assert.Equal(2 * GameConfig.me.swapCellSpeed, world.Host.Time.TimeAsDouble - begin, 1.0 / 48);
        Assert.Equal(start, cell.transform.position);
    }

    [Fact]
    public void In_a_group_of_five_only_the_fourth_arrival_makes_the_booster()
    {
        var world = new BoardViewWorld();
        var board = world.Board(LevelFixture.BoardText(1, 5, (_, c) => "\"t\": 2"));
        var cells = board.lstCell[0];
        var group = new MatchedCreateBoosterData<CellOnBoard> { rootCell = cells[2], lstMatchedCell = [.. cells], boosterType = BoosterType.rubik };
        var done = new List<int>();
        var moving = cells.Where(c => c != cells[2]).ToList();
        var starts = moving.Select(c => c.transform.position).ToList();
        foreach (var cell in moving) cell.StartMoveToDestCreateBooster(group, g => done.Add(g.totalMoveToRootCell));

        world.Host.RunUntil(() => moving.All(c => c.isMoveToDestComplete), 100);
        // The callback records the arrival count, so a lone 4 shows both that it ran once and that
        // it waited for the last of the four moving cells. The root is the fifth member and stays
        // put.
        Assert.Equal([4], done);
        Assert.Equal(4, group.totalMoveToRootCell);
        Assert.Equal(BoosterType.rubik, cells[2].cellData.boosterType);
        Assert.False(cells[2].IsHideMe());
        Assert.All(moving, c => Assert.True(c.IsHideMe()));
        Assert.All(moving, c => Assert.Equal(CellType.empty, c.cellType));
        // Though hidden and emptied, the moved cells stand at their starting places again.
        Assert.Equal(starts, moving.Select(c => c.transform.position));
    }
}
