using Moonpetal.Engine.Input;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Randomness;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Hosting;

/// <summary>What a host is made of. Everything has a sensible default for tests.</summary>
public sealed class HostOptions
{
    public IKeyValueStore? Store { get; init; }

    /// <summary>The player's local files (logs); none by default, so a headless run writes nowhere.</summary>
    public IPlayerFiles? Files { get; init; }
    public IWallClock? Clock { get; init; }
    public IContentSource? Content { get; init; }
    public int Seed { get; init; } = 1;
    public int ViewportWidth { get; init; } = 960;
    public int ViewportHeight { get; init; } = 1600;
    public bool IsDevelopment { get; init; }

    /// <summary>
    /// True for hosts that never draw (tools): particles are not simulated, and effects that only
    /// animate and decorations that are only seen are not built. Safe because looks draw from
    /// their own random source and no rule waits on or reads them.
    /// </summary>
    public bool DrawsNothing { get; init; }

    /// <summary>A level to open directly after start-up (the desktop's --level), or null.</summary>
    public int? StartLevel { get; init; }
}

/// <summary>
/// One running game: its frame loop, clocks, random source, store, resources and the home of
/// every static accessor of the game. The host that runs on a thread is that thread's current host.
/// </summary>
public class GameHost
{
    [ThreadStatic] private static GameHost? current;

