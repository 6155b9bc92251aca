/*
 * Holds the two-finger part of the controller, which turns the first two touches into distance,
 * rotation and tilt. StartPinch stores the first positions, UpdatePinch compares each frame with
 * the stored one, and StopPinch ends the gesture. Start and update both need at least two touches.
 */
using System.Numerics;

namespace Moonpetal.Game.Ui;

public sealed partial class GlobalTouchInputController
{
    private const float DirectionEpsilon = 1e-5f;

    private bool _isPinching;
    private readonly Vector3[] _touchPositionLastFrame = new Vector3[2];
    private Vector3 _pinchVectorLastFrame;
    private float _pinchStartDistance = 1;
    private float _prevPinchDistance;
    private float _totalFingerMovement;

    private void StartPinch()
    {
        // A drag that gains a second finger ends here, so every drag start has its stop.
        if (_isDragging)
        {
            _isDragging = false;
            StopDrag(_lastFinger0DownPos);
        }
        var t0 = touches.Touches[0].Position;
        var t1 = touches.Touches[1].Position;
        _isPinching = true;
        _touchPositionLastFrame[0] = t0;
        _touchPositionLastFrame[1] = t1;
        // Both distances start equal, so the first update reports only the change since the start.
        _pinchStartDistance = _prevPinchDistance = RelativeDistance(t0, t1);
        OnPinchStart?.Invoke((t0 + t1) / 2, _pinchStartDistance);
        _isClickPrevented = true;
        _totalFingerMovement = 0;
        _pinchVectorLastFrame = t1 - t0;
    }

    private void UpdatePinch()
    {
        var t0 = touches.Touches[0].Position;
        var t1 = touches.Touches[1].Position;
        var distance = RelativeDistance(t0, t1);
        var vector = t1 - t0;
        var last = _pinchVectorLastFrame;

        var angleDelta = AngleDelta(last, vector);
        var lengthChange = MathF.Abs(last.Length() - vector.Length());
        // Turning with no change of length would divide by almost zero, so it reports 0.
        var angleDeltaNormalized = lengthChange < DirectionEpsilon ? 0 : angleDelta / lengthChange;

        var m0 = RelativePosition(t0) - RelativePosition(_touchPositionLastFrame[0]);
        var m1 = RelativePosition(t1) - RelativePosition(_touchPositionLastFrame[1]);
        var dir0 = Direction(m0);
        var dir1 = Direction(m1);
        // A tilt needs both fingers moving the same way, steeply enough, while the line between
        // them is close to level.
        var tilts = MathF.Sign(dir0.Y) == MathF.Sign(dir1.Y)
            && MathF.Abs(dir0.Y) > tiltMoveDotTreshold && MathF.Abs(dir1.Y) > tiltMoveDotTreshold
            && MathF.Abs(Direction(vector).X) >= tiltHorizontalDotThreshold;
        var tiltDelta = tilts ? (m0.Y + m1.Y) / 2 : 0;
        _totalFingerMovement += m0.Length() + m1.Length();

        var center = (t0 + t1) / 2;
        // The last value is positive when the fingers close: from 0.50 to 0.45 gives 0.05.
        OnPinchUpdate?.Invoke(center, distance, _pinchStartDistance, _prevPinchDistance - distance);
        _prevPinchDistance = distance;
        OnPinchUpdateExtended?.Invoke(new PinchUpdateData(center, distance, _pinchStartDistance, angleDelta,
            angleDeltaNormalized, tiltDelta, _totalFingerMovement));

        // Stored last, because all the differences above are taken against the previous frame.
        _pinchVectorLastFrame = vector;
        _touchPositionLastFrame[0] = t0;
        _touchPositionLastFrame[1] = t1;
    }

    private void StopPinch()
    {
        _isPinching = false;
        // Cleared so that an old offset is not blended into a later drag.
        _dragStartOffset = Vector3.Zero;
        OnPinchStop?.Invoke();
    }

    /// <summary>Degrees from one finger-to-finger line to the next, counter-clockwise positive.</summary>
    private static float AngleDelta(Vector3 from, Vector3 to)
    {
        if (Vector3.DistanceSquared(from, to) < DirectionEpsilon * DirectionEpsilon) return 0;
        var lengths = from.Length() * to.Length();
        if (lengths < 1e-15f) return 0;
        // Rounding can push the cosine just past 1, where Acos gives NaN, hence the clamp.
        var degrees = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
        // Acos has no sign, so the cross product supplies it: (1, 0) to (0, 1) gives 90, the
        // reverse -90.
        return from.X * to.Y - from.Y * to.X < 0 ? -degrees : degrees;
    }

    private static Vector2 Direction(Vector3 v)
    {
        var flat = new Vector2(v.X, v.Y);
        // Normalizing a zero vector gives NaN, so a resting finger has no direction.
        return flat.Length() <= DirectionEpsilon ? Vector2.Zero : Vector2.Normalize(flat);
    }
}
