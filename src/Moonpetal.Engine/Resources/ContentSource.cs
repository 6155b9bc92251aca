using System.Globalization;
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

    /// <summary>
    /// Set when the resources never change while the process runs: what is parsed from them is then
    /// parsed once and shared by every host reading the same place (<see cref="SharedContent"/>).
    /// </summary>
    string? SharedKey => null;
}

/// <summary>Reads resources from a content folder. A resource path may name a file with or without
/// its extension (".txt", ".json"), as resource paths in such engines do.</summary>
public sealed class FileContentSource(string root) : IContentSource
{
    private static readonly string[] TextExtensions = ["", ".txt", ".json"];

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>
    /// For tools that run many hosts over a folder nobody edits meanwhile: every file is read from
    /// disk once per process and served from memory after that, and parsed content is shared.
    /// </summary>
    public bool Unchanging { get; init; }

    public string? SharedKey => Unchanging ? Root : null;

    public string? ReadText(string path) =>
        Unchanging ? SharedContent.Get(this, path, static (c, p) => ((FileContentSource)c).ReadTextFromDisk(p)) : ReadTextFromDisk(path);

    public Stream? OpenText(string path)
    {
        if (Unchanging) return FileBytes(path) is { } bytes ? new MemoryStream(bytes, writable: false) : null;
        var file = Resolve(path);
        return file is null ? null : File.OpenRead(file);
    }

    public byte[]? ReadBytes(string relativeFile)
    {
        // A copy: callers own what they are given.
        if (Unchanging) return FileBytes(relativeFile)?.ToArray();
        var file = Resolve(relativeFile);
        return file is null ? null : File.ReadAllBytes(file);
    }

    public byte[]? ReadPrefix(string relativeFile, int count)
    {
        // Only the header is kept: headless hosts ask for the sizes of pictures and sounds, not their data.
        if (Unchanging)
            return SharedContent.Get(this, relativeFile + "#" + count.ToString(CultureInfo.InvariantCulture),
                (c, _) => ((FileContentSource)c).PrefixFromDisk(relativeFile, count) is { } bytes ? new FileData(bytes) : null)?.Bytes.ToArray();
        return PrefixFromDisk(relativeFile, count);
    }

    private byte[]? PrefixFromDisk(string relativeFile, int count)
    {
        var file = Resolve(relativeFile);
        if (file is null) return null;
        using var stream = File.OpenRead(file);
        var buffer = new byte[Math.Min(count, stream.Length)];
        stream.ReadExactly(buffer);
        return buffer;
    }

    private string? ReadTextFromDisk(string path)
    {
        var file = Resolve(path);
        return file is null ? null : File.ReadAllText(file);
    }

    // Shared by every reader of the process, so never handed out to be written to.
    private byte[]? FileBytes(string path) =>
        SharedContent.Get(this, path, static (c, p) => ((FileContentSource)c).Resolve(p) is { } file ? new FileData(File.ReadAllBytes(file)) : null)?.Bytes;

    private sealed record FileData(byte[] Bytes);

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
