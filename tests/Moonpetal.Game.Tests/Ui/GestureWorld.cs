using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Ui;

/// <summary>
/// A 960 x 1600 headless viewport at 48 frames a second with one global touch input, whose
/// events are written down: the gestures in order in <see cref="Events"/>, their values in lists.
/// </summary>
public sealed class GestureWorld
{
    public readonly HeadlessHost Host;
    public readonly GlobalTouchInputController Touch;
    public readonly List<string> Events = [];
    public readonly List<(Vector3 Pos, bool IsDoubleClick)> Clicks = [];
    public readonly List<float> LongTapProgress = [];
    public readonly List<(Vector3 Pos, double RealTime)> DragStarts = [];
    public readonly List<(Vector3 Start, Vector3 Current, Vector3 Correction, Vector3 Delta)> DragUpdates = [];
    public readonly List<(Vector3 Pos, Vector3 Momentum)> DragStops = [];
    public readonly List<(Vector3 Center, float Distance)> PinchStarts = [];
    public readonly List<(float Distance, float StartDistance, float Delta)> PinchUpdates = [];
    public readonly List<PinchUpdateData> PinchData = [];

    public GestureWorld(double step = HeadlessHost.DefaultStep, bool longTapStartsDrag = true)
    {
        Host = new HeadlessHost(step: step);
        Touch = new GameObject("GlobalTouchInput").AddComponent(new GlobalTouchInputController { longTapStartsDrag = longTapStartsDrag });
        Touch.OnFingerDown += _ => Events.Add("FingerDown");
        Touch.OnFingerUp += () => Events.Add("FingerUp");
        Touch.OnInputClick += (pos, isDouble, isLong) =>
        {
            Events.Add(isLong ? "Click(long)" : "Click");
            Clicks.Add((pos, isDouble));
        };
        Touch.OnLongTapProgress += LongTapProgress.Add;
        Touch.OnDragStart += (pos, isLong) =>
        {
            Events.Add(isLong ? "DragStart(long)" : "DragStart");
            DragStarts.Add((pos, Host.Time.RealtimeAsDouble));
        };
        Touch.OnDragUpdate += (start, current, correction, delta) => DragUpdates.Add((start, current, correction, delta));
        Touch.OnDragStop += (pos, momentum) =>
        {
            Events.Add("DragStop");
            DragStops.Add((pos, momentum));
        };
        Touch.OnPinchStart += (center, distance) =>
        {
            Events.Add("PinchStart");
            PinchStarts.Add((center, distance));
        };
        Touch.OnPinchUpdate += (_, distance, start, delta) => PinchUpdates.Add((distance, start, delta));
        Touch.OnPinchUpdateExtended += PinchData.Add;
        Touch.OnPinchStop += () => Events.Add("PinchStop");
    }

    public string Journal => string.Join(", ", Events);

    /// <summary>Presses the mouse at a point, holds it still for that long, and releases it.</summary>
    public void Tap(Vector2 at, double heldSeconds = 0.2)
    {
        Host.PointerAt(at).PointerDown().Frame();
        Host.RunSeconds(heldSeconds - Host.Step);
        Host.PointerUp().Frame();
    }

    /// <summary>Moves the pressed mouse by a step per frame; returns the first step whose frame started a drag, or 0.</summary>
    public int MoveBy(Vector2 from, Vector2 step, int steps)
    {
        var startedAt = 0;
        for (var i = 1; i <= steps; i++)
        {
            var before = DragStarts.Count;
            Host.PointerAt(from + step * i).Frame();
            if (startedAt == 0 && DragStarts.Count > before) startedAt = i;
        }
        return startedAt;
    }
}
