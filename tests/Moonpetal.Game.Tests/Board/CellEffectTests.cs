/*
 * Plays small text-described boards on a headless host and checks how the special cells answer a
 * hit. Most tests build a BoardWorld from rows of characters, with a callback that adds JSON keys
 * to single cells, then hit a cell through the board manager or play the prepared line, and step
 * time until a condition holds. Pieces in flight are seen by counting active objects in the
 * effects container, while the board manager's lists, state and goals show the outcome. Rows count
 * from the bottom, so the last string of a board is row 0.
 */
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using static Moonpetal.Game.Tests.Board.SpecialCellTests;

namespace Moonpetal.Game.Tests.Board;

/// <summary>Butterflies, candy machines, white bottles and cake trays.</summary>
public class CellEffectTests
{
    private static string Pos(CellOnBoard cell) => cell.row + "," + cell.col;

    /// <summary>
    /// Counts only direct children that are still active, so a flyer that has landed and been
    /// switched off or removed drops out. Zero can therefore mean that none was launched or that
    /// all have finished.
    /// </summary>
    private static int ActiveFlights(BoardWorld world, string name)
    {
        var container = world.Bm.gameConfig.tfFxContainer!;
        return Enumerable.Range(0, container.ChildCount).Select(container.GetChild).Count(tf => tf.GameObject.Name == name && tf.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_butterfly_takes_targets_from_the_first_list_that_has_any_and_each_entry_once()
    {
        // Created before any cell and only for its side effect, as the result is discarded.
        _ = new Engine.Hosting.HeadlessHost();
        CellOnBoard[] Cells(int n) => Enumerable.Range(0, n).Select(_ => new CellOnBoard()).ToArray();
        var (obstacle, special, question, plain) = (Cells(2), Cells(1), Cells(1), Cells(2));
        // The picker gets copies, so the arrays keep the expected members whatever the calls do to
        // the lists.
        List<CellOnBoard> o = [.. obstacle], s = [.. special], q = [.. question], p = [.. plain];

        // Six cells and seven calls (2 + 1 + 1 + 2, then one too many), so the last must give
        // null. The argument order, plain first, is not the order of preference, which is
        // obstacle, special, question, plain.
        var taken = Enumerable.Range(0, 7).Select(_ => BoardManager.TakeCellForButterFly(p, s, o, q)).ToList();

        // Compared as sets because the order inside one list is left open; two picks equal to a
        // set of two also proves that neither came twice.
        Assert.Equal(obstacle.ToHashSet<CellOnBoard?>(), taken.Take(2).ToHashSet());
        Assert.Same(special[0], taken[2]);
        Assert.Same(question[0], taken[3]);
        Assert.Equal(plain.ToHashSet<CellOnBoard?>(), taken.Skip(4).Take(2).ToHashSet());
        Assert.Null(taken[6]);
    }

    [Fact]
    public void Two_butterflies_in_a_line_send_six_butterflies_chained_tiles_first_and_their_wave_hits_the_targets()
    {
        // Butterflies of colour 1 at (1,2) and (1,3) in the line; chains on three tiles; a heart.
        var rows = Replace(Replace(Replace(RightLine, 1, 2, '?'), 1, 3, '?'), 4, 4, 'h');
        // A '?' in the rows gets its kind from "t" here, while the chained cells keep their
        // painted tile and only gain "tot".
        string? Keys(int r, int c) => (r, c) switch
        {
            (1, 2) or (1, 3) => "\"t\": 1501",
            (4, 0) or (4, 1) or (3, 0) => "\"tot\": 3",
            _ => null,
        };
        var world = World(rows, Keys);
        var bm = world.Bm;
        var chained = new[] { world.Cell(4, 0), world.Cell(4, 1), world.Cell(3, 0) };

        PlayRightLine(world);
        Assert.True(world.RunUntil(() => bm.totalButterFly == 6, 500), "six butterflies fly");
        Assert.Equal(6, ActiveFlights(world, Defines.PrefabName.butterFlyMoveToGoal));
        Assert.True(world.RunUntil(() => chained.All(cell => !bm.HasTileObstacle(cell)), 500), "the follow-up wave hits the chains");

        Assert.Equal(6, bm.lstCellExploreByButterFly.Count);
        // The first argument of Assert.Subset is the expected superset, so this demands that all
        // three chained tiles are among the targets, not that the targets are only those.
        Assert.Subset(bm.lstCellExploreByButterFly.ToHashSet(), chained.ToHashSet());
        Assert.Contains(world.Cell(4, 4), bm.lstCellExploreByButterFly);
        // Only the heart stands in two lists (special and plain), so only it may be taken twice.
        Assert.All(bm.lstCellExploreByButterFly.GroupBy(c => c).Where(g => g.Count() > 1), g => Assert.Equal(world.Cell(4, 4), g.Key));
        Assert.True(world.RunUntilReady());
    }

    /// <summary>
    /// Columns are hits, final stage and times listed. Hit 2 reaches stage 3 and lists the machine,
    /// hit 3 puts it back to stage 1 without listing it, and hits 4 and 5 fill it again for a
    /// second entry.
    /// </summary>
    public static TheoryData<int, CellType, int> MachineHits => new()
    {
        { 2, CellType.type01_candyMachine3, 1 },
        { 3, CellType.type01_candyMachine1, 1 },
        { 5, CellType.type01_candyMachine3, 2 },
    };

    [Theory]
    [MemberData(nameof(MachineHits))]
    public void A_machine_is_listed_each_time_a_hit_fills_it_and_a_hit_on_a_full_one_starts_it_again(int hits, CellType stage, int listed)
    {
        var world = World(Replace(RightLine, 4, 0, '?'), (r, c) => r == 4 && c == 0 ? "\"t\": 1631" : null);
        var machine = world.Cell(4, 0);

        // The hits go straight to the cell with no time stepped between them, so nothing takes the
        // machine off the list before it is counted.
        for (var i = 0; i < hits; i++) world.Bm.ExploreOneCell(machine);

        Assert.Equal(stage, machine.cellType);
        Assert.Equal(listed, world.Bm.lstMachineWillMakeCandy.Count(m => m == machine));
    }

    // A machine of colour 1 among rocks; the only tiles it can paint are the three of row 0.
    private static readonly string[] MachineAmongRocks = ["k?kkk", "kkkkk", "235kk"];

    /// <summary>
    /// The machine stands at (2,1), the '?' in the first string. It is put on the waiting list by
    /// hand, as a hit that fills it would do, because CheckCompleteMachine is called without any
    /// hit before it.
    /// </summary>
    private static BoardWorld MachineWorld(string[] rows, Action<Engine.Hosting.HeadlessHost>? beforeBoard = null)
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, (r, c) => r == 2 && c == 1 ? "\"t\": 1633" : null)]), beforeBoard: beforeBoard);
        world.Paint(rows);
        world.Bm.lstMachineWillMakeCandy.Add(world.Cell(2, 1));
        return world;
    }

    [Fact]
    public void Candy_flies_from_the_machine_paints_tiles_its_colour_and_a_line_it_completes_explodes()
    {
        var world = MachineWorld(MachineAmongRocks);
        var bm = world.Bm;

        bm.CheckCompleteMachine();
        Assert.Equal(GameBoardState.candyCreateByMachineMoveToDest, bm.gameBoardState);
        // One flight for each paintable tile; candy uses the same flyer prefab as butterflies.
        Assert.Equal(3, ActiveFlights(world, Defines.PrefabName.butterFlyMoveToGoal));
        var wave = world.Wave();

        // Tiles 2, 3 and 5 have all become colour 1, which makes row 0 a line of three that
        // explodes with no move played.
        Assert.Equal(["0,0", "0,1", "0,2"], wave.lstAllMatched.Select(Pos).Order());
        Assert.Empty(bm.lstMachineWillMakeCandy);
        Assert.Equal(CellType.type01_candyMachine3, world.Cell(2, 1).cellType);
    }

    [Fact]
    public void A_full_machine_with_nothing_to_paint_is_let_go_and_the_board_goes_on()
    {
        // Only rocks surround the machine here, so there is no tile to fly to. It must still leave
        // the list and the board must not enter the flight state, where no landing would come to
        // end the wait.
        var world = MachineWorld(["k?kkk", "kkkkk", "kkkkk"]);

        world.Bm.CheckCompleteMachine();

        Assert.Empty(world.Bm.lstMachineWillMakeCandy);
        Assert.NotEqual(GameBoardState.candyCreateByMachineMoveToDest, world.Bm.gameBoardState);
        Assert.Equal(0, ActiveFlights(world, Defines.PrefabName.butterFlyMoveToGoal));
    }

    // A flyer template that makes nothing that can fly.
    private static void NoFlyer(Engine.Hosting.HeadlessHost host) =>
        host.Resources.RegisterTemplate(Defines.PrefabPath.common + Defines.PrefabName.butterFlyMoveToGoal, parent => new Engine.Scenes.GameObject("nothing", parent));

    [Fact]
    public void Without_a_flyer_to_show_candy_lands_at_once_and_nothing_waits_for_it()
    {
        var world = MachineWorld(MachineAmongRocks, NoFlyer);

        world.Bm.CheckCompleteMachine();

        // No time is stepped after the call, so landing, painting and finding the new line must
        // all happen inside CheckCompleteMachine.
        Assert.Equal(GameBoardState.exploringCell, world.Bm.gameBoardState);
        Assert.Equal(["0,0", "0,1", "0,2"], world.Wave().lstAllMatched.Select(Pos).Order());
    }

    [Fact]
    public void Without_a_flyer_to_show_butterflies_reach_their_targets_at_once()
    {
        var rows = Replace(Replace(RightLine, 1, 2, '?'), 1, 3, '?');
        // The goal of 99 is out of reach for one move, so the board returns to ready instead of
        // winning.
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, (r, c) => (r, c) is (1, 2) or (1, 3) ? "\"t\": 1501" : r == 4 && c == 0 ? "\"tot\": 3" : null)],
            "[{\"t\": 6, \"require\": 99}]"), beforeBoard: NoFlyer);
        world.Paint(rows);
        world.Start();
        var chained = world.Cell(4, 0);

        PlayRightLine(world);
        Assert.True(world.RunUntilReady());

        // The count must fall back to zero even for butterflies that were never shown.
        Assert.Equal(0, world.Bm.totalButterFly);
        Assert.False(world.Bm.HasTileObstacle(chained), "the chain was hit by a butterfly that never flew");
    }

    [Fact]
    public void A_level_five_bottle_sends_balls_while_the_goal_wants_them_and_loses_a_layer_per_hit()
    {
        // The goal names 1691 and the cell is 1696, yet its balls count towards it. The second
        // goal stays open, so meeting the first does not end the level.
        var world = World(Replace(RightLine, 4, 0, '?'), (r, c) => r == 4 && c == 0 ? "\"t\": 1696" : null,
            "[{\"t\": 1691, \"require\": 3}, {\"t\": 6, \"require\": 99}]");
        var bm = world.Bm;
        var bottle = world.Cell(4, 0);
        var goal = bm.lstLevelGoalOnBoard[0];
        var flights = new List<int>();
        var remain = new List<int>();

        for (var hit = 1; hit <= 5; hit++)
        {
            bm.ExploreOneCell(bottle);
            flights.Add(ActiveFlights(world, Defines.PrefabName.whiteBottleBallMoveToGoal));
            // Each ball lands before the next hit, so every count in flights belongs to one hit
            // alone.
            Assert.True(world.RunUntil(() => ActiveFlights(world, Defines.PrefabName.whiteBottleBallMoveToGoal) == 0, 200));
            remain.Add(goal.remainRequire);
        }

        // Three balls meet the goal of 3; hits 4 and 5 still take a layer each but send nothing,
        // and the fifth empties the cell.
        Assert.Equal([1, 1, 1, 0, 0], flights);
        Assert.Equal([2, 1, 0, 0, 0], remain);
        Assert.Equal(CellType.empty, bottle.cellType);
    }

    [Fact]
    public void A_move_whose_hit_sends_the_last_ball_wins_without_waiting_for_its_flight()
    {
        var world = World(Replace(RightLine, 4, 0, '?'), (r, c) => r == 4 && c == 0 ? "\"t\": 1692" : null, "[{\"t\": 1691, \"require\": 1}]");
        var bm = world.Bm;

        bm.ExploreCell(new MatchedCellResult<CellOnBoard> { lstAllMatched = { world.Cell(4, 0) } });

        Assert.True(world.RunUntilState(GameBoardState.win, 200));
        var goal = bm.lstLevelGoalOnBoard[0];
        // remainRequire falls when the ball is sent and lets the win go ahead, while remainShown
        // waits for the landing, so the two differ by the one ball in the air.
        Assert.Equal((0, 1), (goal.remainRequire, goal.remainShown));
        Assert.True(world.RunUntil(() => goal.remainShown == 0, 200), "the ball still lands on its slot");
    }

    /// <summary>
    /// One tray over the two by two square in the bottom left corner.
    /// </summary>
    private const string SquareTray = "[{\"node\": [{\"r\": 0, \"c\": 0}, {\"r\": 0, \"c\": 1}, {\"r\": 1, \"c\": 0}, {\"r\": 1, \"c\": 1}]}]";

    /// <summary>
    /// With 1610 the tray is complete; 1611 leaves the top right piece short of its last level, so
    /// the tray must stay.
    /// </summary>
    public static TheoryData<int> TopRightPieces => new() { 1610, 1611 };

    [Theory]
    [MemberData(nameof(TopRightPieces))]
    public void A_tray_of_four_last_level_pieces_leaves_and_every_plain_tile_explodes_a_bomb_staying_spent(int topRight)
    {
        var rows = Replace(Replace(Replace(Replace(RightLine, 0, 0, '?'), 0, 1, '?'), 1, 0, '?'), 1, 1, '?');
        string? Keys(int r, int c) => (r, c) switch
        {
            (0, 0) => "\"t\": 1601",
            (0, 1) => "\"t\": 1604",
            (1, 0) => "\"t\": 1607",
            (1, 1) => $"\"t\": {topRight}",
            (3, 3) => "\"bt\": 4",
            _ => null,
        };
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, Keys, tray: SquareTray)]));
        world.Paint(rows);
        var bm = world.Bm;
        var pieces = new[] { world.Cell(0, 0), world.Cell(0, 1), world.Cell(1, 0), world.Cell(1, 1) };
        var bomb = world.Cell(3, 3);
        // No move is played: closing the task popup is enough for the board to look at the tray.
        world.ClosePopup(Defines.PrefabName.levelTask);

        if (topRight == 1611)
        {
            Assert.True(world.RunUntilReady());
            Assert.False(world.Logged("ChangeToLoseState"));
            Assert.Equal(CellType.trayCakeTopRight2, world.Cell(1, 1).cellType);
            return;
        }
        Assert.True(world.RunUntilState(GameBoardState.runningTrayEffect));
        var finished = world.Host.Time.TimeAsDouble;
        var wave = world.Wave();

        // The tray effect runs for about one second between entering its state and the wave.
        Assert.InRange(world.Host.Time.TimeAsDouble - finished, 0.99, 1.05);
        Assert.All(pieces, piece => Assert.Equal(CellType.empty, piece.cellType));
        // The 21 cells hit and the four emptied pieces make 25, and the bomb is not reported as a
        // booster of this wave.
        Assert.Equal(21, wave.lstAllMatched.Count);
        Assert.Empty(wave.lstMatchedBooster);
        Assert.Equal(BoosterType.bombHalf, bomb.cellData.boosterType);
        // The result can be null between waves, hence the comparison with true. The bomb turned to
        // bombHalf must appear later as the root of its own blast.
        Assert.True(world.RunUntil(() => bm.matchedCellResult?.lstMatchedBooster.Any(g => g.rootCell == bomb) == true, 2000),
            "the spent bomb blasts when the board settles");
    }
}
