using System.Collections;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Time;

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal double WakeAt;
    internal int ResumeFrame;
    internal object? WaitingOn;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Add(routine);
    }

    public Behaviour? Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Custom, Routine }
}
