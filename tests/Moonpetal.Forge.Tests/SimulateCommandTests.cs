/*
 * Tests the simulate command and the simulator below it. Tests of the command parse its JSON
 * report or expect a ForgeException for bad options. Tests of GameSimulator mostly play the same
 * level and seed under two set-ups and demand equal results: a reused host against a new one,
 * hurried cascades against paced ones, skipped time and drawing against a fully drawn game. Others
 * force a fault with a tiny settle limit or count file reads through ReadCounter. All of them lean
 * on one rule: level, seed and options decide a game completely.
 */
using System.Text.Json.Nodes;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Tests;

public class SimulateCommandTests
{
    [Fact]
    public void Simulating_a_shipped_level_reports_every_game_as_json_with_no_faults()
    {
        var output = new StringWriter();
        var code = new SimulateCommand(output, TextWriter.Null).Run(["--level", "1", "--games", "2", "--seed", "3"]);
        var report = JsonNode.Parse(output.ToString())!;
        var level = report["levels"]![0]!;
        Assert.Equal(0, code);
        Assert.Equal(1, (int)level["level"]!);
        Assert.Equal(2, (int)level["games"]!);
        // The three endings must add up to the games asked for, so no game is lost from the report
        // or counted twice.
        Assert.Equal(2, (int)level["wins"]! + (int)level["losses"]! + (int)level["moveLimits"]!);
        Assert.True((int)level["moves"]! > 0);
        Assert.Empty(level["faults"]!.AsArray());
        Assert.Equal(2, (int)report["total"]!["games"]!);
    }

    [Fact]
    public void Games_on_many_threads_give_the_report_of_games_on_one()
    {
        // Plays six games with the given number of jobs and returns the report as text, so that
        // order and values are compared together.
        string Report(int jobs)
        {
            var output = new StringWriter();
            Assert.Equal(0, new SimulateCommand(output, TextWriter.Null).Run(["--level", "19", "--games", "6", "--seed", "4", "--jobs", jobs.ToString()]));
            var report = JsonNode.Parse(output.ToString())!;
            // Speed depends on the machine and the thread count, so it is taken out of both the
            // level and the total before comparing.
            foreach (var part in (JsonNode[])[report["levels"]![0]!, report["total"]!]) part.AsObject().Remove("movesPerSecond");
            return report.ToJsonString();
        }

        Assert.Equal(Report(1), Report(4));
    }

