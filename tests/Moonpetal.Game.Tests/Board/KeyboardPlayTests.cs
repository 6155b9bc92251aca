/*
 * Plays the board through key presses on a headless host and checks the cursor, the picked tile
 * and the resulting board state. World builds, paints and starts a board, and the static helpers
 * of KeyboardPlayer move the cursor and swap tiles one quick key at a time. One test plays a level
 * to its end, and another compares a swap by keys with the same swap by drag. The rest check
 * single rules, such as gaps in the board, letting go, open popups and the mouse taking over. The
 * cursor counts places on the screen, so a cell's own row and col go through ScreenPlace before
 * they are compared with it.
 */
using Moonpetal.Engine.Input;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Ads;
using static Moonpetal.Game.Tests.Board.KeyboardPlayer;

namespace Moonpetal.Game.Tests.Board;

/// <summary>The board played from the keyboard: the cursor, picking, swapping, boosters, the hint and the mouse taking over.</summary>
public class KeyboardPlayTests
{
    private static BoardWorld World(string[]? rows = null, Func<int, int, string?>? extra = null, bool withSounds = false, int inBag = 0)
    {
        // The quiet board: (1,0) and (0,0) line up three 1s, (4,0) and (4,1) make nothing.
        rows ??= SwapTests.Quiet;
        // The hammers go into the player's profile in the callback that runs before the board is
        // made, not after it. With inBag at zero the profile is left as it is.
        var world = new BoardWorld(BoardText.Level([BoardText.Board(rows, extra)]), withSounds: withSounds, beforeBoard: _ =>
        {
            if (inBag > 0) UserData.me.AddBooster(BoosterType.hammer, inBag);
        });
        // Painting comes before Start, so that play begins on the given rows and not on what the
        // start check left.
        world.Paint(rows);
        return world.Start();
    }

    /// <summary>
    /// The end is read from the popups and not from the board state, because running out of moves
    /// first opens a popup that the player may still decline.
    /// </summary>
    private static bool Ended(BoardWorld world) =>
        world.Popup(Defines.PrefabName.levelWin) is not null || world.Popup(Defines.PrefabName.levelLose) is not null;

    [Fact]
    public void A_level_is_played_to_its_end_from_the_keyboard_alone()
    {
        string[] rows = ["000000", "000000", "000000", "000000", "000000", "000000"];
        var world = new BoardWorld(BoardText.Single(rows, "[{\"t\": 1, \"require\": 14}]", move: 10), seed: 5);
        var bm = world.Bm;
        world.Host.TapKey(KeyCode.Escape);
        Assert.True(world.RunUntilReady(), "the back key closes the level's task and play starts");
        Assert.False(bm.CursorShown(), "no cursor before the keyboard is used");

        var moves = 0;
        // A turn either closes one popup or plays one move, so 60 turns leave ample room for the
        // level's 10 moves and still stop a game that never ends.
        for (var turn = 0; turn < 60 && !Ended(world); turn++)
        {
            // Three things end the wait: the level is over, the board takes input, or a popup
            // needs an answer. The popup has to be among them, since the board does not become
            // ready while one waits.
            Assert.True(world.RunUntil(() => Ended(world) || bm.gameBoardState == GameBoardState.ready || bm.HasPopup(), 5000),
                "the board settles, in state " + bm.gameBoardState);
            if (Ended(world)) break;
            if (bm.HasPopup())
            {
                // Out of moves (an ad may come first): the back key declines, as its close button would.
                world.Host.TapKey(KeyCode.Escape);
                // The pause gives the popup time to go; without it the next turn could meet the
                // same popup and press the key again.
                world.Host.RunSeconds(0.6);
                continue;
            }
            var (tile, neighbour) = FirstCandidate(bm);
            // The count is read before the swap, and a move is counted only once it has dropped by
            // exactly one. A swap that rolled back would fail here.
            var left = bm.levelData.remainMoves;
            SwapByKeys(world, tile, neighbour);
            Assert.True(world.RunUntil(() => bm.levelData.remainMoves == left - 1, 200), "the keyboard's swap is played as a move");
            moves++;
        }
        Assert.True(Ended(world), "the level ends with its win or lose popup, after " + moves + " moves");
        Assert.True(moves >= 10, "every move was the keyboard's");
    }

