namespace Moonpetal.Storage.Sqlite;

/// <summary>
/// Where the player's data lives: the folder given with <c>--data-dir DIR</c>, else
/// LocalApplicationData/MoonpetalQuest. Tests and checks pass a folder so they never touch the
/// player's own profile.
/// </summary>
public static class DataFolder
{
    public const string Option = "--data-dir";
    public const string AppFolderName = "MoonpetalQuest";

    /// <summary>Resolves the data folder from the command line and creates it.</summary>
    /// <exception cref="ArgumentException">The option is given without a folder.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Resolve(IReadOnlyList<string> args) =>
        Resolve(args, Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>As <see cref="Resolve(IReadOnlyList{string})"/>, with the platform folder given.</summary>
    public static string Resolve(IReadOnlyList<string> args, string localApplicationData)
    {
        var folder = FindOption(args);
        if (folder is null)
        {
            if (string.IsNullOrEmpty(localApplicationData))
                throw new IOException($"This system names no folder for application data; start the game with {Option} DIR.");
            folder = Path.Combine(localApplicationData, AppFolderName);
        }
        folder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder \"{folder}\" cannot be created: {e.Message}", e);
        }
        return folder;
    }

    /// <summary>The folder named by <c>--data-dir</c> (the last one wins), or null when absent.</summary>
    /// <exception cref="ArgumentException">The option is given without a folder.</exception>
    public static string? FindOption(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != Option) continue;
            // "--data-dir --dev" is a forgotten folder, not a folder called "--dev".
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{Option} needs a folder: {Option} DIR.");
            found = args[++i];
        }
        return found;
    }
}
