using Moonpetal.Forge.Levels.Plan;
using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>A move budget and the goal amounts to go with it, and the pass rate the first pass predicts for them.</summary>
public sealed record BudgetChoice(int Budget, IReadOnlyList<int> Requires, double PassRate);

/// <summary>
/// The pass rate of a level at every budget and at smaller goal amounts, from one pass of games
/// played with a budget too large to run out. The bot never reads the moves left and nothing
/// before the win depends on them, so a game with budget B is the same game until it wins or meets
/// a ready board with no move left: it passes when every ready board before its win had moves to
/// spare. Smaller amounts are read from the same games: a goal counts as met on the first ready
/// board that lacked no more than the amounts played exceed the ones asked (the bot would play a
/// little differently once a goal is met sooner; a pass at the chosen values confirms).
/// </summary>
/// <param name="games">Played by the bot with <paramref name="played"/> as the goal amounts and <paramref name="cap"/> moves, the bonus time skipped.</param>
/// <param name="least">The fewest pieces the largest goal may ask.</param>
public sealed class BudgetCurve(IReadOnlyList<GameResult> games, IReadOnlyList<int> played, int cap, int least)
{
    /// <summary>The budget each game needs to win with the goal amounts <paramref name="asked"/>; null when it did not win within the cap.</summary>
    public IEnumerable<int?> Needed(IReadOnlyList<int> asked) =>
        games.Select(g => Needed(g, [.. played.Zip(asked, (p, a) => p - a)]));

    /// <param name="slack">Per goal, the pieces that may stay uncollected.</param>
    public static int? Needed(GameResult game, IReadOnlyList<int> slack)
    {
        var readies = game.ReadyBoards ?? [];
        // A move is played only from a ready board with a move left: each one needs one more than it had spent.
        var need = 1;
        foreach (var ready in readies)
        {
            if (Met(ready.GoalsLeft, slack)) return need;
            need = Math.Max(need, ready.Spent + 1);
        }
        return game.End == GameEnd.Won ? need : null;
    }

    private static bool Met(int[] left, IReadOnlyList<int> slack)
    {
        for (var i = 0; i < left.Length; i++)
            if (left[i] > slack[i]) return false;
        return true;
    }

    /// <summary>The share of games that pass at each budget from 0 to the cap with the goal amounts <paramref name="asked"/>.</summary>
    public double[] PassRates(IReadOnlyList<int> asked)
    {
        var passing = new int[cap + 2];
        foreach (var need in Needed(asked))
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
    /// Every goal scaled alike from the played amounts, one piece of the largest at a time, down
    /// to the least it may ask; no goal below one piece.
    /// </summary>
    public IEnumerable<int[]> Scalings()
    {
        var largest = played.Max();
        for (var k = largest; k >= Math.Max(1, least); k--)
            yield return [.. played.Select(p => Math.Max(1, (int)Math.Round(p * (double)k / largest, MidpointRounding.AwayFromZero)))];
    }

    /// <summary>
    /// Of the budgets in the band and the scalings of the goals, the pair whose pass rate lies
    /// within the window of the target with the largest goals, which are read most exactly (then
    /// the budget nearest the band's middle, then the rate nearest the target). When none lands,
    /// the pair in the band nearest the target; before that, goals between two scalings with one moved alone.
    /// </summary>
    /// <param name="bias">What the games measured above the reading at smaller amounts than played, the last time it was tried; added to every reading but the played amounts', which is exact.</param>
    public BudgetChoice Choose(double target, double window, BudgetBand band, double bias = 0)
    {
        BudgetChoice? landed = null, nearest = null;
        foreach (var asked in Scalings())
        {
            if (landed is not null) return landed;
            var rates = PassRates(asked);
            var shift = asked.SequenceEqual(played) ? 0 : bias;
            for (var b = Math.Max(1, band.Min); b <= Math.Min(cap, band.Max); b++)
            {
                var choice = new BudgetChoice(b, asked, Math.Clamp(rates[b] + shift, 0, 1));
                if (nearest is null || Miss(choice) < Miss(nearest)) nearest = choice;
                if (Miss(choice) <= window && (landed is null || (Off(choice), Miss(choice)).CompareTo((Off(landed), Miss(landed))) < 0)) landed = choice;
            }
        }
        // Scaled alike, goals of a few pieces step too coarsely to land: between two scalings one goal moves alone.
        int[]? larger = null;
        foreach (var smaller in Scalings())
        {
            if (landed is not null) return landed;
            if (larger is not null)
                for (var j = 0; j < larger.Length; j++)
                    for (var v = larger[j] - 1; v >= smaller[j]; v--)
                    {
                        int[] asked = [.. larger];
                        asked[j] = v;
                        Try(asked);
                    }
            larger = smaller;
        }
        return landed ?? nearest ?? new BudgetChoice(band.Min, played, 0);

        void Try(int[] asked)
        {
            var rates = PassRates(asked);
            for (var b = Math.Max(1, band.Min); b <= Math.Min(cap, band.Max); b++)
            {
                var choice = new BudgetChoice(b, asked, Math.Clamp(rates[b] + bias, 0, 1));
                if (Miss(choice) <= window && (landed is null || (Off(choice), Miss(choice)).CompareTo((Off(landed), Miss(landed))) < 0)) landed = choice;
            }
        }

        double Miss(BudgetChoice c) => Math.Abs(c.PassRate - target);
        double Off(BudgetChoice c) => Math.Abs(c.Budget - band.Middle);
    }
}
