/*
 * Exercises DataFolder on a real temporary directory: creating the folder, appending crash reports
 * and game files, and refusing names that lead outside it. It also checks that the crash text
 * names a report only when given the path of one.
 */
using Moonpetal.Desktop.Hosting;

namespace Moonpetal.Desktop.Tests.Hosting;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own directory, and Dispose
    /// removes it with everything inside.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("moonpetal-data-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_missing_folder_is_created_and_crashes_are_appended_with_their_stack()
    {
        var data = DataFolder.Open(Path.Combine(root, "a", "b"));
        Assert.True(Directory.Exists(data.Path));
        // WriteCrash returns the path it wrote to. The second call must add to the same file, so
        // both messages are looked for afterwards.
        var first = data.WriteCrash(Thrown(new InvalidOperationException("first failure")));
        data.WriteCrash(Thrown(new ArgumentException("second failure")));
        Assert.Equal(data.CrashLogPath, first);
        var report = File.ReadAllText(data.CrashLogPath);
        Assert.Contains("first failure", report);
        Assert.Contains("second failure", report);
        Assert.Contains(nameof(Thrown), report);
    }

    [Fact]
    public void A_file_in_the_folder_s_place_is_refused_with_a_clear_message()
    {
        var file = Path.Combine(root, "taken");
        File.WriteAllText(file, "");
        // Assert.Throws accepts this exact type only, so a class derived from IOException would
        // fail the test.
        var e = Assert.Throws<IOException>(() => DataFolder.Open(file));
        Assert.Contains("is a file", e.Message);
    }

    [Fact]
    public void Game_files_are_appended_in_the_folder_and_a_full_one_moves_aside_to_old()
    {
        var data = DataFolder.Open(root);
        data.Append("analytics.log", "one\n");
        data.Append("analytics.log", "two\n");
        var file = Path.Combine(root, "analytics.log");
        Assert.Equal("one\ntwo\n", File.ReadAllText(file));

        // One byte per 'x' makes the file exactly as long as the limit, which is already enough
        // for the next append to move it to ".old" and start anew.
        File.WriteAllText(file, new string('x', (int)DataFolder.GameFileLimit));
        data.Append("analytics.log", "fresh\n");
        Assert.Equal("fresh\n", File.ReadAllText(file));
        Assert.Equal(DataFolder.GameFileLimit, new FileInfo(file + ".old").Length);
    }

    [Theory]
    [InlineData("../escape.log")]
    [InlineData("sub/analytics.log")]
    [InlineData("..")]
    [InlineData("")]
    public void A_game_file_name_that_leaves_the_folder_is_refused(string name)
    {
        // The data folder sits one level below root, so a file written by "../escape.log" would
        // still land where the search below finds it.
        var data = DataFolder.Open(Path.Combine(root, "data"));
        Assert.Throws<IOException>(() => data.Append(name, "x"));
        Assert.Empty(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_crash_report_that_cannot_be_written_is_never_named()
    {
        var data = DataFolder.Open(root);
        // A folder in the log's place cannot be appended to, even by root.
        Directory.CreateDirectory(data.CrashLogPath);
        // Thrown before the write is tried, so the same exception serves both the failed report
        // and the text shown to the player.
        var e = Thrown(new InvalidOperationException("the board fell over"));

        // Null tells the caller that no report exists; passing null on to CrashText.Lines must
        // then leave out any mention of the log.
        Assert.Null(data.WriteCrash(e));
        var lines = CrashText.Lines(null, e);
        Assert.Contains("the board fell over", lines);
        Assert.DoesNotContain(lines, l => l.Contains("report was written") || l.Contains(DataFolder.CrashLogName));
        Assert.Contains(data.CrashLogPath, CrashText.Lines(data.CrashLogPath, e));
    }

    /// <summary>
    /// An exception gets its stack trace only when thrown, so it is thrown and caught here. That
    /// also puts this method's name in the trace, which the first test looks for.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try { throw e; }
        catch (Exception caught) { return caught; }
    }
}
