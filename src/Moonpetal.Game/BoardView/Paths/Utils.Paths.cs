using System.Numerics;
using Moonpetal.Game.BoardView;

namespace Moonpetal.Game.Ui;

public static partial class Utils
{
    /// <summary>The three nodes of every flight: start, the midpoint, destination.</summary>
    public static List<PathNode> GeneratePathToGoal(Vector3 startPos, Vector3 destPos, float speed) =>
    [
        new PathNode(startPos, speed),
        new PathNode((startPos + destPos) / 2f, speed),
        new PathNode(destPos, speed),
    ];
}
