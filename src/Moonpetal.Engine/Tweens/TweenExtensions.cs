using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tweens;

/// <summary>Tweens that read like sentences: <c>tile.Transform.MoveTo(dest, 0.2f)</c>. Start values are taken when the tween is made.</summary>
public static class TweenExtensions
{
    private static TweenSystem Tweens => TweenSystem.Current;

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform tf, Vector3 world, float duration) =>
        Tweens.Add(tf, duration, TweenChannel.Position, tf.Position, world);

    public static Tween LocalMoveTo(this Transform tf, Vector3 local, float duration) =>
        Tweens.Add(tf, duration, TweenChannel.LocalPosition, tf.LocalPosition, local);

    public static Tween ScaleTo(this Transform tf, Vector3 scale, float duration) =>
        Tweens.Add(tf, duration, TweenChannel.LocalScale, tf.LocalScale, scale);

    public static Tween ScaleTo(this Transform tf, float scale, float duration) => tf.ScaleTo(new Vector3(scale, scale, 1f), duration);

    /// <summary>Turns about z to an angle in degrees (no wrapping: -1800 turns five times).</summary>
    public static Tween RotateZTo(this Transform tf, float degrees, float duration)
    {
        var from = tf.LocalRotationZ;
        return Tweens.Add(tf, duration, t => tf.LocalRotationZ = from + (degrees - from) * t);
    }

    /// <summary>Moves a user-interface element's anchored position.</summary>
    public static Tween AnchorPosTo(this RectTransform rt, Vector2 anchored, float duration)
    {
        var from = rt.AnchoredPosition;
        return Tweens.Add(rt, duration, t => rt.AnchoredPosition = Vector2.Lerp(from, anchored, t));
    }

    public static Tween ColorTo(this Renderer r, Color color, float duration)
    {
        var from = r.Color;
        return Tweens.Add(r, duration, t => r.Color = Color.Lerp(from, color, t));
    }

    public static Tween FadeTo(this Renderer r, float alpha, float duration) => r.ColorTo(r.Color.WithAlpha(alpha), duration);

    public static Tween ColorTo(this Graphic g, Color color, float duration)
    {
        var from = g.Color;
        return Tweens.Add(g, duration, t => g.Color = Color.Lerp(from, color, t));
    }

    public static Tween FadeTo(this Graphic g, float alpha, float duration) => g.ColorTo(g.Color.WithAlpha(alpha), duration);

    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration)
    {
        var from = g.Alpha;
        return Tweens.Add(g, duration, t => g.Alpha = from + (alpha - from) * t);
    }

    public static Tween FillTo(this Image image, float amount, float duration)
    {
        var from = image.FillAmount;
        return Tweens.Add(image, duration, t => image.FillAmount = from + (amount - from) * t);
    }

    /// <summary>Kills the tweens on a target (a transform, renderer, graphic, group).</summary>
    public static int KillTweens(this object target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>Moves to a world position, then runs <paramref name="onComplete"/>; nothing to hold on to, so the tween is reused.</summary>
    public static void MoveTo(this Transform tf, Vector3 world, float duration, Action onComplete) =>
        Tweens.AddSpare(tf, duration, TweenChannel.Position, tf.Position, world, onComplete);

    /// <summary>Runs <paramref name="onComplete"/> after that many seconds, as a tween on the target would end.</summary>
    public static void After(float duration, object? target, Action onComplete) =>
        Tweens.AddSpare(target, duration, TweenChannel.None, default, default, onComplete);

    /// <summary>A float from one value to another, handed to a setter every frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, object? target = null) =>
        Tweens.Add(target, duration, t => setter(from + (to - from) * t));
}
