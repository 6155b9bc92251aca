using System.Text;

namespace Moonpetal.Engine.Resources;

/// <summary>Where text and binary resources are read from, by resource path ("Data/Levels/3").</summary>
public interface IContentSource
{
    /// <summary>The text of the resource, or null when there is none.</summary>
    string? ReadText(string path);

    /// <summary>
    /// The bytes of a text resource as a stream for the caller to read and dispose, or null when
    /// there is none. A reader that must bound how much it takes uses this instead of
    /// <see cref="ReadText"/>, which reads the whole resource whatever its size.
    /// </summary>
    Stream? OpenText(string path) =>
        ReadText(path) is { } text ? new MemoryStream(Encoding.UTF8.GetBytes(text), writable: false) : null;

    /// <summary>The bytes of a file under the content root ("Atlas/AtlasBoard.png"), or null.</summary>
    byte[]? ReadBytes(string relativeFile);

    /// <summary>The first bytes of a file (a picture's header), or null.</summary>
    byte[]? ReadPrefix(string relativeFile, int count)
    {
        var all = ReadBytes(relativeFile);
        return all is null ? null : all[..Math.Min(count, all.Length)];
    }
}

/// <summary>Reads resources from a content folder. A resource path may name a file with or without
/// its extension (".txt", ".json"), as resource paths in such engines do.</summary>
public sealed class FileContentSource(string root) : IContentSource
{
    private static readonly string[] TextExtensions = ["", ".txt", ".json"];

    public string Root { get; } = Path.GetFullPath(root);

    public string? ReadText(string path)
    {
        var file = Resolve(path);
        return file is null ? null : File.ReadAllText(file);
    }

    public Stream? OpenText(string path)
    {
        var file = Resolve(path);
        return file is null ? null : File.OpenRead(file);
    }

    public byte[]? ReadBytes(string relativeFile)
    {
        var file = Resolve(relativeFile);
        return file is null ? null : File.ReadAllBytes(file);
    }

    public byte[]? ReadPrefix(string relativeFile, int count)
    {
        var file = Resolve(relativeFile);
        if (file is null) return null;
        using var stream = File.OpenRead(file);
        var buffer = new byte[Math.Min(count, stream.Length)];
        stream.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>The file behind a resource path, or null. Paths never leave the content root.</summary>
    public string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var baseName = Path.GetFullPath(Path.Combine(Root, path));
        if (!baseName.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in TextExtensions)
        {
            var candidate = baseName + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Finds the game's content folder: beside the program when published, else the repository's
    /// content folder found by walking up from the program (tests, tools, dotnet run).
    /// </summary>
    public static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Moonpetal.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("The game's content folder was not found beside the program or in any parent folder.");
    }
}

/// <summary>Resources held in memory, for tests that bring their own level files.</summary>
public sealed class MemoryContentSource : IContentSource
{
    // Texts are kept as their bytes, so a test can also bring bytes that are not UTF-8.
    private readonly Dictionary<string, byte[]> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemoryContentSource AddText(string path, string text) => AddText(path, Encoding.UTF8.GetBytes(text));
    public MemoryContentSource AddText(string path, byte[] bytes) { texts[path] = bytes; return this; }
    public MemoryContentSource AddBytes(string file, byte[] bytes) { files[file] = bytes; return this; }

    public string? ReadText(string path) => texts.TryGetValue(path, out var bytes) ? Encoding.UTF8.GetString(bytes) : null;
    public Stream? OpenText(string path) => texts.TryGetValue(path, out var bytes) ? new MemoryStream(bytes, writable: false) : null;
    public byte[]? ReadBytes(string relativeFile) => files.GetValueOrDefault(relativeFile);
}
