using System.Diagnostics;
using System.Globalization;

namespace Moonpetal.Desktop.Diagnostics;

/// <summary>
/// What --frame-stats reports at exit: the game thread's update and draw time of every frame
/// (CPU time where the system tells it, else wall time), by the scene on screen, and when
/// start-up showed its first frame and the next scene's first. A frame is everything between
/// two presents, so the several updates a late fixed step runs before one draw count as that
/// frame's update.
/// </summary>
internal sealed class FrameStats
{
    private static readonly double[] Percentiles = [50, 90, 99];

    private readonly Func<TimeSpan> clock;
    private readonly Func<TimeSpan> frameClock;
    private readonly string frameClockName;
    // The process started this long before the clock read zero.
    private readonly TimeSpan clockOffset;
    private readonly List<Frame> frames = [];
    private readonly List<string> scenes = [];
    private TimeSpan pendingUpdate;
    private TimeSpan lastFrameEnd;
    private TimeSpan longestGap;
    private TimeSpan? firstFrameAt;
    private TimeSpan? nextSceneAt;
    private int nextSceneFrame = -1;

    /// <param name="clockOffset">How long before <paramref name="clock"/> read zero the process started.</param>
    /// <param name="clock">The wall clock: start-up times and the gaps between frames.</param>
    /// <param name="frameClock">What a frame's update and draw cost, named by <paramref name="frameClockName"/>.</param>
    public FrameStats(TimeSpan clockOffset, Func<TimeSpan> clock, Func<TimeSpan> frameClock, string frameClockName)
    {
        this.clockOffset = clockOffset;
        this.clock = clock;
        this.frameClock = frameClock;
        this.frameClockName = frameClockName;
    }

    /// <summary>Stats on the machine's clocks, counted from the start of this process.</summary>
    public static FrameStats SinceProcessStart()
    {
        var stopwatch = Stopwatch.StartNew();
        using var process = Process.GetCurrentProcess();
        var offset = DateTime.Now - process.StartTime;
        return ThreadCpuClock.IsAvailable
            ? new FrameStats(offset, () => stopwatch.Elapsed, () => ThreadCpuClock.Now, "CPU")
            : new FrameStats(offset, () => stopwatch.Elapsed, () => stopwatch.Elapsed, "wall");
    }

    /// <summary>A reading of the frame clock, to hand back to <see cref="AddUpdate"/> or <see cref="AddFrame"/>.</summary>
    public TimeSpan Now => frameClock();

    public void AddUpdate(TimeSpan startedAt) => pendingUpdate += frameClock() - startedAt;

    /// <summary>Ends a frame whose draw began at <paramref name="drawStartedAt"/>, with <paramref name="scene"/> on screen.</summary>
    public void AddFrame(TimeSpan drawStartedAt, string scene)
    {
        var drawn = frameClock() - drawStartedAt;
        var end = clock();
        var sceneIndex = scenes.IndexOf(scene);
        if (sceneIndex < 0)
        {
            sceneIndex = scenes.Count;
            scenes.Add(scene);
        }
        frames.Add(new Frame(Milliseconds(pendingUpdate), Milliseconds(drawn), sceneIndex));
        pendingUpdate = TimeSpan.Zero;

        if (firstFrameAt is null) firstFrameAt = clockOffset + end;
        else if (nextSceneAt is null)
        {
            if (end - lastFrameEnd > longestGap) longestGap = end - lastFrameEnd;
            if (sceneIndex != frames[0].Scene)
            {
                nextSceneAt = clockOffset + end;
                nextSceneFrame = frames.Count - 1;
            }
        }
        lastFrameEnd = end;
    }

    public void Write(TextWriter output)
    {
        if (frames.Count == 0)
        {
            output.WriteLine("Frame stats: no frame was drawn.");
            return;
        }
        output.WriteLine(StartUpLine());
        output.WriteLine($"{"Frame times (ms " + frameClockName + ")",-28}{"frames",8}{"p50",9}{"p90",9}{"p99",9}{"max",9}");
        for (var s = 0; s < scenes.Count; s++)
        {
            var index = s;
            WriteRows(output, scenes[s], frames.Where(f => f.Scene == index).ToList());
        }
        if (scenes.Count > 1) WriteRows(output, "All", frames);
    }

    private string StartUpLine()
    {
        var line = $"Start to the first frame ({scenes[frames[0].Scene]}): {Seconds(firstFrameAt!.Value)}";
        if (nextSceneAt is not { } next) return line + "; no other scene was shown.";
        var between = frames.Skip(1).Take(nextSceneFrame).Max(f => f.Update + f.Draw);
        return line + $"; to the first frame of {scenes[frames[nextSceneFrame].Scene]}: {Seconds(next)}; "
            + string.Create(CultureInfo.InvariantCulture, $"longest frame after the first up to it: {between:0.0} ms of update + draw ({frameClockName}), {Milliseconds(longestGap):0.0} ms from frame to frame");
    }

    private static void WriteRows(TextWriter output, string scene, List<Frame> of)
    {
        WriteRow(output, scene + " update", of.Select(f => f.Update));
        WriteRow(output, scene + " draw", of.Select(f => f.Draw));
        WriteRow(output, scene + " update + draw", of.Select(f => f.Update + f.Draw));
    }

    private static void WriteRow(TextWriter output, string name, IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        var cells = Percentiles.Select(p => Percentile(sorted, p)).Append(sorted[^1])
            .Select(v => v.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(9));
        output.WriteLine($"{name,-28}{sorted.Length,8}{string.Concat(cells)}");
    }

    /// <summary>The nearest-rank percentile: the smallest value that at least <paramref name="p"/> % of the sorted values do not exceed.</summary>
    public static float Percentile(IReadOnlyList<float> sorted, double p)
    {
        var rank = (int)Math.Ceiling(p / 100 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    private static float Milliseconds(TimeSpan t) => (float)t.TotalMilliseconds;

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.000 s", CultureInfo.InvariantCulture);

    private readonly record struct Frame(float Update, float Draw, int Scene);
}
