using System.Globalization;
using Moonpetal.Forge.Levels.Plan;
using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>
/// A level to calibrate: its number, the pass rate it should have, the largest
/// goal amounts it may ask (what the board delivers of the plan's) and the band its budget keeps to.
/// </summary>
public sealed record CalibrationTarget(int Level, double PassRate, IReadOnlyList<int> Requires, BudgetBand Band);

/// <summary>
/// Where a level's calibration ended: the budget, the goal amounts and star scores to write, and
/// what the bot measured with them; how many games the first pass foretold wrongly, and how many
/// had a fault.
/// </summary>
public sealed record LevelCalibration(int Level, double Target, int Budget, IReadOnlyList<int> Requires, IReadOnlyList<int> LargestRequires,
    double PassRate, int Wins, int Games, int Score1Star, int Score2Star, int Score3Star, double AverageMovesLeft,
    int Mispredicted, int Faults, int Rounds, bool Converged)
{
    public bool GoalsChanged => !Requires.SequenceEqual(LargestRequires);
}

/// <summary>
/// Finds, per level, a move budget within the level's band and goal amounts at which the bot
/// passes as often as the level's target says, and the star scores of its wins there. A first pass
/// plays every game once with moves to spare and the largest amounts, and gives the pass rate at
/// every budget and every smaller scaling of the goals (<see cref="BudgetCurve"/>); a second pass
/// plays the same games at the chosen values to confirm the rate and to score the wins with their
/// bonus time. A level whose second pass misses the window goes round again, its first pass played
/// with the chosen amounts so that the curve is read exactly there, a bounded number of times.
/// Every game has its own seed, so the outcome is the same whatever the number of jobs.
/// </summary>
public sealed class Calibrator(GameSimulator simulator, int games, int seed, int jobs, TextWriter log, bool interactive)
{
    /// <summary>How far the measured pass rate may lie from the target.</summary>
    public const double Window = 0.03;

    /// <summary>Rounds of first and second pass a level may take before it is left as the nearest found.</summary>
    public const int MaxRounds = 6;

    /// <summary>Percentiles of the winning scores for two and three stars; one star is any win.</summary>
    public const double TwoStarPercentile = 0.60, ThreeStarPercentile = 0.90;

