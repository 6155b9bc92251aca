using System.Globalization;
using System.Text;
using Moonpetal.Engine.Storage;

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

    /// <summary>A game file that reaches this size moves aside to NAME.old (replacing the one before) and starts afresh, so logs never fill the disk.</summary>
    public const long GameFileLimit = 1 << 20;

    private readonly Lock gate = new();

    private DataFolder(string path) => Path = path;

    public string Path { get; }
    public string ErrorLogPath => System.IO.Path.Combine(Path, ErrorLogName);
    public string CrashLogPath => System.IO.Path.Combine(Path, CrashLogName);

    /// <summary>The folder given, or the player's own; created when missing.</summary>
    /// <exception cref="IOException">The folder cannot be created or is a file.</exception>
    public static DataFolder Open(string? path)
    {
        var full = System.IO.Path.GetFullPath(path ?? System.IO.Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            AppFolderName));
        if (File.Exists(full)) throw new IOException($"The data folder {full} is a file.");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The data folder {full} cannot be created: {e.Message}", e);
        }
        return new DataFolder(full);
    }

    /// <summary>Appends a line to the error log; a log that cannot be written is not worth a crash.</summary>
    public void AppendError(string text) => AppendQuietly(ErrorLogPath, Stamp() + " " + text + Environment.NewLine);

    /// <summary>Appends a crash report (time, exception with its stack) and returns the log's path.</summary>
    public string WriteCrash(Exception exception)
    {
        var report = new StringBuilder()
            .Append(Stamp()).Append(" Moonpetal Quest stopped after an unexpected error.").AppendLine()
            .Append(".NET ").Append(Environment.Version).Append(", ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).AppendLine()
            .Append(exception).AppendLine()
            .AppendLine();
        AppendQuietly(CrashLogPath, report.ToString());
        return CrashLogPath;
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

    private void AppendQuietly(string file, string text)
    {
        lock (gate)
        {
            try { File.AppendAllText(file, text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Cannot write " + file + ": " + e.Message);
            }
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
