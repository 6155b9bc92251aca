using Moonpetal.Desktop.Demo;
using Moonpetal.Desktop.Hosting;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;

namespace Moonpetal.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        DataFolder data;
        try
        {
            data = DataFolder.Open(options.DataDir);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) CrashText.TellConsole(data.WriteCrash(ex));
        };
        try
        {
            var host = CreateHost(options, data);
            using var game = new MoonpetalGame(options, data, host, StartScene);
            game.Run();
            return game.ExitCode;
        }
        // Start-up failures (no graphics, no content) come before the window can show anything.
        catch (Exception e)
        {
            CrashText.TellConsole(data.WriteCrash(e));
            return 1;
        }
    }

    /// <summary>
    /// The player's store in a data folder. An in-memory stand-in until the SQLite store (with its
    /// single-instance lock) is wired in here; until then a profile lasts one run.
    /// </summary>
    public static IKeyValueStore OpenStore(DataFolder data) => new MemoryKeyValueStore();

    public static DesktopHost CreateHost(DesktopOptions options, DataFolder data)
    {
        IWallClock clock = options.FixedStep ? new SteppedWallClock(DateTime.Now) : new SystemWallClock();
        var host = new DesktopHost(new HostOptions
        {
            Store = OpenStore(data),
            Clock = clock,
            Content = new FileContentSource(FileContentSource.FindContentRoot()),
            Seed = options.Seed ?? Random.Shared.Next(),
            IsDevelopment = options.Dev,
            StartLevel = options.Level,
        });
        // The game's log is heard in development runs only; errors always reach the player's log file.
        host.Logger.Enabled = options.Dev;
        if (options.Dev)
            host.Logger.AddSink(e => (e.Level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(e.Text));
        host.Logger.AddSink(e =>
        {
            if (e.Level == LogLevel.Error) data.AppendError(e.Text);
        }, evenWhenDisabled: true);
        return host;
    }

    // The splash scene takes this place once it exists.
    private static void StartScene(GameHost host)
    {
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        host.Scenes.LoadScene(DemoScene.Name);
    }
}
