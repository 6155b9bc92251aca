using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Tweens;

/// <summary>
/// Runs a host's tweens after behaviours and routines. A tween made during a frame starts
/// counting from the next frame, so its length is measured from the moment it was made.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly GameTime time;
    private readonly List<Tween> tweens = new(64);

    public TweenSystem(GameTime time) => this.time = time;

    /// <summary>The tween system of the current host.</summary>
    public static TweenSystem Current => GameHost.Current.Tweens;

    internal int FrameCount => time.FrameCount;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            return n;
        }
    }

    public Tween Add(object? target, float duration, Action<float> apply) => Add(new Tween(this, target, duration, apply, TweenChannel.None, default, default));

    internal Tween Add(object? target, float duration, TweenChannel channel, Vector3 from, Vector3 to) =>
        Add(new Tween(this, target, duration, null, channel, from, to));

    // Tweens whose maker keeps no hold on them: a move with its completion, a wait. They are the
    // board's many small ones, and go back to the spares once they have ended.
    private readonly Stack<Tween> spares = new();

    internal void AddSpare(object? target, float duration, TweenChannel channel, Vector3 from, Vector3 to, Action onComplete)
    {
        Tween tween;
        if (spares.TryPop(out var spare))
        {
            spare.Start(target, duration, null, channel, from, to);
            tween = spare;
        }
        else tween = new Tween(this, target, duration, null, channel, from, to) { IsSpare = true };
        Add(tween).OnComplete(onComplete);
    }

    private Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }

    // Drops the tweens that have ended, in order, and keeps the spare ones for reuse.
    private void RemoveEnded()
    {
        // In most frames no tween ended: those leave the list untouched.
        var kept = 0;
        while (kept < tweens.Count && tweens[kept].IsActive) kept++;
        for (var i = kept; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive) tweens[kept++] = t;
            else if (t.IsSpare)
            {
                t.Forget();
                spares.Push(t);
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>Kills every tween on a target (a transform, a renderer, a graphic).</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        // Completing a tween may start another on the same target; only the ones present now go.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void LateUpdate()
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.CreatedFrame == time.FrameCount) continue;
            if (IsTargetGone(t.Target)) { t.Kill(); continue; }
            t.Advance(t.IgnoresTimeScale ? time.UnscaledDeltaAsDouble : time.DeltaAsDouble);
        }
        RemoveEnded();
    }

    /// <summary>Ends the tweens whose target is gone now rather than in the next step.</summary>
    internal void KillOrphans()
    {
        foreach (var t in tweens)
            if (t.IsActive && IsTargetGone(t.Target)) t.Kill();
        RemoveEnded();
    }

    public double NextDeadline()
    {
        var next = double.PositiveInfinity;
        var now = time.UnscaledTimeAsDouble;
        foreach (var t in tweens)
        {
            if (!t.IsActive) continue;
            if (t.IgnoresTimeScale) next = Math.Min(next, now + t.Remaining);
            else if (time.TimeScale > 0) next = Math.Min(next, now + t.Remaining / time.TimeScale);
        }
        return next;
    }

    private static bool IsTargetGone(object? target) => target switch
    {
        Transform tf => tf.GameObject.IsDestroyed,
        Component c => c.GameObject is null || c.GameObject.IsDestroyed,
        GameObject go => go.IsDestroyed,
        _ => false,
    };
}
