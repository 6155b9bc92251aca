using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Animation;

public enum AnimatedProperty { LocalPosition, LocalScale, RotationZ, Alpha }

/// <summary>One animated value of a clip: a property of an object found by path, eased between two values.</summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, Vector3 From, Vector3 To, float Start, float Duration, Ease Ease)
{
    public float End => Start + Duration;
}

/// <summary>
/// A named animation made of tracks, built in code: <c>new AnimationClip("Open", 0.3f).Scale("", 0.8f, 1f, 0, 0.3f, Ease.OutBack)</c>.
/// Paths are relative to the animator's object ("" is the object itself).
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    private readonly List<AnimationTrack> tracks = [];

    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>A state to go to when this clip ends (not for looping clips).</summary>
    public string? Next { get; init; }

    /// <summary>What plays instead when motion is reduced; see <see cref="WithCalm"/>.</summary>
    public AnimationClip? Calm { get; private set; }

    /// <summary>
    /// Gives the clip a gentler variant for players who reduce motion. It keeps the name, length,
    /// looping and next state, so whatever waits on the clip waits just as long.
    /// </summary>
    public AnimationClip WithCalm(AnimationClip calm)
    {
        if (calm.Name != Name || calm.Length != Length || calm.Loop != Loop || calm.Next != Next || calm.Calm is not null)
            throw new ArgumentException($"The calm variant of \"{Name}\" must keep its name, length, looping and next state.", nameof(calm));
        Calm = calm;
        return this;
    }

    public AnimationClip Add(AnimationTrack track) { tracks.Add(track); return this; }

    public AnimationClip Scale(string path, float from, float to, float start, float duration, Ease ease = Easing.Default) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalScale, new Vector3(from, from, 1), new Vector3(to, to, 1), start, duration, ease));

    public AnimationClip Move(string path, Vector3 from, Vector3 to, float start, float duration, Ease ease = Easing.Default) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalPosition, from, to, start, duration, ease));

    public AnimationClip Rotate(string path, float from, float to, float start, float duration, Ease ease = Easing.Default) =>
        Add(new AnimationTrack(path, AnimatedProperty.RotationZ, new Vector3(from, 0, 0), new Vector3(to, 0, 0), start, duration, ease));

    public AnimationClip Fade(string path, float from, float to, float start, float duration, Ease ease = Easing.Default) =>
        Add(new AnimationTrack(path, AnimatedProperty.Alpha, new Vector3(from, 0, 0), new Vector3(to, 0, 0), start, duration, ease));

    /// <summary>Applies the clip at a time to the objects under a root.</summary>
    internal void Sample(ResolvedTrack[] resolved, float time)
    {
        for (var i = 0; i < resolved.Length; i++)
        {
            ref var r = ref resolved[i];
            if (r.Target is null) continue;
            var track = tracks[i];
            if (time < track.Start && !r.Touched) continue;
            var t = track.Duration <= 0 ? 1f : Math.Clamp((time - track.Start) / track.Duration, 0f, 1f);
            r.Touched = true;
            var v = Vector3.Lerp(track.From, track.To, Easing.Evaluate(track.Ease, t));
            Apply(r.Target, track.Property, v);
        }
    }

    private static void Apply(GameObject target, AnimatedProperty property, Vector3 v)
    {
        var tf = target.Transform;
        switch (property)
        {
            case AnimatedProperty.LocalPosition: tf.LocalPosition = v; break;
            case AnimatedProperty.LocalScale: tf.LocalScale = v; break;
            case AnimatedProperty.RotationZ: tf.LocalRotationZ = v.X; break;
            case AnimatedProperty.Alpha:
                if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = v.X;
                else if (target.GetComponent<Graphic>() is { } g) g.Color = g.Color.WithAlpha(v.X);
                else if (target.GetComponent<Renderer>() is { } r) r.Color = r.Color.WithAlpha(v.X);
                break;
        }
    }

    internal ResolvedTrack[] Resolve(Transform root)
    {
        var resolved = new ResolvedTrack[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
            resolved[i] = new ResolvedTrack { Target = (tracks[i].Path.Length == 0 ? root : root.Find(tracks[i].Path))?.GameObject };
        return resolved;
    }

    internal struct ResolvedTrack
    {
        public GameObject? Target;
        public bool Touched;
    }
}
