using System.Globalization;
using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>A level to calibrate: its number, the pass rate it should have, and its file's moves and goal amounts.</summary>
public sealed record CalibrationTarget(int Level, double PassRate, int Moves, IReadOnlyList<int> Requires);

/// <summary>
/// Where a level's calibration ended: the budget, the goal amounts and star scores to write, and
/// what the bot measured with them; how many games the first pass foretold wrongly, and how many
/// had a fault.
/// </summary>
public sealed record LevelCalibration(int Level, double Target, int Budget, IReadOnlyList<int> Requires, IReadOnlyList<int> FileRequires,
    double PassRate, int Wins, int Games, int Score1Star, int Score2Star, int Score3Star, double AverageMovesLeft,
    int Mispredicted, int Faults, int Rounds, bool Converged)
{
    public bool GoalsChanged => !Requires.SequenceEqual(FileRequires);
}

/// <summary>
/// Finds, per level, the move budget at which the bot passes as often as the level's target says,
/// and the star scores of its wins there. A first pass plays every game once with moves to spare
/// and gives the whole pass-rate curve (<see cref="BudgetCurve"/>); a second pass plays the same
/// games at the chosen budget to confirm the rate and to score the wins with their bonus time.
/// Where one move of budget jumps across the window, one goal's amount is cut as well; a level
/// whose second pass still misses the window goes round again with the first pass asking for more
/// of that goal, so that its amount may go up or down, a bounded number of times. Every game has its own seed, so the outcome is the same whatever the number of jobs.
/// </summary>
public sealed class Calibrator(GameSimulator simulator, int games, int seed, int jobs, TextWriter log, bool interactive)
{
    /// <summary>How far the measured pass rate may lie from the target.</summary>
    public const double Window = 0.03;

    /// <summary>Rounds of first and second pass a level may take before it is left as the nearest found.</summary>
    public const int MaxRounds = 3;

    /// <summary>Percentiles of the winning scores for two and three stars; one star is any win.</summary>
    public const double TwoStarPercentile = 0.60, ThreeStarPercentile = 0.90;

    /// <summary>How far a goal's amount may move either way: a third of it, at least two pieces, and never down to nothing.</summary>
    public static int MaxChange(int require) => Math.Min(require - 1, Math.Max(2, require / 3));

    public IReadOnlyList<LevelCalibration> Run(IReadOnlyList<CalibrationTarget> targets)
    {
        var done = new Dictionary<int, LevelCalibration>();
        var pending = targets.Select(t => new State(t)).ToList();
        for (var round = 1; round <= MaxRounds && pending.Count > 0; round++)
        {
            var first = Batch($"round {round}, first pass", pending.SelectMany(s => Orders(s.Target.Level, new PlayOptions(s.Cap, s.Played(), SkipBonusTime: true))).ToList());
            var choices = new List<(State State, BudgetCurve Curve, BudgetChoice Choice, int[] Requires)>();
            for (var i = 0; i < pending.Count; i++)
            {
                var state = pending[i];
                var curve = new BudgetCurve(first.Skip(i * games).Take(games).ToList(), state.Cap);
                var goal = state.Goal ?? curve.LastGoal;
                var choice = curve.Choose(state.Target.PassRate, Window, goal, state.Goal is null ? 0 : state.Extra, MaxChange(state.Requires[goal]));
                var requires = state.Requires.ToArray();
                requires[choice.Goal] -= choice.Cut;
                choices.Add((state, curve, choice, requires));
            }

            var second = Batch($"round {round}, second pass", choices.SelectMany(c => Orders(c.State.Target.Level, new PlayOptions(c.Choice.Budget, c.Requires))).ToList());
            var next = new List<State>();
            for (var i = 0; i < choices.Count; i++)
            {
                var (state, curve, choice, requires) = choices[i];
                var played = second.Skip(i * games).Take(games).ToList();
                var predicted = curve.Needed(choice.Goal, (state.Goal is null ? 0 : state.Extra) + choice.Cut).ToList();
                var result = Measure(state.Target, choice.Budget, requires, played, predicted, round);
                var converged = Math.Abs(result.PassRate - state.Target.PassRate) <= Window;
                // A miss keeps the nearest so far.
                if (!done.TryGetValue(state.Target.Level, out var kept) || converged
                    || Math.Abs(result.PassRate - state.Target.PassRate) < Math.Abs(kept.PassRate - state.Target.PassRate))
                    done[state.Target.Level] = result with { Converged = converged };
                if (converged) continue;
                // The next round asks for more of the goal than the level does, so that its amount
                // may also go up, and the last round for up to twice as much: a level so easy that
                // a move of budget jumps the window even then needs a bigger goal. A level that did
                // not pass often enough within the cap gets more room.
                var reachable = choice.PassRate >= state.Target.PassRate - Window;
                var extra = round + 1 == MaxRounds ? state.Requires[choice.Goal] : MaxChange(state.Requires[choice.Goal]);
                next.Add(state with { Goal = choice.Goal, Extra = extra, Cap = reachable ? state.Cap : state.Cap * 2 });
            }
            pending = next;
        }
        foreach (var state in pending)
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"calibrate: level {state.Target.Level} did not land within {Window:P0} of {state.Target.PassRate:P0} in {MaxRounds} rounds; kept the nearest, {done[state.Target.Level].PassRate:P1}"));
        return targets.Select(t => done[t.Level]).ToList();
    }

    /// <param name="Goal">The goal whose amount may change, once a round has shown that the budget alone does not land.</param>
    /// <param name="Extra">Pieces of that goal the first pass asks for beyond the level's amount.</param>
    private sealed record State(CalibrationTarget Target, int[] Requires, int Cap, int? Goal = null, int Extra = 0)
    {
        public State(CalibrationTarget target) : this(target, [.. target.Requires], FirstCap(target.Moves))
        {
        }

        public int[] Played()
        {
            var played = Requires.ToArray();
            if (Goal is { } goal) played[goal] += Extra;
            return played;
        }

        // Room for the slowest wins of a level whose file's budget is only a guess.
        private static int FirstCap(int moves) => Math.Clamp(4 * moves, 60, 240);
    }

    private IEnumerable<GameOrder> Orders(int level, PlayOptions options) =>
        Enumerable.Range(0, games).Select(game => new GameOrder(level, SimulateCommand.GameSeed(seed, level, game), options));

    private GameResult[] Batch(string what, List<GameOrder> orders)
    {
        using var bar = new SimulationProgress(log, orders.Count, interactive, "calibrate " + what);
        return GameBatch.Play(simulator, orders, jobs, bar).Select(r => r.Result).ToArray();
    }

    private LevelCalibration Measure(CalibrationTarget target, int budget, int[] requires, List<GameResult> played, List<int?> predicted, int round)
    {
        foreach (var fault in played.SelectMany(g => g.Faults).Distinct().Take(3))
            log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"calibrate: level {target.Level}: {fault}"));
        var wins = played.Where(g => g.End == GameEnd.Won).ToList();
        var mispredicted = played.Zip(predicted).Count(p => (p.First.End == GameEnd.Won) != (p.Second is { } n && n <= budget));
        var scores = wins.Select(g => g.Score).Order().ToList();
        var (one, two, three) = StarScores(scores);
        return new LevelCalibration(target.Level, target.PassRate, budget, requires, target.Requires,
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
