/*
 * Checks that LevelData turns level text into boards, goals, teleports and numbers, and that it
 * refuses a damaged text with one fault and one log entry. Most tests put texts in a memory host
 * through the fixture, call LoadLevel with a number, then compare the level, the result and the
 * captured log. LoadLevel is handed no content source: making a GameHost is what supplies it, so
 * the host has to come first. Further tests cover the parse kept between loads, the size and time
 * limits on reading, and the arithmetic of the move counter.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Game.Level;
using static Moonpetal.Game.Tests.Level.LevelFixture;
using Envelope = Moonpetal.Game.Level.Cryptor.SimpleEncryptDecrypt;

namespace Moonpetal.Game.Tests.Level;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters to the
/// wall-clock limit in the huge-level test below.
/// </summary>
[Collection(TimedTests.Name)]
public class LevelDataTests
{
    /// <summary>
    /// Board numbers in the file count from 1, so fromBoard 1 ends up as boards[0] and toBoard 2 as
    /// boards[1]. The first board covers rows 6 and 7 of the 9-row screen grid. Its second goal
    /// leaves "t" out and its third sets it to 0, to cover both ways of writing an obstacle goal.
    /// </summary>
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
        // cellsStartLevel holds rows, so these are row counts. The fixture writes the top row
        // first, yet cells are found by their "r": (2, 1) is the cell that was given "t": 5.
        Assert.Equal([2, 3], level.boards.Select(b => b.cellsStartLevel.Count));
        Assert.Equal(6, level.boards[0].startAtRow);
        Assert.Equal(CellType.type05, level.boards[1].GetCellStartLevel(2, 1).cellType);
        Assert.True(level.boards[0].GetCellStartLevel(0, 1).IsTeleportEntry);
        Assert.True(level.boards[1].GetCellStartLevel(2, 1).IsTeleportExit);
        Assert.Single(level.lstTeleportData);
        // Only 17 comes from TwoBoards; the other five are constants in LevelText. They all
        // differ, so two numbers read into each other's fields would show up here.
        Assert.Equal((17, 100, 200, 300, 40, 5),
            (level.remainMoves, level.score1Star, level.score2Star, level.score3Star, level.magicChargeNeed, level.magicChargePointPerTile));

        Assert.Equal(3, level.goals.Count);
        Assert.Equal((CellType.type03, 12), (level.goals[0].cellType, level.goals[0].require));
        // An obstacle goal has no tile kind: absent and 0 both read as notSet.
        Assert.Equal((CellType.notSet, BgObstacleType.ice2), (level.goals[1].cellType, level.goals[1].bgObstacleType));
        Assert.Equal((CellType.notSet, TileObstacleType.chainLeftRight), (level.goals[2].cellType, level.goals[2].tileObstacleType));
    }

    [Fact]
    public void Hosts_on_an_unchanging_folder_read_and_check_a_level_once_and_each_builds_its_own()
    {
        var root = Directory.CreateTempSubdirectory("levels").FullName;
        var file = Path.Combine(root, "Data", "Levels", "4.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Envelope.Encrypt(TwoBoards));
        // This text is neither an envelope nor JSON, so level 5 fails in both passes and lets the
        // test count one error per host.
        File.WriteAllText(Path.Combine(root, "Data", "Levels", "5.txt"), "not a level");
        var levels = new List<LevelData>();
        var logs = new List<List<LogEntry>>();
        for (var host = 0; host < 2; host++)
        {
            // Each pass makes a new source and a new host on the same folder. The second load of
            // level 4 can therefore succeed only if the first parse is kept outside both objects,
            // because by then the file on disk is damaged.
            var made = new GameHost(new HostOptions { Content = new FileContentSource(root) { Unchanging = true } });
            logs.Add(made.Logger.Capture());
            var level = new LevelData();
            Assert.True(level.LoadLevel(4).Succeeded);
            Assert.False(new LevelData().LoadLevel(5).Succeeded);
            levels.Add(level);
            // What the first host read stands for the run: the folder does not change under a tool.
            File.WriteAllText(file, "damaged after the first read");
        }

        Directory.Delete(root, recursive: true);

        Assert.Equal(levels[0].boards.Count, levels[1].boards.Count);
        // The parse may be shared, but the boards built from it may not: a game changes its boards
        // while playing.
        Assert.NotSame(levels[0].boards[0], levels[1].boards[0]);
        // A broken level is reported by every host that meets it.
        Assert.All(logs, log => Assert.Single(log, e => e.Level == LogLevel.Error && e.Text.StartsWith("Level 5: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_copied_from_the_shared_parse_is_its_file_read_afresh_and_shares_nothing_with_it()
    {
        // Unchanging is what lets loads of one level share a parse. Without it this test would not
        // exercise the copy.
        var content = new FileContentSource(FileContentSource.FindContentRoot()) { Unchanging = true };
        _ = new GameHost(new HostOptions { Content = content });
        foreach (var number in Enumerable.Range(1, 20))
        {
            var fresh = new LevelData();
            // LoadLevelText is given the text itself instead of a number to look up, which makes
            // this level the reference for the copied ones.
            Assert.True(fresh.LoadLevelText(number, content.ReadText($"Data/Levels/{number}")!).Succeeded);
            var first = new LevelData();
            Assert.True(first.LoadLevel(number).Succeeded);
            // A game changes its level as it plays: the next game's copy must not see it.
            foreach (var cell in first.boards.SelectMany(b => b.cellsStartLevel.SelectMany(r => r)))
            {
                // The changes go below the cells into positions, lists, goals and teleport data.
                // If a copy shared just one inner object with the parse, a -5 or an emptied list
                // would reach the second load and fail the comparison with the fresh level.
                cell.ChangeToEmpty();
                cell.p.r = -5;
                cell.teleportExit?.r = -5;
            }
            first.boards[0].lstAvalibleCellType.Clear();
            first.boards[0].lstTray.Clear();
            first.goals[0].require = -1;
            first.lstTeleportData.ForEach(t => t.toPos.c = -5);
            // Loaded only after the first level has been changed; loaded earlier, it could not
            // show damage done to the shared parse.
            var second = new LevelData();
            Assert.True(second.LoadLevel(number).Succeeded);

            SameShape(fresh, second, new Dictionary<object, object>(ReferenceEqualityComparer.Instance), $"level {number}");
            // The shape check alone would miss an object that is shared but was left unchanged
            // above, so the two object graphs are also intersected by reference.
            var shared = Objects(second).Intersect(Objects(first), ReferenceEqualityComparer.Instance).ToList();
            Assert.True(shared.Count == 0, $"level {number}: two loads share {string.Join(", ", shared.Select(o => o.GetType().Name))}");
        }
    }

    // Equal values with the same sharing inside: an object reached twice in one is one object in the other too.
    private static void SameShape(object? expected, object? actual, Dictionary<object, object> matched, string path)
    {
        // Ends the recursion. Strings and value types are compared by value, since sharing an
        // immutable string between two levels does no harm.
        if (expected is null || actual is null || expected is string || expected.GetType().IsValueType)
        {
            Assert.True(Equals(expected, actual), $"{path}: {expected} read afresh, {actual} copied");
            return;
        }
        Assert.Equal(expected.GetType(), actual.GetType());
        // matched maps each object of the expected level to its partner in the actual one. Meeting
        // an object again demands the same partner, and it also ends the walk where objects refer
        // back to each other.
        if (matched.TryGetValue(expected, out var seen))
        {
            Assert.True(ReferenceEquals(seen, actual), $"{path}: one object read afresh, two copied");
            return;
        }
        // Must be recorded before going into the members, or a cycle would recurse without end.
        matched[expected] = actual;
        if (expected is System.Collections.IDictionary map)
        {
            // Entries are paired by key, so the order in which the two dictionaries list them does
            // not matter.
            var other = (System.Collections.IDictionary)actual;
            Assert.Equal(map.Count, other.Count);
            foreach (System.Collections.DictionaryEntry entry in map) SameShape(entry.Value, other[entry.Key], matched, $"{path}[{entry.Key}]");
        }
        else if (expected is System.Collections.IList list)
        {
            // The counts are compared first, so the index loop cannot run past the end of the
            // shorter list.
            var other = (System.Collections.IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: {list.Count} items read afresh, {other.Count} copied");
            for (var i = 0; i < list.Count; i++) SameShape(list[i], other[i], matched, $"{path}[{i}]");
        }
        else
            foreach (var field in expected.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                SameShape(field.GetValue(expected), field.GetValue(actual), matched, $"{path}.{field.Name}");
    }

    // Every object a level holds, itself included, but not its texts.
    private static IEnumerable<object> Objects(object root)
    {
        // Compares by reference, so two separate objects with equal contents both count.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // An explicit stack replaces recursion, so a long chain of objects cannot exhaust the call
        // stack.
        var stack = new Stack<object>([root]);
        while (stack.TryPop(out var o))
        {
            // Reflection boxes a value type anew on each read, so a box could never match by
            // reference and is skipped. seen.Add returns false for an object already visited,
            // which also stops cycles.
            if (o is string || o.GetType().IsValueType || !seen.Add(o)) continue;
            yield return o;
            // Collections are walked through their items and not their fields, which keeps
            // internal arrays and counters out of the result. For a dictionary only the values are
            // followed.
            IEnumerable<object?> inside = o switch
            {
                System.Collections.IDictionary map => map.Values.Cast<object?>(),
                System.Collections.IList list => list.Cast<object?>(),
                _ => o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => f.GetValue(o)),
            };
            foreach (var child in inside)
                if (child is not null) stack.Push(child);
        }
    }

    [Fact]
    public void A_wrapped_file_loads_like_the_plain_one()
    {
        // The same text is stored once plain and once wrapped, so any difference between the two
        // levels must come from the unwrapping.
        var (_, _) = Host((1, TwoBoards), (2, Envelope.Encrypt(TwoBoards)));
        var plain = new LevelData();
        var wrapped = new LevelData();

        Assert.True(plain.LoadLevel(1).Succeeded);
        Assert.True(wrapped.LoadLevel(2).Succeeded);
        Assert.Equal(Describe(plain), Describe(wrapped));

        // Joins key, type and teleport exit of every cell and then the moves into one string, so a
        // single comparison covers all boards.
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
        // A missing file is logged with a text of its own, while the result carries the longer
        // message with the path. For a broken file the two are the same text.
        Assert.Equal(new LogEntry(LogLevel.Error, "Can not load level:12"), Assert.Single(log));
        Assert.StartsWith("Level 12: ", result.Message);
        Assert.Contains("Data/Levels/12", result.Message);
        Assert.Empty(level.boards);
    }

    /// <summary>
    /// Each row gives a case name, the file's bytes, the expected fault and a fragment of the
    /// message. The files are bytes because the last two rows hold sequences no string could carry.
    /// Positions in messages count from 1: the plain JSON before 0xFF is 22 bytes long, so the bad
    /// byte is number 23. The starts at int.MaxValue expect the true sum, 2147483647 + 2 =
    /// 2147483649, which an int cannot hold; added as int it would turn negative and pass the limit
    /// of 9.
    /// </summary>
    public static TheoryData<string, byte[], LevelFault, string> BrokenLevels() => new()
    {
        { "corrupted body", Utf8("foZph12345e!!!x12345"), LevelFault.NotUnwrappable, "cannot be unwrapped" },
        { "wrapped text too short", Utf8("foZph123"), LevelFault.NotUnwrappable, "too short" },
        { "bad JSON", Utf8("{\"move\": 20, \"boards\": ["), LevelFault.NotJson, "not valid JSON" },
        { "empty text", Utf8(""), LevelFault.NotJson, "not valid JSON" },
        { "not an object", Utf8("[1, 2]"), LevelFault.NotJson, "must be a JSON object" },
        { "oversize", Utf8("{\"pad\": \"" + new string('x', LevelFile.MaxBytes) + "\"}"), LevelFault.TooLarge, "more than any level" },
        { "too deep", Utf8("{\"boards\": " + new string('[', 5000) + new string(']', 5000) + "}"), LevelFault.TooDeep, "nests deeper" },
        { "ragged rows", Utf8(LevelText([BoardText(3, 3).Replace("{\"c\": 2, \"t\": 0}]}, {\"r\": 0", "{\"c\": 2, \"t\": 0}, {\"c\": 3, \"t\": 0}]}, {\"r\": 0")])),
            LevelFault.Invalid, "board 1, row 1: has 4 cells where the other rows have 3" },
        { "rows out of order", Utf8(LevelText(["{\"avalibleType\": [1, 2, 3], \"cells\": [{\"r\": 0, \"cs\": [{\"c\": 0}]}, {\"r\": 1, \"cs\": [{\"c\": 0}]}]}"])),
            LevelFault.Invalid, "expected 0" },
        { "outside the screen grid", Utf8(LevelText([BoardText(5, 3, startAtRow: 5)])), LevelFault.Invalid, "more than the 9 rows of the screen grid" },
        { "columns outside the screen grid", Utf8(LevelText([BoardText(2, 10)])), LevelFault.Invalid, "more than the 9 columns" },
        { "teleport to a missing position", Utf8(LevelText([BoardText(3, 3)], teleport: """[{"fromBoard": 1, "fromRow": 2, "fromCol": 0, "toBoard": 1, "toRow": 3, "toCol": 0}]""")),
            LevelFault.Invalid, "teleport 1: to (board 1, row 3, col 0) is not a position of board 1" },
        { "teleport to a missing board", Utf8(LevelText([BoardText(3, 3)], teleport: """[{"fromBoard": 1, "fromRow": 2, "fromCol": 0, "toBoard": 2, "toRow": 0, "toCol": 0}]""")),
            LevelFault.Invalid, "to board 2 does not exist" },
        { "not a number", Utf8(LevelText([BoardText(2, 2, (_, _) => "\"bt\": \"rocket\"")])), LevelFault.Invalid, "board 1, row 0, col 0: \"bt\" must be a whole number" },
        { "a tray without positions", Utf8(LevelText([BoardText(2, 2, tray: "[{\"node\": []}]")])), LevelFault.Invalid, "board 1, tray 1: lists no positions" },
        { "a tray over tiles", Utf8(LevelText([BoardText(2, 2, (r, c) => r == 0 && c == 0 ? "\"t\": 1601" : null, tray: "[{\"node\": [{\"r\": 0, \"c\": 0}, {\"r\": 1, \"c\": 0}]}]")])),
            LevelFault.Invalid, "tray 1, node 2: (row 1, col 0) holds \"t\": 0, not a cake tray piece" },
        { "more goals than the board shows", Utf8(LevelText([BoardText(2, 2)], goal: "[" + string.Join(", ", Enumerable.Range(1, 5).Select(t => $"{{\"t\": {t}, \"require\": 1}}")) + "]")),
            LevelFault.Invalid, "the level has 5 goals; the board shows at most 4" },
        { "cats with nowhere to leave", Utf8(LevelText([BoardText(2, 2)], goal: "[{\"t\": 1002, \"require\": 2}]")), LevelFault.Invalid, "goal 1: asks for cats, but no cell" },
        { "more balls than bottle layers", Utf8(LevelText([BoardText(2, 2, (r, c) => r == 0 ? "\"t\": 1693" : null)], goal: "[{\"t\": 1691, \"require\": 5}]")),
            LevelFault.Invalid, "goal 1: asks for 5 bottle balls, but the white bottles of the level hold 4" },
        { "a start that would wrap past the grid", Utf8(LevelText([BoardText(2, 2, startAtRow: int.MaxValue)])),
            LevelFault.Invalid, "board 1: startAtRow 2147483647 + 2 rows = 2147483649, more than the 9 rows of the screen grid" },
        { "a column start that would wrap past the grid", Utf8(LevelText([BoardText(2, 2, startAtCol: int.MaxValue)])),
            LevelFault.Invalid, "board 1: startAtCol 2147483647 + 2 columns = 2147483649, more than the 9 columns of the screen grid" },
        { "one colour for random tiles", Utf8(LevelText([BoardText(2, 2, avalibleType: "[1]")])),
            LevelFault.Invalid, "board 1: \"avalibleType\" has 1 colour, but the board has random cells (\"t\": 0) or spawn positions, which need at least 3" },
        { "two colours, one of them twice", Utf8(LevelText([BoardText(2, 2, (r, c) => r == 1 ? "\"t\": 4, \"spos\": 1" : "\"t\": 5", avalibleType: "[2, 2, 5]")])),
            LevelFault.Invalid, "board 1: \"avalibleType\" has 2 colours" },
        { "moves without end", Utf8(LevelText([BoardText(2, 2)], move: int.MaxValue)), LevelFault.Invalid, "\"move\" is 2147483647; a level gives from 1 to 999 moves" },
        { "extra moves past the counter", Utf8(LevelText([BoardText(2, 2, (r, c) => r == 1 && c == 0 ? "\"adt\": 1000" : null)])),
            LevelFault.Invalid, "board 1, row 1, col 0: \"adt\" is 1000; a tile gives from 0 to 999 extra moves" },
        { "a teleport whose exit is above its entry", Utf8(LevelText([BoardText(2, 2, (r, c) => (r, c) switch { (1, 1) => "\"t\": 1201", (0, 0) => "\"t\": 1", _ => null })],
            teleport: """[{"fromBoard": 1, "fromRow": 0, "fromCol": 0, "toBoard": 1, "toRow": 1, "toCol": 0}]""")),
            LevelFault.Invalid, "teleport 1: a tile that leaves its exit (board 1, row 1, col 0) can fall back into its entry (board 1, row 0, col 0), so the fall never settles" },
        { "teleports that hand a tile round two boards", Utf8(LevelText([BoardText(2, 2, startAtRow: 6), BoardText(2, 2)], teleport: """
            [{"fromBoard": 1, "fromRow": 0, "fromCol": 1, "toBoard": 2, "toRow": 1, "toCol": 0},
             {"fromBoard": 2, "fromRow": 0, "fromCol": 0, "toBoard": 1, "toRow": 1, "toCol": 1}]
            """)),
            LevelFault.Invalid, "teleport 1: a tile that leaves its exit (board 2, row 1, col 0) can fall back into its entry (board 1, row 0, col 1) through teleport 2" },
        { "a teleport onto its own cell", Utf8(LevelText([BoardText(2, 2)], teleport: """[{"fromBoard": 1, "fromRow": 1, "fromCol": 1, "toBoard": 1, "toRow": 1, "toCol": 1}]""")),
            LevelFault.Invalid, "teleport 1: leads from (board 1, row 1, col 1) to itself" },
        { "a byte that is not UTF-8 in plain JSON", [.. Utf8("{\"move\": 20, \"note\": \""), 0xFF, .. Utf8("\"}")], LevelFault.NotUtf8, "the level is not UTF-8 text: byte 23 does not belong to a UTF-8 character" },
        { "a UTF-8 character cut short at the end", [.. Utf8(LevelText([BoardText(2, 2)])), 0xE2, 0x82], LevelFault.NotUtf8, "is not UTF-8 text" },
    };

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_file_gives_one_error_naming_the_level_and_the_fault(string name, byte[] file, LevelFault fault, string expected)
    {
        // Level 7 is a valid level. The broken file is added afterwards as raw bytes, through the
        // memory source that the fixture gave the host.
        var (host, log) = Host((7, LevelText([BoardText(2, 2)])));
        ((MemoryContentSource)host.Content).AddText("Data/Levels/8", file);
        var level = new LevelData();
        // Fills the same LevelData first, so the checks at the end can tell a cleared level from
        // one that was never filled. It must log nothing, because a single entry is expected for
        // both loads together.
        Assert.True(level.LoadLevel(7).Succeeded);

        var result = level.LoadLevel(8);

        Assert.False(result.Succeeded, name);
        Assert.Equal(fault, result.Fault);
        Assert.StartsWith("Level 8: ", result.Message);
        Assert.Contains(expected, result.Message);
        // However many problems the file has, they make one log entry, and its text is the
        // result's message.
        Assert.Equal(new LogEntry(LogLevel.Error, result.Message), Assert.Single(log));
        // Nothing of the earlier level is left to be played by mistake.
        Assert.Empty(level.boards);
        // Level 7 had set this to the fixture's 20 moves.
        Assert.Equal(0, level.remainMoves);
    }

    [Fact]
    public void A_level_at_every_limit_loads()
    {
        // Each value sits exactly on its limit: 7 + 2 rows = 9, 9 columns, 8 + 1 columns = 9, 999
        // moves and 999 extra moves. The colours 6, 1, 6, 3 come to three different ones, the
        // fewest allowed for random cells. A check that used "at least" where it needs "more than"
        // would fail here.
        var (_, _) = Host((5, LevelText(
            [BoardText(2, 9, (r, c) => r == 1 && c == 8 ? "\"adt\": 999" : null, startAtRow: 7, avalibleType: "[6, 1, 6, 3]"), BoardText(7, 1, startAtCol: 8)],
            // Exit below its entry in the same column, and an exit on a column without entries: a tile leaves and never comes back.
            teleport: """
            [{"fromBoard": 1, "fromRow": 1, "fromCol": 0, "toBoard": 1, "toRow": 0, "toCol": 0},
             {"fromBoard": 1, "fromRow": 0, "fromCol": 1, "toBoard": 2, "toRow": 6, "toCol": 0}]
            """,
            move: 999)));

        var result = new LevelData().LoadLevel(5);

        Assert.True(result.Succeeded, result.Message);
    }

    [Fact]
    public void An_endless_level_resource_is_read_one_byte_past_the_limit_and_no_further()
    {
        var endless = new EndlessContent();
        // The host is not used again; making it is enough for LoadLevel to read from the endless
        // source.
        _ = new GameHost(new HostOptions { Content = endless });

        var result = new LevelData().LoadLevel(9);

        Assert.Equal(LevelFault.TooLarge, result.Fault);
        Assert.Equal($"Level 9: the level is larger than {LevelFile.MaxBytes} bytes, more than any level", result.Message);
        // The one extra byte is how a reader tells a resource of exactly MaxBytes from a larger
        // one. Reading on in bigger blocks would leave the position further along.
        Assert.Equal(LevelFile.MaxBytes + 1L, endless.Stream.Position);
    }

    [Fact]
    public void A_text_handed_in_with_a_lone_surrogate_is_refused_as_not_unicode()
    {
        var (_, _) = Host();

        // The C# compiler puts the lone surrogate itself into the string, not a JSON escape. It
        // has no UTF-8 form, hence the same fault as for bad bytes.
        var result = new LevelData().LoadLevelText(6, "{\"move\": 20, \"note\": \"\uD800\"}");

        Assert.Equal(LevelFault.NotUtf8, result.Fault);
        Assert.StartsWith("Level 6: the level is not valid Unicode text", result.Message);
    }

    // Just under the size limit, in the shapes that make a reader slow: many rows, keys, teleports or bad cells.
    public static TheoryData<string, string> HugeLevels() => new()
    {
        { "rows", Fill("{\"boards\": [{\"cells\": [", i => $"{{\"r\": {i}, \"cs\": [{{\"c\": 0}}]}}", "]}]}") },
        { "keys", Fill("{", i => $"\"k{i}\": {i}", "}") },
        { "teleports", Fill("{\"boards\": [" + BoardText(2, 2) + "], \"teleport\": [", _ => "{\"fromBoard\": 1, \"toBoard\": 1, \"toRow\": 1}", "]}") },
        { "bad cells", Fill("{\"boards\": [{\"cells\": [{\"r\": 0, \"cs\": [", i => $"{{\"c\": {i}, \"t\": \"x\", \"bt\": 1e999}}", "]}]}]}") },
    };

    [Theory]
    [MemberData(nameof(HugeLevels))]
    public void A_level_just_under_the_size_limit_is_judged_within_a_second(string shape, string text)
    {
        var (_, _) = Host();
        // Started after the text and the host are made, so only the load is timed.
        var clock = Stopwatch.StartNew();

        var result = new LevelData().LoadLevelText(1, text);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{shape}: {clock.Elapsed}");
        // Invalid, and not TooLarge, shows that the text passed the size check and was judged by
        // its contents.
        Assert.Equal(LevelFault.Invalid, result.Fault);
    }

    /// <summary>
    /// Repeats an item between head and tail until the text is nearly MaxBytes long. The index
    /// passed to item keeps keys distinct and row numbers rising.
    /// </summary>
    private static string Fill(string head, Func<int, string> item, string tail)
    {
        var sb = new StringBuilder(head);
        // The 64 leaves room for one more item with its separator, so the finished text stays
        // below the limit. An item longer than that could push it over and change the expected
        // fault. The text is plain ASCII, so characters and bytes count the same.
        for (var i = 0; sb.Length + tail.Length + 64 < LevelFile.MaxBytes; i++) sb.Append(i == 0 ? "" : ", ").Append(item(i));
        return sb.Append(tail).ToString();
    }

    /// <summary>A level resource that never ends, as a device would give it.</summary>
    private sealed class EndlessContent : IContentSource
    {
        /// <summary>
        /// Handed out on every open, so its Position adds up all the bytes read, and the test can
        /// look at it afterwards.
        /// </summary>
        public readonly EndlessStream Stream = new();
        /// <summary>
        /// Reading the whole text at once would never finish on an endless resource, so taking that
        /// path fails at once.
        /// </summary>
        public string? ReadText(string path) => throw new InvalidOperationException("a level must be read through its stream");
        public byte[]? ReadBytes(string relativeFile) => null;
        public Stream? OpenText(string path) => Stream;
    }

    /// <summary>
    /// Claims length 0 and cannot seek, so a size check that relied on Length would let it through.
    /// Only counting the bytes as they arrive finds the limit.
    /// </summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        // A device reports no length.
        public override long Length => 0;
        public override long Position { get; set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Spaces are valid UTF-8 and JSON whitespace, so neither decoding nor parsing gives
            // the reader a reason to stop early.
            buffer.AsSpan(offset, count).Fill((byte)' ');
            Position += count;
            // Returns the full count and so never signals the end with 0. The base Stream routes
            // its span and single-byte reads through this method, so Position counts those too.
            return count;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void Several_faults_are_all_kept_and_counted_in_the_message()
    {
        // Two independent faults: 8 + 2 columns = 10, more than 9, and 0 moves where at least 1 is
        // needed.
        var (_, _) = Host((3, LevelText([BoardText(2, 2, startAtCol: 8)], move: 0)));

        var result = new LevelData().LoadLevel(3);

        Assert.Equal(2, result.Problems.Count);
        // The message spells out one problem and counts the others, while Problems keeps both.
        Assert.EndsWith("(and 1 more problem)", result.Message);
    }

    /// <summary>
    /// In the second case 2147483646 + 5 does not fit an int and would wrap to a negative count, so
    /// the result stops at int.MaxValue. A negative amount is allowed and takes moves away: 5 - 2 =
    /// 3.
    /// </summary>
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

    /// <summary>
    /// The last case is the one that wraps: -2147483647 - 2147483647 in int arithmetic gives 2, a
    /// positive count out of nowhere. Clamping after a plain subtraction would let that 2 through.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 4)]
    [InlineData(0, 1, 0)]
    [InlineData(3, 10, 0)]
    [InlineData(2, int.MaxValue, 0)]
    [InlineData(int.MinValue + 1, int.MaxValue, 0)]
    public void Taking_moves_never_goes_below_zero(int start, int take, int expected)
    {
        // The count is set directly, so no level has to be loaded and no host is needed.
        var level = new LevelData { remainMoves = start };
        level.DeductRemainTurn(take);
        Assert.Equal(expected, level.remainMoves);
    }
}
