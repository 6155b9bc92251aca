/*
 * Checks the search for matches: which tiles a run takes in, which booster a shape forms, when
 * boosters go off, and how the result object is reused. Shape turns a small picture into a painted
 * board and the list of cells to start from; GetAllMatchCell searches from those cells, and
 * ExploreCell plays its result as a wave. The search's second argument tells whether the cells
 * were just swapped, which lets a lone booster go off. The last test plays many moves on two
 * linked boards and compares the colour grid, which the search reads, with the tiles themselves.
 */
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Board;

public class MatchingTests
{
    /// <summary>
    /// A board with the picture's shape in colour 1 ('1', or 'X' for the checking cells in reading
    /// order) and every other cell a filler that never lines up; 'C' is colour 1 under a chain.
    /// </summary>
    private static (BoardWorld World, List<CellOnBoard> Checking) Shape(params string[] picture)
    {
        var height = picture.Length;
        var rows = new string[height];
        var checking = new List<(int R, int C)>();
        for (var i = 0; i < height; i++)
        {
            var r = height - 1 - i;
            var line = picture[i].Replace(" ", "");
            var chars = new char[line.Length];
            for (var c = 0; c < line.Length; c++)
            {
                // Fillers run from 2 to 6 by (r + c) % 5, so (0,0) is 2, (0,4) is 6 and (0,5) is 2
                // again. Neighbours in a row or column always differ, and none is ever 1.
                chars[c] = line[c] switch
                {
                    'X' => '1',
                    'C' => '1',
                    '1' => '1',
                    _ => (char)('2' + (r + c) % 5),
                };
                if (line[c] == 'X') checking.Add((r, c));
            }
            rows[i] = new string(chars);
        }
        // The chain is put on from the picture itself, because the rows built above show a chained
        // cell as a plain 1.
        string? Extra(int r, int c) => picture[height - 1 - r].Replace(" ", "")[c] == 'C' ? "\"tot\": 3" : null;
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, Extra)]));
        world.Paint(rows);
        return (world, checking.Select(p => world.Cell(p.R, p.C)).ToList());
    }

    /// <summary>
    /// The group count includes the checking cell: the T has five across and two more below, which
    /// makes 7. Only runs through the checking cell count, so the L checked at the end of its arm
    /// gives 3. A chained cell still matches, but its run of four forms no booster.
    /// </summary>
    public static TheoryData<string, string[], BoosterType, int, int> Shapes => new()
    {
        // name, picture, booster (notSet for none), cells in the group, cells matched
        { "three in a row", [".....", ".....", "..X11", ".....", "....."], BoosterType.notSet, 0, 3 },
        { "four in a row, checked at its second cell", [".....", ".....", "1X11.", ".....", "....."], BoosterType.rocketVertical, 4, 4 },
        { "four in a column", [".....", "..1..", "..X..", "..1..", "..1.."], BoosterType.rocketHorizontal, 4, 4 },
        { "five in a row", [".....", ".....", "11X11", ".....", "....."], BoosterType.rubik, 5, 5 },
        { "five in a column", ["..1..", "..1..", "..X..", "..1..", "..1.."], BoosterType.rubik, 5, 5 },
        { "six in a row", ["......", "......", "11X111", "......", "......"], BoosterType.rubik, 6, 6 },
        { "an L with the checking cell at its corner", [".....", "..1..", "..1..", "..X11", "....."], BoosterType.bomb, 5, 5 },
        { "a T of five across and three down", [".....", "11X11", "..1..", "..1..", "....."], BoosterType.bomb, 7, 7 },
        { "a cross of three and three", [".....", "..1..", ".1X1.", "..1..", "....."], BoosterType.bomb, 5, 5 },
        { "an L checked at the far end of an arm", [".....", "..X..", "..1..", "..111", "....."], BoosterType.notSet, 0, 3 },
        { "four in a row with one cell chained", [".....", ".....", "1XC1.", ".....", "....."], BoosterType.notSet, 0, 4 },
        { "three in a row with one cell chained", [".....", ".....", "..XC1", ".....", "....."], BoosterType.notSet, 0, 3 },
        { "a line that misses the checking cell", [".....", "111..", ".....", "..X..", "....."], BoosterType.notSet, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_forms_its_booster_at_the_checking_cell(string name, string[] picture, BoosterType booster, int groupCells, int matched)
    {
        var (world, checking) = Shape(picture);
        // The cells are searched as they lie, not as a swap, so only lines can match.
        var result = world.Bm.GetAllMatchCell(checking, false);

        Assert.True(matched == result.lstAllMatched.Count, name);
        if (booster == BoosterType.notSet)
        {
            Assert.Empty(result.lstMatchedCreateBooster);
            return;
        }
        var group = Assert.Single(result.lstMatchedCreateBooster);
        Assert.Equal(booster, group.boosterType);
        // The booster is to appear on the cell the search began from, wherever that lies in the
        // run.
        Assert.Same(checking[0], group.rootCell);
        Assert.Equal(groupCells, group.lstMatchedCell.Count);
        Assert.Equal(0, group.totalMoveToRootCell);
    }

    [Fact]
    public void Merged_cells_do_not_explode_and_the_root_becomes_the_booster()
    {
        var (world, checking) = Shape(".....", ".....", "1X11.", ".....", ".....");
        // The four tiles merge into the booster, so they are taken out of the list of cells to
        // explode; only the group is left to play.
        world.Bm.ExploreCell(world.Bm.GetAllMatchCell(checking, false));
        Assert.Empty(world.Bm.matchedCellResult!.lstAllMatched);
        world.Host.RunSeconds(0.5);
        Assert.Equal(BoosterType.rocketVertical, world.Cell(2, 1).cellData.boosterType);
        // The rocket keeps the colour of the tile it was made on, while the other three places are
        // empty after the merge. The score of 80 is given although none of them exploded.
        Assert.Equal(CellType.type01, world.Cell(2, 1).cellType);
        foreach (var c in (int[])[0, 2, 3]) Assert.Equal(CellType.empty, world.Cell(2, c).cellType);
        Assert.Equal(80, world.Bm.totalScore);
    }

    [Fact]
    public void Two_swapped_tiles_each_completing_four_make_two_rockets_the_first_touched_first()
    {
        // Tile (2,2) completes a row of four, tile (3,2) a row of four above it.
        var (world, _) = Shape(".....", "11.1.", "11X1.", ".....", ".....");
        var bm = world.Bm;
        // Without this tile row 3 reads 1 1 _ 1; with it both rows hold four. Columns are only two
        // high, so no run crosses another and each row forms its own rocket. The groups follow the
        // order of the cells passed in.
        world.Cell(3, 2).ChangeCellType(CellType.type01);
        var result = bm.GetAllMatchCell([world.Cell(2, 2), world.Cell(3, 2)], true);
        Assert.Collection(result.lstMatchedCreateBooster,
            g => Assert.True(g.rootCell == world.Cell(2, 2) && g.boosterType == BoosterType.rocketVertical),
            g => Assert.True(g.rootCell == world.Cell(3, 2) && g.boosterType == BoosterType.rocketVertical));
    }

    [Fact]
    public void A_swapped_booster_goes_off_without_a_line_and_a_booster_in_a_run_of_three_goes_off_too()
    {
        var (world, checking) = Shape(".....", ".....", "..X..", ".....", ".....");
        var bm = world.Bm;
        checking[0].UpgradeToBooster(BoosterType.rocketHorizontal);
        // Searched as swapped, the lone rocket takes its whole row of five. The same cell searched
        // without a swap gives nothing, since it has no line.
        var swapped = bm.GetAllMatchCell(checking, true);
        Assert.Same(checking[0], Assert.Single(swapped.lstMatchedBooster).rootCell);
        Assert.Equal(5, swapped.lstAllMatched.Count);
        Assert.Empty(bm.GetAllMatchCell(checking, false).lstAllMatched);

        // Here the rocket is a neighbour and not the starting cell: the search begins at (2,0),
        // and the run of three brings the rocket in.
        var (inRun, seeds) = Shape(".....", ".....", "X11..", ".....", ".....");
        inRun.Cell(2, 1).UpgradeToBooster(BoosterType.rocketVertical);
        var run = inRun.Bm.GetAllMatchCell(seeds, false);
        Assert.Same(inRun.Cell(2, 1), Assert.Single(run.lstMatchedBooster).rootCell);
    }

    [Fact]
    public void A_search_result_is_not_handed_out_again_while_its_wave_runs_and_comes_back_empty_after()
    {
        var (world, seeds) = Shape(".....", ".....", "X11..", ".....", ".....");
        var bm = world.Bm;
        world.Cell(2, 1).UpgradeToBooster(BoosterType.rocketVertical);
        var first = bm.GetAllMatchCell(seeds, false);
        Assert.NotEmpty(first.lstMatchedBooster);
        bm.ExploreCell(first);
        Assert.Same(first, world.Wave());
        // A search from no cells finds nothing but still needs a result object, so it shows which
        // one would be handed out without disturbing the board.
        Assert.NotSame(first, bm.GetAllMatchCell([], false));
        Assert.True(world.RunUntilReady());

        // Once the next wave takes over, the last one's result is the spare the next search gets.
        var previous = bm.matchedCellResult!;
        Assert.NotEmpty(previous.lstAllMatched);
        // A new line of three is painted so that another wave can take over and free the previous
        // result.
        foreach (var c in new[] { 0, 1, 2 }) world.Cell(2, c).ChangeCellType(CellType.type01);
        bm.ExploreCell(bm.GetAllMatchCell([world.Cell(2, 0)], false));
        Assert.NotSame(previous, world.Wave());
        var reused = bm.GetAllMatchCell([], false);
        Assert.Same(previous, reused);
        Assert.Empty(reused.lstAllMatched);
        Assert.Empty(reused.lstMatchedBooster);
        Assert.Empty(reused.lstMatchedCreateBooster);
    }

    [Fact]
    public void A_booster_inside_a_new_booster_shape_is_absorbed()
    {
        var (world, checking) = Shape(".....", ".....", "1X11.", ".....", ".....");
        // The bomb lies in the run of four that makes a rocket, so it is used up as one of the
        // group's tiles and must not be listed as going off.
        world.Cell(2, 3).UpgradeToBooster(BoosterType.bomb);
        var result = world.Bm.GetAllMatchCell(checking, false);
        Assert.Empty(result.lstMatchedBooster);
        Assert.Contains(world.Cell(2, 3), Assert.Single(result.lstMatchedCreateBooster).lstMatchedCell);
    }

    [Theory]
    [InlineData(CellType.type01, true)]
    [InlineData(CellType.type03, false)]
    public void A_rubik_lines_up_as_the_colour_of_the_tile_it_was_made_on(CellType rubikTile, bool lines)
    {
        var (world, checking) = Shape(".....", ".....", "X11..", ".....", ".....");
        var rubik = world.Cell(2, 2);
        // The colour is set before the upgrade, since that is the tile the rubik is made on. As
        // kind 1 it completes 1 1 1; as kind 3 it leaves a run of two, which matches nothing.
        rubik.ChangeCellType(rubikTile);
        rubik.UpgradeToBooster(BoosterType.rubik);
        var result = world.Bm.GetAllMatchCell(checking, false);
        Assert.Equal(lines, result.lstAllMatched.Contains(rubik));
    }

    /// <summary>
    /// Runs of three are valid across and upward, runs of two are not.
    /// </summary>
    public static TheoryData<string[], bool> Moves => new()
    {
        { [".....", ".....", "..X11", ".....", "....."], true },
        { [".....", "..1..", "..X..", ".....", "....."], false },
        { [".....", "..1..", "..X..", "..1..", "....."], true },
        { [".....", ".....", ".1X..", ".....", "....."], false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_is_valid_when_a_run_through_the_cell_reaches_three(string[] picture, bool valid)
    {
        var (world, checking) = Shape(picture);
        Assert.Equal(valid, world.Bm.IsValidMove(checking[0]));
    }

    // The search reads neighbours from each board's colour grid, so the grid must follow every
    // way a tile changes kind or place: waves, falls through a teleport to a second board,
    // cats, spreading cells, question marks, butterflies and count-down bombs, shuffles.
    [Fact]
    public void The_colour_grid_follows_the_tiles_through_play()
    {
        // The places given here are those of the '?' marks in the top board's rows, counted from
        // the bottom: (4,2) lies in the first string and (2,4) in the third.
        string? Special(int r, int c) => (r, c) switch
        {
            (4, 2) => "\"t\": 1402",
            (3, 6) => "\"t\": 1503",
            (2, 4) => "\"t\": 1624, \"bcd\": 90",
            _ => null,
        };
        var top = BoardText.Board(["00?0000", "0c0000?", "0000?00", "s00k000", "0000000"], Special, startAtRow: 4, avalibleType: "[1, 2, 3, 4]");
        var bottom = BoardText.Board(["0000000", "0000000", ".00000.", "0000000"], spawn: false, avalibleType: "[1, 2, 3, 4]");
        // Tiles leave the top board at the middle of its lowest row and enter the bottom board at
        // the middle of its highest row.
        const string teleport = """[{"fromBoard": 1, "fromRow": 0, "fromCol": 3, "toBoard": 2, "toRow": 3, "toCol": 3}]""";
        // The goal of 9999 is out of reach and 60 moves are more than the 40 played, so the level
        // should not end before the test does.
        var level = BoardText.Level([top, bottom], "[{\"t\": 1, \"require\": 9999}]", move: 60, teleport: teleport);
        var world = new BoardWorld(level, skipToDeadlines: true).Start();
        var bm = world.Bm;
        var mismatches = new List<string>();

        void Check()
        {
            foreach (var board in bm.lstBoardUI)
                for (var r = 0; r < board.lstCell.Count; r++)
                    for (var c = 0; c < board.lstCell[r].Count; c++)
                    {
                        // The expected colour is worked out from the tile itself. Anything that is
                        // not a normal colour counts as 0 in the grid.
                        var colour = BoardManager.ToNormalType(board.lstCell[r][c].cellType);
                        var expected = colour == CellType.notNormalCell ? 0 : (int)colour;
                        // At most five mismatches are kept, as one missed update could otherwise
                        // repeat at every later check and flood the message.
                        if (board.ColourAt(r, c) != expected && mismatches.Count < 5)
                            mismatches.Add($"board {board.boardNumber} ({r}, {c}) frame {world.Host.Time.FrameCount}: {board.ColourAt(r, c)} for {expected}");
                    }
        }

        var played = 0;
        for (; played < 40 && bm.gameBoardState == GameBoardState.ready; played++)
        {
            bm.AutoPlay();
            // The check sits inside the waiting condition, so the grid is compared while tiles
            // fall and change, not only once the board has settled.
            world.RunUntil(() =>
            {
                Check();
                return bm.gameBoardState is GameBoardState.ready or GameBoardState.win or GameBoardState.outOfMove;
            }, 20_000);
        }
        // This is asserted before the mismatches, because an empty list after only a few moves
        // would show little. The message names the state that cut play short.
        Assert.True(played == 40, $"40 moves are played; {played} were, then the board was {bm.gameBoardState}");
        Assert.Empty(mismatches);
    }
}
