using System.Globalization;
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
}
