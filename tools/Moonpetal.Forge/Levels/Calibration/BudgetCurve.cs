using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>A move budget and a cut to one goal's amount, and the pass rate the first pass predicts for them.</summary>
public sealed record BudgetChoice(int Budget, int Goal, int Cut, double PassRate);

/// <summary>
/// The pass rate of a level at every budget, from one pass of games played with a budget too large
/// to run out. The bot never reads the moves left and nothing before the win depends on them, so a
/// game with budget B is the same game until it wins or meets a ready board with no move left: it
/// passes when every ready board before its win had moves to spare. A cut of k pieces from one goal
/// is read from the same games: the goal counts as met on the first ready board that lacked at most
/// k of it (exact while it is the last goal to be met; a pass at the chosen values confirms). Games
/// played with more of a goal than the level asks give the curve for amounts above the level's too.
/// </summary>
public sealed class BudgetCurve
{
    private readonly IReadOnlyList<GameResult> games;
    private readonly int cap;

    /// <param name="games">Played by the bot from the same level with <paramref name="cap"/> moves, the bonus time skipped.</param>
    public BudgetCurve(IReadOnlyList<GameResult> games, int cap)
    {
        this.games = games;
        this.cap = cap;
        LastGoal = MostOftenLast(games);
    }

    /// <summary>The goal that most often is the last to be met: the one a cut moves most exactly.</summary>
    public int LastGoal { get; }

    /// <summary>The budget each game needs to win when <paramref name="slack"/> pieces of goal <paramref name="goal"/> may stay uncollected; null when it did not win within the cap.</summary>
    public IEnumerable<int?> Needed(int goal, int slack) => games.Select(g => Needed(g, goal, slack));

    public static int? Needed(GameResult game, int goal, int slack)
    {
        var readies = game.ReadyBoards ?? [];
        // A move is played only from a ready board with a move left: each one needs one more than it had spent.
        var need = 1;
        foreach (var ready in readies)
        {
            if (Met(ready.GoalsLeft, goal, slack)) return need;
            need = Math.Max(need, ready.Spent + 1);
        }
        return game.End == GameEnd.Won ? need : null;
    }

    private static bool Met(int[] left, int goal, int slack)
    {
        for (var i = 0; i < left.Length; i++)
            if (left[i] > (i == goal ? slack : 0)) return false;
        return true;
    }

    /// <summary>The share of games that pass at each budget from 0 to the cap.</summary>
    public double[] PassRates(int goal, int slack)
    {
        var passing = new int[cap + 2];
        foreach (var need in Needed(goal, slack))
            if (need is { } n && n <= cap) passing[n]++;
        var rates = new double[cap + 1];
        var sum = 0;
        for (var b = 0; b <= cap; b++)
        {
            sum += passing[b];
            rates[b] = games.Count == 0 ? 0 : (double)sum / games.Count;
        }
        return rates;
    }

    /// <summary>
    /// The budget whose pass rate is nearest the target, with the smallest change to goal
    /// <paramref name="goal"/> that lands within the window: <paramref name="played"/> pieces more
    /// of it were asked in these games than the level asks, and the change runs from that many
    /// more to <paramref name="maxCut"/> fewer. The nearest of all when none lands.
    /// </summary>
    public BudgetChoice Choose(double target, double window, int goal, int played, int maxCut)
    {
        BudgetChoice? nearest = null;
        foreach (var cut in Enumerable.Range(-played, played + maxCut + 1).OrderBy(Math.Abs).ThenByDescending(c => c))
        {
            var rates = PassRates(goal, played + cut);
            var best = 1;
            for (var b = 2; b <= cap; b++)
                if (Math.Abs(rates[b] - target) < Math.Abs(rates[best] - target)) best = b;
            var choice = new BudgetChoice(best, goal, cut, rates[best]);
            if (Math.Abs(choice.PassRate - target) <= window) return choice;
            if (nearest is null || Math.Abs(choice.PassRate - target) < Math.Abs(nearest.PassRate - target)) nearest = choice;
        }
        return nearest!;
    }

    private static int MostOftenLast(IReadOnlyList<GameResult> games)
    {
        var counts = new Dictionary<int, int>();
        foreach (var game in games)
        {
            if (game.End != GameEnd.Won || game.ReadyBoards is not [.., var last]) continue;
            // The goals still open on the last ready board were met by the winning move.
            for (var i = 0; i < last.GoalsLeft.Length; i++)
                if (last.GoalsLeft[i] > 0) counts[i] = counts.GetValueOrDefault(i) + 1;
        }
        return counts.Count == 0 ? 0 : counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key).First().Key;
    }
}