    // The first swap the board itself would accept, scanning from the bottom left.
    private static (CellOnBoard Tile, CellOnBoard Neighbour) FirstCandidate(BoardManager bm)
    {
        // The search adds its pairs to this list, and both loops stop as soon as it holds one.
        // Only the first pair is used, its tile first and its neighbour second.
        var pairs = new List<List<CellOnBoard>>();
        var grid = bm.GetListCellOnBoard(1);
        for (var r = 0; r < grid.Count && pairs.Count == 0; r++)
            for (var c = 0; c < grid[r].Count && pairs.Count == 0; c++)
                bm.GetAllCoupleCellHasMatch(ref pairs, grid, r, c);
        Assert.NotEmpty(pairs);
        return (pairs[0][0], pairs[0][1]);
    }

    public static TheoryData<string, int, int, int, int> Pairs => new()
    {
        // what the swap meets, then the two tiles (row, col of each)
        { "a line of three", 1, 0, 0, 0 },
        { "no line: it rolls back", 4, 0, 4, 1 },
        { "a wall: the tiles bump", 2, 2, 2, 3 },
        { "a chained tile: nothing moves", 3, 3, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_swap_by_keys_goes_the_way_of_the_same_swap_by_drag(string meets, int r1, int c1, int r2, int c2)
    {
        // The label is there to name the case in the test results; this line merely makes use of
        // it.
        Assert.NotNull(meets);
        // Each way plays on a fresh world with the same rows and obstacles, so the two summaries
        // can be compared as plain text.
        var byDrag = Play(world => world.Drag(world.Cell(r1, c1), world.Cell(r2, c2)));
        var byKeys = Play(world => SwapByKeys(world, world.Cell(r1, c1), world.Cell(r2, c2)));
        Assert.Equal(byDrag, byKeys);

        // What tells the ways apart: the first states after the swap, whether the no-swap sound came, and the moves left.
        static string Play(Action<BoardWorld> swap)
        {
            // The wall sits on (2,2) and the chain on (3,4), each within just one of the listed
            // pairs, so the other pairs are not touched by them.
            var world = World(extra: (r, c) => (r, c) switch { (2, 2) => "\"hvb\": 1", (3, 4) => "\"tot\": 3", _ => null }, withSounds: true);
            var bm = world.Bm;
            var noSwap = AudioManager.me.ClipOf(SoundName.noSwap)!.Name;
            swap(world);
            // A state is noted only when it differs from the last one noted. The run stops on a
            // return to ready or at the third state. When nothing moves the state may never
            // change, so the run may reach its limit, and its result is therefore not asserted.
            var states = new List<GameBoardState>();
            world.RunUntil(() =>
            {
                if (states.Count == 0 || states[^1] != bm.gameBoardState) states.Add(bm.gameBoardState);
                return states.Count > 1 && bm.gameBoardState == GameBoardState.ready || states.Count == 3;
            }, 2000);
            // Only the first two states are compared, together with the sound, the moves left and
            // whether a tile is still picked when the run stops.
            return string.Join(" ", states.Take(2)) + "; no-swap sound " + world.Sounds.Contains(noSwap) + "; moves " + bm.levelData.remainMoves
                + "; picked " + (bm.selectedCellOnBoard1 is not null);
        }
    }

    [Fact]
    public void The_arrows_step_over_places_no_board_plays_and_stop_at_the_edges()
    {
        var world = World(["00.00", "00.00", "00.00", "00.00", "00.00"]);
        var bm = world.Bm;
        MoveCursorTo(world, world.Cell(1, 3));
        var visited = new List<(int, int)>();
        // Column 2 has no cells. From (1,3) the first left lands on (1,1), the third stays at
        // column 0, the second down stays at row 0, and the last right jumps from column 1 to 3.
        foreach (var key in (KeyCode[])[KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.DownArrow,
                     KeyCode.RightArrow, KeyCode.RightArrow])
        {
            world.Host.QuickTap(key);
            visited.Add((bm.cursorRow, bm.cursorCol));
        }
        Assert.Equal([(1, 1), (1, 0), (1, 0), (0, 0), (0, 0), (0, 1), (0, 3)], visited);
        Assert.Equal(bm.GetCellPos(1, 0, 3), bm.boardCursor!.Transform.Position);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Escape)]
    public void A_picked_tile_stays_picked_until_space_again_or_the_back_key_lets_go(KeyCode letGo)
    {
        var world = World();
        var bm = world.Bm;
        var tile = world.Cell(4, 0);
        MoveCursorTo(world, tile);
        world.Host.QuickTap(KeyCode.Return);
        // The key has long been released, so these frames show that the tile is held by the pick
        // and not by the key.
        world.Host.RunFrames(30);
        Assert.Same(tile, bm.selectedCellOnBoard1);
        Assert.True(bm.cursorHolding);
        Assert.True(bm.boardCursor!.framePicked!.Enabled, "the cursor shows that it holds the tile");

        // The back key has two uses: with a tile held it only lets go, and the last assertion
        // makes sure that it does not open the pause as well.
        world.Host.QuickTap(letGo);
        Assert.Null(bm.selectedCellOnBoard1);
        Assert.False(bm.cursorHolding);
        Assert.False(bm.boardCursor.framePicked.Enabled);
        Assert.Equal(GameBoardState.ready, bm.gameBoardState);
        Assert.False(bm.HasPopup(), "letting go does not pause");
    }

    [Fact]
    public void With_a_booster_chosen_space_uses_it_on_the_cursor_cell()
    {
        var world = World(inBag: 2);
        var bm = world.Bm;
        var target = world.Cell(2, 2);
        MoveCursorTo(world, target);
        world.Host.TapKey(KeyCode.Alpha1);
        // The quick tap runs a single frame, so the board is still exploring when it is looked at.
        // One of the two hammers is gone by then.
        world.Host.QuickTap(KeyCode.Space);
        Assert.Equal(1, UserData.me.GetBooster(BoosterType.hammer).totalInBag);
        Assert.Equal(GameBoardState.exploringCell, bm.gameBoardState);
        Assert.Contains(target, bm.matchedCellResult!.lstAllMatched);
    }

    [Fact]
    public void H_shows_the_idle_hint_at_once()
    {
        var world = World();
        var hint = world.Bm.goTileHint!;
        // Ten frames are far short of the five idle seconds after which the hint comes by itself,
        // so the key must be what shows it.
        world.Host.RunFrames(10);
        Assert.False(hint.ActiveSelf);
        world.Host.QuickTap(KeyCode.H);
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void While_a_popup_is_open_the_keys_leave_the_board_alone()
    {
        var world = World();
        var bm = world.Bm;
        MoveCursorTo(world, world.Cell(2, 2));
        bm.ChangeToPauseState(showAd: false);
        // On an open board these keys would step the cursor one place left and pick the tile
        // there; behind the popup neither may happen.
        world.Host.QuickTap(KeyCode.LeftArrow);
        world.Host.QuickTap(KeyCode.Space);
        Assert.Equal(ScreenPlace(bm, world.Cell(2, 2)), (bm.cursorRow, bm.cursorCol));
        Assert.False(bm.cursorHolding);
        Assert.Null(bm.selectedCellOnBoard1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mouse_hides_the_cursor_and_lets_go_of_its_tile(bool pressed)
    {
        var world = World();
        var bm = world.Bm;
        MoveCursorTo(world, world.Cell(4, 0));
        world.Host.QuickTap(KeyCode.Space);
        Assert.True(bm.cursorHolding);

        // Outside the board, so the mouse itself touches no tile.
        world.Host.PointerAt(new(3, 3));
        // Both cases move the pointer, but only one presses it, so the movement alone has to be
        // enough to take over from the keyboard.
        if (pressed) world.Host.PointerDown();
        world.Host.Frame();
        world.Host.PointerUp().Frame();

        Assert.False(bm.CursorShown());
        Assert.False(bm.cursorHolding);
        Assert.Null(bm.selectedCellOnBoard1);
    }
}
