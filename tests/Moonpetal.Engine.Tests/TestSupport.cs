/*
 * Shared helpers for the engine tests: a behaviour that logs its lifecycle calls, and short ways
 * to set up a host and attach that behaviour. A test usually builds its scene through WithScene,
 * adds recorders to objects, runs frames and then compares the journal.
 */
using System.Collections;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Tests;

/// <summary>A behaviour that writes every lifecycle step it gets into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Left null, the recorder stays silent, which suits tests that only need a behaviour to own
    /// routines.
    /// </summary>
    public List<string>? Journal;
    public Func<Recorder, IEnumerator>? RoutineOnStart;

    private void Note(string step) => Journal?.Add($"{Name}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start()
    {
        Note("Start");
        if (RoutineOnStart is not null) StartCoroutine(RoutineOnStart(this));
    }
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public static class Hosts
{
    /// <summary>A headless host with one registered scene, loaded and started.</summary>
    public static HeadlessHost WithScene(Action<Scene> build, string name = "Test")
    {
        // Callers run a frame before they read what the scene built.
        var host = new HeadlessHost();
        host.Scenes.Register(name, build);
        host.Scenes.LoadScene(name);
        return host;
    }

    public static Recorder AddRecorder(this GameObject go, List<string> journal)
    {
        // The journal is set before the component is added, because on an active object
        // AddComponent calls Awake at once and that entry would be lost.
        var r = new Recorder { Journal = journal };
        return go.AddComponent(r);
    }
}
