using System.Numerics;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Tweens;

// What a tween without a setter of its own drives: nothing (a wait), or a transform's vector.
internal enum TweenChannel { None, Position, LocalPosition, LocalScale }

/// <summary>
/// A value animated over game seconds. Its completion runs exactly once, in the frame whose
/// time reaches its end, after the final value was applied. Configure it fluently right after
/// creating it: <c>tf.MoveTo(dest, 0.2f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// </summary>
public sealed class Tween
{
    private readonly TweenSystem system;
    private Action<float>? apply;
    private Action? onComplete;
    private Action? onUpdate;

    // Moves and scales of a transform are the tiles' everyday tweens, and waits the pools': they
    // carry their own ends instead of a closure over them.
    private TweenChannel channel;
    private Vector3 from, to;

    internal Tween(TweenSystem system, object? target, float duration, Action<float>? apply, TweenChannel channel, Vector3 from, Vector3 to)
    {
        this.system = system;
        Start(target, duration, apply, channel, from, to);
    }

    /// <summary>Made by the system for a caller that keeps no hold on it, so it is reused once it has ended.</summary>
    internal bool IsSpare { get; init; }

    // Everything a new tween starts with; a spare one is started again through here.
    internal void Start(object? target, float duration, Action<float>? apply, TweenChannel channel, Vector3 from, Vector3 to)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.apply = apply;
        this.channel = channel;
        this.from = from;
        this.to = to;
        onComplete = onUpdate = null;
        Delay = 0f;
        Ease = Easing.Default;
        IgnoresTimeScale = false;
        Elapsed = 0;
        IsComplete = IsKilled = false;
        CreatedFrame = system.FrameCount;
    }

    // A spare holds on to nothing while it waits, so a finished scene's objects are not kept alive by it.
    internal void Forget()
    {
        Target = null;
        apply = null;
        onComplete = onUpdate = null;
    }

    public object? Target { get; private set; }
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>Seconds run so far, delay included.</summary>
    public double Elapsed { get; private set; }

    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    internal int CreatedFrame { get; private set; }

    /// <summary>Seconds left until the end, delay included.</summary>
    internal double Remaining => Math.Max(0, Delay + Duration - Elapsed);

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    /// <summary>Runs on real (unscaled) time, so it moves while the game is paused.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoresTimeScale = ignoreTimeScale; return this; }

    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }

    /// <summary>Stops the tween; with complete, jumps to the end and runs the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else IsKilled = true;
    }

    /// <summary>Moves the tween on; returns false once it has ended.</summary>
    internal bool Advance(double seconds)
    {
        if (!IsActive) return false;
        Elapsed += seconds;
        if (Elapsed < Delay) return true;
        if (Elapsed >= Delay + Duration - 1e-7)
        {
            Finish();
            return false;
        }
        var t = (float)((Elapsed - Delay) / Duration);
        Apply(Easing.Evaluate(Ease, t));
        onUpdate?.Invoke();
        return true;
    }

    private void Apply(float t)
    {
        if (apply is not null)
        {
            apply(t);
            return;
        }
        if (channel == TweenChannel.None) return;
        var tf = (Transform)Target!;
        var value = Vector3.Lerp(from, to, t);
        switch (channel)
        {
            case TweenChannel.Position: tf.Position = value; break;
            case TweenChannel.LocalPosition: tf.LocalPosition = value; break;
            case TweenChannel.LocalScale: tf.LocalScale = value; break;
        }
    }

    private void Finish()
    {
        IsComplete = true;
        Apply(1f);
        onUpdate?.Invoke();
        var callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }
}
