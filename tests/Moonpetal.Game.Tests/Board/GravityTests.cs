using System.Numerics;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Board;

public class GravityTests
{
    /// <summary>A level of the given boards, still behind its level-task popup, so a fall can be started by hand.</summary>
    private static BoardWorld World(params string[] boards)
    {
        var world = new BoardWorld(BoardText.Level(boards, teleport: Teleport));
        Teleport = "[]";
        return world;
    }

    private static string Teleport = "[]";

    private static Vector3 Pos(BoardWorld world, int row, int col, int board = 1) => world.Bm.GetCellPos(board, row, col);

    [Fact]
    public void An_eight_row_column_drops_its_stack_three_rows_and_lets_in_three_new_tiles_one_after_another()
    {
        var world = World(BoardText.Board(["1", "2", "1", "2", "1", "e", "e", "e"], avalibleType: "[3, 4, 5]"));
        var bm = world.Bm;
        var stack = Enumerable.Range(3, 5).Select(r => world.Cell(r, 0)).ToList();
        var empties = Enumerable.Range(0, 3).Select(r => world.Cell(r, 0)).ToList();

        bm.FallDownCellAfterExplore();

        for (var i = 0; i < 5; i++)
        {
            var leg = Assert.Single(stack[i].lstPath);
            Assert.Equal(Pos(world, i + 3, 0), leg.pos1);
            Assert.Equal(Pos(world, i, 0), leg.pos2);
            Assert.Same(stack[i], world.Cell(i, 0));
        }
        // The new tiles are the emptied tile objects, reused at the spawn position in turn.
        var newTiles = bm.lstFallingDownCell.Except(stack).ToList();
        Assert.Equal(3, newTiles.Count);
        Assert.Equal(empties.OrderBy(c => c.InstId), newTiles.OrderBy(c => c.InstId));
        var above = Pos(world, 7, 0) + new Vector3(0, 1, 0);
        for (var i = 0; i < 3; i++)
        {
            var leg = Assert.Single(newTiles[i].lstPath);
            Assert.Equal(above, leg.pos1);
            Assert.Equal(Pos(world, 5 + i, 0), leg.pos2);
            Assert.Equal(i, leg.delayMultiplyBeforeMove);
            Assert.Contains(newTiles[i].cellType, (CellType[])[CellType.type03, CellType.type04, CellType.type05]);
        }
        Assert.Equal(GameBoardState.falldownAfterExplore, bm.gameBoardState);

        // The third tile waits 0.24 s before it moves: 0.12 s after the second.
        world.Host.RunSeconds(0.2);
        Assert.NotEqual(above, newTiles[1].transform.position);
        Assert.Equal(above, newTiles[2].transform.position);
        Assert.True(world.RunUntil(() => bm.gameBoardState != GameBoardState.falldownAfterExplore));
        Assert.All(Enumerable.Range(0, 8), r => Assert.Equal(Pos(world, r, 0), world.Cell(r, 0).transform.position));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tile_at_a_teleport_entry_never_falls_straight_and_leaves_only_for_an_empty_exit(bool exitEmpty)
    {
        Teleport = """[{"fromBoard": 1, "fromRow": 1, "fromCol": 0, "toBoard": 2, "toRow": 1, "toCol": 0}]""";
        var world = World(BoardText.Board(["3", "1", "e"], startAtRow: 5),
            BoardText.Board(exitEmpty ? ["e", "e"] : ["4", "5"], spawn: false));
        var bm = world.Bm;
        var entryTile = world.Cell(1, 0);
        Assert.True(entryTile.cellData.IsTeleportEntry);

        bm.FallDownCellAfterExplore();
        Assert.Equal(CellType.empty, world.Cell(0, 0).cellType);
        if (!exitEmpty)
        {
            Assert.Same(entryTile, world.Cell(1, 0));
            Assert.Empty(entryTile.lstPath);
            return;
        }
        // It sinks one tile height into the entry, comes out one tile height above the exit, and falls on.
        Assert.Same(entryTile, world.Cell(0, 0, board: 2));
        Assert.Equal(2, entryTile.lstPath.Count);
        Assert.Equal(Pos(world, 1, 0) - new Vector3(0, 1, 0), entryTile.lstPath[0].pos2);
        Assert.Equal(Pos(world, 1, 0, board: 2) + new Vector3(0, 1, 0), entryTile.lstPath[1].pos1);
        Assert.Equal(Pos(world, 0, 0, board: 2), entryTile.lstPath[1].pos2);
        Assert.Equal(1001, entryTile.lstPath[1].sortingOrder);
        Assert.True(world.Cell(1, 0, board: 2).cellData.IsTeleportExit);
        Assert.NotEqual(CellType.empty, world.Cell(1, 0, board: 2).cellType);
    }

    public static TheoryData<string, string[], string[]> TeleportFalls => new()
    {
        // rows top first; the entry is the bottom left cell, the exit the top right one.
        // The exit's column found nothing to do in the first pass, then a tile comes through and falls on.
        { "a tile through a teleport falls on in a column that had settled", ["e e", "3 e", "e e"], ["e e", "e e", "e 3"] },
        // The entry waits for its exit, which empties when the tile on it falls a pass later.
        { "an entry goes as soon as its exit has emptied", ["e 4", "e e", "3 e"], ["e e", "e 3", "e 4"] },
    };

    [Theory]
    [MemberData(nameof(TeleportFalls))]
    public void Teleports_reach_across_columns_in_every_straight_pass(string name, string[] rows, string[] expected)
    {
        Teleport = """[{"fromBoard": 1, "fromRow": 0, "fromCol": 0, "toBoard": 1, "toRow": 2, "toCol": 1}]""";
        var world = World(BoardText.Board(rows, spawn: false));

        world.Bm.FallDownCellAfterExplore_FallDownCell();

        var want = expected.Select(row => string.Join(" ", row.Split(' ').Select(c => BoardText.TypeOf(c[0]).ToString())));
        var types = world.Types();
        Assert.True(want.SequenceEqual(types), $"{name}: {string.Join(" / ", types)}");
    }

    public static TheoryData<string, string?, int, FallDownPathType> Slides => new()
    {
        // name, a wall key on (1,0), the column the sliding tile comes from, its path type
        { "the left tile goes first", null, 0, FallDownPathType.CrossRight },
        { "a wall beside the left tile lets the right one go", "hvb", 2, FallDownPathType.CrossLeft },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void An_empty_cell_under_a_rock_is_filled_by_a_diagonal_slide(string name, string? wall, int fromCol, FallDownPathType type)
    {
        var world = World(BoardText.Board(["4k5", "1e2"], extra: (r, c) => wall is not null && r == 1 && c == 0 ? $"\"{wall}\": 1" : null));
        var bm = world.Bm;
        var slider = world.Cell(1, fromCol);
        bm.FallDownCellAfterExplore();
        Assert.True(ReferenceEquals(slider, world.Cell(0, 1)), name);
        Assert.Equal(type, slider.lstPath[0].fallDownPathType);
        Assert.Equal(Pos(world, 1, fromCol), slider.lstPath[0].pos1);
        Assert.Equal(Pos(world, 0, 1), slider.lstPath[0].pos2);
    }

    [Fact]
    public void A_tile_on_a_floor_wall_never_falls_straight_but_slides_past_a_blocker()
    {
        var world = World(BoardText.Board(["3k", "ee"], extra: (r, c) => r == 1 && c == 0 ? "\"hhb\": 1" : null, spawn: false));
        var bm = world.Bm;
        var walled = world.Cell(1, 0);
        bm.FallDownCellAfterExplore();
        Assert.Same(walled, world.Cell(0, 1));
        Assert.Equal(CellType.empty, world.Cell(0, 0).cellType);
        Assert.Equal(FallDownPathType.CrossRight, walled.lstPath[0].fallDownPathType);
    }

    [Theory]
    [InlineData("\"tot\": 3")]
    [InlineData("\"tot\": 1")]
    public void Tiles_under_chains_or_ice_hold_and_the_cell_below_them_is_not_filled(string obstacle)
    {
        var world = World(BoardText.Board(["3", "1", "e"], extra: (r, c) => r == 1 ? obstacle : null));
        var bm = world.Bm;
        var held = world.Cell(1, 0);
        bm.FallDownCellAfterExplore();
        Assert.Same(held, world.Cell(1, 0));
        Assert.Equal(CellType.empty, world.Cell(0, 0).cellType);
        Assert.DoesNotContain(held, bm.lstFallingDownCell);
    }
}

public class FallBoundTests
{
    [Fact]
    public void A_teleport_that_lifts_a_tile_above_its_own_entry_cannot_hang_the_fall()
    {
        // Two by two: the tile at (0,0) stands on a teleport entry whose exit is the empty cell above it.
        var world = new BoardWorld(BoardText.Single(["e k", "1 k"]));
        var bm = world.Bm;
        var tile = world.Cell(0, 0);
        world.Cell(1, 0).ChangeCellType(CellType.empty);
        bm.levelData.lstTeleportData.Add(new TeleportData { fromBoard = 1, fromPos = new CellPos(0, 0), toBoard = 1, toPos = new CellPos(1, 0) });
        tile.cellData.teleportEntry = new TeleportPos(new CellPos(0, 0), 1);
        tile.cellData.teleportExit = new TeleportPos(new CellPos(1, 0), 1);

        bm.FallDownCellAfterExplore_FallDownCell();

        Assert.True(world.LoggedStart("Loop 1 too much:") || world.LoggedStart("Loop 3 too much:"), "a cap stopped the fall");
        Assert.InRange(bm.lstFallingDownCell.Sum(c => c.lstPath.Count), 1, 50 * 201 * 2);
    }

    [Fact]
    public void A_board_of_one_colour_ends_its_move_after_a_bounded_cascade()
    {
        var rows = new[] { "123", "231", "312" };
        var level = BoardText.Level([BoardText.Board(rows, avalibleType: "[1, 2, 3]")], "[{\"t\": 6, \"require\": 99}]");
        var world = new BoardWorld(level, skipToDeadlines: true).Start();
        var bm = world.Bm;
        // No level file may have one colour; the board must still end the move if it meets one.
        bm.GetBoardUI(1).boardData.lstAvalibleCellType = [CellType.type01];
        world.Paint(["123", "231", "111"]);

        // A line in the bottom row; every tile that refills the board is of the same colour.
        bm.ExploreCell(bm.GetAllMatchCell([world.Cell(0, 0)], true));

        Assert.True(world.RunUntilReady(200_000), "the move settles");
        Assert.True(world.LoggedStart("Cascade too long:"));
    }
}
