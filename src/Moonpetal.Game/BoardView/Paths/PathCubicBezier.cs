using System.Collections;
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// Moves its object along a <see cref="CubicBezier3"/> through a list of nodes. The owner calls
/// <see cref="ProcessMove"/> every frame; the end is seen on the frame after the parameter passes
/// the last node, with the object resting on it.
/// </summary>
public sealed class PathCubicBezier : Behaviour
{
    public CubicBezier3? berzier;
    public PathNode[] path = [];
    public float[]? result;
    public float t;
    public bool allowMove;

    /// <summary>Milliseconds to wait before moving.</summary>
    public float delayBeforeMove;

    public float moveSpeed;
    public bool isEndPath;
    public int currentNodeInPath;

    /// <summary>Copies the nodes in order, each with the given speed.</summary>
    public void SetPathList(IReadOnlyList<PathNode> lstNode, float moveSpeed)
    {
        path = new PathNode[lstNode.Count];
        for (var i = 0; i < lstNode.Count; i++) path[i] = new PathNode(lstNode[i].pos, moveSpeed);
    }

    public void StartMove()
    {
        var points = new Vector3[path.Length];
        for (var i = 0; i < path.Length; i++) points[i] = path[i].pos;
        berzier = new CubicBezier3(points);
        t = 0f;
        currentNodeInPath = 0;
        if (path.Length == 0)
        {
            isEndPath = true;
            return;
        }
        Transform.Position = path[0].pos;
        moveSpeed = path[0].moveSpeed;
        if (IsPoint(points))
        {
            // Nowhere to go: the flight is over where it starts.
            allowMove = true;
            isEndPath = true;
            return;
        }
        StartCoroutine(WaitToMove());
    }

    private static bool IsPoint(Vector3[] points)
    {
        for (var i = 1; i < points.Length; i++)
            if (points[i] != points[0]) return false;
        return true;
    }

    private IEnumerator WaitToMove()
    {
        allowMove = false;
        if (delayBeforeMove > 0f) yield return new WaitForSeconds(delayBeforeMove / 1000f);
        else yield return null;
        allowMove = true;
        isEndPath = false;
    }

    public void ProcessMove()
    {
        if (!allowMove || isEndPath || berzier is null) return;
        var last = berzier.nNodes - 1;
        if (t > last)
        {
            isEndPath = true;
            return;
        }
        t += Engine.Time.Time.deltaTime * path[currentNodeInPath].moveSpeed;
        result = berzier.Calculate(t > last ? last : t);
        currentNodeInPath = (int)result[6];
        Transform.Position = new Vector3(result[0], result[1], result[2]);
    }
}
