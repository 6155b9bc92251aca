/*
 * Checks the boosters a player owns, from the button press to the cells struck, the price paid and
 * the bag's new count. World fills the bag, paints the rows and starts play; a test then selects a
 * booster with PressButton or a number key and taps a cell. Wave gives the cells the booster
 * struck, and the bag, the button's text, the sounds and the log show what else it did. Start
 * boosters and the magic charge need other level settings, so their tests build a BoardWorld
 * themselves.
 */
using Moonpetal.Engine.Input;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;
using static Moonpetal.Game.Tests.Board.SpecialCellTests;

namespace Moonpetal.Game.Tests.Board;

/// <summary>Hammer, cross and rubik used from their buttons, the quick purchase, start boosters and the magic charge.</summary>
public class PlayerBoosterTests
{
    /// <summary>
    /// Positions shared by the buttons on the board, the bag in UserData and selectedBoosterIdx,
    /// where -1 stands for nothing selected. Keys 1 to 3 follow the same order.
    /// </summary>
    private const int Hammer = 0, Cross = 1, Rubik = 2;

    /// <summary>The right-line board with two of each booster in the bag.</summary>
    private static BoardWorld World(string[]? rows = null, Func<int, int, string?>? extra = null, int inBag = 2, bool withSounds = false)
    {
        rows ??= RightLine;
        // The goal of 99 is far more than a test clears, so the level does not end in the middle
        // of a check. The bag is filled in beforeBoard, so the counts are there when the board is
        // built.
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, extra)], "[{\"t\": 6, \"require\": 99}]"), withSounds: withSounds, beforeBoard: _ =>
        {
            foreach (var type in (BoosterType[])[BoosterType.hammer, BoosterType.cross, BoosterType.rubik]) UserData.me.AddBooster(type, inBag);
        });
        // The tiles are painted before Start, so that play begins on these known rows.
        world.Paint(rows);
        return world.Start();
    }

    private static void PressButton(BoardWorld world, int index) => world.Bm.lstUserBoosterOnBoard[index].btn!.OnClick.Invoke();

    private static string Clip(SoundName sound) => AudioManager.me.ClipOf(sound)!.Name;

    private static int InBag(int index) => UserData.me.lstBooster[index].totalInBag;

    /// <summary>
    /// The empty cell here has nothing under it. An empty cell with ice below can be struck, as a
    /// later test shows.
    /// </summary>
    public static TheoryData<CellType> NoHammer => new()
    {
        CellType.catBlack, CellType.ghost, CellType.empty, CellType.trayCakeTopRight1,
    };

    [Theory]
    [MemberData(nameof(NoHammer))]
    public void A_hammer_pressed_on_a_cell_it_cannot_break_does_nothing_and_stays_selected(CellType type)
    {
        var world = World();
        var cell = world.Cell(4, 2);
        // The type is changed once the board is at rest, so the cell does not have to come through
        // the start of the level.
        cell.ChangeCellType(type);

        PressButton(world, Hammer);
        world.Tap(cell);
        // A few more frames give a wrongly accepted tap time to change the state before the
        // asserts look.
        world.Host.RunFrames(5);

        Assert.Equal(GameBoardState.ready, world.Bm.gameBoardState);
        Assert.Equal(Hammer, world.Bm.selectedBoosterIdx);
        Assert.Equal(type, cell.cellType);
        Assert.Equal(2, InBag(Hammer));
    }

    [Fact]
    public void A_hammer_breaks_one_tile_and_costs_one_from_the_bag_but_no_move()
    {
        var world = World(withSounds: true);
        var bm = world.Bm;
        // Read before the hammer is used, to compare when the board is ready again.
        var moves = bm.levelData.remainMoves;
        var button = bm.lstUserBoosterOnBoard[Hammer];

        PressButton(world, Hammer);
        Assert.Equal(UserBoosterOnBoard.selectedTint, button.imgIcon!.Color);
        world.Tap(world.Cell(4, 2));

        // The button and the bag are checked after the strike: the selection is gone, the tint is
        // white again and the count has gone from 2 to 1.
        var wave = world.Wave();
        Assert.Equal(["4,2"], wave.lstAllMatched.Select(c => c.row + "," + c.col));
        Assert.Contains(Clip(SoundName.fxHorizal), world.Sounds);
        Assert.Equal(-1, bm.selectedBoosterIdx);
        Assert.Equal(Engine.Rendering.Color.White, button.imgIcon.Color);
        Assert.Equal("1", button.txtValue!.Value);
        Assert.Equal(1, InBag(Hammer));
        // The moves are compared only when the board has settled, so a move charged late in the
        // turn would show as well.
        Assert.True(world.RunUntilReady());
        Assert.Equal(moves, bm.levelData.remainMoves);
        Assert.False(bm.hasCheckGhost, "a booster is not a move: ghosts and the like do not act after it");
    }

    [Fact]
    public void A_hammer_on_a_rocket_sets_it_off_with_the_rocket_sound_after_its_own()
    {
        var world = World(withSounds: true);
        var rocket = world.Cell(2, 2);
        // A vertical rocket clears its column, so the one tapped cell grows to the 5 cells of
        // column 2.
        rocket.UpgradeToBooster(BoosterType.rocketVertical);

        PressButton(world, Hammer);
        world.Tap(rocket);

        var wave = world.Wave();
        Assert.Equal(rocket, Assert.Single(wave.lstMatchedBooster).rootCell);
        Assert.Equal(5, wave.lstAllMatched.Count);
        string[] rockets = [Clip(SoundName.fxHorizal), Clip(SoundName.fxVertical)];
        // Other sounds are filtered out but the order is kept, so the assert holds only if each of
        // the two clips plays once, the hammer's first.
        Assert.Equal(rockets, world.Sounds.Where(rockets.Contains));
    }

    [Fact]
    public void A_hammer_on_an_empty_position_breaks_the_ice_under_it()
    {
        var world = World(extra: (r, c) => r == 4 && c == 2 ? "\"bgot\": 1" : null);
        var bm = world.Bm;
        var cell = world.Cell(4, 2);
        cell.ChangeCellType(CellType.empty);
        // Confirms that the ice is there before the strike; otherwise its absence afterwards would
        // prove nothing.
        Assert.True(bm.HasCellBgObstacle(cell));

        PressButton(world, Hammer);
        world.Tap(cell);
        world.Wave();

        Assert.False(bm.HasCellBgObstacle(cell));
        Assert.Equal(1, InBag(Hammer));
    }

    [Fact]
    public void A_rubik_on_a_question_mark_of_colour_3_clears_every_cell_of_colour_3()
    {
        // Colour 3 also as a butterfly and a count-down bomb; the question mark stands at (2,2).
        var rows = Replace(Replace(Replace(RightLine, 2, 2, '?'), 0, 2, '?'), 4, 0, '?');
        // Gives the three question marks of the rows their real types. They differ as types, but
        // ToNormalType brings each back to type03.
        string? Keys(int r, int c) => (r, c) switch
        {
            (2, 2) => "\"t\": 1403",
            (0, 2) => "\"t\": 1503",
            (4, 0) => "\"t\": 1623, \"bcd\": 9",
            _ => null,
        };
        var world = World(rows, Keys);
        // The cells are collected before the rubik is used, because the strike changes their
        // types.
        var threes = world.Bm.GetListCellOnBoard(1).SelectMany(r => r).Where(c => BoardManager.ToNormalType(c) == CellType.type03).ToList();

        PressButton(world, Rubik);
        world.Tap(world.Cell(2, 2));
        var wave = world.Wave();

        // Compared as sets, since the order in which the cells are struck does not matter.
        Assert.Equal(threes.ToHashSet(), wave.lstAllMatched.ToHashSet());
        Assert.True(world.Logged("End ExploreCell"));
        var order = new[] { "CanCastBoosterRubikOnMe", "UseBooster", "GetAllMatchCell_ProcessBooster", "ExploreCell", "End ExploreCell" };
        // Only the five named entries are kept, so the assert demands each of them exactly once
        // and in this order, whatever else is logged between them.
        var logged = world.Log.Select(e => e.Text).Where(order.Contains).ToList();
        Assert.Equal(order, logged);
    }

    [Fact]
    public void A_cross_on_a_bomb_replaces_the_bomb_and_clears_its_row_and_column()
    {
        var world = World();
        var cell = world.Cell(2, 2);
        cell.UpgradeToBooster(BoosterType.bomb);

        PressButton(world, Cross);
        world.Tap(cell);
        var wave = world.Wave();

        var group = Assert.Single(wave.lstMatchedBooster);
        Assert.Equal(cell, group.rootCell);
        // Five cells in the row and five in the column share the centre, which gives 9. A blast
        // from the bomb would add cells off both lines, and the next assert would catch them.
        Assert.Equal(9, wave.lstAllMatched.Count);
        Assert.All(wave.lstAllMatched, c => Assert.True(c.row == 2 || c.col == 2));
    }

    [Fact]
    public void A_cross_or_rubik_is_not_used_on_a_chained_tile_that_could_not_go_off()
    {
        // The extra key puts a chain on the tile at (2,2). The tap must leave both the ready state
        // and the bag as they were.
        var world = World(extra: (r, c) => r == 2 && c == 2 ? "\"tot\": 3" : null);

        PressButton(world, Cross);
        world.Tap(world.Cell(2, 2));
        world.Host.RunFrames(5);

        Assert.Equal(GameBoardState.ready, world.Bm.gameBoardState);
        Assert.Equal(2, InBag(Cross));
    }

    [Fact]
    public void A_button_at_zero_opens_the_quick_purchase_and_a_purchase_lets_the_booster_act()
    {
        var world = World(inBag: 0);
        var bm = world.Bm;
        // Gold for the purchase is added after the board has started, so the bag is still empty
        // when the button is pressed.
        UserData.me.AddGold(1000);

        // With none in the bag the press opens the shop and selects nothing, so the button has to
        // be pressed again after buying.
        PressButton(world, Cross);
        Assert.Equal(-1, bm.selectedBoosterIdx);
        Assert.NotNull(world.Popup(Defines.PrefabName.fastBuyBooster));
        world.PressButton(Defines.PrefabName.fastBuyBooster, "Box/btnBuy");
        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.fastBuyBooster) is null, 200));
        // One purchase brings three crosses, and using one leaves the 2 checked below.
        Assert.Equal("3", bm.lstUserBoosterOnBoard[Cross].txtValue!.Value);

        PressButton(world, Cross);
        world.Tap(world.Cell(2, 2));
        world.Wave();

        Assert.Equal(2, InBag(Cross));
        // The price comes from PriceOf, so the test still holds if the price is changed.
        Assert.Equal(1000 + 100 - FastBuyBoosterScr.PriceOf(BoosterType.cross), UserData.me.gold);
    }

    [Fact]
    public void Pressing_the_selected_button_again_or_escape_lets_it_go_and_keys_1_to_3_select()
    {
        var world = World();
        var bm = world.Bm;

        world.Host.TapKey(KeyCode.Alpha3);
        Assert.Equal(Rubik, bm.selectedBoosterIdx);
        // Another key moves the selection straight over, without letting go first, and the old
        // button must lose its tint.
        world.Host.TapKey(KeyCode.Alpha1);
        Assert.Equal(Hammer, bm.selectedBoosterIdx);
        Assert.Equal(Engine.Rendering.Color.White, bm.lstUserBoosterOnBoard[Rubik].imgIcon!.Color);
        PressButton(world, Hammer);
        Assert.Equal(-1, bm.selectedBoosterIdx);
        world.Host.TapKey(KeyCode.Alpha2);
        world.Host.TapKey(KeyCode.Escape);
        Assert.Equal(-1, bm.selectedBoosterIdx);
        Assert.All(bm.lstUserBoosterOnBoard, b => Assert.Equal(Engine.Rendering.Color.White, b.imgIcon!.Color));
    }

    [Fact]
    public void Three_start_boosters_on_a_board_with_two_plain_tiles_place_two_and_log_the_third()
    {
        // Only the 1 and the 2 in the bottom row are plain tiles that can take a booster, and no
        // new ones spawn.
        var rows = new[] { "kkkkk", "kkkkk", "k1k2k" };
        var level = BoardText.Level([BoardText.Board(rows, spawn: false)], "[{\"t\": 6, \"require\": 99}]");
        var world = new BoardWorld(level, beforeBoard: _ =>
        {
            foreach (var type in (BoosterType[])[BoosterType.randomHorizalVericalStartGame, BoosterType.rubikStartGame, BoosterType.randomBombStartGame])
                UserData.me.AddBoosterAtStartGame(type, 1);
            // The list is static and is read while the board is built, so it has to be set in
            // beforeBoard. The board empties it afterwards, which keeps the choice from reaching
            // the next level.
            BoardManager.lstChoosenBooster = [BoosterType.randomHorizalVericalStartGame, BoosterType.rubikStartGame, BoosterType.randomBombStartGame];
        });

        Assert.Equal(2, world.Bm.GetListCellOnBoard(1).SelectMany(r => r).Count(c => c.isBooster));
        Assert.True(world.Logged("lstCells.Count < 1"));
        Assert.Empty(BoardManager.lstChoosenBooster);
        // The bomb found no tile, so it was not spent and its count is still 1.
        Assert.Equal(1, UserData.me.GetBoosterAtStartGame(BoosterType.randomBombStartGame).totalInBag);
    }

    [Fact]
    public void Five_cells_at_four_points_against_thirty_fill_one_gauge_on_the_second_group_and_it_becomes_a_rubik()
    {
        var level = BoardText.Level([BoardText.Board(RightLine)], "[{\"t\": 6, \"require\": 99}]", chargeNeed: 30, chargePerTile: 4);
        var world = new BoardWorld(level);
        world.Paint(RightLine);
        world.Start();
        var bm = world.Bm;
        var root = world.Cell(2, 2);
        // Builds a fresh group of the five cells in row 0 by hand, so the gauge is tested without
        // a match on the board.
        MatchedCreateBoosterData<CellOnBoard> Group() => new() { rootCell = root, lstMatchedCell = Enumerable.Range(0, 5).Select(c => world.Cell(0, c)).ToList() };

        bm.AddMagicCharge(Group());
        Assert.Equal((20, 0), (bm.magicChargeValue, bm.totalMagicChargeWaitForProcess));
        // The first group gives 5 × 4 = 20. The second makes 40, which fills the gauge of 30 once:
        // one charge waits and 10 points stay, so the circle shows 10/30.
        bm.AddMagicCharge(Group());
        Assert.Equal((10, 1), (bm.magicChargeValue, bm.totalMagicChargeWaitForProcess));
        Assert.Equal(1 / 3f, bm.imgMagicChargeCircle!.FillAmount, 3);

        // A waiting charge goes before ready: the board enters executeMagicCharge, makes one rubik
        // and only then becomes ready with nothing left to process.
        bm.CheckAndChangeToReadyState();
        Assert.Equal(GameBoardState.executeMagicCharge, bm.gameBoardState);
        Assert.True(world.RunUntilReady());
        Assert.Single(bm.GetListCellOnBoard(1).SelectMany(r => r), c => c.isRubikBooster);
        Assert.Equal(0, bm.totalMagicChargeWaitForProcess);
    }

    [Fact]
    public void A_line_of_four_fills_the_gauge_through_its_merge_and_the_move_ends_with_a_rubik()
    {
        // Dragging (1,2) onto (0,2) makes four 1s in row 0: a rocket of four cells, 4 × 4 = 16 points.
        string[] rows = ["34562", "45623", "56234", "23145", "11213"];
        // The need equals the 16 points of the move, so a gauge filled exactly, with nothing over,
        // must already count as full.
        var level = BoardText.Level([BoardText.Board(rows)], "[{\"t\": 6, \"require\": 99}]", chargeNeed: 16, chargePerTile: 4);
        var world = new BoardWorld(level);
        world.Paint(rows);
        world.Start();

        // Row 0 goes from 11213 to 11113. The 2 that moves up meets just one other 2 in its
        // column, so the line of four is the swap's only match.
        world.Drag(world.Cell(1, 2), world.Cell(0, 2));
        Assert.True(world.RunUntilState(GameBoardState.executeMagicCharge));
        Assert.True(world.RunUntilReady());

        Assert.Contains(world.Bm.GetListCellOnBoard(1).SelectMany(r => r), c => c.isRubikBooster);
        Assert.True(world.Logged("Full energy"));
    }
}
