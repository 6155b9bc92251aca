using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;

namespace Moonpetal.Forge.Bench;

/// <summary>"forge bench": speed of the board engine, in moves per second on one core.</summary>
public sealed class BenchCommand : IForgeCommand
{
    private const string Usage = """
        usage: forge bench [--level N] [--moves M] [--seed S] [--content DIR]
          plays M auto-play moves of level N (default 2, 2000 moves) headless, after about 3 s of
          warm-up play, and prints the board engine's moves per second, frames per move and
          allocations as JSON
        """;

    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    public string Name => "bench";

    public string Summary => "time the board engine: moves per second on one core";

    public int Run(string[] args)
    {
        int level = 2, moves = 2000, seed = 1;
        string? content = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ForgeException($"{args[i]} needs a value");
            int Number(string name) => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new ForgeException($"{name} takes a whole number from 1");
            switch (args[i])
            {
                case "--level": level = Number("--level"); break;
                case "--moves": moves = Number("--moves"); break;
                case "--seed": seed = Number("--seed"); break;
                case "--content": content = Next(); break;
                case "-h" or "--help":
                    Console.Error.WriteLine(Usage);
                    return 0;
                default: throw new ForgeException($"unknown option '{args[i]}'");
            }
        }
        var bench = new BoardBenchmark(new FileContentSource(content ?? FileContentSource.FindContentRoot()));
        // Tiered compilation settles only after a while of steady play: warm up for that long, so
        // the timed run measures fully compiled code rather than the compiler catching up.
        var warmUp = Stopwatch.StartNew();
        do bench.Run(level, Math.Min(moves, 200), seed);
        while (warmUp.Elapsed < WarmUpTime);
        var result = bench.Run(level, moves, seed);
        var report = new JsonObject
        {
            ["level"] = level,
            ["moves"] = result.Moves,
            ["seconds"] = Math.Round(result.Seconds, 3),
            ["movesPerSecond"] = Math.Round(result.MovesPerSecond, 1),
            ["framesPerMove"] = Math.Round((double)result.Frames / Math.Max(1, result.Moves), 1),
            ["bytesPerMove"] = result.BytesPerMove,
            ["bytesPerReadyFrame"] = result.BytesPerReadyFrame,
            ["levelStarts"] = result.LevelStarts,
        };
        Console.WriteLine(report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }
}
