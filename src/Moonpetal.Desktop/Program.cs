using Moonpetal.Game;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Desktop.Hosting;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Storage.Sqlite;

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

        // One game per data folder: a second one would fight the first over the profile.
        using var instance = SingleInstanceLock.TryAcquire(data.Path);
        if (instance is null)
        {
            Console.Error.WriteLine(SingleInstanceLock.AlreadyRunningMessage);
            return TellAlreadyRunning(options, data);
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) CrashText.TellConsole(data.WriteCrash(ex));
        };
        try
        {
            using var store = SqliteKeyValueStore.OpenInFolder(data.Path);
            var host = CreateHost(options, data, store);
            // The store opened before any host could hear it: say now what it had to repair.
            if (store.RecoveryNotice is not null) host.Logger.Write(LogLevel.Error, store.RecoveryNotice);
            if (options.Language is { } language && !LocalizationManager.StorePreference(language))
            {
                Console.Error.WriteLine($"--language: '{language}' is not a language name (for example English, French, German or Spanish).");
                return 2;
            }
            if (options.Ads is { } ads && !LocalAdService.StoreMode(host.Store, ads))
            {
                Console.Error.WriteLine($"--ads: '{ads}' is not an ads setting (on, off or fail).");
                return 2;
            }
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

    public static DesktopHost CreateHost(DesktopOptions options, DataFolder data, IKeyValueStore store)
    {
        IWallClock clock = options.FixedStep ? new SteppedWallClock(DateTime.Now) : new SystemWallClock();
        var host = new DesktopHost(new HostOptions
        {
            Store = store,
            Files = data,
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

    private static void StartScene(GameHost host) => GameSetup.Start(host);

    // The player gets a window that says so, on a throwaway store: the profile belongs to the running game.
    private static int TellAlreadyRunning(DesktopOptions options, DataFolder data)
    {
        try
        {
            var host = CreateHost(options, data, new MemoryKeyValueStore());
            using var game = new MoonpetalGame(options, data, host,
                h => NoticeScene.Start(h, MoonpetalGame.Title, SingleInstanceLock.AlreadyRunningMessage));
            game.Run();
        }
        catch (Exception e)
        {
            CrashText.TellConsole(data.WriteCrash(e));
        }
        return 3;
    }
}
