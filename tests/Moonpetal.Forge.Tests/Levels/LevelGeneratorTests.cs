/*
 * Checks the levels LevelGenerator makes from the plan's rows that are not hand made. Most tests
 * share one lazily built set, made with seed 1, which keeps each level's JSON beside the LevelData
 * the game loads from it. Tests of goals, features and swapping tiles read the loaded boards,
 * while symmetry and the comparison with the shipped files read the JSON. The test of opening
 * moves plays levels from the content folder instead, so it sees what ships and not what the
 * generator makes now.
 */
using System.Text.Json.Nodes;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Levels.Generate;
using Moonpetal.Forge.Levels.Plan;
using Moonpetal.Forge.Simulate;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Tests.Levels;

public class LevelGeneratorTests
{
    /// <summary>
    /// Hand-made rows are left out because the generator's output is not what ships for them.
    /// </summary>
    private static readonly List<LevelPlanRow> Generated = LevelPlan.Rows.Where(r => !r.HandMade).ToList();

    private static string Make(LevelPlanRow row, int seed = 1) => LevelGenerator.Generate(row, seed, _ => { });

    /// <summary>
    /// Built on first use and shared from then on, so tests must only read it. Each row is
    /// generated twice here, once for the text and once for loading, which relies on the generator
    /// giving the same result for the same seed.
    /// </summary>
    private static readonly Lazy<Dictionary<int, (string Json, LevelData Level)>> All = new(() =>
        Generated.ToDictionary(r => r.Level, r => (Make(r), Load(r.Level, Make(r)))));

    /// <summary>
    /// Loads a level through the game's own reader, so the tests see boards as play would. A level
    /// that does not load fails the calling test with the loader's message.
    /// </summary>
    private static LevelData Load(int number, string json)
    {
        // The host is built only for its effect: LoadLevel takes just a number, so the content
        // holding this JSON under that number must be in place first.
        _ = new GameHost(new HostOptions { Content = new MemoryContentSource().AddText($"Data/Levels/{number}", System.Text.Encoding.UTF8.GetBytes(json)) });
        var level = new LevelData();
        var result = level.LoadLevel(number);
        Assert.True(result.Succeeded, result.Message);
        return level;
    }

    [Fact]
    public void The_same_seed_gives_the_same_levels_and_another_seed_other_ones()
    {
        foreach (var row in Generated)
            Assert.Equal(All.Value[row.Level].Json, Make(row));
        // One differing level is enough, as a tightly planned level might come out alike under two
        // seeds.
        Assert.Contains(Generated, r => Make(r, seed: 2) != All.Value[r.Level].Json);
    }

    [Fact]
    public void Every_generated_level_passes_the_games_checks_and_loads()
    {
        foreach (var row in Generated)
        {
            // The file check runs on the JSON before goals are looked at, and its problems are
            // joined into the failure message.
            Assert.True(LevelFile.TryRead(All.Value[row.Level].Json, out _, out var problems), $"level {row.Level}: {string.Join("; ", problems)}");
            Assert.NotEmpty(All.Value[row.Level].Level.goals);
        }
    }

    [Fact]
    public void The_planned_goals_are_the_levels_goals_cut_to_what_the_board_delivers()
    {
        foreach (var row in Generated)
        {
            var level = All.Value[row.Level].Level;
            var found = level.goals.Select(g => new PlannedGoal(g.cellType, g.bgObstacleType, g.tileObstacleType, g.require)).ToList();
            // Setting Require to zero on both sides compares the kinds of goal and their order
            // alone, since amounts may rightly be lower than planned. The Zip below pairs goals by
            // position and depends on this order having been checked.
            Assert.Equal(row.Goals.Select(g => g with { Require = 0 }), found.Select(g => g with { Require = 0 }));
            // The plan's amount, or all the board has where that is less.
            foreach (var (goal, planned) in level.goals.Zip(row.Goals))
                Assert.True(goal.require == Math.Min(planned.Require, Deliverable(level, goal)),
                    $"level {row.Level}: the goal {planned} asks {goal.require} and the board has {Deliverable(level, goal)}");
        }
    }

