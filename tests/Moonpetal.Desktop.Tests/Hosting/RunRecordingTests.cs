/*
 * Follows the replay file of a run from RunRecording.Open through Begin to Dispose, against a real
 * data folder on disk. Open settles the path or refuses it, Begin makes the replay known to the
 * DataFolder, and Dispose ends the recording. A file the player asked for and the default one in
 * the logs folder fail differently: the first throws, the second only costs the replay.
 */
using Moonpetal.Desktop.Hosting;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Replays;

namespace Moonpetal.Desktop.Tests.Hosting;

public sealed class RunRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("moonpetal-recording-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Each_run_keeps_its_replay_in_the_logs_beside_the_last_four_and_its_crash_report_names_it()
    {
        var data = DataFolder.Open(root);
        Directory.CreateDirectory(data.LogsPath);
        // The names sort by age, so Skip(2) below leaves numbers 3 to 6, the four newest.
        var older = Enumerable.Range(1, 6).Select(i => Path.Combine(data.LogsPath, $"replay-20200101-00000{i}-000.jsonl")).ToList();
        foreach (var f in older) File.WriteAllText(f, "");
        var mine = Path.Combine(data.LogsPath, "notes.txt");
        File.WriteAllText(mine, "kept");

        string written;
        using (var recording = RunRecording.Open(new DesktopOptions(), data)!)
        {
            written = recording.Path;
            // Opening alone does not publish the path; only Begin does.
            Assert.Null(data.ReplayPath);
            recording.Begin(new HeadlessHost());
            Assert.Equal(recording.Path, data.ReplayPath);
            Assert.Contains("The replay of this run: " + recording.Path, File.ReadAllText(data.WriteCrash(new InvalidOperationException("boom"))!));
            Assert.Equal(data.LogsPath, Path.GetDirectoryName(recording.Path));
            // Sorted because GetFiles promises no order. The notes show that clearing old replays
            // spares other files.
            Assert.Equal([mine, .. older.Skip(2), recording.Path], Directory.GetFiles(data.LogsPath).Order(StringComparer.Ordinal));
        }
        // Read after the using block has closed the file; the host ran no frame, so none is
        // recorded.
        Assert.Empty(ReplayReader.Read(written).Frames);
    }

    [Fact]
    public void A_run_that_never_started_leaves_no_replay()
    {
        var asked = Path.Combine(root, "run.jsonl");
        RunRecording.Open(new DesktopOptions { RecordFile = asked }, DataFolder.Open(root))!.Dispose();
        Assert.False(File.Exists(asked));
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_is_refused_naming_it()
    {
        // A file standing where a folder is needed blocks the path even for root, which
        // permissions would not.
        var blocked = Path.Combine(root, "taken");
        File.WriteAllText(blocked, "");
        var asked = Path.Combine(blocked, "run.jsonl");
        var e = Assert.Throws<IOException>(() => RunRecording.Open(new DesktopOptions { RecordFile = asked }, DataFolder.Open(root)));
        Assert.StartsWith($"--record: the replay cannot be written to {asked}:", e.Message);
    }

    [Fact]
    public void Logs_that_cannot_take_a_replay_cost_the_run_its_replay_only_with_a_line_in_the_error_log()
    {
        var data = DataFolder.Open(root);
        File.WriteAllText(data.LogsPath, "a file where the logs folder goes");
        Assert.Null(RunRecording.Open(new DesktopOptions(), data));
        Assert.Contains("This run has no replay:", File.ReadAllText(data.ErrorLogPath));
        Assert.Null(data.ReplayPath);
    }
}
