using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Animation;

/// <summary>
/// A small state machine of named clips. It plays its entry state whenever its object becomes
/// active, so a popup switched off and on again opens again. A clip that ends holds its last
/// values (written at its end, then left to whoever changes them next), or goes on to its
/// <see cref="AnimationClip.Next"/> state.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, (AnimationClip Clip, AnimationClip.ResolvedTrack[]? Resolved, AnimationClip.ResolvedTrack[]? CalmResolved)> states = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private AnimationClip.ResolvedTrack[]? currentTracks;

    // A one-shot clip sampled at its end holds its values; it is not written again until the next Play.
    private bool atRest;

    public string? EntryState { get; set; }

    /// <summary>Game seconds into the current state.</summary>
    public float StateTime { get; private set; }

    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds of the current state over its length (may pass 1 for held clips).</summary>
    public float NormalizedTime => current is null || current.Length <= 0 ? 1f : StateTime / current.Length;

    public bool IsInState(string name) => current?.Name == name;

    /// <summary>Speed multiplier of the animator.</summary>
    public float Speed { get; set; } = 1f;

    public Animator AddState(AnimationClip clip, bool isEntry = false)
    {
        states[clip.Name] = (clip, null, null);
        if (isEntry || EntryState is null) EntryState = clip.Name;
        return this;
    }

    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var state))
        {
            Log.Error("Animator state not found: " + stateName);
            return;
        }
        // Chosen at each start, so a change of the setting shows from the next time a clip plays.
        var clip = state.Clip;
        AnimationClip.ResolvedTrack[] tracks;
        if (clip.Calm is { } calm && GameObject.Host.Presentation.ReducedMotion)
        {
            clip = calm;
            tracks = state.CalmResolved ??= calm.Resolve(Transform);
        }
        else tracks = state.Resolved ??= clip.Resolve(Transform);
        for (var i = 0; i < tracks.Length; i++) tracks[i].Touched = false;
        states[stateName] = state;
        current = clip;
        currentTracks = tracks;
        StateTime = 0;
        atRest = false;
        current.Sample(currentTracks, 0);
    }

    protected internal override void OnEnable()
    {
        if (EntryState is not null) Play(EntryState);
    }

    protected internal override void Update()
    {
        if (current is null || currentTracks is null || atRest) return;
        StateTime += GameObject.Host.Time.DeltaTime * Speed;
        if (StateTime >= current.Length)
        {
            if (current.Loop && current.Length > 0)
            {
                StateTime %= current.Length;
                for (var i = 0; i < currentTracks.Length; i++) currentTracks[i].Touched = false;
            }
            else if (current.Next is { } next)
            {
                current.Sample(currentTracks, current.Length);
                Play(next);
                return;
            }
            else atRest = true;
        }
        current.Sample(currentTracks, StateTime);
    }
}
