using System.Diagnostics;

namespace Moonpetal.Forge.Simulate;

/// <summary>One game to play: the level, its seed and what it changes from the level file.</summary>
public readonly record struct GameOrder(int Level, int Seed, PlayOptions? Options = null);

/// <summary>
/// Plays a list of games on a number of threads. Each game plays as on a host of its own with its
/// own seed, so any worker may play it in any order: the results, kept in the list's order, are
/// the same whatever the number of threads.
/// </summary>
public static class GameBatch
{
    public static (GameResult Result, double Seconds)[] Play(GameSimulator simulator, IReadOnlyList<GameOrder> games, int jobs, SimulationProgress bar)
    {
        var results = new (GameResult Result, double Seconds)[games.Count];
        var next = -1;
        var workers = Enumerable.Range(0, Math.Min(jobs, games.Count)).Select(_ => new Thread(() =>
        {
            var worker = simulator.NewWorker();
            for (var i = Interlocked.Increment(ref next); i < games.Count; i = Interlocked.Increment(ref next))
            {
                var game = games[i];
                var started = Stopwatch.GetTimestamp();
                results[i] = (worker.Play(game.Level, game.Seed, game.Options), Stopwatch.GetElapsedTime(started).TotalSeconds);
                bar.GameDone();
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return results;
    }
}
