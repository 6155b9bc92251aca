namespace Moonpetal.Storage.Sqlite;

/// <summary>
/// Held by the running game on its data folder, so a second game on the same folder can tell the
/// player instead of playing on the same profile. The lock is a file opened with
/// <see cref="FileShare.None"/> (an exclusive flock on Linux and macOS, a sharing lock on Windows):
/// the system drops it when the process ends in any way, SIGKILL included, so a crash never leaves
/// the folder locked. The lock file itself is left in place: deleting it would let a newcomer lock a
/// fresh file while the old holder still runs. .NET's DOTNET_SYSTEM_IO_DISABLEFILELOCKING switch
/// turns this lock off on Linux and macOS.
/// </summary>
public sealed class SingleInstanceLock : IDisposable
{
    public const string FileName = "instance.lock";
    public const string AlreadyRunningMessage = "Moonpetal Quest is already running.";

    private readonly FileStream stream;

    private SingleInstanceLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>; null when another game (or another holder
    /// in this process) has it.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made, for a reason other than a holder.</exception>
    public static SingleInstanceLock? TryAcquire(string dataFolder)
    {
        var path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new SingleInstanceLock(stream, path);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The lock file \"{path}\" cannot be opened: {e.Message}", e);
        }
    }

    public void Dispose() => stream.Dispose();

    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) switch
        {
            11 => true,   // EWOULDBLOCK from flock (Linux)
            35 => true,   // EWOULDBLOCK (macOS)
            0x20 => true, // ERROR_SHARING_VIOLATION
            0x21 => true, // ERROR_LOCK_VIOLATION
            _ => false,
        };
}
