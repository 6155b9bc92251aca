/*
 * Checks the grid that BoardUI builds from level text: touch lookup, obstacles, cell borders,
 * count-down numbers, draw orders, random kinds and who owns a tile's position. Each test makes
 * its own BoardViewWorld, which loads a bare scene on a headless host, and asks it for a board
 * written with LevelFixture.BoardText. The tests then act on tiles and obstacles directly, without
 * playing a move. Where a removed object must be gone from the scene, one frame is run before
 * looking.
 */
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Tests.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.BoardView;

public class BoardGridTests
{
    [Fact]
    public void Touch_finds_the_first_tile_in_row_then_column_order_and_nothing_outside()
    {
        var world = new BoardViewWorld();
        var board = world.Board(LevelFixture.BoardText(2, 3, (r, c) => r == 0 && c == 1 ? "\"t\": 200" : null));
        // Tile (0, 2) grows over its neighbours; (0, 1) is not used and never answers.
        board.lstCell[0][2].spriteTile.Transform.LocalScale = new Vector3(3, 3, 1);
        // A scale of 3 makes tile (0, 2) reach the centres one cell away, so it answers for the
        // centre of (0, 1), whose own unused tile is passed over.
        var between = BoardViewWorld.CellPos(0, 1);
        Assert.Same(board.lstCell[0][2], board.IsTouchTile(between));
        // This point lies on both (1, 1) and the enlarged (0, 2); row 0 is searched first, so (0,
        // 2) wins. The layout puts tiles at Z -10, so the 5 shows that depth does not count.
        var above = BoardViewWorld.CellPos(1, 1) with { Z = 5 };
        Assert.Same(board.lstCell[0][2], board.IsTouchTile(above));
        // Two columns from (0, 2) is beyond its enlarged picture, so (1, 0) answers for itself.
        Assert.Same(board.lstCell[1][0], board.IsTouchTile(BoardViewWorld.CellPos(1, 0)));
        Assert.Null(board.IsTouchTile(BoardViewWorld.CellPos(6, 6)));
    }

    [Fact]
    public void Crossed_chains_break_one_chain_per_hit_then_leave()
    {
        var world = new BoardViewWorld();
        var board = world.Board(LevelFixture.BoardText(1, 2, (_, c) => c == 1 ? "\"tot\": 5, \"bgot\": 2" : null));
        var chain = board.GetTileObstacle(0, 1)!;
        var go = chain.gameObject!;
        Assert.True(board.HasTileObstacle(board.lstCell[0][1]));
        // While a chain holds the tile, the fall lookup gives null, so the tile cannot be taken to
        // fill a gap below.
        Assert.Null(Utils.SafeGetCellFallDown(board, 0, 1));

        // ExploreMe returns the type that was hit, while obstacleType holds what is left:
        // chainLeftRight becomes chainLeft, then notSet. One game object serves both stages.
        Assert.Equal(TileObstacleType.chainLeftRight, chain.ExploreMe());
        Assert.Equal(TileObstacleType.chainLeft, chain.obstacleType);
        Assert.Same(go, chain.gameObject);
        Assert.Equal(TileObstacleType.chainLeft, chain.ExploreMe());
        Assert.Equal(TileObstacleType.notSet, chain.obstacleType);
        Assert.Null(chain.gameObject);
        // The chain drops its reference at once, but the engine object is only expected to be
        // destroyed after a frame.
        world.Host.RunFrames(1);
        Assert.True(go.IsDestroyed);
        // A broken obstacle keeps its slot in the grid as notSet, so a caller must read
        // obstacleType and not just test for null. Null is the answer for positions outside the
        // board, such as column 2 of this 1 x 2 board or row -1.
        Assert.Same(chain, board.GetTileObstacle(0, 1));
        Assert.Same(board.lstCell[0][1], Utils.SafeGetCellFallDown(board, 0, 1));

        var ice = board.lstBgObstacle[0][1]!;
        Assert.Equal(BgObstacleType.ice2, ice.ExploreMe());
        Assert.Equal(BgObstacleType.ice1, ice.ExploreMe());
        Assert.Null(ice.gameObject);
        Assert.Null(board.lstBgObstacle[0][0]!.gameObject);
        Assert.Null(board.GetTileObstacle(0, 2));
        Assert.Null(board.GetTileObstacle(-1, 0));
    }

    [Fact]
    public void Squares_show_outer_borders_and_borders_facing_unused_positions_then_drop_the_rest()
    {
        var world = new BoardViewWorld();
        // 3 x 3 with the centre unused and a wall under (2, 0).
        var board = world.Board(LevelFixture.BoardText(3, 3, (r, c) => (r, c) switch
        {
            (1, 1) => "\"t\": 200",
            (2, 0) => "\"hhb\": 1",
            _ => null,
        }));
        // Hidden borders and bars are removed rather than kept inactive; the frame lets that
        // removal finish before Find looks for them.
        world.Host.RunFrames(1);
        string Shown(int r, int c)
        {
            var square = board.dictCellBackground[CellPos.MakeKey(r, c)]!;
            var names = new List<string>();
            foreach (var side in new[] { "borderLeft", "borderRight", "borderTop", "borderBottom", "barHorizal", "barVertical" })
            {
                var go = square.gameObject.Find(side);
                if (go is null) continue;
                Assert.True(go.ActiveSelf, side + " stayed although hidden");
                names.Add(side);
            }
            return string.Join(",", names);
        }
        // Row 0 is the bottom row. (0, 1) has borderTop because the unused centre is above it, and
        // (1, 0) and (1, 2) each have one side border for the board's edge and one for the centre.
        // The wall of (2, 0) shows as barHorizal, not as a border.
        Assert.Equal("borderLeft,borderBottom", Shown(0, 0));
        Assert.Equal("borderTop,borderBottom", Shown(0, 1));
        Assert.Equal("borderLeft,borderRight", Shown(1, 0));
        Assert.Equal("borderLeft,borderRight", Shown(1, 2));
        Assert.Equal("borderLeft,borderTop,barHorizal", Shown(2, 0));
        Assert.Null(board.dictCellBackground[CellPos.MakeKey(1, 1)]);

        // A checkerboard by r + c parity, the first used position light.
        foreach (var (key, square) in board.dictCellBackground)
        {
            if (square is null) continue;
            // Keys have the form row_col, so "2_1" gives 2 + 1 = 3, which is odd and therefore
            // dark.
            var parts = key.Split('_').Select(int.Parse).ToArray();
            Assert.Equal((parts[0] + parts[1]) % 2 == 0, square.isLight);
        }
    }