    /// <summary>What the level can give a goal, read from the level as the game loads it.</summary>
    private static long Deliverable(LevelData level, LevelGoalData goal)
    {
        // The lists are flattened across all boards, so a goal may be served by several boards
        // together.
        var cells = level.boards.SelectMany(b => b.cellsStartLevel.SelectMany(r => r)).ToList();
        var under = level.boards.SelectMany(b => b.lstBgObstacleTypeStartLevel.SelectMany(r => r)).ToList();
        var over = level.boards.SelectMany(b => b.lstTileObstacleTypeStartLevel.SelectMany(r => r)).ToList();
        // A colour counts when at least one board can spawn it.
        var colours = level.boards.SelectMany(b => b.lstAvalibleCellType).ToHashSet();
        int Count(Func<CellType, bool> kind) => cells.Count(c => kind(c.cellType));
        // The order of the arms matters: an obstacle under the tile decides first, then one over
        // it, and only then the cell type. ice1 and chainLeft stand before the general obstacle
        // arm because they also count a second type. An endless supply is long.MaxValue, so the
        // caller's Math.Min leaves the planned amount alone, while a plan of 40 rocks on a board
        // with 12 gives 12. Bottles add their enum distance from whiteBottleBall, so renumbering
        // CellType would change that sum.
        return goal switch
        {
            { bgObstacleType: not BgObstacleType.notSet } => under.Count(t => t != BgObstacleType.notSet),
            { tileObstacleType: TileObstacleType.ice1 } => over.Count(t => t is TileObstacleType.ice1 or TileObstacleType.ice2),
            { tileObstacleType: TileObstacleType.chainLeft } => over.Count(t => t is TileObstacleType.chainLeft or TileObstacleType.chainLeftRight),
            { tileObstacleType: not TileObstacleType.notSet } => over.Count(t => t == goal.tileObstacleType),
            // Colours, hearts and cats keep coming from the spawns; cats only where they can leave.
            { cellType: >= CellType.type01 and <= CellType.type06 } => colours.Contains(goal.cellType) ? long.MaxValue : 0,
            { cellType: CellType.heart1 } => long.MaxValue,
            { cellType: CellType.catBlack or CellType.catWhite } => cells.Exists(c => c.catCollectPoint) ? long.MaxValue : 0,
            { cellType: CellType.rock } => Count(t => t == CellType.rock),
            { cellType: CellType.flowerStand1 } => Count(t => t is >= CellType.flowerStand1 and <= CellType.flowerStand5),
            { cellType: CellType.spread1 } => Count(t => t is CellType.spread1 or CellType.spread2),
            { cellType: CellType.whiteBottleBall } => cells.Where(c => c.cellType is >= CellType.whiteBottle1 and <= CellType.whiteBottle5).Sum(c => c.cellType - CellType.whiteBottleBall),
            _ => 0,
        };
    }

    [Fact]
    public void Each_planned_feature_shows_on_its_board()
    {
        foreach (var row in Generated)
        {
            var level = All.Value[row.Level].Level;
            var cells = level.boards.SelectMany(b => b.cellsStartLevel.SelectMany(r => r)).ToList();
            bool Any(Func<CellType, bool> kind) => cells.Exists(c => kind(c.cellType));
            foreach (var feature in row.Features)
            {
                // A feature is looked for on all the level's boards together. Cats need both a cat
                // and a collect point. A new Feature without an arm here falls to the last one and
                // passes unchecked, so add an arm unless its goal already proves it.
                var shown = feature switch
                {
                    Feature.Walls => cells.Exists(c => c.hasHorizalBar || c.hasVerticalBar),
                    Feature.TwoBoards => level.boards.Count == 2,
                    Feature.Teleports => level.lstTeleportData.Count > 0,
                    Feature.Hearts => Any(t => t is CellType.heart1 or CellType.heart2),
                    Feature.QuestionMarks => Any(t => t is >= CellType.type01_questionmark and <= CellType.type06_questionmark),
                    Feature.Cats => Any(t => t is CellType.catBlack or CellType.catWhite) && cells.Exists(c => c.catCollectPoint),
                    Feature.CandyMachines => Any(t => t is >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3),
                    Feature.Butterflies => Any(t => t is >= CellType.type01_butterfly and <= CellType.type06_butterfly),
                    Feature.CakeTrays => level.boards.Any(b => b.lstTray.Count > 0),
                    Feature.CountDownBombs => cells.Exists(c => c.isBombCountDown && c.bombCountDown > 0),
                    Feature.Ghosts => Any(t => t == CellType.ghost),
                    // The rest each bring their own goal, checked against the board above.
                    _ => true,
                };
                Assert.True(shown, $"level {row.Level} plans {feature} but its board has none");
            }
        }
    }

