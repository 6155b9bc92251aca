using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Replays;

namespace Moonpetal.Desktop.Hosting;

/// <summary>
/// The replay file of a run: the one asked for with --record, else a new one in the data folder's
/// logs, where only the last few runs are kept and each stops at a size limit, so every crash has
/// a replay and the logs never fill the disk.
/// </summary>
public sealed class RunRecording : IDisposable
{
    public const string FilePrefix = "replay-";
    public const string FileExtension = ".jsonl";
    public const int KeptRuns = 5;

    /// <summary>About five hours of play at 60 frames a second.</summary>
    public const long KeptRunLimit = 32 << 20;

    private readonly Stream stream;
    private readonly DataFolder data;
    private readonly long byteLimit;
    private ReplayRecorder? recorder;

    private RunRecording(string path, Stream stream, DataFolder data, long byteLimit)
    {
        Path = path;
        this.stream = stream;
        this.data = data;
        this.byteLimit = byteLimit;
    }

    public string Path { get; }

    /// <summary>Opens the run's replay file before the game starts.</summary>
    /// <returns>Null when the logs cannot take a replay (the reason goes to the error log; the game plays on).</returns>
    /// <exception cref="IOException">The file asked for with --record cannot be written.</exception>
    public static RunRecording? Open(DesktopOptions options, DataFolder data)
    {
        if (options.RecordFile is { } asked)
        {
            var path = System.IO.Path.GetFullPath(asked);
            try
            {
                var folder = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                return new RunRecording(path, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), data, long.MaxValue);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"--record: the replay cannot be written to {path}: {e.Message}", e);
            }
        }
        try
        {
            Directory.CreateDirectory(data.LogsPath);
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = System.IO.Path.Combine(data.LogsPath, FilePrefix + stamp + FileExtension);
            var recording = new RunRecording(path, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), data, KeptRunLimit);
            DropOldRuns(data.LogsPath);
            return recording;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data.AppendError("This run has no replay: " + e.Message);
            return null;
        }
    }

    /// <summary>Starts writing, just before the first scene loads; from then on a crash report names the file.</summary>
    public void Begin(GameHost host)
    {
        recorder = host.StartRecording(stream, byteLimit);
        data.ReplayPath = Path;
    }

    public void Dispose()
    {
        if (recorder is not null)
        {
            recorder.Dispose();
            return;
        }
        // The game never started (a bad setting, no window): an empty file would only puzzle.
        stream.Dispose();
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data.AppendError($"An empty replay was left at {Path}: {e.Message}");
        }
    }

    // Names sort by their start time, so the oldest come first.
    private static void DropOldRuns(string logs)
    {
        var runs = Directory.GetFiles(logs, FilePrefix + "*" + FileExtension).Order(StringComparer.Ordinal).ToList();
        foreach (var old in runs.Take(runs.Count - KeptRuns)) File.Delete(old);
    }
}
