using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.BoardView;

/// <summary>Flies its object along the three-point path from a start to a destination and reports the arrival once.</summary>
public sealed class MoveToDest2 : Behaviour
{
    public PathCubicBezier? fishPath;
    public Action? onMoveToGoal;
    public bool isEnd = true;
    private string? returnToPool;

    // A flight to a display element keeps aiming at it when a change of layout moves it on the way.
    private Transform? aim;
    private Vector3 aimedAt;

    /// <summary>The object's mover, attached on first use.</summary>
    public static MoveToDest2 Of(GameObject go) => go.GetComponent<MoveToDest2>() ?? go.AddComponent<MoveToDest2>();

    public void StartMoveToGoal(Vector3 startPos, Vector3 destPos, float speed, Action? onMoveToGoal) =>
        Fly(startPos, destPos, speed, onMoveToGoal, null);

    /// <summary>The trip of a pooled flyer: fly, report the arrival, then go back to the common pool of that name.</summary>
    /// <param name="aim">The element at <paramref name="destPos"/>, when the flight should follow it if it moves.</param>
    public void StartTripToPool(Vector3 startPos, Vector3 destPos, float speed, string poolName, Action? onArrived, Transform? aim = null) =>
        Fly(startPos, destPos, speed, onArrived, poolName, aim);

    private void Fly(Vector3 startPos, Vector3 destPos, float speed, Action? onMoveToGoal, string? poolName, Transform? aim = null)
    {
        this.onMoveToGoal = onMoveToGoal;
        returnToPool = poolName;
        this.aim = aim;
        aimedAt = destPos;
        fishPath = PathFlight.ReplacePath(GameObject);
        fishPath.SetPathToGoal(startPos, destPos, speed);
        fishPath.StartMove();
        isEnd = false;
    }

    protected override void Update()
    {
        if (isEnd || fishPath is null) return;
        fishPath.ProcessMove();
        // The path stays as it was drawn; the drift of the target is blended in along the way, so
        // the flight ends on the target where it is now and takes the same time as it would have.
        if (aim is not null && aim.GameObject.IsAlive() && aim.Position != aimedAt)
            Transform.Position = fishPath.isEndPath ? aim.Position : Transform.Position + (aim.Position - aimedAt) * fishPath.Progress;
        if (!fishPath.isEndPath) return;
        isEnd = true;
        onMoveToGoal?.Invoke();
        if (returnToPool is not null) ResourceManager.me.ReturnCommonToPool(returnToPool, GameObject);
    }
}

/// <summary>What every flying object does to start a new flight.</summary>
public static class PathFlight
{
    /// <summary>The object's path mover set back to a new one's state, so a reused object starts again from t = 0.</summary>
    public static PathCubicBezier ReplacePath(GameObject go)
    {
        if (go.GetComponent<PathCubicBezier>() is not { } path) return go.AddComponent<PathCubicBezier>();
        path.Restart();
        return path;
    }
}
