/*
 * Checks that each MyLog operation writes its line to the host log and, with the time in front, to
 * the local analytics file. It also covers analytics being switched off and a file that cannot be
 * written. The operations table gives each name its expected line and failure prefix; the theories
 * receive the name, and Run turns it into a call on MyLog.me. World must come first, since it
 * builds the host with the files and the fixed clock that those calls use.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Game.Services.Analytics;
using Moonpetal.Game.Services.Social;

namespace Moonpetal.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// A fixed start keeps the time stamps predictable: World runs a single frame, so the lines
    /// still read 12:30:00.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 5, 12, 30, 0, DateTimeKind.Local);

    /// <summary>A scene on a host whose player files are <paramref name="files"/>, with its log captured.</summary>
    private static (HeadlessHost Host, List<LogEntry> Logs) World(IPlayerFiles files)
    {
        var host = new HeadlessHost(new HostOptions { Files = files, Clock = new SteppedWallClock(Noon) });
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadScene("S");
        host.RunFrames(1);
        // Capturing starts after the scene is up, so the list holds only what the test causes and
        // can be compared as a whole.
        return (host, host.Logger.Capture());
    }

    /// <summary>Each operation, with the line it writes and the prefix of its own failures.</summary>
    private static readonly Dictionary<string, (string Line, string Prefix)> operations = new()
    {
        ["session"] = ("Enabling data collection.", "StartSessionAnalytic error: "),
        ["screen"] = ("log_screen => Map", "GA LogScreen error => "),
        ["event"] = ("LogEvent => level => won", "GA LogEvent error => "),
        ["exception"] = ("LogException => ShowAdmob error => System.InvalidOperationException: no ad", "LogException with exception => "),
    };

    /// <summary>
    /// Only the names are passed to the theories; each test looks up the expected texts itself.
    /// </summary>
    public static TheoryData<string> Operations => [.. operations.Keys];

    private static void Run(string operation)
    {
        var log = MyLog.me;
        switch (operation)
        {
            case "session": log.StartSessionAnalytic(); break;
            case "screen": log.LogScreen("Map"); break;
            case "event": log.LogEvent("level", "won"); break;
            // "exception" is handled by the default branch, so a name added to the table without
            // its own case would also log an exception.
            default: log.LogException("ShowAdmob error", new InvalidOperationException("no ad")); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_event_goes_to_the_log_and_with_its_time_to_the_local_analytics_file(string operation)
    {
        var line = operations[operation].Line;
        var files = new MemoryPlayerFiles();
        var (_, logs) = World(files);
        Run(operation);
        // The second run proves that the file is appended to and not overwritten.
        Run(operation);

        // Exceptions are logged as errors and the other operations at the normal level.
        var level = operation == "exception" ? LogLevel.Error : LogLevel.Normal;
        Assert.Equal([new LogEntry(level, line), new LogEntry(level, line)], logs);
        Assert.Equal($"2026-03-05 12:30:00 {line}{Environment.NewLine}2026-03-05 12:30:00 {line}{Environment.NewLine}",
            files.Read(MyLog.analyticsFileName));
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void With_isUseAnalytic_off_nothing_is_written_anywhere(string operation)
    {
        var files = new MemoryPlayerFiles();
        var (_, logs) = World(files);
        MyLog.me.isUseAnalytic = false;
        Run(operation);
        Assert.Empty(logs);
        // A file that was never written reads back as empty text.
        Assert.Equal("", files.Read(MyLog.analyticsFileName));
    }

    private sealed class BrokenFiles : IPlayerFiles
    {
        public void Append(string fileName, string text) => throw new IOException("disk full");
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_file_that_cannot_be_written_is_swallowed_and_handed_to_the_sdk_manager_with_the_operations_prefix(string operation)
    {
        var (line, prefix) = operations[operation];
        var (_, logs) = World(new BrokenFiles());
        var sdk = Game.Services.Ads.MySdkManager.me;
        sdk.isDebug = true;
        // Clears whatever was logged while the SDK manager was made, so logs[0] is the operation's
        // own line.
        logs.Clear();
        Run(operation);
        // The host log gets its line before the file is tried, so the event is still visible there
        // when the write fails.
        Assert.Equal(line, logs[0].Text);
        Assert.Equal(prefix + "disk full", logs[^1].Text);
        // Failures are added on a new line after any earlier text, so only the end of errorString
        // is compared.
        Assert.EndsWith("\n" + prefix + "disk full", sdk.errorString);
    }

    [Fact]
    public void The_first_instance_whoever_makes_it_is_the_one_me_gives_across_scene_changes()
    {
        // As the SDK manager will: its own children "MyLog" and "MyFacebook", made before anyone asks for them.
        var (host, _) = World(new MemoryPlayerFiles());
        var owner = new GameObject("MySdkManager");
        // Keeping the owner alive also keeps its children, so both services survive the scene load
        // below.
        GameObject.DontDestroyOnLoad(owner);
        var log = new GameObject("MyLog", owner.Transform).AddComponent<MyLog>();
        var fb = new GameObject("MyFacebook", owner.Transform).AddComponent<MyFacebook>();
        new GameObject("second").AddComponent<MyLog>();
        new GameObject("second").AddComponent<MyFacebook>();

        // Loading the scene again removes the "second" objects, which were not kept; me must still
        // give the first instances.
        host.Scenes.LoadScene("S");
        host.RunFrames(1);
        Assert.Same(log, MyLog.me);
        Assert.Same(fb, MyFacebook.me);
    }
}