    [Fact]
    public void Every_board_keeps_its_share_of_tiles_that_swap()
    {
        foreach (var row in Generated)
            foreach (var board in All.Value[row.Level].Level.boards)
            {
                var cells = board.cellsStartLevel;
                // Rows may differ in length, so the column is checked against its own row. Loose
                // asks this first, which lets the neighbour checks below step off the edge and
                // simply get false.
                bool Has(int r, int c) => r >= 0 && r < cells.Count && c >= 0 && c < cells[r].Count && cells[r][c].cellType != CellType.nouse;
                // A colour with nothing over it, read as the game loads it.
                bool Loose(int r, int c) => Has(r, c) && board.lstTileObstacleTypeStartLevel[r][c] == TileObstacleType.notSet
                    && cells[r][c].cellType is CellType.random or >= CellType.type01 and <= CellType.type06
                        or >= CellType.type01_questionmark and <= CellType.type06_questionmark
                        or >= CellType.type01_butterfly and <= CellType.type06_butterfly
                        or >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown;
                var places = Enumerable.Range(0, cells.Count).SelectMany(r => Enumerable.Range(0, cells[r].Count).Select(c => (r, c))).Where(p => Has(p.r, p.c)).ToList();
                // A tile counts when it and at least one neighbour above, below or beside it are
                // loose; a loose tile walled in by pinned ones does not.
                var swapping = places.Count(p => Loose(p.r, p.c)
                    && (Loose(p.r + 1, p.c) || Loose(p.r - 1, p.c) || Loose(p.r, p.c + 1) || Loose(p.r, p.c - 1)));
                // Dividing by 8.0 keeps the fraction: 64 places need 24 swapping tiles, and 60
                // places need 22.5, so 23.
                Assert.True(swapping >= places.Count * 3 / 8.0, $"level {row.Level}: {swapping} of {places.Count} places hold tiles that swap");
            }
    }

    [Fact]
    public void Levels_once_crowded_with_pinned_tiles_always_start_with_a_move()
    {
        // Each of these used to start now and then with no move that any shuffle of its loose tiles could make.
        var simulator = new GameSimulator(new FileContentSource(FileContentSource.FindContentRoot()) { Unchanging = true }) { UseBot = true };
        // One worker plays all 80 games in turn, twenty for each level.
        var worker = simulator.NewWorker();
        foreach (var level in (int[])[19, 59, 95, 119])
            for (var game = 0; game < 20; game++)
            {
                // Only a loss with no move made counts as a failure; losing later is allowed.
                var result = worker.Play(level, SimulateCommand.GameSeed(1, level, game));
                Assert.False(result is { End: GameEnd.Lost, Moves: 0 }, $"level {level}, game {game} is lost before its first move");
            }
    }

    [Fact]
    public void Boards_are_mirror_symmetric_apart_from_the_colours_of_special_tiles()
    {
        foreach (var row in Generated)
        {
            var root = JsonNode.Parse(All.Value[row.Level].Json)!;
            foreach (var board in root["boards"]!.AsArray())
                foreach (var r in board!["cells"]!.AsArray())
                {
                    var cs = r!["cs"]!.AsArray();
                    // Each column is held against the one equally far from the other end: in a row
                    // of nine, 0 against 8 and 4 against itself.
                    for (var c = 0; c < cs.Count; c++)
                        Assert.True(Kind(cs[c]!) == Kind(cs[cs.Count - 1 - c]!), $"level {row.Level}, row {r["r"]}: column {c} is not the mirror of column {cs.Count - 1 - c}");
                }
        }

        // What a cell is, seen from afar: its family (not its colour), its layers of ice and its chain.
        static string Kind(JsonNode cell)
        {
            // Types in one range fold to its first number, so 1403 and 1406 both read 1401 and may
            // mirror each other, while 1403 and 1503 may not. Types outside the ranges must match
            // exactly. A missing bgot, tot or spos prints as nothing, so it matches another
            // missing one but not a written 0.
            var t = (int)cell["t"]!;
            var family = t switch { >= 1401 and <= 1406 => 1401, >= 1501 and <= 1506 => 1501, >= 1621 and <= 1626 => 1621, >= 1601 and <= 1612 => 1601, _ => t };
            return $"{family}/{cell["bgot"]}/{cell["tot"]}/{cell["spos"]}";
        }
    }

    [Fact]
    public void The_shipped_levels_are_what_the_generator_makes_apart_from_their_calibrated_budgets()
    {
        var folder = Path.Combine(FileContentSource.FindContentRoot(), Defines.levelPath);
        foreach (var row in Generated)
        {
            Assert.True(LevelFile.TryRead(File.ReadAllText(Path.Combine(folder, $"{row.Level}.txt")), out var shipped, out var problems), string.Join("; ", problems));
            var made = JsonNode.Parse(All.Value[row.Level].Json)!.AsObject();
            // Budgets are taken out of both sides because calibration rewrites them in the shipped
            // files. Any other change in the generator's output fails here until the files are
            // made again. DeepEquals ignores the order of properties but not that of array items.
            Assert.True(JsonNode.DeepEquals(LevelGenerator.WithoutBudget(made), LevelGenerator.WithoutBudget(shipped)),
                $"level {row.Level} is not what the generator makes now: run forge levels generate");
        }
    }
}
