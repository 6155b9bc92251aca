using Moonpetal.Engine.Logging;
using Moonpetal.Game.Level;
using static Moonpetal.Game.Tests.Level.LevelFixture;
using Envelope = Moonpetal.Game.Level.Cryptor.SimpleEncryptDecrypt;

namespace Moonpetal.Game.Tests.Level;

public class LevelDataTests
{
    private static readonly string TwoBoards = LevelText(
        [BoardText(2, 3, startAtRow: 6), BoardText(3, 3, (r, c) => r == 2 && c == 1 ? "\"t\": 5" : null)],
        teleport: """[{"fromBoard": 1, "fromRow": 0, "fromCol": 1, "toBoard": 2, "toRow": 2, "toCol": 1}]""",
        goal: """[{"t": 3, "require": 12}, {"bgot": 2, "require": 4}, {"t": 0, "tot": 5, "require": 2}]""",
        move: 17);

    [Fact]
    public void Loads_boards_goals_teleports_and_numbers_in_file_order()
    {
        var (_, log) = Host((4, TwoBoards));
        var level = new LevelData();

        var result = level.LoadLevel(4);

        Assert.True(result.Succeeded, result.Message);
        Assert.Equal(LevelFault.None, result.Fault);
        Assert.Empty(log);
        Assert.Equal([2, 3], level.boards.Select(b => b.cellsStartLevel.Count));
        Assert.Equal(6, level.boards[0].startAtRow);
        Assert.Equal(CellType.type05, level.boards[1].GetCellStartLevel(2, 1).cellType);
        Assert.True(level.boards[0].GetCellStartLevel(0, 1).IsTeleportEntry);
        Assert.True(level.boards[1].GetCellStartLevel(2, 1).IsTeleportExit);
        Assert.Single(level.lstTeleportData);
        Assert.Equal((17, 100, 200, 300, 40, 5),
            (level.remainMoves, level.score1Star, level.score2Star, level.score3Star, level.magicChargeNeed, level.magicChargePointPerTile));

        Assert.Equal(3, level.goals.Count);
        Assert.Equal((CellType.type03, 12), (level.goals[0].cellType, level.goals[0].require));
        // An obstacle goal has no tile kind: absent and 0 both read as notSet.
        Assert.Equal((CellType.notSet, BgObstacleType.ice2), (level.goals[1].cellType, level.goals[1].bgObstacleType));
        Assert.Equal((CellType.notSet, TileObstacleType.chainLeftRight), (level.goals[2].cellType, level.goals[2].tileObstacleType));
    }

    [Fact]
    public void A_wrapped_file_loads_like_the_plain_one()
    {
        var (_, _) = Host((1, TwoBoards), (2, Envelope.Encrypt(TwoBoards)));
        var plain = new LevelData();
        var wrapped = new LevelData();

        Assert.True(plain.LoadLevel(1).Succeeded);
        Assert.True(wrapped.LoadLevel(2).Succeeded);
        Assert.Equal(Describe(plain), Describe(wrapped));

        static string Describe(LevelData l) => string.Join("|", l.boards.SelectMany(b => b.cellsStartLevel.SelectMany(r => r))
            .Select(c => $"{c.dictKey}:{c.cellType}:{c.teleportExit}")) + l.remainMoves;
    }

    [Fact]
    public void A_missing_file_logs_the_level_and_builds_nothing()
    {
        var (_, log) = Host();
        var level = new LevelData();

        var result = level.LoadLevel(12);

        Assert.Equal(LevelFault.Missing, result.Fault);
        Assert.Equal(new LogEntry(LogLevel.Error, "Can not load level:12"), Assert.Single(log));
        Assert.StartsWith("Level 12: ", result.Message);
        Assert.Contains("Data/Levels/12", result.Message);
        Assert.Empty(level.boards);
    }

