using Moonpetal.Game;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Hosting;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Replays;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Desktop;

public static class Program
{
    public const int AlreadyRunning = 3;
    public const int DataFolderUnusable = 4;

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
        NativeHeap.ReturnLargeBlocksWhenFreed();
        if (options.ReplayFile is { } replayFile) return PlayReplay(options, replayFile);

        // Decoding starts first: the pictures are ready by the time the window can show them.
        // Only --window tells the shape this early; a kept window or full screen counts as portrait.
        var pictures = StartupPictures.Start(options.Level is not null, options.WindowSize is { } size && ViewportFit.IsLandscape(size.Width, size.Height));

        // Before anything touches the folder, so no failure of start-up ends in a bare stack trace.
        DataFolder? crashFolder = null;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) CrashText.TellConsole(crashFolder?.WriteCrash(ex), ex);
        };

        Startup startup;
        try
        {
            // The store opens on a worker while SDL starts its video here: each takes tens of milliseconds.
            var opening = Task.Run(() => Startup.Open(options.DataDir));
            SdlLibrary.StartVideo();
            startup = opening.GetAwaiter().GetResult();
        }
        catch (DataFolderUnusableException e)
        {
            Console.Error.WriteLine(e.Message);
            TellInWindow(options, DataFolder.At(e.Folder), e.Message);
            return DataFolderUnusable;
        }
        using (startup)
        {
            var data = startup.Data;
            crashFolder = data;
            // One game per data folder: a second one would fight the first over the profile.
            if (startup.Store is not { } store)
            {
                Console.Error.WriteLine(SingleInstanceLock.AlreadyRunningMessage);
                TellInWindow(options, data, SingleInstanceLock.AlreadyRunningMessage);
                return AlreadyRunning;
            }
            RunRecording? recording;
            try
            {
                recording = RunRecording.Open(options, data);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            using var _ = recording;
            try
            {
                var host = CreateHost(options, data, store);
                startup.HandNoticesTo(host);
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
                using var game = new MoonpetalGame(options, data, host, h =>
                {
                    recording?.Begin(h);
                    GameSetup.Start(h);
                }, pictures: pictures);
                // A session that ends (or a kill) closes the game as its window's close button would, so the window's place is kept.
                using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
                {
                    signal.Cancel = true;
                    game.AskToExit();
                });
                game.Run();
                game.FrameStats?.Write(Console.Out);
                return game.ExitCode;
            }
            catch (Exception e) when (DataFolderUnusableException.Find(e, data.Path) is { } unusable)
            {
                Console.Error.WriteLine(unusable.Message);
                return DataFolderUnusable;
            }
            // Start-up failures (no graphics, no content) come before the window can show anything.
            catch (Exception e)
            {
                CrashText.TellConsole(data.WriteCrash(e), e);
                return 1;
            }
        }
    }

    public static DesktopHost CreateHost(DesktopOptions options, DataFolder data, IKeyValueStore store)
    {
        var host = new DesktopHost(new HostOptions
        {
            Store = store,
            Files = data,
            // Moved by the frames (and kept up with the machine's), so a replay can repeat it.
            Clock = new SteppedWallClock(DateTime.Now),
            Content = new FileContentSource(FileContentSource.FindContentRoot()),
            Seed = options.Seed ?? Random.Shared.Next(),
            IsDevelopment = options.Dev,
            StartLevel = options.Level,
        });
        ConnectLog(host, options.Dev);
        host.Logger.AddSink(e =>
        {
            if (e.Level == LogLevel.Error) data.AppendError(e.Text);
        }, evenWhenDisabled: true);
        return host;
    }

    // The game's log is heard in development runs only; errors of play always reach the player's log file.
    private static void ConnectLog(GameHost host, bool dev)
    {
        host.Logger.Enabled = dev;
        if (dev) host.Logger.AddSink(e => (e.Level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(e.Text));
    }

    /// <summary>
    /// Plays a replay in the window on a copy of its profile in memory: the player's store is never
    /// opened, and only a crash report is written to the data folder.
    /// </summary>
    private static int PlayReplay(DesktopOptions options, string file)
    {
        Replay replay;
        try
        {
            replay = ReplayReader.Read(file);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException)
        {
            Console.Error.WriteLine("The replay cannot be played: " + e.Message);
            return 2;
        }
        var data = DataFolder.At(DataFolder.Resolve(options.DataDir));
        data.ReplayPath = Path.GetFullPath(file);
        try
        {
            var store = new MemoryKeyValueStore();
            replay.Header.Store.WriteTo(store);
            var host = new DesktopHost(replay.Header.ToHostOptions(store, new SteppedWallClock(replay.Header.Clock),
                new FileContentSource(FileContentSource.FindContentRoot())));
            ConnectLog(host, options.Dev);
            using var game = new MoonpetalGame(options, data, host, GameSetup.Start, new ReplayPlayback(replay, host));
            game.Run();
            game.FrameStats?.Write(Console.Out);
            return game.ExitCode;
        }
        catch (Exception e)
        {
            CrashText.TellConsole(data.WriteCrash(e), e);
            return 1;
        }
    }

    // A window that says it, on a throwaway store: the profile is another game's, or cannot be used.
    private static void TellInWindow(DesktopOptions options, DataFolder data, string text)
    {
        try
        {
            var host = CreateHost(options, data, new MemoryKeyValueStore());
            using var game = new MoonpetalGame(options, data, host, h => NoticeScene.Start(h, MoonpetalGame.Title, text));
            game.Run();
        }
        // The console already has the message; without a display there is no window to show it in.
        catch (Exception e)
        {
            Console.Error.WriteLine("(No window could show this: " + e.Message + ")");
        }
    }
}
