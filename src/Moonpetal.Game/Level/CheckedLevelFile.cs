using Moonpetal.Engine.Resources;

namespace Moonpetal.Game.Level;

/// <summary>
/// A level file read, unwrapped and checked once: the JSON that passed, or what is wrong with it.
/// Never changed once made, so every host of a process that reads an unchanging content folder
/// shares it and only parses the checked JSON each time a level starts.
/// </summary>
public sealed record CheckedLevelFile(ReadOnlyMemory<byte>? Json, IReadOnlyList<LevelProblem> Problems, bool Missing)
{
    /// <summary>Reads the level file at <paramref name="path"/>, no more of it than <see cref="LevelFile.MaxBytes"/> + 1 bytes.</summary>
    public static CheckedLevelFile Read(IContentSource content, string path)
    {
        string text;
        try
        {
            using var stream = content.OpenText(path);
            if (stream is null) return new(null, [new(LevelFault.Missing, "", $"there is no level file \"{path}\"")], true);
            if (!LevelFile.TryReadText(stream, out var read, out var problem)) return new(null, [problem], false);
            text = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, [new(LevelFault.Unreadable, "", $"the level file cannot be read: {e.Message}")], false);
        }
        return LevelFile.TryRead(text, out _, out var json, out var problems) ? new(json, [], false) : new(null, problems, false);
    }
}
