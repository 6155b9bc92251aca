/*
 * Runs one calibration from command line to files. Run parses the arguments, turns each chosen
 * level into a target with its pass rate, goal amounts and budget band, and hands them all to
 * Calibrator, which plays the games. The chosen numbers then go back into the level files through
 * LevelNumbers, the measurements into the shared report, and a table to the output writer, while
 * messages and progress go to the other writer. The exit code is 0 when every level landed, 1
 * after the usage text and 2 when some level missed; bad input leaves as a ForgeException.
 */
using System.Diagnostics;
using System.Globalization;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;
using Moonpetal.Forge.Levels.Plan;
using Moonpetal.Forge.Simulate;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>What the plan asks of a level: its pass rate, the largest goal amounts its board delivers (in the file's goal order) and its budget band.</summary>
public sealed record PlannedLevel(double PassRate, IReadOnlyList<int> Requires, BudgetBand Band);

/// <summary>
/// "forge levels calibrate": sets each level's move budget and star scores from the bot's games.
/// Goal amounts scale down from the plan's, so calibrating a level again starts where the first time did.
/// </summary>
public sealed class CalibrateCommand(TextWriter output, TextWriter progress, bool interactive, Func<int, PlannedLevel?> plan)
{
    public const string Usage = """
        usage: forge levels calibrate [--levels A-B,C,...] [--games N] [--seed S] [--jobs N] [--content DIR] [--target P]
          for each level, finds the move budget at which the bot passes as often as the level's
          target pass rate says (within 3 points), within the budget band of the level's
          difficulty, scaling all its goals alike down from the plan's amounts; sets one star at any win and two and three stars at the 60th and 90th
          percentiles of the bot's winning scores, writes them into the level files and the
          measurements into Data/LevelReport/calibration.json; N games per level (default 1000),
          on every core unless --jobs says otherwise, the same result whatever the number of jobs;
          --target P gives every level the pass rate P percent instead of its planned one
        """;

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            progress.WriteLine(Usage);
            return 1;
        }
        var (root, present) = LevelFiles.Choose(options.Content, 0);
        // Numbers asked for without a level file drop out silently; only a selection with nothing
        // left is an error.
        var levels = options.Levels is { } asked ? present.Where(asked.Contains).ToList() : present;
        if (levels.Count == 0) throw new ForgeException("no level files in the range asked for");
        // ToList resolves every target here, so an unreadable level file or a missing pass rate
        // stops the command before any game is played or file written.
        var targets = levels.Select(level =>
        {
            var file = FileOf(root, level);
            var numbers = LevelNumbers.Read(file);
            var planned = plan(level);
            // --target wins over the plan, and a level in neither cannot be calibrated.
            var rate = options.Target ?? planned?.PassRate
                ?? throw new ForgeException($"level {level} has no planned pass rate; give one with --target P");
            // The plan's amounts count only when there is one for each goal in the file.
            // Otherwise, also for a level without a plan, the amounts now in the file are the
            // largest the search starts from.
            var requires = planned?.Requires.Count == numbers.Requires.Count ? planned.Requires : numbers.Requires;
            return new CalibrationTarget(level, rate, requires, planned?.Band ?? AnyBudget);
        }).ToList();

        var started = Stopwatch.GetTimestamp();
        var simulator = new GameSimulator(new FileContentSource(root) { Unchanging = true }) { UseBot = true };
        var results = new Calibrator(simulator, options.Games, options.Seed, options.Jobs, progress, interactive).Run(targets);
        foreach (var result in results)
        {
            // Without a win there are no scores to set stars from, so the level file keeps its
            // numbers. The result still goes into the report and the table. A level that won but
            // missed its window is written with the nearest values found.
            if (result.Wins == 0)
            {
                progress.WriteLine($"calibrate: level {result.Level}: the bot never won; its file is left as it was");
                continue;
            }
            new LevelNumbers(result.Budget, result.Requires, result.Score1Star, result.Score2Star, result.Score3Star).WriteInto(FileOf(root, result.Level));
        }
        CalibrationReport.Merge(root, results, options.Games, options.Seed);

        output.WriteLine("level  target  passed  budget  stars               moves left  goals");
        foreach (var r in results)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level,5}  {r.Target,6:P0}  {r.PassRate,6:P1}  {r.Budget,6}  {r.Score1Star,5} {r.Score2Star,5} {r.Score3Star,5}  {r.AverageMovesLeft,10:F1}  {(r.GoalsChanged ? string.Join(",", r.Requires) + " (of " + string.Join(",", r.LargestRequires) + ")" : "as planned")}{(r.Converged ? "" : "  missed")}"));
        // Converged looks only at the rate, so a target of 2% with no wins at all lies within the
        // 3 points; the checks on wins and faults make such a level count as missed too.
        var missed = results.Count(r => !r.Converged || r.Wins == 0 || r.Faults > 0);
        progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"calibrate: {results.Count} levels, {results.Count - missed} within {Calibrator.Window:P0} of target, in {Stopwatch.GetElapsedTime(started).TotalSeconds:F0} s"));
        return missed == 0 ? 0 : 2;
    }

    // A level outside the plan may take any budget the game accepts.
    private static readonly BudgetBand AnyBudget = new(1, LevelValidator.MaxMoves);

    private static string FileOf(string root, int level) => Path.Combine(root, Defines.levelPath, level.ToString(CultureInfo.InvariantCulture) + ".txt");

    /// <summary>
    /// Null Levels means every level present, and null Target means each level's planned rate;
    /// Target is a fraction, not a percentage.
    /// </summary>
    private sealed record Options(HashSet<int>? Levels, int Games, int Seed, int Jobs, string? Content, double? Target)
    {
        /// <summary>
        /// Returns null only for a help option, at the moment it is reached, so arguments after it
        /// are not looked at.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            HashSet<int>? levels = null;
            int games = 1000, seed = 1, jobs = Environment.ProcessorCount;
            string? content = null;
            double? target = null;
            for (var i = 0; i < args.Length; i++)
            {
                // Advances the loop's own index, so the loop then steps past the value. Whatever
                // follows is taken as the value, even if it looks like an option. On a missing
                // value the index has not moved, so the message names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ForgeException($"{args[i]} needs a value");
                int Number(string name, string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    ? n
                    : throw new ForgeException($"{name} takes a whole number, not '{text}'");
                switch (args[i])
                {
                    case "--levels":
                        // A repeated --levels replaces the earlier selection instead of adding to
                        // it.
                        levels = [];
                        foreach (var part in Next().Split(','))
                        {
                            var ends = part.Split('-');
                            if (ends.Length > 2) throw new ForgeException($"--levels takes numbers and ranges A-B, not '{part}'");
                            // A single number has one end, which serves as both: "5" gives 5 to 5.
                            // "3-6" gives four levels from 3, while a reversed "6-3" has its count
                            // held at 0 and adds nothing. A leading minus leaves an empty first
                            // end, which Number rejects.
                            var (from, to) = (Number("--levels", ends[0]), Number("--levels", ends[^1]));
                            levels.UnionWith(Enumerable.Range(from, Math.Max(0, to - from + 1)));
                        }
                        break;
                    case "--games": games = Number("--games", Next()); break;
                    case "--seed": seed = Number("--seed", Next()); break;
                    case "--jobs": jobs = Number("--jobs", Next()); break;
                    case "--content": content = Next(); break;
                    case "--target": target = Number("--target", Next()) / 100.0; break;
                    case "-h" or "--help": return null;
                    default: throw new ForgeException($"unknown option '{args[i]}'");
                }
            }
            if (games < 1) throw new ForgeException("--games must be at least 1");
            if (jobs < 1) throw new ForgeException("--jobs must be at least 1");
            // A null target matches neither comparison, so leaving the option out passes.
            if (target is < 0 or > 1) throw new ForgeException("--target is a percentage from 0 to 100");
            return new Options(levels, games, seed, jobs, content, target);
        }
    }
}
