using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Services.Ads;

/// <summary>How the local ad service answers: with ads, with none at all, or with every load failing.</summary>
public enum AdsMode { on = 0, off = 1, fail = 2 }

public enum AppState { Foreground, Background }

public enum AdPosition { Top, Bottom }

public enum AdFormat { Banner, Interstitial, Rewarded, AppOpen }

/// <summary>A banner's size in design units of the viewport.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    public static readonly AdSize Banner = new(640, 100);

    /// <summary>The full width of the viewport, as a width for <see cref="AdaptiveFor"/>.</summary>
    public const float FullWidth = 960;

    /// <summary>A banner as wide as asked and a sixth of that high, within the usual banner heights.</summary>
    public static AdSize AdaptiveFor(float width) => new(width, Math.Clamp(width / 6.4f, 90, 140));
}

/// <summary>What an ad is asked for with; the service shows the game's own cards, so keywords only travel along.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];
}

/// <summary>
/// The game's own ad service: the operations an advertising platform offers (initialise, load,
/// show, destroy, events, banners, consent), answered locally with cards that promote the game's
/// own features. Nothing leaves the machine. Loads take <see cref="LoadSeconds"/> of real time;
/// <see cref="Mode"/> (the stored setting "___adsMode") turns ads off or makes every load fail.
/// </summary>
public sealed class LocalAdService
{
    public const string modeKey = "___adsMode";
    public const float LoadSeconds = 1.5f;
    public const string noFillError = "No fill: this build is set to fail every ad load";

    public static LocalAdService Current => Of(GameHost.Current);

    private static LocalAdService Of(GameHost host) => host.Services.GetOrCreate<LocalAdService>();

    private readonly List<(double due, Action action)> pending = [];
    private AdsRunner? runner;
    private bool initialized;

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = [];

    /// <summary>The app coming to the foreground or going to the background: the window's focus on the desktop.</summary>
    public event Action<AppState>? AppStateChanged;

    public static AdsMode Mode => (AdsMode)Math.Clamp(GameHost.Current.Store.GetInt(modeKey, (int)AdsMode.on), 0, 2);

    /// <summary>Stores the setting; an unknown name is refused.</summary>
    public static bool StoreMode(Engine.Storage.IKeyValueStore store, string name)
    {
        if (!Enum.TryParse<AdsMode>(name, ignoreCase: false, out var mode) || !Enum.IsDefined(mode)) return false;
        store.SetInt(modeKey, (int)mode);
        return true;
    }

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) => TestDeviceIds = testDeviceIds;

    public void Initialize(Action onComplete)
    {
        Runner();
        if (!initialized)
        {
            initialized = true;
            GameHost.Current.FocusChanged += focused => AppStateChanged?.Invoke(focused ? AppState.Foreground : AppState.Background);
        }
        After(0, onComplete);
    }

    /// <summary>Loads a full-screen ad; the answer comes after the load time, on the main thread.</summary>
    public void Load(AdFormat format, string unitId, AdRequest request, Action<FullScreenAd?, string?> done)
    {
        _ = request;
        After(LoadSeconds, () =>
        {
            if (Mode != AdsMode.on) done(null, noFillError);
            else done(new FullScreenAd(this, format, unitId), null);
        });
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);

    /// <summary>Runs an action after some real seconds, from the service's own per-frame step.</summary>
    internal void After(double seconds, Action action) =>
        pending.Add((GameHost.Current.Time.RealtimeAsDouble + seconds, action));

    internal AdsRunner Runner()
    {
        if (runner.IsAlive()) return runner!;
        var go = new GameObject("__LocalAdService");
        GameObject.DontDestroyOnLoad(go);
        runner = go.AddComponent<AdsRunner>();
        return runner;
    }

    // Every frame, and nearly always with nothing pending.
    private void Step(GameHost host)
    {
        if (pending.Count == 0) return;
        var now = host.Time.RealtimeAsDouble;
        // Actions may queue more; those wait for a later frame.
        for (int i = 0, count = pending.Count; i < count && i < pending.Count; i++)
        {
            if (pending[i].due > now) continue;
            var action = pending[i].action;
            pending.RemoveAt(i--);
            count--;
            action();
        }
    }

    /// <summary>The service's object: it steps the service and holds the layer its cards are drawn on.</summary>
    internal sealed class AdsRunner : Behaviour
    {
        private Transform? layer;

        public Transform CardLayer => layer ??= UiKit.Layer("adsLayer", Transform, AdTemplates.cardOrder).Transform;

        protected override void Update()
        {
            var host = GameObject.Host;
            Of(host).Step(host);
        }
    }
}
