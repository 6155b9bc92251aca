/*
 * Turns the command line into a batch of headless games and prints their outcome as JSON. `Run`
 * parses the arguments, lays the games out as one flat array, level after level, and hands it to
 * `GameBatch`. It then reads the results back by index, so that order ties every result to its
 * level and game. A `Tally` per level gathers the counts and is merged into a total. The report
 * goes to one writer, while usage and progress go to the other.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;
using Moonpetal.Forge.Levels;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Simulate;

/// <summary>"forge simulate": plays levels headless many times and reports wins, stars, speed and faults as JSON.</summary>
public sealed class SimulateCommand : IForgeCommand
{
    private const string Usage = """
        usage: forge simulate (--level N | --all) [--games G] [--seed S] [--content DIR] [--boosters | --bot] [--jobs N]
          plays G games of level N (or of every level in the content folder) headless, as a player
          would with the board's own moves, and prints JSON per level and in total; with
          --boosters the player also has 3 of each booster and uses them when they help; with --bot
          the moves are the bot's, which weighs each by what it does for the goals; games run on
          N threads at once (default: every core), with the same report whatever N is
        """;

    private readonly TextWriter output;
    private readonly TextWriter progress;
    private readonly bool interactive;

    /// <summary>
    /// The report goes to standard output and progress to standard error, so the JSON can be piped
    /// while the bar still shows. The bar is live only when standard error is not redirected.
    /// </summary>
    public SimulateCommand() : this(Console.Out, Console.Error, !Console.IsErrorRedirected)
    {
    }

    /// <param name="interactive">Progress goes to a terminal: a live bar rather than a line now and then.</param>
    public SimulateCommand(TextWriter output, TextWriter progress, bool interactive = false)
    {
        this.output = output;
        this.progress = progress;
        this.interactive = interactive;
    }

    public string Name => "simulate";

    public string Summary => "play levels headless and report wins, stars, speed and faults";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        // Null means help was asked for. Bad arguments throw from `Parse` instead and are not
        // caught here.
        if (options is null)
        {
            progress.WriteLine(Usage);
            return 1;
        }
        var (root, levels) = LevelFiles.Choose(options.Content, options.All ? 0 : options.Level);
        var simulator = new GameSimulator(new FileContentSource(root) { Unchanging = true }) { UseBoosters = options.Boosters, UseBot = options.Bot };

        // Games of one level lie next to each other: with two levels and 3 games each, index 4 is
        // the second level's game 1, counting from 0.
        var games = levels.SelectMany(level => Enumerable.Range(0, options.Games).Select(game => new GameOrder(level, GameSeed(options.Seed, level, game)))).ToArray();
        (GameResult Result, double Seconds)[] results;
        // The scope closes before the report is written, because disposing a live bar ends its
        // line; otherwise the JSON would start on that line in a terminal.
        using (var bar = new SimulationProgress(progress, games.Length, interactive))
            results = GameBatch.Play(simulator, games, options.Jobs, bar);

        var perLevel = new JsonArray();
        // `Merge` does not carry `CountBoosters` over, so the total needs it set here as well.
        var total = new Tally { CountBoosters = options.Boosters };
        for (var l = 0; l < levels.Count; l++)
        {
            var tally = new Tally { CountBoosters = options.Boosters };
            for (var game = 0; game < options.Games; game++)
            {
                var (result, seconds) = results[l * options.Games + game];
                tally.Add(result, seconds, game);
            }
            perLevel.Add(tally.ToJson(levels[l]));
            total.Merge(tally);
        }
        var report = new JsonObject { ["levels"] = perLevel, ["total"] = total.ToJson(null) };
        output.WriteLine(report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        // Losses and move limits still exit with 0; a recorded fault gives 2, even when its game
        // ended in a win.
        return total.Faults.Count == 0 ? 0 : 2;
    }

    // Each game gets its own seed, fixed by the run's seed, so a run can be replayed game by game.
    public static int GameSeed(int seed, int level, int game) => unchecked(seed * 1_000_003 + level * 10_007 + game);

    private sealed record Options(int Level, bool All, int Games, int Seed, string? Content, bool Boosters, bool Bot, int Jobs)
    {
        /// <summary>
        /// Returns null as soon as help is met, leaving later arguments unread; an invalid one
        /// before it throws first.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            int level = 0, games = 1, seed = 1;
            var all = false;
            var boosters = false;
            var bot = false;
            var jobs = Environment.ProcessorCount;
            string? content = null;
            for (var i = 0; i < args.Length; i++)
            {
                // Advances the loop's own index, so the value is not read again as an option. When
                // nothing follows, the index stays put and the message names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ForgeException($"{args[i]} needs a value");
                int Number(string name)
                {
                    var text = Next();
                    // Text that is no number and values beyond `int`, such as 3000000000, end in
                    // the same error.
                    return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                        ? n
                        : throw new ForgeException($"{name} takes a whole number, not '{text}'");
                }
                switch (args[i])
                {
                    case "--level": level = Number("--level"); break;
                    case "--all": all = true; break;
                    case "--games": games = Number("--games"); break;
                    case "--seed": seed = Number("--seed"); break;
                    case "--content": content = Next(); break;
                    case "--boosters": boosters = true; break;
                    case "--bot": bot = true; break;
                    case "--jobs": jobs = Number("--jobs"); break;
                    case "-h" or "--help": return null;
                    default: throw new ForgeException($"unknown option '{args[i]}'");
                }
            }
            // Throws when both or neither are given: `--all --level 5` compares true with true,
            // and no arguments compare false with false.
            if (all == (level > 0)) throw new ForgeException("give either --level N (N from 1) or --all");
            if (games < 1) throw new ForgeException("--games must be at least 1");
            if (jobs < 1) throw new ForgeException("--jobs must be at least 1");
            if (boosters && bot) throw new ForgeException("the bot plays without bought boosters: give --boosters or --bot, not both");
            return new Options(level, all, games, seed, content, boosters, bot, jobs);
        }
    }

    private sealed class Tally
    {
        public int Games, Wins, Losses, MoveLimits, Stars, Moves, BoostersUsed;
        public double LongestMove;
        public bool CountBoosters;
        public double Seconds;
        public readonly List<string> Faults = [];

        public void Add(GameResult result, double seconds, int game)
        {
            Games++;
            Moves += result.Moves;
            BoostersUsed += result.BoostersUsed;
            LongestMove = Math.Max(LongestMove, result.LongestMoveSeconds);
            Seconds += seconds;
            // A game that ended in a fault matches no case, so wins, losses and move limits can
            // add up to less than `Games`.
            switch (result.End)
            {
                case GameEnd.Won:
                    Wins++;
                    Stars += result.Stars;
                    break;
                case GameEnd.Lost: Losses++; break;
                case GameEnd.MoveLimit: MoveLimits++; break;
            }
            // Labels count from 1 but `GameSeed` counts from 0: the seed of "game 5" comes from
            // index 4.
            foreach (var fault in result.Faults) Faults.Add(string.Create(CultureInfo.InvariantCulture, $"game {game + 1}: {fault}"));
        }

        /// <summary>
        /// Adds raw sums, never averages, so the ratios in `ToJson` weigh each game equally.
        /// </summary>
        public void Merge(Tally other)
        {
            Games += other.Games;
            Wins += other.Wins;
            Losses += other.Losses;
            MoveLimits += other.MoveLimits;
            Stars += other.Stars;
            Moves += other.Moves;
            BoostersUsed += other.BoostersUsed;
            LongestMove = Math.Max(LongestMove, other.LongestMove);
            Seconds += other.Seconds;
            Faults.AddRange(other.Faults);
        }

        public JsonObject ToJson(int? level)
        {
            var json = new JsonObject();
            if (level is { } n) json["level"] = n;
            json["games"] = Games;
            json["wins"] = Wins;
            json["losses"] = Losses;
            json["moveLimits"] = MoveLimits;
            // Averaged over all games, not just wins: 5 stars in 4 games give 1.25. With no games
            // the division would give NaN, which the JSON writer rejects.
            json["averageStars"] = Games == 0 ? 0 : Math.Round((double)Stars / Games, 3);
            json["moves"] = Moves;
            if (CountBoosters) json["boostersUsed"] = BoostersUsed;
            json["longestMoveSeconds"] = LongestMove;
            // Divides by the summed seconds of the games, not the run's elapsed time.
            json["movesPerSecond"] = Seconds <= 0 ? 0 : Math.Round(Moves / Seconds, 1);
            json["faults"] = new JsonArray(Faults.Select(f => (JsonNode)f).ToArray());
            return json;
        }
    }
}
