/*
 * Checks how BoardData turns a board's JSON into rows of cells, obstacle types, teleport ends,
 * trays and colours. Build parses the board and the teleport list with LevelFixture's Node and
 * passes both to the constructor together with the board's number. The tests then read the cells
 * back by list index, by dictionary key or through GetCellStartLevel.
 */
using Moonpetal.Game.Level;
using static Moonpetal.Game.Tests.Level.LevelFixture;

namespace Moonpetal.Game.Tests.Level;

public class BoardDataTests
{
    /// <summary>
    /// The board number decides which ends of a teleport land on this board, so the same teleport
    /// list can be given to several boards. By default there are no teleports and the board is
    /// number 1.
    /// </summary>
    private static BoardData Build(string board, string teleports = "[]", int boardNumber = 1)
    {
        var list = Node(teleports).AsArray().Select(t => new TeleportData(t)).ToList();
        return new BoardData(Node(board), list, boardNumber);
    }

    [Fact]
    public void Rows_listed_top_first_are_kept_bottom_first()
    {
        // The values encode the position, so a swapped or reversed row cannot go unnoticed: row 2,
        // column 1 has obstacle types 2 and 4 and 21 additional turns.
        var board = Build(BoardText(3, 2, (r, c) => $"\"bgot\": {r}, \"tot\": {c + 3}, \"adt\": {10 * r + c}"));

        Assert.Equal(3, board.cellsStartLevel.Count);
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 2; c++)
            {
                var cell = board.cellsStartLevel[r][c];
                Assert.Equal((r, c), (cell.p.r, cell.p.c));
                Assert.Equal(10 * r + c, cell.additionalTurn);
                Assert.Equal((BgObstacleType)r, board.lstBgObstacleTypeStartLevel[r][c]);
                Assert.Equal((TileObstacleType)(c + 3), board.lstTileObstacleTypeStartLevel[r][c]);
                // The list, the "row_column" dictionary and the getter must hand out the same
                // object, so a change made through one is seen through the others.
                Assert.Same(cell, board.dictCellsStartLevel[$"{r}_{c}"]);
                Assert.Same(cell, board.GetCellStartLevel(r, c));
            }
        }
    }

    /// <summary>
    /// Anything but the number 1 leaves a flag unset, including 2, true and the string "1", and it
    /// must do so without an exception.
    /// </summary>
    [Theory]
    [InlineData("hvb", "1", true)]
    [InlineData("hvb", "2", false)]
    [InlineData("hvb", "0", false)]
    [InlineData("hvb", "true", false)]
    [InlineData("hvb", "\"1\"", false)]
    [InlineData("hhb", "1", true)]
    [InlineData("hhb", "-1", false)]
    [InlineData("spos", "1", true)]
    [InlineData("spos", "2", false)]
    [InlineData("ccpoint", "1", true)]
    [InlineData("ccpoint", "3", false)]
    public void A_flag_is_set_only_by_the_value_1(string key, string value, bool expected)
    {
        var cell = Build(BoardText(1, 1, (_, _) => $"\"{key}\": {value}")).cellsStartLevel[0][0];

        var flags = new Dictionary<string, bool>
        {
            ["hvb"] = cell.hasVerticalBar,
            ["hhb"] = cell.hasHorizalBar,
            ["spos"] = cell.spawnPos,
            ["ccpoint"] = cell.catCollectPoint,
        };
        // The other three flags must stay false as well, which catches a key that is read into the
        // wrong property.
        foreach (var (name, set) in flags) Assert.Equal(name == key && expected, set);
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_empty()
    {
        // One cell with nothing but its row and column, to show what each missing key falls back
        // to.
        var board = Build("""{"cells": [{"r": 0, "cs": [{"c": 0}]}]}""");

        var cell = board.cellsStartLevel[0][0];
        Assert.Equal(CellType.random, cell.cellType);
        Assert.Equal(BoosterType.notSet, cell.boosterType);
        Assert.Equal((0, 0, 0), (cell.additionalTurn, cell.bombCountDown, board.startAtRow + board.startAtCol));
        Assert.Empty(board.lstAvalibleCellType);
        Assert.Empty(board.lstTray);
        Assert.Null(cell.teleportEntry);
        Assert.Null(cell.teleportExit);
    }

    [Fact]
    public void A_teleport_marks_its_from_cell_as_entry_and_its_to_cell_as_exit_on_their_own_boards()
    {
        const string teleports = """[{"fromBoard": 1, "fromRow": 0, "fromCol": 3, "toBoard": 2, "toRow": 8, "toCol": 3}]""";
        var board1 = Build(BoardText(9, 9), teleports, boardNumber: 1);
        var board2 = Build(BoardText(9, 9), teleports, boardNumber: 2);

        var entry = board1.GetCellStartLevel(0, 3);
        Assert.True(entry.IsTeleportEntry);
        Assert.Equal("[r:0] [c:3] [bn:1]", entry.teleportEntry!.ToString());
        // The entry cell also carries the far end, so the destination is known from the entry
        // alone, even when it is on another board.
        Assert.Equal("[r:8] [c:3] [bn:2]", entry.teleportExit!.ToString());

        var exit = board2.GetCellStartLevel(8, 3);
        Assert.True(exit.IsTeleportExit);
        // An exit does not point back to where it came from; it holds just its own position.
        Assert.False(exit.IsTeleportEntry);
        Assert.Equal("[r:8] [c:3] [bn:2]", exit.teleportExit!.ToString());

        // The same positions on the other boards are not part of this teleport.
        foreach (var cell in new[] { board2.GetCellStartLevel(0, 3), board1.GetCellStartLevel(8, 3) })
        {
            Assert.Null(cell.teleportEntry);
            Assert.Null(cell.teleportExit);
        }
        // The two ends counted over both boards are the destination noted on the entry cell and
        // the mark on the exit cell, so no other cell has been touched.
        Assert.Equal(2, board1.cellsStartLevel.Sum(row => row.Count(c => c.teleportExit is not null)) +
                        board2.cellsStartLevel.Sum(row => row.Count(c => c.teleportExit is not null)));
    }

    /// <summary>
    /// With both ends on one cell, the marks of the to-cell are applied last and clear the entry,
    /// leaving a plain exit.
    /// </summary>
    [Fact]
    public void A_teleport_onto_its_own_cell_leaves_an_exit_because_the_to_cell_marks_win()
    {
        var board = Build(BoardText(2, 2), """[{"fromBoard": 1, "fromRow": 1, "fromCol": 1, "toBoard": 1, "toRow": 1, "toCol": 1}]""");

        var cell = board.GetCellStartLevel(1, 1);
        Assert.True(cell.IsTeleportExit);
        Assert.Null(cell.teleportEntry);
        Assert.Equal("[r:1] [c:1] [bn:1]", cell.teleportExit!.ToString());
    }

    [Fact]
    public void Each_end_gets_its_own_record()
    {
        var board = Build(BoardText(3, 1), """[{"fromBoard": 1, "fromRow": 2, "fromCol": 0, "toBoard": 1, "toRow": 0, "toCol": 0}]""");

        var from = board.GetCellStartLevel(2, 0);
        var to = board.GetCellStartLevel(0, 0);
        // Both cells describe the same destination but through separate objects. Writing 99 into
        // one must leave the other at row 0.
        Assert.NotSame(from.teleportExit, to.teleportExit);
        from.teleportExit!.r = 99;
        Assert.Equal(0, to.teleportExit!.r);
    }

    [Fact]
    public void Trays_and_colours_are_read_in_order()
    {
        // The colours are deliberately out of numerical order, so a reader that sorted them would
        // fail. The trays differ in length, which shows that their positions are not merged.
        var board = Build(BoardText(2, 2, avalibleType: "[4, 2, 6]",
            tray: """[{"node": [{"r": 0, "c": 0}, {"r": 0, "c": 1}]}, {"node": [{"r": 1, "c": 1}]}]"""));

        Assert.Equal([CellType.type04, CellType.type02, CellType.type06], board.lstAvalibleCellType);
        Assert.Equal([[(0, 0), (0, 1)], [(1, 1)]], board.lstTray.Select(t => t.Select(p => (p.r, p.c)).ToList()).ToList());
    }

    /// <summary>
    /// On a 2 by 2 board the valid indices are 0 and 1, so row 2 is just past the end and column -1
    /// just before the start. Assert.Throws wants this exact exception type, so returning null or
    /// throwing another type fails.
    /// </summary>
    [Fact]
    public void Asking_for_a_position_the_board_does_not_have_is_a_programming_error()
    {
        var board = Build(BoardText(2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetCellStartLevel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetCellStartLevel(0, -1));
    }
}
