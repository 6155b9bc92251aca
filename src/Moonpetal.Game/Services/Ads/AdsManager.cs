/*
 * Creates one persistent manager object on first use, connects it to the local ad service and
 * routes the game's requests to a manager for each ad format. Initialize starts the service, whose
 * completion arrives later from its own per-frame step; only then do the format managers exist and
 * Initialized turn true. Update then starts app-open showings, delivers rewarded results and
 * drives the interstitial and app-open managers, whose close callbacks and reloads depend on it.
 * The instance, the initialized flag and the focus counter are kept in the host's services, while
 * IsFullscreenContentShowing is shared by the full-screen formats.
 */
using System.Collections;
using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Services.Ads;

/// <summary>
/// The ads library: one manager per format, one ad of each full-screen format kept loaded, the
/// interval between interstitials, and every result handed to the game from the per-frame step,
/// so game code always hears of an ad on the main thread.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string templatePath = "AdsManager";
    public const string instanceName = "__AdsManager";
    public const float RewardedVideoCallbackDelay = 0.5f;

    /// <summary>Test devices given to the service's request configuration.</summary>
    public static readonly IReadOnlyList<string> TestIds = ["moonpetal-test-device-1", "moonpetal-test-device-2", "moonpetal-test-device-3"];

    /// <summary>
    /// Read once, in StartService, so setting it on a running manager changes nothing.
    /// </summary>
    public bool _forceDebug;
    public float _openAppAdsDelay = 0.2f;
    public AdsConfig _androidConfig = new();

    private AppOpenAdManager? _appOpenAdManager;
    private InterstitialAdManager? _interstitialAdManager;
    private RewardedAdManager? _rewardedAdManager;
    private GlobalBannerAdManager? _globalBannerAdManager;
    private Action<RewardedAdStatus>? _rewardedAdCallback;
    private RewardedAdStatus _rewardedAdStatus;
    private float _rewardTimer;
    private bool _debugMode;
    private bool _triggerOpenAppAd;

    private sealed class Statics
    {
        public AdsManager? instance;
        public bool initialized;
        public int focusReturnCounter;
    }

    private static Statics State => GameHost.Current.Services.GetOrCreate<Statics>();

    public static bool Initialized => State.initialized;

    /// <summary>
    /// Counts returns to the foreground. OnDestroy leaves it alone, so the count carries over to a
    /// replacement manager.
    /// </summary>
    public static int _focusReturnCounter => State.focusReturnCounter;

    public ReactiveProperty<bool> IsFullscreenContentShowing { get; } = new(false);

    public event Action? OnRewardedAdShowed, OnOpenAppAdsShowed;

    /// <summary>
    /// Creates the manager when none is alive, so the result is usable at once, but Initialized may
    /// still be false for a while.
    /// </summary>
    public static AdsManager Instance
    {
        get
        {
            Initialize();
            return State.instance!;
        }
    }

    public static void Initialize()
    {
        if (State.instance.IsAlive()) return;
        Log.Write("AdsManager initialize");
        var go = ResourceManager.me.InstancePrefabImmedialyWithoutCache(templatePath) ?? new GameObject(instanceName);
        go.Name = instanceName;
        GameObject.DontDestroyOnLoad(go);
        var manager = go.GetComponent<AdsManager>() ?? go.AddComponent<AdsManager>();
        // Must be set before the service completes, because GetAdUnitId goes through Instance and
        // would otherwise build a second manager.
        State.instance = manager;
        manager.StartService();
    }

    public static string GetAdUnitId(AdType type) => Instance._androidConfig.GetAdId(type, Instance._debugMode);

    private void StartService()
    {
        var service = LocalAdService.Current;
        service.AppStateChanged += HandleAppStateChanged;
        if (_forceDebug) _debugMode = true;
        service.SetRequestConfiguration(TestIds);
        service.Initialize(HandleAdsInitialize);
    }

    /// <summary>
    /// Runs from the service's step, after Initialize has returned. The interstitial manager begins
    /// loading in its constructor, the app-open one at its first HandleUpdate. The flag is set
    /// last, so code that waits for Initialized finds the managers in place.
    /// </summary>
    private void HandleAdsInitialize()
    {
        _appOpenAdManager = new AppOpenAdManager(GetAdUnitId(AdType.OpenApp));
        _interstitialAdManager = new InterstitialAdManager(GetAdUnitId(AdType.Interstitial));
        _rewardedAdManager = new RewardedAdManager(GetAdUnitId(AdType.Rewarded));
        _globalBannerAdManager = new GlobalBannerAdManager();
        State.initialized = true;
    }

    public bool IsRewardedAdReady => _rewardedAdManager?.IsReady == true;

    /// <summary>
    /// Says only that an ad is loaded. The interval is checked in ShowInterstitial's path, so a
    /// ready ad can still be held back.
    /// </summary>
    public bool IsInterstitialReady => _interstitialAdManager?.CurrentStatus == InterstitialAdManager.Status.Ready;

    public void ShowInterstitial()
    {
        if (!Initialized || _interstitialAdManager is null) return;
        // Raised before the call, because ShowAd may run the callback at once when it shows
        // nothing; raised afterwards, the flag would stay true.
        IsFullscreenContentShowing.Value = true;
        _interstitialAdManager.ShowAd(() => IsFullscreenContentShowing.Value = false);
    }

    public void ShowRewardedAd(Action<RewardedAdStatus>? callback)
    {
        OnRewardedAdShowed?.Invoke();
        // A request made while another is waiting or undelivered gets Fail immediately and leaves
        // the first caller's callback in place.
        if (!Initialized || _rewardedAdManager is null || _rewardedAdStatus != RewardedAdStatus.None)
        {
            callback?.Invoke(RewardedAdStatus.Fail);
            return;
        }
        _rewardedAdCallback = callback;
        // Set before the manager is called, so that a result arriving during the call is not
        // overwritten by Waiting.
        _rewardedAdStatus = RewardedAdStatus.Waiting;
        IsFullscreenContentShowing.Value = true;
        _rewardedAdManager.ShowRewardedAd(result =>
        {
            // The result is only recorded here; DeliverRewardedResult passes it on after the
            // delay.
            _rewardTimer = RewardedVideoCallbackDelay;
            _rewardedAdStatus = result;
        });
    }

    /// <summary>
    /// A call before initialization completes is dropped, not remembered for later.
    /// </summary>
    public void ShowGlobalBanner(AdPosition position, bool fullWidth) => _globalBannerAdManager?.ShowGlobalBanner(position, fullWidth);

    public void HideGlobalBanner() => _globalBannerAdManager?.HideGlobalBanner();

    public void HandleAppStateChanged(AppState state)
    {
        Log.Write(string.Format(CultureInfo.InvariantCulture, "AppStateChanged{0}", state));
        if (state != AppState.Foreground) return;
        // Only a flag is set here, so several returns to the foreground before the next Update
        // start a single showing, though each one is counted.
        _triggerOpenAppAd = true;
        State.focusReturnCounter++;
    }

    protected override void Update()
    {
        if (_triggerOpenAppAd)
        {
            _triggerOpenAppAd = false;
            StartCoroutine(ShowOpenAppAds());
        }
        DeliverRewardedResult();
        _interstitialAdManager?.HandleUpdate();
        _appOpenAdManager?.HandleUpdate();
    }

    private IEnumerator ShowOpenAppAds()
    {
        yield return new WaitForSecondsRealtime(_openAppAdsDelay);
        if (_appOpenAdManager is null) yield break;
        IsFullscreenContentShowing.Value = true;
        _appOpenAdManager.ShowAd(() => IsFullscreenContentShowing.Value = false);
        OnOpenAppAdsShowed?.Invoke();
    }

    /// <summary>
    /// Counts in unscaled time, so a zero time scale does not hold the result back. With frames of
    /// 0.25 seconds the timer goes from 0.5 to 0.25 to 0, and the second frame delivers.
    /// </summary>
    private void DeliverRewardedResult()
    {
        if (_rewardedAdStatus is not (RewardedAdStatus.Success or RewardedAdStatus.Skip or RewardedAdStatus.Fail)) return;
        _rewardTimer -= Engine.Time.Time.unscaledDeltaTime;
        if (_rewardTimer > 0) return;
        var callback = _rewardedAdCallback;
        var status = _rewardedAdStatus;
        // State is cleared before the callback runs, so the callback can request another rewarded
        // ad. The catch keeps its exception from stopping the rest of Update.
        _rewardedAdStatus = RewardedAdStatus.None;
        _rewardedAdCallback = null;
        IsFullscreenContentShowing.Value = false;
        try
        {
            callback?.Invoke(status);
        }
        catch (Exception e)
        {
            Log.Error("Rewarded ad callback error: " + e);
        }
    }

    protected override void OnDestroy()
    {
        // Only the registered instance may clear the shared state; another copy being destroyed
        // must not unregister the live one.
        if (State.instance == this)
        {
            State.instance = null;
            State.initialized = false;
        }
        LocalAdService.Current.AppStateChanged -= HandleAppStateChanged;
    }
}
