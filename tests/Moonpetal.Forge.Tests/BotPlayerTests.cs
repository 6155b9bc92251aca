/*
 * Plays seeded games through GameSimulator and judges how they end. GameSeed makes each seed from
 * a base number, a level and a game index, so two runs given the same three numbers face the same
 * start and differ only by player or options. The tests compare the bot with random play, check
 * the budget BudgetCurve reads from a generous game, and check goal amounts passed in by hand.
 */
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Levels.Calibration;
using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Tests;

public class BotPlayerTests
{
    private static readonly FileContentSource Content = new(FileContentSource.FindContentRoot()) { Unchanging = true };

    [Fact]
    public void The_bot_wins_levels_with_specific_goals_far_more_often_than_random_auto_play()
    {
        // Ice under two boards; chains, ice over and flower stands; rocks; hearts and ice over; ice
        // across two boards joined by teleports: goals a random move rarely serves. The same
        // budgets for both, whatever calibration gave the levels.
        (int Level, int Moves)[] levels = [(28, 45), (59, 45), (69, 45), (79, 45), (155, 45)];
        // Both simulators get the same 40 seeds, eight for each of the five levels, so the two
        // counts compare directly.
        int Wins(GameSimulator simulator) => levels.Sum(l =>
            Enumerable.Range(0, 8).Count(g => simulator.Play(l.Level, SimulateCommand.GameSeed(1, l.Level, g), new PlayOptions(Moves: l.Moves)).End == GameEnd.Won));

        var auto = Wins(new GameSimulator(Content));
        var bot = Wins(new GameSimulator(Content) { UseBot = true });
        Assert.True(bot >= 34 && bot >= 2 * auto, $"the bot won {bot} of 40, auto-play {auto}");
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(13, 1)]
    [InlineData(19, 2)]
    public void A_game_with_moves_to_spare_tells_the_budget_it_needs_and_plays_the_same_with_that_budget(int level, int game)
    {
        var simulator = new GameSimulator(Content) { UseBot = true };
        var seed = SimulateCommand.GameSeed(7, level, game);
        var spare = simulator.Play(level, seed, new PlayOptions(Moves: 200, SkipBonusTime: true));
        // A slack of zero for each goal, counted from the first ready board, asks for the budget
        // that meets the goals in full.
        var needed = BudgetCurve.Needed(spare, [.. spare.ReadyBoards![0].GoalsLeft.Select(_ => 0)]);
        Assert.Equal(GameEnd.Won, spare.End);
        Assert.NotNull(needed);

        var enough = simulator.Play(level, seed, new PlayOptions(Moves: needed));
        var short1 = simulator.Play(level, seed, new PlayOptions(Moves: needed - 1));
        Assert.Equal(GameEnd.Won, enough.End);
        Assert.Equal(GameEnd.Lost, short1.End);
        // The same ready boards up to the win: the bot never looked at the moves left.
        Assert.Equal(Steps(spare), Steps(enough));
        // Moves spent up to the win must match: a win with 183 of 200 left spent 17, whatever the
        // smaller budget was.
        Assert.Equal(200 - spare.MovesLeftAtWin, needed - enough.MovesLeftAtWin);
    }

    private static List<string> Steps(GameResult game) => [.. game.ReadyBoards!.Select(r => r.Spent + ":" + string.Join(",", r.GoalsLeft))];

    [Fact]
    public void Goal_amounts_given_to_a_game_replace_the_level_file_s()
    {
        var simulator = new GameSimulator(Content) { UseBot = true };
        var game = simulator.Play(6, SimulateCommand.GameSeed(1, 6, 0), new PlayOptions(Requires: [1, 2, 3]));
        Assert.Equal([1, 2, 3], game.ReadyBoards![0].GoalsLeft);
        // One amount for three goals ends the game as a Fault with a message instead of throwing.
        var wrong = simulator.Play(6, 1, new PlayOptions(Requires: [1]));
        Assert.Equal(GameEnd.Fault, wrong.End);
        Assert.Contains("1 goal amounts for a level of 3 goals", wrong.Faults[0]);
    }
}