    private readonly List<IEngineSystem> systems = [];
    // The host's own systems (tweens, particles, events) are called by name in the frame loop,
    // which runs hundreds of thousands of times a second in tools: no asking each one through the
    // interface for work it does not have. These are the systems added after them.
    private readonly List<IEngineSystem> addedSystems = [];
    private readonly List<IDeadlineSource> deadlineSources = [];
    private Rendering.Camera? mainCamera;
    // Counted per host, not per process: hosts on other threads never contend for one counter.
    private int lastInstanceId;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Store = options.Store ?? new MemoryKeyValueStore();
        Files = options.Files ?? NoPlayerFiles.Instance;
        Clock = options.Clock ?? new SteppedWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Content = options.Content ?? new MemoryContentSource();
        Random = new RandomSource(options.Seed);
        EffectsRandom = new RandomSource(unchecked(options.Seed * 31 + 7));
        ViewportWidth = options.ViewportWidth;
        ViewportHeight = options.ViewportHeight;
        IsDevelopment = options.IsDevelopment;
        StartLevel = options.StartLevel;
        Routines = new RoutineScheduler(Time);
        Lifecycle = new Lifecycle(Routines, Time);
        Scenes = new SceneService(Lifecycle);
        Resources = new ResourceRegistry(Lifecycle, Content);
        Tweens = new Tweens.TweenSystem(Time);
        systems.Add(Tweens);
        Audio = new Audio.AudioService(Content, new Audio.SilentAudioBackend(Time));
        Particles = new Animation.ParticleSystemRunner(Time) { Enabled = !options.DrawsNothing };
        DrawsNothing = options.DrawsNothing;
        systems.Add(Particles);
        Layout = new Ui.CanvasLayout(this);
        Events = new Ui.EventSystem(this);
        systems.Add(Events);
        MakeCurrent();
    }

    /// <summary>The host of this thread; there is always one while game code runs.</summary>
    // Game code reads it thousands of times a move: the throw lives apart so the read is inlined.
    public static GameHost Current => current ?? NoHost();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static GameHost NoHost() => throw new InvalidOperationException("No game host is running on this thread.");

    public static GameHost? CurrentOrNull => current;

    internal int NewInstanceId() => ++lastInstanceId;

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public ServiceRegistry Services { get; } = new();
    public Logger Logger { get; } = new();
    public RandomSource Random { get; private set; }

    /// <summary>
    /// Randomness for looks only (particles): kept apart from <see cref="Random"/> so that how an
    /// effect looks can never change the tiles a game deals.
    /// </summary>
    public RandomSource EffectsRandom { get; private set; }
    public IKeyValueStore Store { get; }

    /// <summary>Nothing of this host is ever drawn: see <see cref="HostOptions.DrawsNothing"/>.</summary>
    public bool DrawsNothing { get; }
    public IPlayerFiles Files { get; }
    public IWallClock Clock { get; }
    public IContentSource Content { get; }
    public GameTime Time { get; } = new();
    public InputService Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public Lifecycle Lifecycle { get; }
    public SceneService Scenes { get; }
    public ResourceRegistry Resources { get; }
    public Tweens.TweenSystem Tweens { get; }
    public Animation.ParticleSystemRunner Particles { get; }
    public Audio.AudioService Audio { get; }
    public Ui.CanvasLayout Layout { get; }
    public Ui.EventSystem Events { get; }
    public Presentation Presentation { get; } = new();

    public virtual RuntimePlatform Platform => RuntimePlatform.Headless;
    public bool IsDevelopment { get; }

    /// <summary>The level asked for on the command line, for start-up to open; null for the usual start.</summary>
    public int? StartLevel { get; }

    public int ViewportWidth { get; private set; }
    public int ViewportHeight { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised when game code asks to quit.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Raised for <see cref="Application.OpenURL"/>; a host without a browser ignores it.</summary>
    public event Action<string>? UrlRequested;

    public void SetViewport(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ViewportWidth && height == ViewportHeight) return;
        ViewportWidth = width;
        ViewportHeight = height;
        Recorder?.Input(new Replays.ViewportChanged(width, height));
    }

    /// <summary>The recording of this run, while one is written.</summary>
    public Replays.ReplayRecorder? Recorder { get; private set; }

    /// <summary>
    /// Starts writing this run to <paramref name="stream"/> (which the recording then owns): call it
    /// before the first scene is loaded, as the header holds the store and clock the run starts from.
    /// </summary>
    /// <param name="byteLimit">The recording stops there, so an unattended run cannot fill the disk.</param>
    public Replays.ReplayRecorder StartRecording(Stream stream, long byteLimit = long.MaxValue)
    {
        if (Recorder is not null) throw new InvalidOperationException("This run is already being recorded.");
        Recorder = new Replays.ReplayRecorder(this, stream, byteLimit);
        Input.Recorder = Recorder;
        return Recorder;
    }

    internal void RequestQuit()
    {
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    internal void OpenUrl(string url) => UrlRequested?.Invoke(url);

    /// <summary>Whether the game's window has the player's attention; a host without a window stays focused.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus: the app coming to the foreground or going to the background.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host tells the game about its window's focus; only a change is raised.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        Recorder?.Input(new Replays.FocusChanged(focused));
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Restarts the random source, as a fixed-seed run does.</summary>
    public void Reseed(int seed)
    {
        Random = new RandomSource(seed);
        EffectsRandom = new RandomSource(unchecked(seed * 31 + 7));
    }

    /// <summary>
    /// Sets the clocks to a reading taken earlier (of this host or of another one at the same
    /// point of the same start-up), so that a game begun from here runs through the very same
    /// frame times as it would there. Only a host at rest can: nothing may wait for a moment of
    /// time (a routine's timed wait, a tween, a delayed destroy of a live object, a deadline
    /// source), since such a moment could not be carried over to the new clock exactly; waits
    /// for frames move along. Leftovers of objects already gone are dropped first. False, with
    /// the clocks untouched, when the host is not at rest.
    /// </summary>
    public bool TrySetClock(ClockReading reading)
    {
        Lifecycle.ForgetDeadDelayedDestroys();
        Tweens.KillOrphans();
        if (Routines.HasTimedWaits() || deadlineSources.Count > 0 || !double.IsPositiveInfinity(Lifecycle.NextDeadline())) return false;
        for (var i = 0; i < systems.Count; i++)
            if (!double.IsPositiveInfinity(systems[i].NextDeadline())) return false;
        Routines.ShiftFrames(reading.FrameCount - Time.FrameCount);
        Time.SetReading(reading);
        return true;
    }

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        addedSystems.Add(system);
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The active scene's first enabled camera (searched depth first), else the persistent scene's.</summary>
    public Rendering.Camera? FindMainCamera()
    {
        if (mainCamera is { Enabled: true } cached && cached.GameObject.ActiveInHierarchy && !cached.GameObject.IsDestroyed
            && cached.GameObject.Scene == Scenes.ActiveScene)
            return cached;
        return mainCamera = Search(Scenes.ActiveScene) ?? Search(Scenes.PersistentScene);

        static Rendering.Camera? Search(Scene scene)
        {
            // Indexed: a scene without a camera is searched every frame, so no enumerator boxing.
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var cam = roots[i].GetComponentInChildren<Rendering.Camera>();
                if (cam is { Enabled: true }) return cam;
            }
            return null;
        }
    }

    public void AddDeadlineSource(IDeadlineSource source) => deadlineSources.Add(source);
    public void RemoveDeadlineSource(IDeadlineSource source)
    {
        // Only the earliest deadline is asked for, so the order of sources does not matter.
        var i = deadlineSources.IndexOf(source);
        if (i < 0) return;
        deadlineSources[i] = deadlineSources[^1];
        deadlineSources.RemoveAt(deadlineSources.Count - 1);
    }

    /// <summary>
    /// Runs one frame: input edges, a requested scene load, Start, Update, routines, the late
    /// systems (tweens), LateUpdate, end-of-frame routines, async loads, deferred destroys and the canvas layout.
    /// </summary>
    public void RunFrame(double unscaledSeconds, double realSeconds)
    {
        MakeCurrent();
        Recorder?.Frame(unscaledSeconds, realSeconds);
        Time.Advance(unscaledSeconds, realSeconds);
        Input.BeginFrame();
        Scenes.ProcessPendingLoad();
        Lifecycle.RunStarts();
        Events.EarlyUpdate();
        for (var i = 0; i < addedSystems.Count; i++) addedSystems[i].EarlyUpdate();
        Lifecycle.RunUpdates();
        Routines.RunFrameStep();
        Tweens.LateUpdate();
        Particles.LateUpdate();
        for (var i = 0; i < addedSystems.Count; i++) addedSystems[i].LateUpdate();
        Lifecycle.RunLateUpdates();
        Routines.RunEndOfFrameStep();
        Resources.AdvanceAsync();
        Scenes.AdvanceAsync();
        Lifecycle.ProcessDestroys();
        Layout.Run();
    }

    /// <summary>
    /// The unscaled time from now to the next moment something is due (a routine wake-up, a
    /// tween's end, a mover's arrival, a delayed destroy), or +infinity when nothing is timed.
    /// Work that only waits for frames does not count: it runs in whatever frame comes next.
    /// </summary>
    public double SecondsToNextDeadline()
    {
        // Anything due now makes the answer 0 whatever the rest say, so the asking stops there.
        // The sources go first: a board between two steps of its cascade is due in about a
        // quarter of the frames, and is asked before the tiles falling on it.
        var now = Time.UnscaledTimeAsDouble;
        var next = double.PositiveInfinity;
        var scale = Time.TimeScale;
        if (scale > 0)
            for (var i = 0; i < deadlineSources.Count; i++)
            {
                next = Math.Min(next, now + deadlineSources[i].SecondsToNextDeadline / scale);
                if (next <= now) return 0;
            }
        next = Math.Min(next, Routines.NextDeadline(out _));
        next = Math.Min(next, Lifecycle.NextDeadline());
        // Of the host's own systems only the tweens have deadlines.
        next = Math.Min(next, Tweens.NextDeadline());
        for (var i = 0; i < addedSystems.Count; i++) next = Math.Min(next, addedSystems[i].NextDeadline());
        return Math.Max(0, next - now);
    }
}
