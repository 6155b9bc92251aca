/*
 * Measures how fast the board engine plays and prints the figures to standard output as one
 * indented JSON object. Run reads the options, lets LevelFiles.Choose settle the content folder
 * and level list, then plays those levels through one BoardBenchmark: first as warm-up with
 * results thrown away, then once per level with results kept. Report shapes both the per-level
 * entries and the total summed from them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;
using Moonpetal.Forge.Levels;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Bench;

/// <summary>"forge bench": speed of the board engine, in moves per second on one core.</summary>
public sealed class BenchCommand : IForgeCommand
{
    private const string Usage = """
        usage: forge bench [--level N] [--moves M] [--seed S] [--content DIR]
          plays M auto-play moves (default 2000) of level N, or of every level in the content
          folder, headless on one thread after about 8 s of warm-up play, and prints the board
          engine's moves per second, frames per move and allocations as JSON, per level and in total
        """;

    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(8);

    public string Name => "bench";

    public string Summary => "time the board engine: moves per second on one core";

    public int Run(string[] args)
    {
        // Level 0 stands for all levels; Number refuses 0, so it can come only from leaving
        // --level out.
        int level = 0, moves = 2000, seed = 1;
        string? content = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value, so the value is not read again as an option.
            // When nothing follows, i has not moved and the message still names the option.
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
        var (root, levels) = LevelFiles.Choose(content, level);
        var bench = new BoardBenchmark(new FileContentSource(root));

        // Tiered compilation settles only after a while of steady play: warm up for that long, so
        // the timed run measures fully compiled code rather than the compiler catching up.
        var warmUp = Stopwatch.StartNew();
        // The clock is read between full passes, so each level is warmed up at least once and a
        // long level list can run past the set time.
        do
            foreach (var n in levels) bench.Run(n, Math.Min(moves, 200), seed);
        while (warmUp.Elapsed < WarmUpTime);

        var perLevel = new JsonArray();
        int totalMoves = 0, totalFrames = 0;
        double totalSeconds = 0;
        long totalBytes = 0, readyBytes = 0;
        foreach (var n in levels)
        {
            // The garbage of the warm-up and of earlier levels is collected first, so no level pays for another's.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var result = bench.Run(n, moves, seed);
            perLevel.Add(Report(result, n));
            totalMoves += result.Moves;
            totalFrames += result.Frames;
            totalSeconds += result.Seconds;
            totalBytes += result.BytesPerMove * result.Moves;
            // The total keeps the worst level's figure, because an average could hide one level
            // that allocates while idle.
            readyBytes = Math.Max(readyBytes, result.BytesPerReadyFrame);
        }
        // Speed comes from summed moves over summed seconds, not from averaging rates: 2000 moves
        // in 1 s and 2000 in 4 s give 800 per second, not 1250. The last 0 is a level-start count
        // that Report leaves out for the total.
        var total = new BoardBenchmarkResult(totalMoves, totalFrames, totalSeconds, readyBytes, totalMoves == 0 ? 0 : totalBytes / totalMoves, 0);
        var report = new JsonObject { ["levels"] = perLevel, ["total"] = Report(total, null) };
        Console.WriteLine(report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    private static JsonObject Report(BoardBenchmarkResult result, int? level)
    {
        var json = new JsonObject();
        if (level is { } n) json["level"] = n;
        json["moves"] = result.Moves;
        json["seconds"] = Math.Round(result.Seconds, 3);
        json["movesPerSecond"] = Math.Round(result.MovesPerSecond, 1);
        // The cast keeps the fraction, so 7 frames over 2 moves give 3.5, and Max avoids dividing
        // by zero moves.
        json["framesPerMove"] = Math.Round((double)result.Frames / Math.Max(1, result.Moves), 1);
        json["bytesPerMove"] = result.BytesPerMove;
        json["bytesPerReadyFrame"] = result.BytesPerReadyFrame;
        if (level is not null) json["levelStarts"] = result.LevelStarts;
        return json;
    }
}
