using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>
/// What calibration measured, kept beside the levels in <see cref="Folder"/> (a sibling of the
/// level folder, so neither the game nor the level checks meet it): one entry per level, the
/// entries of levels not calibrated in a run kept from the runs before.
/// </summary>
public static class CalibrationReport
{
    public const string Folder = "Data/LevelReport";
    public const string FileName = "calibration.json";

    public static string PathIn(string contentRoot) => Path.Combine(contentRoot, Folder, FileName);

    public static IReadOnlyList<LevelCalibration> Read(string contentRoot)
    {
        var path = PathIn(contentRoot);
        if (!File.Exists(path)) return [];
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        return root["levels"]!.AsArray().Select(n => n.Deserialize<LevelCalibration>(Options)!).ToList();
    }

    /// <summary>Writes the new entries over the old ones of the same levels, in level order.</summary>
    public static void Merge(string contentRoot, IReadOnlyList<LevelCalibration> fresh, int games, int seed)
    {
        var byLevel = Read(contentRoot).ToDictionary(c => c.Level);
        foreach (var c in fresh) byLevel[c.Level] = c;
        var root = new JsonObject
        {
            ["seed"] = seed,
            ["games"] = games,
            ["window"] = Calibrator.Window,
            ["twoStarPercentile"] = Calibrator.TwoStarPercentile,
            ["threeStarPercentile"] = Calibrator.ThreeStarPercentile,
            ["levels"] = new JsonArray(byLevel.Values.OrderBy(c => c.Level).Select(c => JsonSerializer.SerializeToNode(c, Options)).ToArray()),
        };
        var path = PathIn(contentRoot);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
}
