using System.Globalization;
using System.Text;
using Moonpetal.Engine.Storage;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Desktop.Hosting;

/// <summary>
/// The player's folder: the profile store, the error log, crash reports and the game's own local
/// files. It is LocalApplicationData/MoonpetalQuest unless --data-dir names another.
/// </summary>
public sealed class DataFolder : IPlayerFiles
{
    public const string AppFolderName = "MoonpetalQuest";
    public const string ErrorLogName = "errors.log";
    public const string CrashLogName = "crash.log";
    public const string LogsFolderName = "logs";

    /// <summary>A game file that reaches this size moves aside to NAME.old (replacing the one before) and starts afresh, so logs never fill the disk.</summary>
    public const long GameFileLimit = 1 << 20;

    private readonly Lock gate = new();

    private DataFolder(string path) => Path = path;

    public string Path { get; }
    public string ErrorLogPath => System.IO.Path.Combine(Path, ErrorLogName);
    public string CrashLogPath => System.IO.Path.Combine(Path, CrashLogName);

    /// <summary>Where each run's replay is kept.</summary>
    public string LogsPath => System.IO.Path.Combine(Path, LogsFolderName);

    /// <summary>The replay of the run in progress, named in its crash report; null while none is written.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>The full path of the folder given, or of the player's own.</summary>
    public static string Resolve(string? path) => System.IO.Path.GetFullPath(path ?? System.IO.Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        AppFolderName));

    /// <summary>The folder at <paramref name="path"/> as it is, untouched: writing there may fail, and is then only reported.</summary>
    public static DataFolder At(string path) => new(Resolve(path));

    /// <summary>The folder given, or the player's own; created when missing and checked for writing.</summary>
    /// <exception cref="IOException">The folder cannot be created, is a file or cannot be written
    /// (a <see cref="StorageUnavailableException"/> when read-only or on a full disk).</exception>
    public static DataFolder Open(string? path)
    {
        var full = Resolve(path);
        if (File.Exists(full)) throw new IOException($"The data folder {full} is a file.");
        try
        {
            Directory.CreateDirectory(full);
            // Permissions, read-only disks and full disks all show in one small real write.
            using var probe = new FileStream(System.IO.Path.Combine(full, ".write-check"), FileMode.Create, FileAccess.Write,
                FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"The data folder {full} cannot be written: {e.Message}";
            throw StorageUnavailableException.ProblemOf(e) is { } problem
                ? new StorageUnavailableException(problem, message, e)
                : new IOException(message, e);
        }
        return new DataFolder(full);
    }

    /// <summary>Appends a line to the error log; a log that cannot be written is not worth a crash.</summary>
    public void AppendError(string text) => _ = AppendQuietly(ErrorLogPath, Stamp() + " " + text + Environment.NewLine);

    /// <summary>Appends a crash report (time, exception with its stack); the log's path, or null when it could not be written.</summary>
    public string? WriteCrash(Exception exception)
    {
        var report = new StringBuilder()
            .Append(Stamp()).Append(" Moonpetal Quest stopped after an unexpected error.").AppendLine()
            .Append(".NET ").Append(Environment.Version).Append(", ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).AppendLine()
            .Append(exception).AppendLine();
        if (ReplayPath is { } replay) report.Append("The replay of this run: ").Append(replay).AppendLine();
        report.AppendLine();
        return AppendQuietly(CrashLogPath, report.ToString()) ? CrashLogPath : null;
    }

    /// <summary>Appends to a game file of the folder; a name with a folder in it is refused.</summary>
    /// <exception cref="IOException">The name is not a plain file name, or the file cannot be written.</exception>
    public void Append(string fileName, string text)
    {
        if (fileName.Length == 0 || System.IO.Path.GetFileName(fileName) != fileName || fileName is "." or "..")
            throw new IOException($"'{fileName}' is not a file name of the data folder.");
        var file = System.IO.Path.Combine(Path, fileName);
        lock (gate)
        {
            try
            {
                if (File.Exists(file) && new FileInfo(file).Length >= GameFileLimit) File.Move(file, file + ".old", overwrite: true);
                File.AppendAllText(file, text);
            }
            catch (UnauthorizedAccessException e)
            {
                throw new IOException($"Cannot write {file}: {e.Message}", e);
            }
        }
    }

    // The host's own reports: a failure is told on the console, and the caller hears whether it was written.
    private bool AppendQuietly(string file, string text)
    {
        lock (gate)
        {
            try
            {
                File.AppendAllText(file, text);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Cannot write " + file + ": " + e.Message);
                return false;
            }
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
