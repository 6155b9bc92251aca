using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Board;

/// <summary>Cats, count-down bombs, spreading cells and ghosts, each through a real move.</summary>
public class SpecialCellTests
{
    // No line of three; dragging (1,4) onto (0,4) makes a line of 1s in row 1, columns 2 to 4.
    internal static readonly string[] RightLine =
    [
        "36543",
        "43654",
        "54365",
        "54112",
        "65321",
    ];

    internal static BoardWorld World(string[] rows, Func<int, int, string?>? extra = null, string goal = "[{\"t\": 6, \"require\": 99}]",
        string? tray = null, int seed = 1)
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, extra, tray: tray)], goal), seed: seed);
        world.Paint(rows);
        return world.Start();
    }

    internal static void PlayRightLine(BoardWorld world) => world.Drag(world.Cell(1, 4), world.Cell(0, 4));

    private static bool Lost(BoardWorld world) =>
        world.RunUntil(() => world.Popup(Defines.PrefabName.levelLose) is not null, 2000);

    [Fact]
    public void A_cat_that_falls_onto_a_collect_point_is_collected_and_the_board_falls_again()
    {
        // The cat at (2,3) falls to (1,3), the collect point, when the line under it explodes.
        var world = World(Replace(RightLine, 2, 3, 'c'), (r, c) => r == 1 && c == 3 ? "\"ccpoint\": 1" : null, "[{\"t\": 1001, \"require\": 1}, {\"t\": 6, \"require\": 99}]");
        var goal = world.Bm.lstLevelGoalOnBoard[0];

        PlayRightLine(world);
        Assert.True(world.RunUntilReady());

        Assert.NotEqual(CellType.catBlack, world.Cell(1, 3).cellType);
        Assert.All(world.Bm.GetListCellOnBoard(1).SelectMany(row => row), cell => Assert.NotEqual(CellType.empty, cell.cellType));
        Assert.True(world.RunUntil(() => goal.remainRequire == 0, 100), "the cat's icon reaches its goal");
    }

    public static TheoryData<int, int, int, string> CountDowns => new()
    {
        // row, col, counter: where the bomb stands, then what the move leaves.
        { 4, 4, 3, "ticks to 2" },
        { 4, 4, 1, "lost" },
        // At (1,3) the bomb of colour 1 is part of the line: cleared in the cascade, no loss.
        { 1, 3, 1, "won" },
    };

    [Theory]
    [MemberData(nameof(CountDowns))]
    public void A_count_down_bomb_ticks_after_a_move_and_at_zero_loses_the_level_even_when_the_move_reaches_the_goals(int row, int col, int counter, string outcome)
    {
        var colour = BoardText.TypeOf(RightLine[4 - row][col]);
        var rows = Replace(RightLine, row, col, '?');
        // The line of 1s reaches the goal, except where the bomb only ticks.
        var goal = outcome == "ticks to 2" ? 99 : 2;
        var world = World(rows, (r, c) => r == row && c == col ? $"\"t\": {1620 + (int)colour}, \"bcd\": {counter}" : null,
            $"[{{\"t\": 1, \"require\": {goal}}}]");
        var bm = world.Bm;
        var bomb = world.Cell(row, col);

        PlayRightLine(world);
        switch (outcome)
        {
            case "ticks to 2":
                Assert.True(world.RunUntilReady());
                Assert.Equal(2, bomb.cellData.bombCountDown);
                Assert.Equal("2", bomb.textBombCountDown!.Text);
                break;
            case "lost":
                Assert.True(world.RunUntilState(GameBoardState.runningBombCountDownExploreEffect));
                var exploded = world.Host.Time.TimeAsDouble;
                Assert.Equal(CellType.empty, bomb.cellType);
                Assert.True(world.RunUntilState(GameBoardState.lose));
                Assert.InRange(world.Host.Time.TimeAsDouble - exploded, 0.49, 0.55);
                Assert.False(bm.hasCheckSpread || bm.hasCheckGhost, "spread and ghosts do not act in a lost move");
                Assert.True(Lost(world));
                break;
            default:
                Assert.True(world.RunUntilState(GameBoardState.win));
                Assert.False(world.Logged("ChangeToLoseState"));
                break;
        }
    }

    public static TheoryData<int, int, string> Spreads => new()
    {
        // Beside the line the spreading cell takes a next-to hit and does not grow.
        { 0, 2, "hit" },
        // Far from it, it grows by one cell.
        { 4, 0, "grows" },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void A_spreading_cell_grows_by_one_only_after_a_move_in_which_none_was_hit_beside_a_match(int row, int col, string outcome)
    {
        var world = World(Replace(RightLine, row, col, 'S'));
        var bm = world.Bm;
        int SpreadCount() => bm.GetListCellOnBoard(1).SelectMany(x => x).Count(cell => cell.cellData.isSpread);

        PlayRightLine(world);
        Assert.True(world.RunUntilReady());

        if (outcome == "hit")
        {
            Assert.Equal(CellType.spread1, world.Cell(row, col).cellType);
            Assert.Equal(1, SpreadCount());
            return;
        }
        Assert.Equal(2, SpreadCount());
        var grown = bm.currentUsingSpread!;
        Assert.Equal(CellType.spread1, grown.cellType);
        Assert.Equal(1, Math.Abs(grown.row - row) + Math.Abs(grown.col - col));
    }

    [Fact]
    public void A_spreading_cell_without_room_lets_another_grow_and_with_none_nothing_grows()
    {
        // The spreading cell at (4,0) is boxed in by rocks and the edge; the one at (0,4) has (0,3) free.
        var world = World(["sk345", "k5634", "56345", "2114k", "1235s"]);
        var bm = world.Bm;
        bm.currentUsingSpread = world.Cell(4, 0);

        Assert.Same(world.Cell(0, 3), bm.GetCurrentUsingSpread());
        Assert.Null(bm.currentUsingSpread);

        world.Cell(0, 3).UpgradeToBooster(BoosterType.bomb);
        Assert.Null(bm.GetCurrentUsingSpread());
    }

    public static TheoryData<string, string?, int> GhostClimbs => new()
    {
        // What stands above the ghost at (2,1), and the row the ghost ends the move in.
        { "3", null, 3 },
        { "3", "\"hhb\": 1", 2 },
        { "k", null, 2 },
    };

    [Theory]
    [MemberData(nameof(GhostClimbs))]
    public void A_ghost_climbs_one_row_per_move_unless_a_wall_or_a_blocker_is_above_it(string above, string? aboveKeys, int endRow)
    {
        var rows = Replace(Replace(RightLine, 2, 1, 'g'), 3, 1, above[0]);
        var world = World(rows, (r, c) => r == 3 && c == 1 ? aboveKeys : null);
        var ghost = world.Cell(2, 1);

        PlayRightLine(world);
        Assert.True(world.RunUntilReady());

        Assert.Equal(CellType.ghost, ghost.cellType);
        Assert.Equal((endRow, 1), (ghost.row, ghost.col));
        Assert.Equal(world.Bm.GetCellPos(1, endRow, 1), ghost.transform.position);
    }

    [Fact]
    public void Two_ghosts_one_in_the_top_cell_of_its_column_none_moves_and_the_level_is_lost()
    {
        var world = World(Replace(Replace(RightLine, 4, 0, 'g'), 2, 1, 'g'));
        var climber = world.Cell(2, 1);
        var start = climber.transform.position;

        PlayRightLine(world);
        Assert.True(world.RunUntilState(GameBoardState.runningGhostAtTopEffect));
        var found = world.Host.Time.TimeAsDouble;
        Assert.True(world.RunUntilState(GameBoardState.lose));

        Assert.InRange(world.Host.Time.TimeAsDouble - found, 0.54, 0.6);
        Assert.Equal((2, 1), (climber.row, climber.col));
        Assert.Equal(start, climber.transform.position);
        Assert.True(world.Cell(4, 0).spriteTile.Transform.LocalScale.X > 1.2f, "the ghost at the top swells");
    }

    [Fact]
    public void The_tile_a_ghost_brings_down_explodes_when_it_completes_a_line()
    {
        // After the move's fall the ghost stands at (2,2) beside two 6s, under a 6 that it brings down.
        var rows = Replace(Replace(Replace(Replace(RightLine, 3, 2, 'g'), 3, 3, '6'), 3, 4, '6'), 4, 2, '6');
        var world = World(rows);

        PlayRightLine(world);
        Assert.True(world.RunUntilState(GameBoardState.cellSwapWithGhost));
        var wave = world.Wave();

        Assert.Equal(["2,2", "2,3", "2,4"], wave.lstAllMatched.Select(c => c.row + "," + c.col).Order());
        Assert.Equal(CellType.ghost, world.Cell(3, 2).cellType);
    }

    // The end-of-move checks skip kinds the board has been found without; a tile that becomes one
    // later must be found again.
    [Theory]
    [InlineData("cat")]
    [InlineData("ghost")]
    [InlineData("spread")]
    [InlineData("bombCountDown")]
    [InlineData("bombHalf")]
    public void A_special_kind_that_appears_after_a_move_without_one_is_found_by_its_check(string kind)
    {
        var world = World(RightLine, (r, c) => r == 1 && c == 3 ? "\"ccpoint\": 1" : null);
        var bm = world.Bm;
        PlayRightLine(world);
        Assert.True(world.RunUntilReady());
        var cell = world.Cell(1, 3);
        Assert.False(Found(), "no " + kind + " before it appears");

        switch (kind)
        {
            case "cat": cell.ChangeCellType(CellType.catBlack); break;
            case "ghost": cell.ChangeCellType(CellType.ghost); break;
            case "spread": cell.ChangeCellType(CellType.spread1); break;
            case "bombCountDown":
                cell.cellData.bombCountDown = 1;
                cell.ChangeCellType(CellType.type02_bombCountDown);
                break;
            case "bombHalf": cell.UpgradeToBooster(BoosterType.bombHalf); break;
        }
        Assert.True(Found(), kind + " is found once a tile becomes one");

        bool Found() => kind switch
        {
            "cat" => bm.CheckCatAtBottom(),
            "ghost" => bm.GetListGhost().Contains(cell),
            "spread" => bm.GetCurrentUsingSpread() is not null,
            "bombCountDown" => bm.GetListBombCountDownWillExplore().Contains(cell),
            _ => bm.ExploreAllBombHalf(),
        };
    }

    /// <summary>The rows with one cell's character replaced; rows are drawn top first.</summary>
    internal static string[] Replace(string[] rows, int row, int col, char cell)
    {
        var copy = (string[])rows.Clone();
        var line = copy[rows.Length - 1 - row].ToCharArray();
        line[col] = cell;
        copy[rows.Length - 1 - row] = new string(line);
        return copy;
    }
}
