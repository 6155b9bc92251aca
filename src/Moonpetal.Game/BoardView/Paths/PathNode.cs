using System.Numerics;

namespace Moonpetal.Game.BoardView;

/// <summary>A through point of a flight and the path speed on the segment that starts at it.</summary>
public sealed class PathNode
{
    public Vector3 pos;

    /// <summary>Path parameter units per second.</summary>
    public float moveSpeed;

    public PathNode() { }

    public PathNode(Vector3 pos, float moveSpeed)
    {
        this.pos = pos;
        this.moveSpeed = moveSpeed;
    }
}