    [Fact]
    public void A_host_that_draws_nothing_builds_no_squares_and_a_count_down_number_only_on_a_tile_that_shows_one()
    {
        var world = new BoardViewWorld(drawsNothing: true);
        // A count-down bomb at (0, 0) with 5 moves to go beside an ordinary tile.
        var board = world.Board(LevelFixture.BoardText(1, 2, (_, c) => c == 0 ? "\"t\": 1621, \"bcd\": 5" : "\"t\": 2"));
        Assert.All(board.dictCellBackground.Values, Assert.Null);
        Assert.Equal(0, board.tfCellBackgroundContainer!.ChildCount);

        var (bomb, plain) = (board.lstCell[0][0], board.lstCell[0][1]);
        Assert.Equal("5", bomb.textBombCountDown!.Text);
        Assert.True(bomb.textBombCountDown.GameObject.ActiveSelf);
        Assert.Same(bomb.gameObject, bomb.textBombCountDown.GameObject.Transform.Parent!.GameObject);
        Assert.Null(plain.textBombCountDown);
        Assert.Null(plain.gameObject!.Find(CellOnBoard.countDownName));

        // The number made once is the one shown again.
        var made = bomb.textBombCountDown;
        // Hiding only deactivates the number's object. Showing it again must also read the counter
        // anew, or the text would still say 5 after the data changed to 2.
        bomb.ShowTextBombCountDown(false);
        Assert.False(made.GameObject.ActiveSelf);
        bomb.cellData.bombCountDown = 2;
        bomb.ShowTextBombCountDownIfAny();
        Assert.Same(made, bomb.textBombCountDown);
        Assert.Equal(("2", true), (made.Text, made.GameObject.ActiveSelf));
    }

    [Fact]
    public void Two_boards_take_their_draw_orders_and_tiles_show_only_inside_their_masks()
    {
        var world = new BoardViewWorld();
        var second = world.Board(LevelFixture.BoardText(1, 1, (_, _) => "\"tot\": 1"), back: 1000, front: 2000);
        var tile = second.lstCell[0][0];
        // Draw orders are counted from the back value: tiles at 1000 + 1, the obstacle icon at
        // 1000 + 2.
        Assert.Equal(1001, second.cellOrderInPlayer);
        Assert.Equal(1001, tile.spriteTile.SortingOrder);
        Assert.Equal(Engine.Rendering.SpriteMaskInteraction.VisibleInsideMask, tile.spriteTile.MaskInteraction);
        var mask = second.dictCellBackground["0_0"]!.gameObject.Find("tileMask")!.GetComponent<Engine.Rendering.SpriteMask>()!;
        // The mask's range leaves out its back order and includes its front one. Boards given 0 to
        // 1000 and 1000 to 2000 can thus meet at 1000 without one mask uncovering the other's
        // tiles.
        Assert.True(mask.Affects(1001));
        Assert.False(mask.Affects(1000));
        Assert.True(mask.Affects(2000));
        Assert.Equal(1002, second.GetTileObstacle(0, 0)!.spriteIcon!.SortingOrder);
        Assert.Equal("cell_0_0", tile.gameObject!.Name);
    }

    [Fact]
    public void Random_kinds_come_from_the_board_and_an_empty_exclude_list_changes_nothing()
    {
        var world = new BoardViewWorld();
        var board = world.Board(LevelFixture.BoardText(2, 2, avalibleType: "[1, 2, 3]"));
        var kinds = new[] { CellType.type01, CellType.type02, CellType.type03 };
        Assert.All(board.lstCell.SelectMany(r => r), c => Assert.Contains(c.cellType, kinds));
        // With even odds, 200 draws from three kinds practically cannot miss one, so the sorted
        // distinct result must equal the whole list.
        var seen = Enumerable.Range(0, 200).Select(_ => board.RandomCellType([])).Distinct().Order().ToArray();
        Assert.Equal(kinds, seen);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(CellType.type02, board.RandomCellType([CellType.type01, CellType.type03])));
        // Nothing left to pick: still a kind of the board, and a logged complaint.
        Assert.Contains(board.RandomCellType([.. kinds]), kinds);
        Assert.Contains(world.Log, e => e.Text.StartsWith("RandomCellType: every kind is excluded"));
    }

    [Fact]
    public void Live_tiles_own_their_positions_so_moving_one_leaves_the_start_data_alone()
    {
        var world = new BoardViewWorld();
        var board = world.Board(LevelFixture.BoardText(2, 2));
        var tile = board.lstCell[1][0];
        // Moves rewrite a tile's row and column. If the position were shared with the start data,
        // this write would turn the stored row 1 into 0 and corrupt the level's starting layout.
        tile.cellData.p.r = 0;
        Assert.Equal(1, board.GetCellStartLevel(1, 0).p.r);
        Assert.NotSame(board.boardData.cellsStartLevel[1][0].p, tile.cellData.p);
    }
}
