using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>One goal of a level: so many tiles of a kind, or so many obstacle layers, to collect.</summary>
public sealed class LevelGoalData
{
    /// <summary>The tile kind to collect; <c>notSet</c> for an obstacle goal.</summary>
    public CellType cellType = CellType.notSet;
    public BgObstacleType bgObstacleType;
    public TileObstacleType tileObstacleType;
    public int require;

    public LevelGoalData()
    {
    }

    public LevelGoalData(JsonNode? node)
    {
        var t = LevelJson.Int(node, "t");
        cellType = t == 0 ? CellType.notSet : (CellType)t;
        bgObstacleType = (BgObstacleType)LevelJson.Int(node, "bgot");
        tileObstacleType = (TileObstacleType)LevelJson.Int(node, "tot");
        require = LevelJson.Int(node, "require");
    }

    public LevelGoalData Clone() => new() { cellType = cellType, bgObstacleType = bgObstacleType, tileObstacleType = tileObstacleType, require = require };
}
