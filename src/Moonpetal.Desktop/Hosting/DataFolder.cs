using System.Globalization;
using System.Text;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Desktop.Hosting;

/// <summary>
/// The player's folder: the profile store, the error log and crash reports. It is
/// LocalApplicationData/MoonpetalQuest unless --data-dir names another.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "MoonpetalQuest";
    public const string ErrorLogName = "errors.log";
    public const string CrashLogName = "crash.log";

    private readonly Lock gate = new();

    private DataFolder(string path) => Path = path;

    public string Path { get; }
    public string ErrorLogPath => System.IO.Path.Combine(Path, ErrorLogName);
    public string CrashLogPath => System.IO.Path.Combine(Path, CrashLogName);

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
    public void AppendError(string text) => Append(ErrorLogPath, Stamp() + " " + text + Environment.NewLine);

    /// <summary>Appends a crash report (time, exception with its stack); the log's path, or null when it could not be written.</summary>
    public string? WriteCrash(Exception exception)
    {
        var report = new StringBuilder()
            .Append(Stamp()).Append(" Moonpetal Quest stopped after an unexpected error.").AppendLine()
            .Append(".NET ").Append(Environment.Version).Append(", ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).AppendLine()
            .Append(exception).AppendLine()
            .AppendLine();
        return Append(CrashLogPath, report.ToString()) ? CrashLogPath : null;
    }

    private bool Append(string file, string text)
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
