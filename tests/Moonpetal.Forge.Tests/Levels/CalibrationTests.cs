using System.Text.Json;
using System.Text.RegularExpressions;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Levels.Calibration;
using Moonpetal.Forge.Levels.Plan;
using Moonpetal.Forge.Simulate;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Tests.Levels;

public class CalibrationTests
{
    private static GameResult Game(bool won, params (int Spent, int[] Left)[] readies) =>
        new(won ? GameEnd.Won : GameEnd.Lost, 0, readies.Length, 0, [], ReadyBoards: [.. readies.Select(r => new ReadyBoard(r.Spent, r.Left))]);

    public static TheoryData<GameResult, int, int?> NeededCases => new()
    {
        // Every ready board before the win needs a move left: the budget is the last spent count plus one.
        { Game(true, (0, [9]), (1, [6]), (2, [2])), 0, 3 },
        // Moves won back from a tile: the most spent before the win counts.
        { Game(true, (0, [9]), (1, [6]), (2, [4]), (1, [2])), 0, 3 },
        // Two pieces of slack: met on the ready board that lacked two, so that board needs no move after it.
        { Game(true, (0, [9]), (1, [6]), (2, [2])), 2, 2 },
        { Game(false, (0, [9]), (1, [6])), 0, null },
        // A lost game whose last ready board lacked little enough still passes with the slack.
        { Game(false, (0, [9]), (1, [6]), (2, [3])), 3, 2 },
    };

    [Theory]
    [MemberData(nameof(NeededCases))]
    public void A_game_needs_one_move_more_than_it_had_spent_on_each_ready_board_before_its_goals_were_met(GameResult game, int slack, int? needed) =>
        Assert.Equal(needed, BudgetCurve.Needed(game, [slack]));

    [Fact]
    public void Each_goal_may_stay_open_only_by_its_own_slack()
    {
        var game = Game(true, (0, [5, 4]), (1, [0, 1]), (2, [0, 1]));
        Assert.Equal(1, BudgetCurve.Needed(game, [0, 1]));
        Assert.Equal(3, BudgetCurve.Needed(game, [1, 0]));
        Assert.Equal(1, BudgetCurve.Needed(game, [5, 4]));
    }

    [Fact]
    public void Goals_scale_alike_one_piece_of_the_largest_at_a_time_and_never_below_one()
    {
        var curve = new BudgetCurve([], [10, 4], 20, 2);
        var scalings = curve.Scalings().ToList();
        Assert.Equal([10, 4], scalings[0]);
        Assert.Equal([5, 2], scalings[5]);
        Assert.Equal([2, 1], scalings[^1]);
        Assert.Equal(9, scalings.Count);
    }

    [Fact]
    public void The_curve_lands_on_the_target_with_a_budget_in_the_band_scaling_the_goals_where_it_must()
    {
        // Ten games needing 4, 5, 5, 6, 6, 6, 6, 7, 8 moves and one never winning; two of those
        // needing 6 lacked a single piece of ten on their last ready board, the others three.
        (int Need, int Lacked)[] needs = [(4, 3), (5, 3), (5, 3), (6, 1), (6, 1), (6, 3), (6, 3), (7, 3), (8, 3)];
        var games = needs.Select(g => Game(true, [.. Enumerable.Range(0, g.Need).Select(s => (s, new[] { s == g.Need - 1 ? g.Lacked : 9 }))]))
            .Append(Game(false, (0, [9]))).ToList();
        var curve = new BudgetCurve(games, [10], 12, 2);
        Assert.Equal([0, 0, 0, 0, 0.1, 0.3, 0.7, 0.8, 0.9, 0.9, 0.9, 0.9, 0.9], curve.PassRates([10]).Select(r => Math.Round(r, 3)));

        // Of the budgets that land, the one nearest the band's middle, with the goal as played.
        Assert.Equal((7, "10", 0.8), Rounded(curve.Choose(0.8, 0.03, new BudgetBand(1, 14))));
        // 50 % lies between 30 % at 5 and 70 % at 6; one piece less lets two games needing 6 pass with 5.
        Assert.Equal((5, "9", 0.5), Rounded(curve.Choose(0.5, 0.03, new BudgetBand(4, 6))));
        // A band above every game's need: the goal shrinks no further than its smallest share, and the nearest stays.
        var nearest = curve.Choose(0.5, 0.03, new BudgetBand(9, 12));
        Assert.Equal((9, 0.4), (nearest.Budget, Math.Round(Math.Abs(nearest.PassRate - 0.5), 3)));
        Assert.True(nearest.Requires[0] >= 2);
    }

