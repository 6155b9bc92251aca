using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Game.Tests.Level;

/// <summary>Small level texts for tests, written as a file lists them (top row first).</summary>
public static class LevelFixture
{
    /// <summary>
    /// A board object of <paramref name="rows"/> × <paramref name="cols"/> random cells; <paramref name="extra"/>
    /// adds keys to the cell at (row, col), for example "\"hvb\": 1" (a "t" of its own replaces the random type).
    /// </summary>
    public static string BoardText(int rows, int cols, Func<int, int, string?>? extra = null, int startAtRow = 0, int startAtCol = 0,
        string avalibleType = "[1, 2, 3]", string? tray = null)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"startAtRow\": {startAtRow}, \"startAtCol\": {startAtCol}, \"avalibleType\": {avalibleType}, ");
        if (tray is not null) sb.Append("\"tray\": ").Append(tray).Append(", ");
        sb.Append("\"cells\": [");
        for (var r = rows - 1; r >= 0; r--)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{{\"r\": {r}, \"cs\": [");
            for (var c = 0; c < cols; c++)
            {
                var more = extra?.Invoke(r, c);
                var type = more?.Contains("\"t\"", StringComparison.Ordinal) == true ? "" : ", \"t\": 0";
                sb.Append(CultureInfo.InvariantCulture, $"{{\"c\": {c}{type}{(more is null ? "" : ", " + more)}}}");
                if (c < cols - 1) sb.Append(", ");
            }
            sb.Append("]}");
            if (r > 0) sb.Append(", ");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>A level object around the given boards.</summary>
    public static string LevelText(string[] boards, string teleport = "[]", string goal = "[{\"t\": 1, \"require\": 10}]", int move = 20) =>
        $$"""
        {"move": {{move}}, "score1Star": 100, "score2Star": 200, "score3Star": 300,
         "magicChargeNeed": 40, "magicChargePointPerTile": 5,
         "goal": {{goal}}, "teleport": {{teleport}}, "boards": [{{string.Join(", ", boards)}}]}
        """;

    public static JsonNode Node(string json) => JsonNode.Parse(json)!;

    /// <summary>A fresh host whose content holds the given level texts by number, with its log captured.</summary>
    public static (GameHost Host, List<LogEntry> Log) Host(params (int Level, string Text)[] levels)
    {
        var content = new MemoryContentSource();
        foreach (var (level, text) in levels)
            content.AddText("Data/Levels/" + level.ToString(CultureInfo.InvariantCulture), text);
        var host = new GameHost(new HostOptions { Content = content });
        return (host, host.Logger.Capture());
    }
}
