using System.Globalization;
using Moonpetal.Engine.Randomness;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels;

/// <summary>The level numbers a content folder ships, in order.</summary>
public static class LevelFiles
{
    public static List<int> NumbersIn(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, Defines.levelPath);
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder)
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
            .Where(n => n > 0)
            .Order()
            .ToList();
    }

    /// <summary>
    /// The content folder (given, or the repository's) and the levels to play: the one asked for
    /// (0 for all). A folder or level that is not there is named.
    /// </summary>
    public static (string Root, List<int> Levels) Choose(string? content, int level)
    {
        var root = content ?? FileContentSource.FindContentRoot();
        if (!Directory.Exists(root)) throw new ForgeException($"the content folder {root} does not exist");
        var present = NumbersIn(root);
        if (present.Count == 0) throw new ForgeException($"there are no level files under {Path.Combine(root, Defines.levelPath)}");
        if (level <= 0) return (root, present);
        if (!present.Contains(level)) throw new ForgeException($"there is no level {level} under {Path.Combine(root, Defines.levelPath)}");
        return (root, [level]);
    }

    /// <summary>A level's text in the envelope, with filler seeded by the text itself: re-wrapping an unchanged level gives the same file.</summary>
    public static string Wrap(string text) => Cryptor.SimpleEncryptDecrypt.Encrypt(text, new RandomSource(StableHash(text)));

    private static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var ch in text) hash = (hash ^ ch) * 16777619u;
        return (int)hash;
    }
}
