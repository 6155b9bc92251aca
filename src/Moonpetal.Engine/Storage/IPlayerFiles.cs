using System.Text;

namespace Moonpetal.Engine.Storage;

/// <summary>
/// Text files the game keeps for the player on this machine (local logs), in the host's data
/// folder. Nothing written here is sent anywhere.
/// </summary>
public interface IPlayerFiles
{
    /// <summary>Appends text to the file of that plain name (no folders).</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    void Append(string fileName, string text);
}

/// <summary>The files of a host without a data folder: whatever is written goes nowhere.</summary>
public sealed class NoPlayerFiles : IPlayerFiles
{
    public static readonly NoPlayerFiles Instance = new();

    private NoPlayerFiles() { }

    public void Append(string fileName, string text) { }
}

/// <summary>Files kept in memory, for tests that read what the game wrote.</summary>
public sealed class MemoryPlayerFiles : IPlayerFiles
{
    private readonly Dictionary<string, StringBuilder> files = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public void Append(string fileName, string text)
    {
        lock (gate)
        {
            if (!files.TryGetValue(fileName, out var file)) files[fileName] = file = new StringBuilder();
            file.Append(text);
        }
    }

    /// <summary>The file's text; empty for a file never written.</summary>
    public string Read(string fileName)
    {
        lock (gate) return files.TryGetValue(fileName, out var file) ? file.ToString() : "";
    }
}
