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
    public float t;
    public bool allowMove;

    /// <summary>Milliseconds to wait before moving.</summary>
    public float delayBeforeMove;

    public float moveSpeed;
    public bool isEndPath;
    public int currentNodeInPath;

    // The frame from which a started flight moves: the one after the start, as a one-frame wait would give.
    private int moveFromFrame = -1;
    private Vector3[] points = [];

    /// <summary>Copies the nodes in order, each with the given speed.</summary>
    public void SetPathList(IReadOnlyList<PathNode> lstNode, float moveSpeed)
    {
        KeepNodes(lstNode.Count, moveSpeed);
        for (var i = 0; i < lstNode.Count; i++) path[i].pos = lstNode[i].pos;
    }

    /// <summary>The path of a flight to a goal, written into the nodes this mover already has.</summary>
    public void SetPathToGoal(Vector3 startPos, Vector3 destPos, float moveSpeed)
    {
        KeepNodes(3, moveSpeed);
        (path[0].pos, path[1].pos, path[2].pos) = Ui.Utils.PathToGoal(startPos, destPos);
    }

    // A flyer flies again and again: its nodes are rewritten in place when their number stays.
    private void KeepNodes(int count, float moveSpeed)
    {
        if (path.Length != count)
        {
            path = new PathNode[count];
            for (var i = 0; i < path.Length; i++) path[i] = new PathNode();
        }
        foreach (var node in path) node.moveSpeed = moveSpeed;
    }

    /// <summary>Back to the state of a new mover, so a reused object starts its next flight from t = 0.</summary>
    public void Restart()
    {
        StopAllCoroutines();
        t = 0f;
        allowMove = false;
        delayBeforeMove = 0f;
        moveSpeed = 0f;
        isEndPath = false;
        currentNodeInPath = 0;
        moveFromFrame = -1;
    }

    public void StartMove()
    {
        if (points.Length != path.Length) points = new Vector3[path.Length];
        for (var i = 0; i < path.Length; i++) points[i] = path[i].pos;
        if (berzier is null) berzier = new CubicBezier3(points);
        else berzier.Through(points);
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
        allowMove = false;
        if (delayBeforeMove > 0f) StartCoroutine(WaitToMove());
        else moveFromFrame = Engine.Time.Time.frameCount + 1;
    }

    private IEnumerator WaitToMove()
    {
        yield return new WaitForSeconds(delayBeforeMove / 1000f);
        allowMove = true;
        isEndPath = false;
    }

    private static bool IsPoint(Vector3[] points)
    {
        for (var i = 1; i < points.Length; i++)
            if (points[i] != points[0]) return false;
        return true;
    }

    /// <summary>How far along the path the object is, from 0 at the start to 1 at the end.</summary>
    public float Progress => berzier is null || berzier.nNodes < 2 ? 1f : Math.Clamp(t / (berzier.nNodes - 1), 0f, 1f);

    public void ProcessMove()
    {
        if (!allowMove)
        {
            // Called from the owner's update; the flight moves from the next call on.
            if (moveFromFrame < 0 || GameObject.Host.Time.FrameCount < moveFromFrame) return;
            moveFromFrame = -1;
            allowMove = true;
            isEndPath = false;
            return;
        }
        if (isEndPath || berzier is null) return;
        var last = berzier.nNodes - 1;
        if (t > last)
        {
            isEndPath = true;
            return;
        }
        t += GameObject.Host.Time.DeltaTime * path[currentNodeInPath].moveSpeed;
        Transform.Position = berzier.PositionAt(t > last ? last : t, out currentNodeInPath);
    }
}
