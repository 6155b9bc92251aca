using System.Collections;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Time;

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    // Most routines never nest: the innermost one is held apart and a list is made only for nesting.
    internal IEnumerator? Top;
    private List<IEnumerator>? outer;
    internal WaitKind Wait;
    internal double WakeAt;
    internal int ResumeFrame;
    internal object? WaitingOn;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
    }

    internal void Push(IEnumerator nested)
    {
        if (Top is not null) (outer ??= new List<IEnumerator>(2)).Add(Top);
        Top = nested;
    }

    internal void Pop()
    {
        if (outer is { Count: > 0 })
        {
            Top = outer[^1];
            outer.RemoveAt(outer.Count - 1);
        }
        else Top = null;
    }

    internal void Clear()
    {
        Top = null;
        outer?.Clear();
    }

    public Behaviour? Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Custom, Routine }
}
