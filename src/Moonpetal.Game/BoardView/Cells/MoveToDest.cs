using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// Carries its object along a straight line at a speed, after an optional wait in game time. It
/// works while enabled; falling tiles keep one for the whole level and switch it on and off.
/// </summary>
public sealed class MoveToDest : Behaviour, IDeadlineSource
{
    public Vector3 destPos;
    public float moveSpeed;
    public Action? onMoveToDest;
    public float delayBeforeMove;
    public bool onTimeToMove;

    // The game time at which a delayed move begins; a field, not a routine, as thousands of tiles fall each game.
    private double moveAt = double.NaN;
    private bool registered;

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
        if (double.IsNaN(moveAt) || GameObject.Host.Time.TimeAsDouble < moveAt - 1e-9) return;
        moveAt = double.NaN;
        onTimeToMove = true;
    }

    protected override void OnEnable()
    {
        if (registered) return;
        GameObject.Host.AddDeadlineSource(this);
        registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!registered) return;
        GameObject.Host.RemoveDeadlineSource(this);
        registered = false;
    }

    protected override void Update()
    {
        if (!onTimeToMove)
        {
            CheckDelayOver();
            return;
        }
        // deltaTime is already the scaled time, so the global time scale applies exactly once.
        var step = moveSpeed * GameObject.Host.Time.DeltaTime;
        var tf = Transform;
        var pos = tf.Position;
        var distance = Vector3.Distance(pos, destPos);
        if (distance <= step) pos = destPos;
        else if (distance > 0f) pos += (destPos - pos) * (step / distance);
        tf.Position = pos;

        if (Vector3.Distance(pos, destPos) > GameConfig.me.distanctStopMoveToDest) return;
        onTimeToMove = false;
        tf.Position = destPos;
        onMoveToDest?.Invoke();
    }

    double IDeadlineSource.SecondsToNextDeadline
    {
        get
        {
            if (!IsActiveAndEnabled || moveSpeed <= 0f) return double.PositiveInfinity;
            if (!onTimeToMove) return double.IsNaN(moveAt) ? double.PositiveInfinity : Math.Max(0, moveAt - GameObject.Host.Time.TimeAsDouble);
            var distance = Vector3.Distance(Transform.Position, destPos);
            // An arrival within the stop distance happens in the next update whatever its step.
            return distance <= GameConfig.me.distanctStopMoveToDest ? double.PositiveInfinity : distance / moveSpeed;
        }
    }
}
