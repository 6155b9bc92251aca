using Moonpetal.Engine.Resources;

namespace Moonpetal.Game.Level;

/// <summary>
/// A level file read, unwrapped, checked and parsed once: the level that passed, or what is wrong
/// with the file. Never changed once made, so every host of a process that reads an unchanging
/// content folder shares it, and a level start only copies the parsed level.
/// </summary>
public sealed class CheckedLevelFile
{
    // Only ever copied from: the games that share this file each play on a copy of their own.
    private readonly LevelData? level;

    private CheckedLevelFile(LevelData? level, IReadOnlyList<LevelProblem> problems, bool missing)
    {
        this.level = level;
        Problems = problems;
        Missing = missing;
    }

    public IReadOnlyList<LevelProblem> Problems { get; }

    public bool Missing { get; }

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
        if (!LevelFile.TryRead(text, out var root, out var problems)) return new(null, problems, false);
        var parsed = new LevelData();
        parsed.Load(root);
        return new(parsed, [], false);
    }

    /// <summary>Makes <paramref name="target"/> a copy of the level that passed; false when none did.</summary>
    public bool TryCopyTo(LevelData target)
    {
        if (level is null) return false;
        target.CopyFrom(level);
        return true;
    }
}
