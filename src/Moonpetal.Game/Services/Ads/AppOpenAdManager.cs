/*
 * Holds at most one app-open ad and replaces it when it is missing or too old. HandleUpdate must
 * run every frame: it starts the loads and also runs the close callback, which the ad's events
 * merely flag. ShowAd either answers its caller at once, when there is nothing to show, or stores
 * the callback until the card closes or fails.
 */
using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Services.Ads;

/// <summary>Keeps an app-open ad loaded, fresh for four hours, and shows it when the player comes back.</summary>
public sealed class AppOpenAdManager
{
    public static readonly TimeSpan freshness = TimeSpan.FromHours(4);

    private readonly string _appOpenAdUnitId;
    private FullScreenAd? _appOpenAd;
    public bool isShowingAd;
    public DateTime loadTime;
    private Action? _closeCallback;
    private bool _shouldFireCallback;
    private bool _isLoading;

    public AppOpenAdManager(string appOpenAdUnitId) => _appOpenAdUnitId = appOpenAdUnitId;

    /// <summary>
    /// The age must be strictly below the limit: an ad loaded at 10:00 is available at 13:59 and no
    /// longer at 14:00.
    /// </summary>
    public bool IsAdAvailable => _appOpenAd is not null && GameHost.Current.Clock.Now - loadTime < freshness;

    /// <summary>Every frame: a pending close callback runs once; otherwise a missing or stale ad is replaced.</summary>
    public void HandleUpdate()
    {
        if (_shouldFireCallback)
        {
            _shouldFireCallback = false;
            var callback = _closeCallback;
            _closeCallback = null;
            callback?.Invoke();
            // Returning here puts off the replacement load until the next frame, after the
            // callback has finished.
            return;
        }
        if (!IsAdAvailable && !_isLoading) LoadAppOpenAd();
    }

    private void LoadAppOpenAd()
    {
        // Stays set until the answer comes, so HandleUpdate does not queue a new load on each
        // frame of the wait.
        _isLoading = true;
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        LocalAdService.Current.Load(AdFormat.AppOpen, _appOpenAdUnitId, new AdRequest(), (ad, error) =>
        {
            _isLoading = false;
            if (error is not null || ad is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error));
                // With no ad held and _isLoading cleared, the next HandleUpdate tries again, so
                // failed loads repeat for as long as they fail.
                return;
            }
            Log.Write("App open ad loaded");
            _appOpenAd = ad;
            loadTime = GameHost.Current.Clock.Now;
        });
    }

    public void ShowAd(Action? closeCallback)
    {
        if (!IsAdAvailable || isShowingAd)
        {
            closeCallback?.Invoke();
            return;
        }
        _closeCallback = closeCallback;
        var ad = _appOpenAd!;
        // Handlers are attached before Show because the ad raises its opened event inside that
        // call.
        ad.OnAdFullScreenContentOpened += () =>
        {
            isShowingAd = true;
            Log.Write("Displayed app open ad");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // The ad is spent once shown; dropping it makes IsAdAvailable false, which leads
            // HandleUpdate to load another.
            _appOpenAd = null;
            isShowingAd = false;
            _shouldFireCallback = true;
            Log.Write("Closed app open ad");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _appOpenAd = null;
            _shouldFireCallback = true;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error));
        };
        ad.OnAdImpressionRecorded += () => Log.Write("Recorded ad impression");
        ad.OnAdPaid += (value, currency) => Log.Write(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", currency, value));
        ad.Show();
    }
}
