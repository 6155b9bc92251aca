using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Game.Screens;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Desktop.Hosting;

/// <summary>What start-up holds for the game: the data folder, its instance lock and the profile store.</summary>
public sealed class Startup : IDisposable
{
    private Startup(DataFolder data, SingleInstanceLock? instance, SqliteKeyValueStore? store)
    {
        Data = data;
        Instance = instance;
        Store = store;
    }

    public DataFolder Data { get; }

    /// <summary>Null when another game runs on this folder.</summary>
    public SingleInstanceLock? Instance { get; }

    /// <summary>The player's store; null when another game runs on this folder (the profile is its).</summary>
    public SqliteKeyValueStore? Store { get; }

    /// <summary>Opens the folder, takes its instance lock and opens the store, in that order.</summary>
    /// <exception cref="DataFolderUnusableException">The folder or its store cannot be used.</exception>
    public static Startup Open(string? dataDir)
    {
        var folder = DataFolder.Resolve(dataDir);
        try
        {
            var data = DataFolder.Open(folder);
            var instance = SingleInstanceLock.TryAcquire(data.Path);
            if (instance is null) return new Startup(data, null, null);
            try
            {
                return new Startup(data, instance, SqliteKeyValueStore.OpenInFolder(data.Path));
            }
            catch
            {
                instance.Dispose();
                throw;
            }
        }
        catch (IOException e)
        {
            throw new DataFolderUnusableException(folder, e);
        }
    }

    /// <summary>
    /// Tells a host what the store had to repair before any host existed: the error log hears it,
    /// and the map shows it to the player through a <see cref="StoreRecoveryNotice"/>.
    /// </summary>
    public void HandNoticesTo(GameHost host)
    {
        if (Store is not { RecoveryNotice: { } notice, MovedAsidePath: { } kept }) return;
        host.Logger.Write(LogLevel.Error, notice);
        host.Services.Set(new StoreRecoveryNotice(kept));
    }

    public void Dispose()
    {
        Store?.Dispose();
        Instance?.Dispose();
    }
}

/// <summary>The data folder cannot be used: the message names the folder, the cause and the way out.</summary>
public sealed class DataFolderUnusableException(string folder, Exception cause) : Exception(Describe(folder, cause), cause)
{
    public string Folder { get; } = folder;

    /// <summary>The same problem found later, while playing, in <paramref name="e"/> or what caused it; null otherwise.</summary>
    public static DataFolderUnusableException? Find(Exception e, string folder)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is StorageUnavailableException) return new DataFolderUnusableException(folder, x);
        return null;
    }

    private static string Describe(string folder, Exception cause)
    {
        var (reason, remedy) = StorageUnavailableException.ProblemOf(cause) switch
        {
            StorageProblem.ReadOnly => ("the folder can only be read, so nothing can be saved there", "Allow writing to it"),
            StorageProblem.InUse => ($"another program is using the profile store {SqliteKeyValueStore.FileName} in it", "Close that program"),
            StorageProblem.DiskFull => ("the disk is full", "Free some space on the disk"),
            _ => (cause.Message.TrimEnd('.'), "Put that right"),
        };
        return $"Moonpetal Quest cannot use its data folder {folder}: {reason}."
            + Environment.NewLine
            + $"{remedy} and start the game again, or start it with --data-dir DIR to keep the profile in another folder.";
    }
}
