/*
 * Loads every level of the map from the real content folder and checks rules of level design that
 * the loader alone does not settle: columns refill, goals can be met, and special kinds arrive one
 * by one. Every test gets its levels through Load, which makes a host on the shared content source
 * and fails with the loader's message if a level is refused. Family groups cell types into named
 * kinds, which both the goal check and the teaching-order check rely on. A failure here can mean a
 * wrong level file as well as wrong code.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Game.Level;
using Envelope = Moonpetal.Game.Level.Cryptor.SimpleEncryptDecrypt;

namespace Moonpetal.Game.Tests.Level;

/// <summary>The map's levels, read from the game's content folder as the game reads them.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Follows the map's own constant, so raising that constant brings the new levels into the
    /// tests; each needs its file in the content folder.
    /// </summary>
    private const int Count = Defines.totalMapNode;

    // Levels 1 to 10 teach plain play and obstacles; from 11 on the special kinds arrive one by one.
    private const int FirstSpecialLevel = 11;

    private static readonly FileContentSource Content = new(FileContentSource.FindContentRoot());

    private static LevelData Load(int number)
    {
        // LoadLevel reads from the content of a host, so one is made before each load even though
        // nothing else uses it.
        _ = new GameHost(new HostOptions { Content = Content });
        var level = new LevelData();
        var result = level.LoadLevel(number);
        Assert.True(result.Succeeded, result.Message);
        return level;
    }

    /// <summary>
    /// One case per level, counted from 1 like the file names, so a failure names its level and the
    /// others still run.
    /// </summary>
    public static TheoryData<int> Numbers() => [.. Enumerable.Range(1, Count)];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_level_is_wrapped_and_loads(int number)
    {
        // Checked on the raw text, because a plain file loads just as well and a successful load
        // would not reveal a missing envelope.
        Assert.True(Envelope.HasEncrypt(Content.ReadText($"Data/Levels/{number}")!));
        var level = Load(number);
        Assert.NotEmpty(level.boards);
        Assert.NotEmpty(level.goals);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_column_is_refilled_from_its_top(int number)
    {
        foreach (var (board, bn) in Load(number).boards.Select((b, i) => (b, i + 1)))
        {
            // The first row gives the width for the whole board; the loader refuses boards whose
            // rows differ in length.
            for (var c = 0; c < board.cellsStartLevel[0].Count; c++)
            {
                // Rows run from bottom to top, so the last usable cell of a column is its top one.
                // Places marked nouse above it are passed over.
                var top = board.cellsStartLevel.Select(row => row[c]).LastOrDefault(cell => cell.cellType != CellType.nouse);
                // A column made only of nouse places holds no tiles and needs no refill.
                if (top is null) continue;
                // New tiles enter a column by spawning at its top or by leaving a teleport there.
                // With neither, the column would empty as its tiles are cleared.
                Assert.True(top.spawnPos || top.IsTeleportExit, $"level {number}, board {bn}, column {c}: its top position {top.dictKey} neither spawns nor is a teleport exit");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_goal_can_be_reached(int number)
    {
        var level = Load(number);
        var cells = level.boards.SelectMany(b => b.cellsStartLevel.SelectMany(r => r)).ToList();
        var bg = level.boards.SelectMany(b => b.lstBgObstacleTypeStartLevel.SelectMany(r => r)).ToList();
        var tile = level.boards.SelectMany(b => b.lstTileObstacleTypeStartLevel.SelectMany(r => r)).ToList();
        // Colours are pooled over all boards of the level, so a colour goal is met if any one
        // board offers it.
        var colours = level.boards.SelectMany(b => b.lstAvalibleCellType).ToHashSet();

        foreach (var goal in level.goals)
        {
            Assert.True(goal.require > 0, $"level {number}: a goal requires nothing");
            if (goal.cellType != CellType.notSet)
            {
                // Plain colours are looked up among the colours the boards offer, not among the
                // starting cells, which are often random. Other tile goals need a starting cell of
                // the same family. Both check presence, not amount.
                if (goal.cellType is >= CellType.type01 and <= CellType.type06) Assert.Contains(goal.cellType, colours);
                else Assert.True(cells.Exists(c => Family(c.cellType) == Family(goal.cellType)),
                    $"level {number}: nothing on its boards feeds the goal {goal.cellType}");
                continue;
            }
            // A goal counts hits by the obstacle's type before the hit, so a two-layer obstacle feeds
            // both its own goal and that of the layer under it.
            var available = goal.bgObstacleType switch
            {
                BgObstacleType.ice1 => bg.Count(t => t is BgObstacleType.ice1 or BgObstacleType.ice2),
                BgObstacleType.ice2 => bg.Count(t => t is BgObstacleType.ice2),
                _ => goal.tileObstacleType switch
                {
                    TileObstacleType.ice1 => tile.Count(t => t is TileObstacleType.ice1 or TileObstacleType.ice2),
                    TileObstacleType.chainLeft => tile.Count(t => t is TileObstacleType.chainLeft or TileObstacleType.chainLeftRight),
                    TileObstacleType.chainRight => tile.Count(t => t is TileObstacleType.chainRight or TileObstacleType.chainRightLeft),
                    var t => tile.Count(x => x == t),
                },
            };
            // With one ice2 and two ice1 places, an ice1 goal may ask for up to 3 and an ice2 goal
            // for only 1.
            Assert.True(goal.require <= available, $"level {number}: a goal needs {goal.require} obstacles, the boards hold {available}");
        }
        if (number < FirstSpecialLevel)
            Assert.All(cells, cell => Assert.True(cell.cellType is CellType.random or CellType.nouse || (int)cell.cellType is >= 1 and <= 6,
                $"level {number}: {cell.dictKey} holds {cell.cellType}, which these early levels do not use"));
    }

    [Fact]
    public void Together_they_show_every_early_feature()
    {
        var levels = Enumerable.Range(1, Count).Select(Load).ToList();
        var cells = levels.SelectMany(l => l.boards.SelectMany(b => b.cellsStartLevel.SelectMany(r => r))).ToList();
        var bg = levels.SelectMany(l => l.boards.SelectMany(b => b.lstBgObstacleTypeStartLevel.SelectMany(r => r))).ToList();
        var tile = levels.SelectMany(l => l.boards.SelectMany(b => b.lstTileObstacleTypeStartLevel.SelectMany(r => r))).ToList();
        var goals = levels.SelectMany(l => l.goals).ToList();

        Assert.Contains(cells, c => c.hasVerticalBar);
        Assert.Contains(cells, c => c.hasHorizalBar);
        Assert.Contains(levels, l => l.lstTeleportData.Count > 0);
        Assert.Contains(levels, l => l.boards.Count == 2);
        Assert.Contains(bg, t => t != BgObstacleType.notSet);
        Assert.Contains(tile, t => t is TileObstacleType.ice1 or TileObstacleType.ice2);
        // Compares enum numbers, so every obstacle kind numbered from chainLeft upwards counts as
        // a chain here.
        Assert.Contains(tile, t => t >= TileObstacleType.chainLeft);
        Assert.Contains(goals, g => g.cellType != CellType.notSet);
        Assert.Contains(goals, g => g.bgObstacleType != BgObstacleType.notSet);
        Assert.Contains(goals, g => g.tileObstacleType != TileObstacleType.notSet);

        // The first levels teach plain play: one board, nothing in the way.
        foreach (var early in levels.Take(2))
        {
            Assert.Single(early.boards);
            Assert.Empty(early.lstTeleportData);
            Assert.All(early.boards[0].cellsStartLevel.SelectMany(r => r), c => Assert.False(c.hasVerticalBar || c.hasHorizalBar));
            Assert.All(early.boards[0].lstBgObstacleTypeStartLevel.SelectMany(r => r), t => Assert.Equal(BgObstacleType.notSet, t));
        }
    }

    [Fact]
    public void From_level_11_the_special_kinds_arrive_one_level_at_a_time_in_teaching_order()
    {
        // met collects every kind seen so far, while order keeps the kinds in the sequence of
        // their first appearance.
        var met = new HashSet<string>();
        var order = new List<string>();
        for (var number = FirstSpecialLevel; number <= Count; number++)
        {
            // Plain tiles and empty places have no family and are dropped, so a level without
            // special cells gives an empty set and passes.
            var kinds = Load(number).boards.SelectMany(b => b.cellsStartLevel.SelectMany(r => r)).Select(c => Family(c.cellType))
                .Where(f => f is not null).Select(f => f!).ToHashSet();
            // Taken before met is updated; afterwards nothing would be new. If heart is already
            // met, a level with only rock gives one fresh kind, and a later one mixing the two
            // gives none.
            var fresh = kinds.Except(met).ToList();
            Assert.True(fresh.Count <= 1, $"level {number} brings {string.Join(", ", fresh)}");
            // A kind is met alone first, so its level can teach it.
            if (fresh.Count == 1) Assert.True(kinds.Count == 1, $"level {number} brings {fresh[0]} together with {string.Join(", ", kinds.Except(fresh))}");
            order.AddRange(fresh);
            met.UnionWith(kinds);
        }
        // The names must match those Family returns. A new special kind needs an arm there and a
        // place in this list; without the arm it counts as a plain tile and goes unnoticed.
        Assert.Equal(["heart", "rock", "flower stand", "question mark", "cat", "white bottle", "spreading cell", "candy machine", "butterfly", "cake tray", "count-down bomb", "ghost"], order);
    }

    // The special kind a cell type belongs to; none for plain tiles and empty places.
    private static string? Family(CellType type) => type switch
    {
        CellType.heart1 or CellType.heart2 => "heart",
        >= CellType.type01_questionmark and <= CellType.type06_questionmark => "question mark",
        CellType.catBlack or CellType.catWhite => "cat",
        >= CellType.whiteBottleBall and <= CellType.whiteBottle5 => "white bottle",
        CellType.spread1 or CellType.spread2 => "spreading cell",
        >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3 => "candy machine",
        >= CellType.type01_butterfly and <= CellType.type06_butterfly => "butterfly",
        >= CellType.trayCakeBottomLeft1 and <= CellType.trayCakeTopRight3 => "cake tray",
        >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown => "count-down bomb",
        CellType.ghost => "ghost",
        CellType.rock => "rock",
        >= CellType.flowerStand1 and <= CellType.flowerStand5 => "flower stand",
        _ => null,
    };
}
