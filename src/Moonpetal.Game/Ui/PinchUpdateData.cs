using System.Numerics;

namespace Moonpetal.Game.Ui;

/// <summary>Everything one frame of a two-finger pinch measured.</summary>
/// <param name="PinchCenter">Midpoint of the two fingers, viewport pixels.</param>
/// <param name="PinchDistance">Finger distance now, relative to the screen size.</param>
/// <param name="PinchStartDistance">Finger distance when the pinch began.</param>
/// <param name="PinchAngleDelta">Degrees the finger-to-finger line turned this frame, counter-clockwise positive.</param>
/// <param name="PinchAngleDeltaNormalized">The turn divided by how much the line's length changed, 0 when it kept its length.</param>
/// <param name="PinchTiltDelta">Mean vertical movement when both fingers slide up or down side by side, else 0.</param>
/// <param name="PinchTotalFingerMovement">Relative distance both fingers travelled since the pinch began.</param>
public readonly record struct PinchUpdateData(
    Vector3 PinchCenter,
    float PinchDistance,
    float PinchStartDistance,
    float PinchAngleDelta,
    float PinchAngleDeltaNormalized,
    float PinchTiltDelta,
    float PinchTotalFingerMovement);