    public static TheoryData<string, string, LevelFault, string> BrokenLevels() => new()
    {
        { "corrupted body", "foZph12345e!!!x12345", LevelFault.NotUnwrappable, "cannot be unwrapped" },
        { "wrapped text too short", "foZph123", LevelFault.NotUnwrappable, "too short" },
        { "bad JSON", "{\"move\": 20, \"boards\": [", LevelFault.NotJson, "not valid JSON" },
        { "empty text", "", LevelFault.NotJson, "not valid JSON" },
        { "not an object", "[1, 2]", LevelFault.NotJson, "must be a JSON object" },
        { "oversize", "{\"pad\": \"" + new string('x', LevelFile.MaxTextLength) + "\"}", LevelFault.TooLarge, "more than any level" },
        { "too deep", "{\"boards\": " + new string('[', 5000) + new string(']', 5000) + "}", LevelFault.TooDeep, "nests deeper" },
        { "ragged rows", LevelText([BoardText(3, 3).Replace("{\"c\": 2, \"t\": 0}]}, {\"r\": 0", "{\"c\": 2, \"t\": 0}, {\"c\": 3, \"t\": 0}]}, {\"r\": 0")]),
            LevelFault.Invalid, "board 1, row 1: has 4 cells where the other rows have 3" },
        { "rows out of order", LevelText(["{\"avalibleType\": [1], \"cells\": [{\"r\": 0, \"cs\": [{\"c\": 0}]}, {\"r\": 1, \"cs\": [{\"c\": 0}]}]}"]),
            LevelFault.Invalid, "expected 0" },
        { "outside the screen grid", LevelText([BoardText(5, 3, startAtRow: 5)]), LevelFault.Invalid, "more than the 9 rows of the screen grid" },
        { "columns outside the screen grid", LevelText([BoardText(2, 10)]), LevelFault.Invalid, "more than the 9 columns" },
        { "teleport to a missing position", LevelText([BoardText(3, 3)], teleport: """[{"fromBoard": 1, "fromRow": 2, "fromCol": 0, "toBoard": 1, "toRow": 3, "toCol": 0}]"""),
            LevelFault.Invalid, "teleport 1: to (board 1, row 3, col 0) is not a position of board 1" },
        { "teleport to a missing board", LevelText([BoardText(3, 3)], teleport: """[{"fromBoard": 1, "fromRow": 2, "fromCol": 0, "toBoard": 2, "toRow": 0, "toCol": 0}]"""),
            LevelFault.Invalid, "to board 2 does not exist" },
        { "not a number", LevelText([BoardText(2, 2, (_, _) => "\"bt\": \"rocket\"")]), LevelFault.Invalid, "board 1, row 0, col 0: \"bt\" must be a whole number" },
        { "a tray without positions", LevelText([BoardText(2, 2, tray: "[{\"node\": []}]")]), LevelFault.Invalid, "board 1, tray 1: lists no positions" },
        { "a tray over tiles", LevelText([BoardText(2, 2, (r, c) => r == 0 && c == 0 ? "\"t\": 1601" : null, tray: "[{\"node\": [{\"r\": 0, \"c\": 0}, {\"r\": 1, \"c\": 0}]}]")]),
            LevelFault.Invalid, "tray 1, node 2: (row 1, col 0) holds \"t\": 0, not a cake tray piece" },
        { "more goals than the board shows", LevelText([BoardText(2, 2)], goal: "[" + string.Join(", ", Enumerable.Range(1, 5).Select(t => $"{{\"t\": {t}, \"require\": 1}}")) + "]"),
            LevelFault.Invalid, "the level has 5 goals; the board shows at most 4" },
        { "cats with nowhere to leave", LevelText([BoardText(2, 2)], goal: "[{\"t\": 1002, \"require\": 2}]"), LevelFault.Invalid, "goal 1: asks for cats, but no cell" },
        { "more balls than bottle layers", LevelText([BoardText(2, 2, (r, c) => r == 0 ? "\"t\": 1693" : null)], goal: "[{\"t\": 1691, \"require\": 5}]"),
            LevelFault.Invalid, "goal 1: asks for 5 bottle balls, but the white bottles of the level hold 4" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_file_gives_one_error_naming_the_level_and_the_fault(string name, string text, LevelFault fault, string expected)
    {
        var (_, log) = Host((7, LevelText([BoardText(2, 2)])), (8, text));
        var level = new LevelData();
        Assert.True(level.LoadLevel(7).Succeeded);

        var result = level.LoadLevel(8);

        Assert.False(result.Succeeded, name);
        Assert.Equal(fault, result.Fault);
        Assert.StartsWith("Level 8: ", result.Message);
        Assert.Contains(expected, result.Message);
        Assert.Equal(new LogEntry(LogLevel.Error, result.Message), Assert.Single(log));
        // Nothing of the earlier level is left to be played by mistake.
        Assert.Empty(level.boards);
        Assert.Equal(0, level.remainMoves);
    }

    [Fact]
    public void Several_faults_are_all_kept_and_counted_in_the_message()
    {
        var (_, _) = Host((3, LevelText([BoardText(2, 2, startAtCol: 8)], move: 0)));

        var result = new LevelData().LoadLevel(3);

        Assert.Equal(2, result.Problems.Count);
        Assert.EndsWith("(and 1 more problem)", result.Message);
    }

    [Theory]
    [InlineData(5, 3, 8)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(5, -2, 3)]
    public void Adding_moves_saturates_instead_of_wrapping(int start, int add, int expected)
    {
        var level = new LevelData { remainMoves = start };
        level.AddRemainTurn(add);
        Assert.Equal(expected, level.remainMoves);
    }

    [Theory]
    [InlineData(5, 1, 4)]
    [InlineData(0, 1, 0)]
    [InlineData(3, 10, 0)]
    [InlineData(2, int.MaxValue, 0)]
    [InlineData(int.MinValue + 1, int.MaxValue, 0)]
    public void Taking_moves_never_goes_below_zero(int start, int take, int expected)
    {
        var level = new LevelData { remainMoves = start };
        level.DeductRemainTurn(take);
        Assert.Equal(expected, level.remainMoves);
    }
}
