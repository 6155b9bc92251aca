using System.Collections;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Time;

/// <summary>
/// Runs a host's resumable routines. A routine runs at once until its first wait, then resumes in
/// the routine step of the frame in which its wait is over, in the order routines were started.
/// </summary>
public sealed class RoutineScheduler
{
    // Guards against a routine that never yields a real wait (a nested loop of empty routines).
    private const int MaxStepsPerResume = 100_000;

    private readonly GameTime time;
    private readonly List<Coroutine> routines = [];
    private bool inEndOfFramePhase;

    internal RoutineScheduler(GameTime time) => this.time = time;

    public int Count => routines.Count;

    public Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner is not null) owner.GameObject.LiveRoutines++;
        routines.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine routine)
    {
        Finish(routine);
        routine.Clear();
    }

    // Objects count their running routines, so switching off or destroying one that has none
    // (nearly all of them) need not look through every routine of the host.
    private static void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        if (co.Owner is not null) co.Owner.GameObject.LiveRoutines--;
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.GameObject.LiveRoutines == 0) return;
        foreach (var co in routines)
            if (co.Owner == owner) Stop(co);
    }

    internal void StopAllOf(GameObject go)
    {
        if (go.LiveRoutines == 0) return;
        foreach (var co in routines)
            if (co.Owner is not null && co.Owner.GameObject == go) Stop(co);
    }

    /// <summary>The routine step of a frame: resumes every routine whose wait is over.</summary>
    internal void RunFrameStep()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = routines[i];
            if (!co.IsDone && co.Wait != Coroutine.WaitKind.EndOfFrame && IsWaitOver(co)) Step(co);
        }
    }

    internal void RunEndOfFrameStep()
    {
        inEndOfFramePhase = true;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = routines[i];
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.EndOfFrame && time.FrameCount >= co.ResumeFrame) Step(co);
        }
        inEndOfFramePhase = false;
        routines.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Whether some routine waits for a moment of game or real time (rather than for frames or events).</summary>
    internal bool HasTimedWaits()
    {
        foreach (var co in routines)
            if (!co.IsDone && co.Wait is Coroutine.WaitKind.GameTime or Coroutine.WaitKind.RealTime) return true;
        return false;
    }

    /// <summary>Moves every routine's frame count along with a clock that is set back or forward.</summary>
    internal void ShiftFrames(int frames)
    {
        foreach (var co in routines) co.ResumeFrame += frames;
    }

    /// <summary>The earliest game or real time at which a routine wakes, for hosts that skip idle time.</summary>
    internal double NextDeadline(out bool needsNextFrame)
    {
        needsNextFrame = false;
        var next = double.PositiveInfinity;
        foreach (var co in routines)
        {
            if (co.IsDone) continue;
            switch (co.Wait)
            {
                case Coroutine.WaitKind.GameTime:
                    // Expressed as unscaled time from now, so the host can step to it.
                    if (time.TimeScale > 0)
                        next = Math.Min(next, time.UnscaledTimeAsDouble + Math.Max(0, co.WakeAt - time.TimeAsDouble) / time.TimeScale);
                    break;
                case Coroutine.WaitKind.RealTime:
                    next = Math.Min(next, time.UnscaledTimeAsDouble + Math.Max(0, co.WakeAt - time.RealtimeAsDouble));
                    break;
                case Coroutine.WaitKind.NextFrame or Coroutine.WaitKind.Custom or Coroutine.WaitKind.Routine:
                    needsNextFrame = true;
                    break;
            }
        }
        return next;
    }

    private bool IsWaitOver(Coroutine co)
    {
        if (co.Owner is not null && !co.Owner.GameObject.ActiveInHierarchy) return false;
        switch (co.Wait)
        {
            case Coroutine.WaitKind.None: return true;
            case Coroutine.WaitKind.NextFrame: return time.FrameCount >= co.ResumeFrame;
            case Coroutine.WaitKind.GameTime: return time.FrameCount >= co.ResumeFrame && time.TimeAsDouble >= co.WakeAt - 1e-9;
            case Coroutine.WaitKind.RealTime: return time.FrameCount >= co.ResumeFrame && time.RealtimeAsDouble >= co.WakeAt - 1e-9;
            case Coroutine.WaitKind.Custom: return !((CustomYieldInstruction)co.WaitingOn!).KeepWaiting;
            case Coroutine.WaitKind.Routine: return ((Coroutine)co.WaitingOn!).IsDone;
            default: return false;
        }
    }

    private void Step(Coroutine co)
    {
        co.Wait = Coroutine.WaitKind.None;
        co.WaitingOn = null;
        for (var steps = 0; steps < MaxStepsPerResume; steps++)
        {
            var top = co.Top;
            if (top is null)
            {
                Finish(co);
                ResumeWaitersOf(co);
                return;
            }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                Stop(co);
                throw;
            }
            if (co.IsDone) return; // stopped from inside itself
            if (!moved)
            {
                co.Pop();
                continue;
            }
            if (SetWait(co, top.Current)) return;
        }
        Stop(co);
        throw new InvalidOperationException("A routine ran too many steps without waiting.");
    }

    // A routine waiting on another goes on in the same frame the other ends, as callers expect.
    private void ResumeWaitersOf(Coroutine finished)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.Routine && ReferenceEquals(co.WaitingOn, finished)) Step(co);
        }
    }

    /// <summary>Records what the routine waits on; false when it should go on at once.</summary>
    private bool SetWait(Coroutine co, object? yielded)
    {
        co.ResumeFrame = time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                co.Wait = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Wait = Coroutine.WaitKind.GameTime;
                co.WakeAt = time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                co.Wait = Coroutine.WaitKind.RealTime;
                co.WakeAt = time.RealtimeAsDouble + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                co.Wait = Coroutine.WaitKind.EndOfFrame;
                // Yielded during the end-of-frame step itself: that is the next frame's end.
                co.ResumeFrame = inEndOfFramePhase ? time.FrameCount + 1 : time.FrameCount;
                return true;
            case Coroutine other:
                if (other.IsDone) return false;
                co.Wait = Coroutine.WaitKind.Routine;
                co.WaitingOn = other;
                return true;
            case CustomYieldInstruction custom:
                if (!custom.KeepWaiting) return false;
                co.Wait = Coroutine.WaitKind.Custom;
                co.WaitingOn = custom;
                return true;
            case IEnumerator nested:
                co.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as such engines do.
                co.Wait = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
