/*
 * Drives touches through a running board and checks which of them become a move, which bounce back
 * and which only change the selection. Most tests build the quiet layout, turn single cells into
 * boosters or add a wall or chain, then drag, tap or step the pointer frame by frame. They read
 * the result from the board manager's state, its selected cells and its remaining moves. Tests
 * that need the explosion itself take the wave after the drag, and the others run until the board
 * is ready again.
 */
using System.Numerics;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Board;

public class SwapTests
{
    // No three in a line anywhere; swapping (1,0) and (0,0) lines up three 1s in row 1.
    internal static readonly string[] Quiet =
    [
        "34563",
        "45634",
        "56345",
        "21145",
        "12356",
    ];

    /// <summary>
    /// The extra function gets row and column and returns additional keys for that cell's text, or
    /// null for none. Sounds are recorded only for tests that ask for them.
    /// </summary>
    private static BoardWorld World(Func<int, int, string?>? extra = null, bool withSounds = false)
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(Quiet, extra)]), withSounds: withSounds);
        world.Paint(Quiet);
        return world.Start();
    }

    [Fact]
    public void A_swap_without_a_match_bounces_back_with_the_no_swap_sound_and_uses_no_move()
    {
        var world = World(withSounds: true);
        var bm = world.Bm;
        var moves = bm.levelData.remainMoves;
        var a = world.Cell(4, 0);
        var b = world.Cell(4, 1);
        // Swapping the 3 and 4 at the left of the top row gives "43563", and column 0 then starts
        // 4, 4, 5 from the top, so no line of three appears.
        world.Drag(a, b);
        Assert.True(world.RunUntilState(GameBoardState.unSwappingTile));
        Assert.True(world.RunUntilReady());
        Assert.Equal(moves, bm.levelData.remainMoves);
        // Comparing the cell objects, not their types, proves that both went back to their own
        // places in the grid.
        Assert.Same(a, world.Cell(4, 0));
        Assert.Same(b, world.Cell(4, 1));
        Assert.Equal(bm.GetCellPos(1, 4, 0), a.transform.position);
        Assert.Contains(Game.Services.AudioManager.me.ClipOf(Game.Services.SoundName.noSwap)!.Name, world.Sounds);
    }

    [Fact]
    public void Pressing_releasing_and_pressing_the_neighbour_swaps_nothing()
    {
        var world = World();
        // Each click ends with a release, so the pointer never travels from one tile to the other
        // while held. These two tiles would line up three 1s if swapped, so a wrongly accepted
        // swap could not pass unnoticed as a bounce.
        world.Host.Click(world.ScreenOf(world.Cell(1, 0)));
        world.Host.Click(world.ScreenOf(world.Cell(0, 0)));
        Assert.Equal(GameBoardState.ready, world.Bm.gameBoardState);
        Assert.Null(world.Bm.selectedCellOnBoard1);
    }

    [Fact]
    public void Dragging_over_a_tile_that_is_not_a_neighbour_keeps_only_the_first_selection()
    {
        var world = World();
        var bm = world.Bm;
        world.Host.PointerAt(world.ScreenOf(world.Cell(0, 0))).Frame();
        world.Host.PointerDown().Frame();
        // (2,2) is two rows and two columns from (0,0), so the held pointer reaches a tile that
        // cannot be the second half of a swap.
        world.Host.PointerAt(world.ScreenOf(world.Cell(2, 2))).Frame();
        Assert.Same(world.Cell(0, 0), bm.selectedCellOnBoard1);
        Assert.Null(bm.selectedCellOnBoard2);
        Assert.Equal(GameBoardState.ready, bm.gameBoardState);
        world.Host.PointerUp().Frame();
    }

    public static TheoryData<string, int, int, int, int> Walls => new()
    {
        // the wall's key, then the two tiles swapped (row, col of each)
        { "hvb at (1,0), tiles side by side", 1, 0, 1, 1 },
        { "hhb at (1,0), tiles one above the other", 1, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_wall_between_two_tiles_makes_them_bump_a_sixth_of_a_cell_and_return(string wall, int r1, int c1, int r2, int c2)
    {
        // The first three letters of the case name are the wall's key in the level text; the rest
        // only makes the test name readable.
        var key = wall[..3];
        // Both cases put the wall on (1,0): hvb blocks the way to (1,1) on its right, hhb the way
        // to (0,0) below it.
        var world = World((r, c) => r == 1 && c == 0 ? $"\"{key}\": 1" : null);
        var bm = world.Bm;
        var moves = bm.levelData.remainMoves;
        var a = world.Cell(r1, c1);
        var b = world.Cell(r2, c2);
        var startA = a.transform.position;
        var startB = b.transform.position;

        world.Host.PointerAt(world.ScreenOf(a)).Frame();
        world.Host.PointerDown().Frame();
        world.Host.PointerAt(world.ScreenOf(b)).Frame();
        // The bump begins while the pointer is still down, as soon as it reaches the second tile.
        Assert.Equal(GameBoardState.swappingTileAndAutoBack, bm.gameBoardState);
        // At the turn, each tile has moved a sixth of a cell towards the other.
        world.Host.RunSeconds(bm.gameConfig.swapCellSpeed);
        // Two decimals leave room for the frame step: 1/6 rounds to 0.17, so a distance between
        // about 0.165 and 0.175 passes.
        Assert.Equal(1f / 6f, Vector3.Distance(startA, a.transform.position), 2);
        Assert.Equal(1f / 6f, Vector3.Distance(startB, b.transform.position), 2);
        world.Host.PointerUp();
        Assert.True(world.RunUntilReady());
        Assert.Equal(startA, a.transform.position);
        Assert.Equal(moves, bm.levelData.remainMoves);
        Assert.Same(a, world.Cell(r1, c1));
    }

    [Fact]
    public void Swapping_a_rocket_with_a_plain_tile_needs_no_line_and_uses_a_move()
    {
        var world = World();
        var bm = world.Bm;
        var moves = bm.levelData.remainMoves;
        var rocket = world.Cell(4, 0);
        rocket.UpgradeToBooster(BoosterType.rocketHorizontal);
        world.Drag(rocket, world.Cell(4, 1));
        var wave = world.Wave();
        Assert.Equal(moves - 1, bm.levelData.remainMoves);
        // The booster's root is the same cell object that was dragged, although the swap has moved
        // it from (4,0) to (4,1).
        Assert.Same(rocket, Assert.Single(wave.lstMatchedBooster).rootCell);
        // A horizontal rocket takes its whole row, here the five cells of row 4.
        Assert.Equal(5, wave.lstAllMatched.Count);
    }

    [Fact]
    public void A_rubik_swapped_with_a_colour_clears_that_colour_and_with_a_rocket_bounces_back()
    {
        var world = World();
        var bm = world.Bm;
        var rubik = world.Cell(0, 0);
        rubik.UpgradeToBooster(BoosterType.rubik);
        var partner = world.Cell(0, 1);
        partner.ChangeCellType(CellType.type04);
        // The list is made before the drag because the blast changes the cell types, and a query
        // left open would then find other cells. It holds six cells: the five 4s of the layout and
        // the partner.
        var fours = bm.GetListCellOnBoard(1).SelectMany(r => r).Where(c => c.cellType == CellType.type04).ToList();
        world.Drag(rubik, partner);
        var blast = Assert.Single(world.Wave().lstMatchedBooster);
        // Sorting by instance id makes the order of the blast irrelevant. The rubik itself is not
        // in the expected list, so it must not be among its own matched cells.
        Assert.Equal(fours.OrderBy(c => c.InstId), blast.lstMatchedCell.OrderBy(c => c.InstId));
        Assert.True(world.RunUntilReady());

        // The count is read again because the first swap has already been played on this board.
        var moves = bm.levelData.remainMoves;
        var rocket = world.Cell(4, 4);
        rocket.UpgradeToBooster(BoosterType.rocketVertical);
        var other = world.Cell(3, 4);
        other.UpgradeToBooster(BoosterType.rubik);
        world.Drag(other, rocket);
        Assert.True(world.RunUntilState(GameBoardState.unSwappingTile));
        Assert.True(world.RunUntilReady());
        Assert.Equal(moves, bm.levelData.remainMoves);
        Assert.Same(rocket, world.Cell(4, 4));
    }

    /// <summary>
    /// The limit is exclusive: a gap of 2.9 seconds sets the bomb off, one of exactly 3.0 does not.
    /// </summary>
    [Theory]
    [InlineData(2.9, true)]
    [InlineData(3.0, false)]
    public void Two_taps_on_a_bomb_set_it_off_without_a_move_only_within_three_seconds(double gap, bool goesOff)
    {
        var world = World();
        world.Host.Step = 0.02; // whole ticks of the wall clock, so the gap is exact
        var bm = world.Bm;
        var moves = bm.levelData.remainMoves;
        var bomb = world.Cell(2, 2);
        bomb.UpgradeToBooster(BoosterType.bomb);
        world.Tap(bomb);
        // The second tap is timed from the moment the board itself stored, so frames spent on the
        // first tap do not stretch the gap.
        var first = bm.lastTap;
        world.TapAt(bomb, first, gap);
        Assert.Equal(goesOff, bm.gameBoardState == GameBoardState.exploringCell);
        Assert.Equal(goesOff, bm.isUserSwapCell);
        Assert.Equal(moves, bm.levelData.remainMoves);
        // The remembered tile is dropped in both cases, so a tap that comes too late does not
        // count as the first of a new pair.
        Assert.Null(bm.selectedCellOnBoardForDoubleTap);
    }

    [Fact]
    public void A_tap_on_another_booster_forgets_the_first_without_remembering_itself()
    {
        var world = World();
        var bm = world.Bm;
        var a = world.Cell(2, 2);
        var b = world.Cell(0, 4);
        a.UpgradeToBooster(BoosterType.bomb);
        b.UpgradeToBooster(BoosterType.bomb);
        // The taps run as follows: a is remembered, b clears that memory, b is remembered, and b
        // again sets the bomb off. A change that remembered b on its first tap would explode it
        // one tap early.
        world.Tap(a);
        world.Tap(b);
        Assert.Null(bm.selectedCellOnBoardForDoubleTap);
        world.Tap(b);
        Assert.Same(b, bm.selectedCellOnBoardForDoubleTap);
        Assert.Equal(GameBoardState.ready, bm.gameBoardState);
        world.Tap(b);
        Assert.Equal(GameBoardState.exploringCell, bm.gameBoardState);
    }

    [Fact]
    public void Touching_a_chained_tile_plays_the_touch_sound_and_clears_the_selection()
    {
        var world = World((r, c) => r == 0 && c == 1 ? "\"tot\": 3" : null, withSounds: true);
        var bm = world.Bm;
        world.Host.PointerAt(world.ScreenOf(world.Cell(0, 0))).PointerDown().Frame();
        Assert.Same(world.Cell(0, 0), bm.selectedCellOnBoard1);
        // Sounds from the first press are thrown away, so the next check sees only what sliding
        // onto the chain causes.
        world.Sounds.Clear();
        world.Host.PointerAt(world.ScreenOf(world.Cell(0, 1))).Frame();
        Assert.Null(bm.selectedCellOnBoard1);
        Assert.Empty(world.Sounds);
        // The pointer must be released first, since the touch sound belongs to a fresh press on
        // the chained tile and not to a drag that arrives there.
        world.Host.PointerUp().Frame();
        world.Host.PointerAt(world.ScreenOf(world.Cell(0, 1))).PointerDown().Frame();
        Assert.Equal(Game.Services.AudioManager.me.ClipOf(Game.Services.SoundName.gameTouchTile)!.Name, Assert.Single(world.Sounds));
        Assert.Equal(GameBoardState.ready, bm.gameBoardState);
    }
}