    public IReadOnlyList<LevelCalibration> Run(IReadOnlyList<CalibrationTarget> targets)
    {
        var done = new Dictionary<int, LevelCalibration>();
        var pending = targets.Select(t => new State(t, [.. t.Requires], 0)).ToList();
        for (var round = 1; round <= MaxRounds && pending.Count > 0; round++)
        {
            var first = Batch($"round {round}, first pass", pending.SelectMany(s => Orders(s.Target.Level, new PlayOptions(Cap(s.Target.Band), s.Played, SkipBonusTime: true))).ToList());
            var choices = pending.Select((state, i) =>
            {
                var curve = new BudgetCurve(first.Skip(i * games).Take(games).ToList(), state.Played, Cap(state.Target.Band), Least(state.Target));
                return (State: state, Curve: curve, Choice: curve.Choose(state.Target.PassRate, Window, state.Target.Band, state.Bias));
            }).ToList();

            var second = Batch($"round {round}, second pass", choices.SelectMany(c => Orders(c.State.Target.Level, new PlayOptions(c.Choice.Budget, [.. c.Choice.Requires]))).ToList());
            var next = new List<State>();
            for (var i = 0; i < choices.Count; i++)
            {
                var (state, curve, choice) = choices[i];
                var played = second.Skip(i * games).Take(games).ToList();
                var result = Measure(state.Target, choice, played, curve.Needed(choice.Requires).ToList(), round);
                var converged = Math.Abs(result.PassRate - state.Target.PassRate) <= Window;
                // A miss keeps the nearest so far.
                if (!done.TryGetValue(state.Target.Level, out var kept) || converged
                    || Math.Abs(result.PassRate - state.Target.PassRate) < Math.Abs(kept.PassRate - state.Target.PassRate))
                    done[state.Target.Level] = result with { Converged = converged };
                if (converged) continue;
                if (choice.Budget == state.Target.Band.Min && choice.Requires.SequenceEqual(state.Target.Requires)
                    && result.PassRate > state.Target.PassRate + Window)
                {
                    // Too easy at the band's floor with the largest amounts: the largest goal is
                    // the refill's (colours never run out), so it may grow past the plan's amount.
                    var largest = state.Target.Requires.Max();
                    int[] raised = [.. state.Target.Requires.Select(r => r == largest ? (int)Math.Ceiling(r * RaiseFactor) : r)];
                    next.Add(new State(state.Target with { Requires = raised }, raised, 0));
                    continue;
                }
                // Goals smaller than the games were played with are read only roughly (the refill
                // brings hearts by what is still asked): the next round plays the chosen amounts,
                // its readings at smaller ones moved by what this reading missed by.
                next.Add(state with { Played = [.. choice.Requires], Bias = result.PassRate - choice.PassRate });
            }
            pending = next;
        }
        foreach (var state in pending)
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"calibrate: level {state.Target.Level} did not land within {Window:P0} of {state.Target.PassRate:P0} in {MaxRounds} rounds; kept the nearest, {done[state.Target.Level].PassRate:P1}"));
        return targets.Select(t => done[t.Level]).ToList();
    }

    /// <param name="Played">The goal amounts the first pass plays with.</param>
    /// <param name="Bias">How far the last round's games lay above its reading at the amounts it chose.</param>
    private sealed record State(CalibrationTarget Target, int[] Played, double Bias);

    /// <summary>How much the largest goal grows when a level is too easy at its band's floor.</summary>
    public const double RaiseFactor = 1.5;

    /// <summary>The smallest share of a level's largest amounts it may ask, however many rounds it takes: below it the games say too little.</summary>
    public const double SmallestShare = 0.1;

    private static int Least(CalibrationTarget target) => (int)Math.Ceiling(target.Requires.Max() * SmallestShare);

    // A game that has not won within the largest budget the level may get fails every choice; a
    // level outside the plan gets room for its slowest wins.
    private static int Cap(BudgetBand band) => Math.Min(band.Max, 240);

    private IEnumerable<GameOrder> Orders(int level, PlayOptions options) =>
        Enumerable.Range(0, games).Select(game => new GameOrder(level, SimulateCommand.GameSeed(seed, level, game), options));

    private GameResult[] Batch(string what, List<GameOrder> orders)
    {
        using var bar = new SimulationProgress(log, orders.Count, interactive, "calibrate " + what);
        return GameBatch.Play(simulator, orders, jobs, bar).Select(r => r.Result).ToArray();
    }

    private LevelCalibration Measure(CalibrationTarget target, BudgetChoice choice, List<GameResult> played, List<int?> predicted, int round)
    {
        var budget = choice.Budget;
        foreach (var fault in played.SelectMany(g => g.Faults).Distinct().Take(3))
            log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"calibrate: level {target.Level}: {fault}"));
        var wins = played.Where(g => g.End == GameEnd.Won).ToList();
        var mispredicted = played.Zip(predicted).Count(p => (p.First.End == GameEnd.Won) != (p.Second is { } n && n <= budget));
        var scores = wins.Select(g => g.Score).Order().ToList();
        var (one, two, three) = StarScores(scores);
        return new LevelCalibration(target.Level, target.PassRate, budget, choice.Requires, target.Requires,
            played.Count == 0 ? 0 : (double)wins.Count / played.Count, wins.Count, played.Count, one, two, three,
            wins.Count == 0 ? 0 : Math.Round(wins.Average(g => g.MovesLeftAtWin), 2), mispredicted, played.Count(g => g.Faults.Count > 0), round, false);
    }

    /// <summary>One star at the lowest winning score, two and three at their percentiles, in hundreds and rising.</summary>
    public static (int One, int Two, int Three) StarScores(IReadOnlyList<int> sortedWinningScores)
    {
        if (sortedWinningScores.Count == 0) return (0, 0, 0);
        var one = Math.Max(1, sortedWinningScores[0] / 100 * 100);
        var two = Math.Max(one + 100, RoundToHundred(Percentile(sortedWinningScores, TwoStarPercentile)));
        var three = Math.Max(two + 100, RoundToHundred(Percentile(sortedWinningScores, ThreeStarPercentile)));
        return (one, two, three);
    }

    // The nearest-rank percentile: the smallest score at least that share of wins reach or stay under.
    private static int Percentile(IReadOnlyList<int> sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static int RoundToHundred(int score) => (score + 50) / 100 * 100;
}
