using System.Diagnostics;
using System.Globalization;

namespace Moonpetal.Forge.Simulate;

/// <summary>
/// How far a simulation run is, told from any number of threads: on a terminal a bar redrawn in
/// place with the games done, the rate and the time left; into a file or pipe a plain line at
/// every tenth of the run, so a log stays short.
/// </summary>
public sealed class SimulationProgress : IDisposable
{
    private const int BarWidth = 30;
    private static readonly TimeSpan redrawEvery = TimeSpan.FromMilliseconds(200);

    private readonly TextWriter writer;
    private readonly int total;
    private readonly bool live;
    private readonly string label;
    private readonly long started = Stopwatch.GetTimestamp();
    private readonly Lock gate = new();
    private int done;
    private long lastDrawn;
    private int lastTenth;

    /// <param name="label">Names the run on each line written into a file or pipe.</param>
    public SimulationProgress(TextWriter writer, int total, bool live, string label = "simulate")
    {
        this.writer = writer;
        this.total = total;
        this.live = live;
        this.label = label;
    }

    public void GameDone()
    {
        var finished = Interlocked.Increment(ref done);
        var now = Stopwatch.GetTimestamp();
        if (live)
        {
            if (Stopwatch.GetElapsedTime(Volatile.Read(ref lastDrawn), now) < redrawEvery && finished < total) return;
            lock (gate)
            {
                lastDrawn = now;
                writer.Write("\r" + Bar(Volatile.Read(ref done), Stopwatch.GetElapsedTime(started, now)));
            }
            return;
        }
        var tenth = (int)(10L * finished / total);
        if (tenth == Volatile.Read(ref lastTenth)) return;
        lock (gate)
        {
            if (tenth <= lastTenth) return;
            lastTenth = tenth;
            writer.WriteLine(label + ": " + Summary(finished, Stopwatch.GetElapsedTime(started, now)).TrimEnd());
        }
    }

    public void Dispose()
    {
        if (live) lock (gate) writer.WriteLine();
    }

    /// <summary>The bar as drawn after <paramref name="finished"/> games in <paramref name="elapsed"/>.</summary>
    public string Bar(int finished, TimeSpan elapsed)
    {
        var filled = total == 0 ? BarWidth : (int)((long)BarWidth * finished / total);
        return "[" + new string('#', filled) + new string('.', BarWidth - filled) + "] " + Summary(finished, elapsed);
    }

    private string Summary(int finished, TimeSpan elapsed)
    {
        var rate = elapsed.TotalSeconds > 0 ? finished / elapsed.TotalSeconds : 0;
        var left = rate > 0 ? TimeSpan.FromSeconds((total - finished) / rate) : TimeSpan.Zero;
        return string.Create(CultureInfo.InvariantCulture, $"{finished}/{total} games, {rate:F0} games/s, {(finished < total ? "about " + Clock(left) + " left" : "done in " + Clock(elapsed))}   ");
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1
        ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture)
        : t.ToString(@"m\:ss", CultureInfo.InvariantCulture);
}