    // Ten games that never win, each lacking the given pieces of two goals of two on its fifth ready board.
    private static BudgetCurve TwoGoals() => new(
        [.. new[] { (2, 0, 0), (3, 1, 0), (3, 0, 1), (2, 1, 1) }.SelectMany(g => Enumerable.Repeat(
            Game(false, [.. Enumerable.Range(0, 4).Select(s => (s, new[] { 2, 2 })), (4, [g.Item2, g.Item3])]), g.Item1))],
        [2, 2], 10, 1);

    [Fact]
    public void Between_two_scalings_that_both_miss_one_goal_moves_alone()
    {
        // Alike the goals pass 20 % or 100 %; one of them a piece smaller, half the games.
        Assert.Equal((5, "1,2", 0.5), Rounded(TwoGoals().Choose(0.5, 0.03, new BudgetBand(4, 6))));
    }

    [Fact]
    public void A_bias_moves_the_readings_at_smaller_amounts_but_not_at_the_amounts_played()
    {
        var curve = TwoGoals();
        Assert.Equal((5, "1,1", 0.7), Rounded(curve.Choose(0.7, 0.03, new BudgetBand(4, 6), bias: -0.3)));
        Assert.Equal((5, "2,2", 0.2), Rounded(curve.Choose(0.2, 0.03, new BudgetBand(4, 6), bias: -0.3)));
        Assert.True(Math.Abs(curve.Choose(0.7, 0.03, new BudgetBand(4, 6)).PassRate - 0.7) > 0.03);
    }

    private static (int, string, double) Rounded(BudgetChoice c) => (c.Budget, string.Join(",", c.Requires), Math.Round(c.PassRate, 3));

