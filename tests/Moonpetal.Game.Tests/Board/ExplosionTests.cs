/*
 * Checks what boosters, matches and their side hits do to a small painted board. Each test builds
 * a world from rows of text, turns chosen cells into boosters, then asks the board for the matched
 * cells. Some tests stop at that result and compare positions or groups; others pass it to
 * ExploreCell and run a wave or some seconds before they look at obstacles, score or goals. The
 * bomb test alone starts the world and plays through a drag.
 */
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Board;

public class ExplosionTests
{
    // No three in a line; colour 1 stands at (0,0), (1,1), (1,2) and (4,4).
    private static readonly string[] Quiet =
    [
        "34561",
        "45634",
        "56345",
        "21145",
        "12356",
    ];

    /// <summary>
    /// Rows are written top first while cell rows count from the bottom, so the last string is row
    /// 0. In rows a '.' leaves a hole; extra adds level keys to single cells.
    /// </summary>
    private static BoardWorld World(string[]? rows = null, Func<int, int, string?>? extra = null, string goal = "[{\"t\": 6, \"require\": 99}]")
    {
        rows ??= Quiet;
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, extra)], goal));
        world.Paint(rows);
        return world;
    }

    /// <summary>
    /// Keeps the order of the list, so a comparison with its result checks the order of the blast
    /// as well as its cells.
    /// </summary>
    private static string Positions(IEnumerable<CellOnBoard> cells) =>
        string.Join(" ", cells.Select(c => c.row + "," + c.col));

    public static TheoryData<BoosterType, string> Blasts => new()
    {
        { BoosterType.rocketHorizontal, "2,0 2,1 2,3 2,4" },
        { BoosterType.rocketVertical, "0,2 1,2 3,2 4,2" },
        { BoosterType.cross, "0,2 1,2 3,2 4,2 2,0 2,1 2,3 2,4" },
        { BoosterType.bomb, "1,1 1,2 1,3 2,1 2,3 3,1 3,2 3,3" },
        { BoosterType.bombHalf, "1,1 1,2 1,3 2,1 2,3 3,1 3,2 3,3" },
        // The rubik stands on a 3 at (2,2): every other 3, column by column from below.
        { BoosterType.rubik, "4,0 0,2 3,3" },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void Each_booster_blasts_its_shape_without_its_own_cell(BoosterType type, string expected)
    {
        var world = World();
        var booster = world.Cell(2, 2);
        booster.UpgradeToBooster(type);
        var all = new List<CellOnBoard>();
        var groups = new List<MatchedCellData<CellOnBoard>>();
        // With one booster on the board nothing can chain, so exactly one group must come back.
        world.Bm.GetAllMatchCell_ProcessBooster(0, ref all, ref groups, [booster]);
        Assert.Equal(expected, Positions(Assert.Single(groups).lstMatchedCell));
    }

    [Fact]
    public void Blasts_skip_positions_outside_the_board_and_cats()
    {
        var rows = new[] { "34561", "45634", ".6345", "21145", "12356" };
        var world = World(rows);
        world.Cell(2, 4).ChangeCellType(CellType.catBlack);
        var rocket = world.Cell(2, 2);
        rocket.UpgradeToBooster(BoosterType.rocketHorizontal);
        // Row 2 loses (2,0) to the hole and (2,4) to the cat, and the rocket's own cell is left
        // out, which leaves two.
        Assert.Equal("2,1 2,3", Positions(world.Bm.BoosterHorialGetTile(rocket)));
    }

    [Fact]
    public void A_rocket_sets_off_the_rocket_in_its_row_which_fires_once()
    {
        var world = World();
        var bm = world.Bm;
        var first = world.Cell(2, 0);
        var second = world.Cell(2, 3);
        first.UpgradeToBooster(BoosterType.rocketHorizontal);
        second.UpgradeToBooster(BoosterType.rocketVertical);
        var result = bm.GetAllMatchCell([first], true);
        // Groups come in firing order: the rocket that was asked for, then the one its row
        // reached.
        Assert.Equal([first, second], result.lstMatchedBooster.Select(g => g.rootCell));
        Assert.DoesNotContain(first, result.lstMatchedBooster[1].lstMatchedCell);
        // The rockets' lines cross at (2,3), yet that cell may be listed only once.
        Assert.Equal(result.lstAllMatched.Count, result.lstAllMatched.Distinct().Count());
    }

    [Fact]
    public void Chain_reactions_stop_twenty_levels_deep()
    {
        // A staircase of rockets on a 9 x 9 board: each one's line holds the previous and the next.
        var rows = Enumerable.Range(0, 9).Select(i => string.Concat(Enumerable.Range(0, 9).Select(c => (char)('2' + ((8 - i) + 2 * c) % 5)))).ToArray();
        // The colour at (r,c) is 2 + (r + 2c) % 5, so neighbours in a row or column always differ
        // and no line of three exists.
        var world = World(rows);
        var bm = world.Bm;
        var chain = new List<CellOnBoard>();
        for (var k = 0; k < 9; k++)
        {
            chain.Add(world.Cell(k, k));
            if (k < 8) chain.Add(world.Cell(k, k + 1));
        }
        // A horizontal rocket at (k,k) reaches (k,k+1), and the vertical one there reaches
        // (k+1,k+1), so each sets off the next.
        for (var i = 0; i < chain.Count; i++) chain[i].UpgradeToBooster(i % 2 == 0 ? BoosterType.rocketHorizontal : BoosterType.rocketVertical);

        var all = new List<CellOnBoard>();
        var groups = new List<MatchedCellData<CellOnBoard>>();
        // The chain has 17 rockets, too few to reach the limit from zero, so the depth starts at
        // 10. Ten rockets fire, and the call at depth 21 is logged and goes no further.
        bm.GetAllMatchCell_ProcessBooster(10, ref all, ref groups, [chain[0]]);
        Assert.Equal(chain.Take(10), groups.Select(g => g.rootCell));
        Assert.True(world.Logged("iCallDeep is 21"));
    }

    [Fact]
    public void A_rubik_whose_blast_reaches_another_rubik_clears_every_matchable_cell()
    {
        var world = World();
        var bm = world.Bm;
        var first = world.Cell(0, 0);
        var second = world.Cell(4, 4);
        first.UpgradeToBooster(BoosterType.rubik);
        second.UpgradeToBooster(BoosterType.rubik);
        // Both rubiks stand on 1s, so the first one's colour blast reaches the second. That one is
        // spent without a group of its own, and all 5 x 5 = 25 cells are matched.
        var result = bm.GetAllMatchCell([first], true);
        Assert.Equal(BoosterType.notSet, second.cellData.boosterType);
        Assert.Equal(25, result.lstAllMatched.Count);
        Assert.Single(result.lstMatchedBooster);
    }

    [Fact]
    public void Hearts_and_chains_beside_a_match_take_next_to_hits()
    {
        // Two lines of 1s; the heart2 between them touches both, the one above touches one; a double chain above.
        var rows = new[] { "34563", "4h636", "11145", "2h345", "11156" };
        var world = World(rows, (r, c) => r == 3 && c == 2 ? "\"tot\": 5" : null);
        var bm = world.Bm;
        // Both lines go into one call, so the heart at (1,1) takes two hits in the same wave and
        // goes from heart2 to empty.
        bm.ExploreCell(bm.GetAllMatchCell([world.Cell(2, 1), world.Cell(0, 1)], false));
        world.Wave();
        Assert.Equal(CellType.heart1, world.Cell(3, 1).cellType);
        Assert.Equal(CellType.empty, world.Cell(1, 1).cellType);
        Assert.Equal(TileObstacleType.chainLeft, bm.GetTileObstacleType(world.Cell(3, 2))!.obstacleType);
        // The chain took the hit; the tile under it stays.
        Assert.Equal(CellType.type06, world.Cell(3, 2).cellType);
        // Six matched tiles give 20 each and four side hits 100 each: one on the upper heart, two
        // on the lower, one on the chain. That is 520.
        Assert.Equal(6 * 20 + 100 + 100 + 100 + 100, bm.totalScore);
    }

    [Fact]
    public void A_double_chain_in_a_rockets_row_takes_a_hit_from_its_neighbour_and_one_of_its_own_and_keeps_its_tile()
    {
        var world = World(extra: (r, c) => r == 2 && c == 4 ? "\"tot\": 5" : null);
        var bm = world.Bm;
        var rocket = world.Cell(2, 0);
        rocket.UpgradeToBooster(BoosterType.rocketHorizontal);
        bm.ExploreCell(bm.GetAllMatchCell([rocket], true));
        var wave = world.Wave();
        // The chained cell is hit but not matched: both layers go in this one wave, and the 5
        // under them survives.
        Assert.DoesNotContain(world.Cell(2, 4), wave.lstAllMatched);
        Assert.Equal(CellType.type05, world.Cell(2, 4).cellType);
        Assert.False(bm.HasTileObstacle(world.Cell(2, 4)));
    }

    [Fact]
    public void A_bomb_stays_as_a_spent_bomb_and_blasts_again_when_the_board_settles()
    {
        var world = World().Start();
        var bm = world.Bm;
        var bomb = world.Cell(2, 2);
        bomb.UpgradeToBooster(BoosterType.bomb);
        // This swap lines up no three of a colour, so the blast comes from the bomb alone.
        world.Drag(bomb, world.Cell(2, 3));
        world.Wave();
        Assert.Equal(BoosterType.bombHalf, bomb.cellData.boosterType);
        Assert.False(bomb.IsHideMe());
        // The second blast belongs to the same move, as a later round of its combo.
        Assert.True(world.RunUntil(() => bm.gameBoardState == GameBoardState.exploringCell && bm.roundCombo >= 2));
        Assert.True(world.RunUntilReady());
        Assert.DoesNotContain(bm.GetAllBoosterOnBoard(), c => c.cellData.boosterType == BoosterType.bombHalf);
    }

    [Fact]
    public void Tiles_merged_into_a_booster_count_for_no_goal_and_break_no_ice()
    {
        var rows = new[] { ".....", ".....", "1111.", ".....", "....." }
            .Select((line, i) => string.Concat(line.Select((ch, c) => ch == '.' ? (char)('2' + ((4 - i) + c) % 5) : ch))).ToArray();
        var world = World(rows, (r, c) => r == 2 && c == 0 ? "\"bgot\": 1" : null, "[{\"t\": 1, \"require\": 10}]");
        var bm = world.Bm;
        // Four 1s in a line merge into a booster. The filler colours run from 2 to 6, so no other
        // 1 can affect the goal.
        bm.ExploreCell(bm.GetAllMatchCell([world.Cell(2, 1)], false));
        world.Host.RunSeconds(1);
        Assert.Equal(10, bm.lstLevelGoalOnBoard[0].remainRequire);
        Assert.True(bm.HasCellBgObstacle(world.Cell(2, 0)));
    }
}