    /// <summary>
    /// Pairs of boosters and bot: the default player, the player with boosters, and the bot.
    /// </summary>
    public static TheoryData<bool, bool> Players => new() { { false, false }, { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Players))]
    public void Games_played_one_after_another_on_one_host_end_as_each_does_on_a_host_of_its_own(bool boosters, bool bot)
    {
        var simulator = new GameSimulator(new FileContentSource(FileContentSource.FindContentRoot()) { Unchanging = true }) { UseBoosters = boosters, UseBot = bot };
        // Wins and losses (hard level 159 loses with these seeds even with boosters; the bot loses
        // only when short of moves), the same level again, levels with tutorials, bombs and ghosts, other seeds.
        (int Level, int Seed, int? Moves)[] games = [(1, 11, null), (1, 11, null), (9, 3, null), (159, 4, null), (111, 7, null), (2, 1, null), (16, 40, null),
            (159, 5, 4), (159, 6, null), (9, 4, null), (5, 2, null), (12, 9, null), (121, 5, 3), (3, 3, null), (111, 8, null)];
        // Keeps its host from game to game, which is what this test puts at risk: anything left
        // over from one game would change the next.
        var worker = simulator.NewWorker();

        // Each alone on a host of its own, made between two games of the worker on the same thread.
        var alone = new List<GameResult>();
        // Select is lazy, so ToList is what plays the games and fills the second list. The
        // worker's game and the lone game alternate, which also shows that a foreign host made in
        // between does not disturb the worker.
        var inARow = games.Select(g =>
        {
            var result = worker.Play(g.Level, g.Seed, new PlayOptions(g.Moves));
            alone.Add(simulator.Play(g.Level, g.Seed, new PlayOptions(g.Moves)));
            return result;
        }).ToList();

        // Guards the sample itself: if a change to the game made all of these end alike, the
        // comparison would cover less than it claims.
        Assert.Contains(alone, r => r.End == GameEnd.Won);
        Assert.Contains(alone, r => r.End == GameEnd.Lost);
        // Writes the ready boards as text to compare them by content: 3 spent with goals 5 and 2
        // left becomes "3:5,2". A missing list counts as an empty one.
        static string Readies(GameResult r) => string.Join(";", (r.ReadyBoards ?? []).Select(b => b.Spent + ":" + string.Join(",", b.GoalsLeft)));
        // Record equality compares list members by reference, so both lists are blanked for the ==
        // and then compared by content.
        for (var i = 0; i < games.Length; i++)
            Assert.True(alone[i] with { Faults = [], ReadyBoards = null } == inARow[i] with { Faults = [], ReadyBoards = null }
                && alone[i].Faults.SequenceEqual(inARow[i].Faults) && Readies(alone[i]) == Readies(inARow[i]),
                $"level {games[i].Level}, seed {games[i].Seed}: {inARow[i]} after the games before it, {alone[i]} alone");
        // One host served all fifteen games, so the equal results do not come from quietly
        // starting new ones.
        Assert.Equal(1, worker.HostsStarted);
    }

    [Fact]
    public void A_game_that_ends_in_a_fault_leaves_its_host_and_the_next_game_starts_a_new_one()
    {
        var content = new FileContentSource(FileContentSource.FindContentRoot()) { Unchanging = true };
        // A limit of 0.1 s is too short for a move to settle, so each game ends in a fault.
        var stalling = new GameSimulator(content) { SettleLimit = 0.1 }.NewWorker();
        Assert.Equal(GameEnd.Fault, stalling.Play(2, 1).End);
        Assert.Equal(GameEnd.Fault, stalling.Play(2, 1).End);
        // The count is 2 and not 3 because a host is replaced when the next game starts, not at
        // the moment of the fault.
        Assert.Equal(2, stalling.HostsStarted);
    }

    // Counts what a game reads of each file.
    private sealed class ReadCounter(IContentSource inner) : IContentSource
    {
        public readonly List<string> WholeFiles = [];
        public int LargestPrefix;

        /// <summary>
        /// Text reads pass through uncounted, as the test concerns the binary files.
        /// </summary>
        public string? ReadText(string path) => inner.ReadText(path);
        public Stream? OpenText(string path) => inner.OpenText(path);
        /// <summary>
        /// The lock keeps the list intact if files are read from several threads.
        /// </summary>
        public byte[]? ReadBytes(string relativeFile) { lock (WholeFiles) WholeFiles.Add(relativeFile); return inner.ReadBytes(relativeFile); }
        public byte[]? ReadPrefix(string relativeFile, int count) { LargestPrefix = Math.Max(LargestPrefix, count); return inner.ReadPrefix(relativeFile, count); }
    }

    [Fact]
    public void A_simulated_game_reads_only_the_headers_of_pictures_and_sounds()
    {
        var content = new ReadCounter(new FileContentSource(FileContentSource.FindContentRoot()));
        Assert.Empty(new GameSimulator(content).Play(19, 2).Faults);
        Assert.Empty(content.WholeFiles);
        // The lower bound of 1 shows that prefixes were read at all; without it, a game that
        // touched no picture or sound would pass.
        Assert.InRange(content.LargestPrefix, 1, 4096);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var simulator = new GameSimulator(new FileContentSource(FileContentSource.FindContentRoot()));
        var first = simulator.Play(3, SimulateCommand.GameSeed(5, 3, 0));
        var second = simulator.Play(3, SimulateCommand.GameSeed(5, 3, 0));
        // Faults are blanked because the record would compare the lists by reference; the line
        // below checks them on their own.
        Assert.Equal(first with { Faults = [] }, second with { Faults = [] });
        Assert.Empty(first.Faults);
    }

    [Fact]
    public void With_boosters_the_player_spends_them_where_they_help_and_a_seed_still_replays_the_game()
    {
        // Level 113's count-down bombs make boosters worth using in most games.
        var simulator = new GameSimulator(new FileContentSource(FileContentSource.FindContentRoot())) { UseBoosters = true };
        var games = Enumerable.Range(0, 4).Select(g => simulator.Play(113, SimulateCommand.GameSeed(1, 113, g))).ToList();
        var again = simulator.Play(113, SimulateCommand.GameSeed(1, 113, 0));

        Assert.All(games, g => Assert.Empty(g.Faults));
        // Summed over four games, since a single game may find no use for a booster.
        Assert.True(games.Sum(g => g.BoostersUsed) > 0, "no booster was used");
        Assert.All(games, g => Assert.InRange(g.BoostersUsed, 0, 3 * GameSimulator.BoosterStock));
        // Compares with the first game because the replay used the seed of game index 0.
        Assert.Equal(games[0] with { Faults = [] }, again with { Faults = [] });
    }

    [Fact]
    public void Long_cascades_that_hurry_play_the_same_games_only_sooner()
    {
        var content = new FileContentSource(FileContentSource.FindContentRoot());
        var hurried = new GameSimulator(content);
        var paced = new GameSimulator(content) { ShortenLongCascades = false };
        foreach (var (level, game) in new[] { (2, 0), (2, 1), (16, 0), (19, 0) })
        {
            var seed = SimulateCommand.GameSeed(1, level, game);
            var fast = hurried.Play(level, seed);
            var slow = paced.Play(level, seed);
            // The time a game takes is left out of this comparison, since it is what hurrying may
            // change.
            Assert.Equal((slow.End, slow.Stars, slow.Moves), (fast.End, fast.Stars, fast.Moves));
            // Equality is allowed because a game without a long cascade has nothing to shorten.
            // The seconds are game time, not time on the clock.
            Assert.True(fast.GameSeconds <= slow.GameSeconds, $"level {level}: {fast.GameSeconds} s hurried against {slow.GameSeconds} s");
        }
    }

    [Fact]
    public void Skipping_idle_time_and_looks_nobody_sees_plays_the_games_of_a_drawn_game_in_fixed_steps()
    {
        var content = new FileContentSource(FileContentSource.FindContentRoot());
        // Long cascades, candy machines, butterflies, a cake tray, count-down bombs and ghosts;
        // boosters on level 113 (the witch's hint pose, which a host that draws nothing does not build).
        foreach (var (level, game, boosters) in new[] { (2, 0, false), (16, 1, false), (17, 0, false), (18, 0, false), (19, 0, false), (20, 2, false), (113, 0, true) })
        {
            // The reference game: fixed steps, everything drawn. The next two set-ups move away
            // from it one setting at a time, first skipping idle time, then drawing as well, so a
            // failure can be narrowed down.
            var drawn = new GameSimulator(content) { SkipToDeadlines = false, DrawsNothing = false, UseBoosters = boosters };
            var skipping = new GameSimulator(content) { DrawsNothing = false, UseBoosters = boosters };
            var headless = new GameSimulator(content) { UseBoosters = boosters };
            var seed = SimulateCommand.GameSeed(1, level, game);
            var expected = drawn.Play(level, seed);
            Assert.Empty(expected.Faults);
            // Two empty board texts would compare as equal and prove nothing.
            Assert.NotEqual("", expected.FinalBoard);
            // Must be true exactly for the level played with boosters, so that case really
            // exercises them.
            Assert.Equal(boosters, expected.BoostersUsed > 0);
            foreach (var result in new[] { skipping.Play(level, seed), headless.Play(level, seed) })
                Assert.Equal((expected.End, expected.Stars, expected.Moves, expected.Score, expected.FinalBoard),
                    (result.End, result.Stars, result.Moves, result.Score, result.FinalBoard));
        }
    }

    [Fact]
    public void A_move_that_never_settles_is_reported_as_a_fault()
    {
        var simulator = new GameSimulator(new FileContentSource(FileContentSource.FindContentRoot())) { SettleLimit = 0.1 };
        var result = simulator.Play(2, 1);
        Assert.Equal(GameEnd.Fault, result.End);
        // Assert.Single demands exactly one fault and hands it on, so a stalled move may not be
        // reported twice.
        Assert.Contains("did not settle within 0.1 s", Assert.Single(result.Faults));
    }

    /// <summary>
    /// The cases in order: no level chosen, a level together with --all, a level that is no number,
    /// zero games, an unknown option and zero jobs.
    /// </summary>
    [Theory]
    [InlineData("--games", "2")]
    [InlineData("--level", "2", "--all")]
    [InlineData("--level", "x")]
    [InlineData("--level", "2", "--games", "0")]
    [InlineData("--level", "2", "--frobnicate")]
    [InlineData("--level", "2", "--jobs", "0")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ForgeException>(() => new SimulateCommand(TextWriter.Null, TextWriter.Null).Run(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// The first value is the expected part of the message; the rest become the command's
    /// arguments. The level message is matched up to "under" because the folder after it depends on
    /// the machine.
    /// </summary>
    [Theory]
    [InlineData("there is no level 999 under", "--level", "999")]
    [InlineData("the content folder /nonexistent does not exist", "--all", "--content", "/nonexistent")]
    public void A_missing_level_or_content_folder_is_named(string expected, params string[] args)
    {
        var e = Assert.Throws<ForgeException>(() => new SimulateCommand(TextWriter.Null, TextWriter.Null).Run(args));
        Assert.Contains(expected, e.Message);
    }
}