    public static TheoryData<int[], int, int, int> StarCases => new()
    {
        { [1234, 1500, 2000, 2600, 3100], 1200, 2000, 3100 },
        // Ties and a low first win: the scores still rise by a hundred at least.
        { [80, 80, 80, 80], 1, 101, 201 },
        { [5000], 5000, 5100, 5200 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void One_star_is_any_win_and_two_and_three_are_high_percentiles_of_the_winning_scores(int[] scores, int one, int two, int three) =>
        Assert.Equal((one, two, three), Calibrator.StarScores(scores));

    [Fact]
    public void Writing_the_numbers_into_a_level_file_changes_only_those_numbers()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, "6.txt");
        File.Copy(Path.Combine(FileContentSource.FindContentRoot(), "Data/Levels/6.txt"), file);
        var before = Unwrapped(file);

        var numbers = new LevelNumbers(17, [4, 5, 16], 900, 2500, 4100);
        numbers.WriteInto(file);
        Assert.Equal(numbers, LevelNumbers.Read(file));
        Assert.Equal(Masked(before), Masked(Unwrapped(file)));
        // Writing the same numbers again gives the same file.
        var bytes = File.ReadAllBytes(file);
        numbers.WriteInto(file);
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    private static string Unwrapped(string file) => Cryptor.SimpleEncryptDecrypt.Decrypt(File.ReadAllText(file));

    private static string Masked(string json) => Regex.Replace(json, "(\"(move|score[123]Star|require)\"\\s*:\\s*)\\d+", "$1#");

    [Fact]
    public void Calibration_gives_the_same_levels_and_measurements_whatever_the_number_of_jobs()
    {
        string Calibrate(int jobs)
        {
            using var dir = new TempFolder();
            var content = dir.CopyOfContent([1, 13]);
            var output = new StringWriter();
            new CalibrateCommand(output, TextWriter.Null, false, _ => new PlannedLevel(0.8, [], new BudgetBand(5, 30))).Run(["--games", "40", "--seed", "3", "--jobs", jobs.ToString(), "--content", content]);
            var levels = CalibrationReport.Read(content);
            Assert.Equal([1, 13], levels.Select(l => l.Level));
            Assert.All(levels, l => Assert.Equal((40, 0), (l.Games, l.Faults)));
            // With the level's own goal amounts the first pass foretold every game of the second.
            Assert.All(levels.Where(l => l.Rounds == 1 && !l.GoalsChanged), l => Assert.Equal(0, l.Mispredicted));
            foreach (var l in levels)
                Assert.Equal(new LevelNumbers(l.Budget, l.Requires, l.Score1Star, l.Score2Star, l.Score3Star), LevelNumbers.Read(Path.Combine(content, "Data/Levels", $"{l.Level}.txt")));
            return JsonSerializer.Serialize(levels) + File.ReadAllText(Path.Combine(content, "Data/Levels/1.txt")) + File.ReadAllText(Path.Combine(content, "Data/Levels/13.txt"));
        }

        Assert.Equal(Calibrate(1), Calibrate(4));
    }

    [Fact]
    public void Every_shipped_budget_keeps_to_the_band_of_its_levels_difficulty()
    {
        var folder = Path.Combine(FileContentSource.FindContentRoot(), Defines.levelPath);
        var outside = LevelPlan.Rows.Select(r => (r.Level, r.Band, LevelNumbers.Read(Path.Combine(folder, $"{r.Level}.txt")).Moves))
            .Where(l => !l.Band.Holds(l.Moves)).Select(l => $"level {l.Level}: {l.Moves} moves, outside {l.Band.Min}-{l.Band.Max}");
        Assert.Empty(outside);
    }

    [Fact]
    public void The_report_draws_the_chart_and_tables_every_level()
    {
        using var dir = new TempFolder();
        var content = dir.CopyOfContent([]);
        LevelCalibration Level(int n, double target, double passed) =>
            new(n, target, 10 + n, [10], [n == 2 ? 12 : 10], passed, (int)(passed * 100), 100, 500, 1500, 2500, 2.5, 0, 0, 1, Math.Abs(passed - target) <= 0.03);
        CalibrationReport.Merge(content, [Level(1, 0.9, 0.91), Level(2, 0.6, 0.5)], 100, 1);

        Assert.Equal(0, new ReportCommand(TextWriter.Null).Run(["--content", content]));
        var folder = Path.Combine(content, CalibrationReport.Folder);
        var png = File.ReadAllBytes(Path.Combine(folder, ReportCommand.ChartName));
        Assert.Equal((1800, 1000), Moonpetal.Forge.Atlas.Png.ReadSize(png));
        var table = File.ReadAllText(Path.Combine(folder, ReportCommand.TableName));
        Assert.Contains("1 of 2 levels pass within 3 points", table);
        Assert.Contains("| 1 | 90 % | 91.0 % | 91/100 | 11 | 10 | 500 | 1500 | 2500 | 2.5 | 1 |", table);
        Assert.Contains("| 2 | 60 % | 50.0 % (missed) | 50/100 | 12 | 10 (of 12) |", table);
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("moonpetal-calibration-").FullName;

        /// <summary>The shipped content with only the given levels in its level folder.</summary>
        public string CopyOfContent(int[] levels)
        {
            var from = FileContentSource.FindContentRoot();
            var to = System.IO.Path.Combine(Path, "content");
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var relative = System.IO.Path.GetRelativePath(from, file);
                if (relative.StartsWith("Data", StringComparison.Ordinal)) continue;
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.Combine(to, relative))!);
                File.Copy(file, System.IO.Path.Combine(to, relative));
            }
            Directory.CreateDirectory(System.IO.Path.Combine(to, "Data/Levels"));
            foreach (var level in levels)
                File.Copy(System.IO.Path.Combine(from, "Data/Levels", $"{level}.txt"), System.IO.Path.Combine(to, "Data/Levels", $"{level}.txt"));
            return to;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
