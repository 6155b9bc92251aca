/*
 * Holds the drag part of the controller: start, per-frame update and stop, each passed on as an
 * event. Movement samples gathered during the drag are averaged into the momentum that the stop
 * event carries.
 */
using System.Numerics;
using Moonpetal.Engine.Time;

namespace Moonpetal.Game.Ui;

public sealed partial class GlobalTouchInputController
{
    private readonly List<Vector3> dragFinalMomentum = new(MomentumSamplesCount + 1);
    private Vector3 _dragStartOffset;
    private Vector3 _prevDragPos;
    private float _timeSinceDragStart;

    /// <summary>The last per-frame movements of the running drag, oldest first.</summary>
    public IReadOnlyList<Vector3> DragFinalMomentumVector => dragFinalMomentum;

    private void StartDrag(Vector3 pos, bool isLongTap)
    {
        OnDragStart?.Invoke(pos, isLongTap);
        _prevDragPos = pos;
        _isClickPrevented = true;
        _timeSinceDragStart = 0;
        dragFinalMomentum.Clear();
    }

    private void UpdateDrag(Vector3 pos)
    {
        // With no listener the timer and the previous position stand still too.
        if (OnDragUpdate is null) return;
        // Unscaled: a drag over a paused game moves as smoothly as over a running one.
        var dt = Time.unscaledDeltaTime;
        _timeSinceDragStart += dt;
        // The start offset is blended in over 0.1 seconds, half of it at 0.05, so the content does
        // not jump.
        OnDragUpdate(_dragStartPos, pos, _dragStartOffset * MathF.Min(_timeSinceDragStart * 10, 1), pos - _prevDragPos);
        // The previous position trails the finger, so the reported movement is smoothed over
        // several frames.
        _prevDragPos = Vector3.Lerp(_prevDragPos, pos, MathF.Min(dt * 10, 1));
    }

    private void StopDrag(Vector3 pos)
    {
        // The average must be taken before the samples are cleared.
        OnDragStop?.Invoke(pos, AverageMomentum());
        dragFinalMomentum.Clear();
    }

    private void AddMomentumSample(Vector3 movement)
    {
        dragFinalMomentum.Add(movement);
        if (dragFinalMomentum.Count > MomentumSamplesCount) dragFinalMomentum.RemoveAt(0);
    }

    private Vector3 AverageMomentum()
    {
        if (dragFinalMomentum.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var m in dragFinalMomentum) sum += m;
        return sum / dragFinalMomentum.Count;
    }
}
