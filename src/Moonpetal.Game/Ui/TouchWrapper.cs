using System.Numerics;
using Moonpetal.Engine.Input;

namespace Moonpetal.Game.Ui;

/// <summary>One finger on the screen, in viewport pixels (z = 0).</summary>
public readonly struct WrappedTouch
{
    /// <summary>A touch not yet set from a finger: <see cref="FingerId"/> is −1.</summary>
    public WrappedTouch() { }

    public WrappedTouch(Touch touch)
    {
        FingerId = touch.FingerId;
        Position = new Vector3(touch.Position, 0);
    }

    public int FingerId { get; } = -1;
    public Vector3 Position { get; }
}

/// <summary>
/// The fingers that are on the screen this frame, read once per frame from the engine's touch
/// list. On the desktop the mouse is the only finger.
/// </summary>
public sealed class TouchWrapper
{
    private readonly List<WrappedTouch> touches = new(4);

    public int TouchCount => touches.Count;

    /// <summary>The first finger, or an unset touch when none is down.</summary>
    public WrappedTouch FirstTouch => touches.Count > 0 ? touches[0] : new WrappedTouch();

    public IReadOnlyList<WrappedTouch> Touches => touches;

    /// <summary>The mean position of the fingers; zero when none is down.</summary>
    public Vector3 AverageTouchPosition { get; private set; }

    public void Read(InputService input)
    {
        touches.Clear();
        var sum = Vector3.Zero;
        var count = input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            // A finger lifted this frame is already up: the gesture reacts in the frame of the lift.
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var wrapped = new WrappedTouch(touch);
            touches.Add(wrapped);
            sum += wrapped.Position;
        }
        AverageTouchPosition = touches.Count > 0 ? sum / touches.Count : Vector3.Zero;
    }
}
