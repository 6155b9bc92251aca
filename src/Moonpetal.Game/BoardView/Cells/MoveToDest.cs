using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// Carries its object along a straight line at a speed, after an optional wait in game time. It
/// works while enabled. Falling tiles walk the same way without one, stepped by <see cref="TileFalls"/>.
/// </summary>
public sealed class MoveToDest : DeadlineBehaviour
{
    public Vector3 destPos;
    public float moveSpeed;
    public Action? onMoveToDest;
    public float delayBeforeMove;
    public bool onTimeToMove;

    // The game time at which a delayed move begins; a field, not a routine, as thousands of tiles fall each game.
    private double moveAt = double.NaN;

    public void StartMoveToDest(Vector3 destPos, float moveSpeed, float delayBeforeMove, Action? onMoveToDest)
    {
        this.destPos = destPos;
        this.moveSpeed = moveSpeed;
        this.delayBeforeMove = delayBeforeMove;
        this.onMoveToDest = onMoveToDest;
        if (delayBeforeMove > 0f)
        {
            onTimeToMove = false;
            moveAt = GameObject.Host.Time.TimeAsDouble + delayBeforeMove;
        }
        else
        {
            onTimeToMove = true;
            moveAt = double.NaN;
        }
    }

    // As a wait of that length would: the move begins in the frame after the one the wait ends in.
    private void CheckDelayOver()
    {
        if (!IsDelayOver(moveAt, GameObject.Host.Time.TimeAsDouble)) return;
        moveAt = double.NaN;
        onTimeToMove = true;
    }

    internal static bool IsDelayOver(double moveAt, double now) => !double.IsNaN(moveAt) && now >= moveAt - 1e-9;

    /// <summary>One frame's step at a speed; true on arrival (within <paramref name="stopDistance"/>), with the object then exactly at the destination.</summary>
    internal static bool StepTowards(Transform tf, Vector3 destPos, float moveSpeed, float deltaTime, float stopDistance)
    {
        // deltaTime is already the scaled time, so the global time scale applies exactly once.
        var step = moveSpeed * deltaTime;
        var pos = tf.Position;
        var distance = Vector3.Distance(pos, destPos);
        if (distance <= step) pos = destPos;
        else if (distance > 0f) pos += (destPos - pos) * (step / distance);
        tf.Position = pos;

        if (Vector3.Distance(pos, destPos) > stopDistance) return false;
        tf.Position = destPos;
        return true;
    }

    /// <summary>Seconds of game time a moving object needs to arrive.</summary>
    internal static double SecondsToArrival(Vector3 pos, Vector3 destPos, float moveSpeed, float stopDistance)
    {
        var distance = Vector3.Distance(pos, destPos);
        // An arrival within the stop distance happens in the next update whatever its step.
        return distance <= stopDistance ? double.PositiveInfinity : distance / moveSpeed;
    }

    protected override void Update()
    {
        if (!onTimeToMove)
        {
            CheckDelayOver();
            return;
        }
        if (!StepTowards(Transform, destPos, moveSpeed, GameObject.Host.Time.DeltaTime, GameConfig.Of(GameObject.Host).distanctStopMoveToDest)) return;
        onTimeToMove = false;
        onMoveToDest?.Invoke();
    }

    protected override double SecondsToNextDeadline
    {
        get
        {
            if (!IsActiveAndEnabled || moveSpeed <= 0f) return double.PositiveInfinity;
            if (!onTimeToMove) return double.IsNaN(moveAt) ? double.PositiveInfinity : Math.Max(0, moveAt - GameObject.Host.Time.TimeAsDouble);
            return SecondsToArrival(Transform.Position, destPos, moveSpeed, GameConfig.Of(GameObject.Host).distanctStopMoveToDest);
        }
    }
}
