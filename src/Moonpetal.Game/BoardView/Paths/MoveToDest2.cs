using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.BoardView;

/// <summary>Flies its object along the three-point path from a start to a destination and reports the arrival once.</summary>
public sealed class MoveToDest2 : Behaviour
{
    public PathCubicBezier? fishPath;
    public Action? onMoveToGoal;
    public bool isEnd = true;

    public void StartMoveToGoal(Vector3 startPos, Vector3 destPos, float speed, Action? onMoveToGoal)
    {
        this.onMoveToGoal = onMoveToGoal;
        fishPath = PathFlight.ReplacePath(GameObject);
        fishPath.SetPathList(Utils.GeneratePathToGoal(startPos, destPos, speed), speed);
        fishPath.StartMove();
        isEnd = false;
    }

    protected override void Update()
    {
        if (isEnd || fishPath is null) return;
        fishPath.ProcessMove();
        if (!fishPath.isEndPath) return;
        isEnd = true;
        onMoveToGoal?.Invoke();
    }
}

/// <summary>What every flying object does to start a new flight.</summary>
public static class PathFlight
{
    /// <summary>Puts a fresh path mover on the object, so a reused object starts again from t = 0.</summary>
    public static PathCubicBezier ReplacePath(GameObject go)
    {
        var old = go.GetComponent<PathCubicBezier>();
        if (old is not null)
        {
            old.StopAllCoroutines();
            GameObject.Destroy(old);
        }
        return go.AddComponent<PathCubicBezier>();
    }
}
