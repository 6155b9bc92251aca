/*
 * Cycles one interstitial through Loading, Ready, Showing and Finished, then loads the next. The
 * constructor starts the first load, and ShowAd either opens the ad or answers its caller at once.
 * Ad events only mark the showing as Finished; HandleUpdate must run every frame to call the
 * caller back and begin the next round.
 */
using System.Globalization;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Services.Ads;

/// <summary>Keeps one interstitial loaded and shows it at most once a minute.</summary>
public sealed class InterstitialAdManager
{
    public enum Status { None = 0, Loading = 1, Ready = 2, Showing = 3, Finished = 4 }

    public const float INTERSTITIALS_PERIOD = 60f;
    public const string requestKeyword = "moonpetal";

    private readonly string _adUnitId;
    private FullScreenAd? _interstitialAd;
    /// <summary>
    /// Starts one period in the past so that the first ad need not wait: at time 0, waited is
    /// already 60.
    /// </summary>
    private float _lastInterstitialTime = -INTERSTITIALS_PERIOD;
    private Status _status;
    private Action? _closeCallback;

    public InterstitialAdManager(string adUnitId)
    {
        _adUnitId = adUnitId;
        LoadAd();
    }

    public Status CurrentStatus => _status;

    public void ShowAd(Action? closeCallback)
    {
        _closeCallback = closeCallback;
        var waited = Engine.Time.Time.realtimeSinceStartup - _lastInterstitialTime;
        if (waited < INTERSTITIALS_PERIOD)
        {
            // Rounded up, so it does not report 0 while a wait remains: after 30.5 seconds, 29.5
            // are left and the log says 30.
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Interstitial ad not showed. {0} seconds to next interstitial", (int)Math.Ceiling(INTERSTITIALS_PERIOD - waited)));
            CallClose();
            return;
        }
        if (_status == Status.Ready && _interstitialAd is { } ad && ad.CanShowAd())
        {
            Log.Write("Showing interstitial ad.");
            _status = Status.Showing;
            // Must come before Show, which raises the opened, impression and paid events before it
            // returns.
            RegisterEventHandlers(ad);
            ad.Show();
            return;
        }
        // The caller is answered even though nothing was shown, so code that waits for the close
        // can go on. No load is started here.
        CallClose();
        Log.Error("Interstitial ad is not ready yet.");
    }

    public void LoadAd()
    {
        // Allows one load in flight; a second would deliver another ad over the first.
        if (_status == Status.Loading) return;
        _status = Status.Loading;
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        var request = new AdRequest();
        request.Keywords.Add(requestKeyword);
        LocalAdService.Current.Load(AdFormat.Interstitial, _adUnitId, request, (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                // No retry: a failed load leaves the run without interstitials.
                _status = Status.None;
                Log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Log.Write("Interstitial ad loaded with response : " + ad.ResponseInfo);
            _interstitialAd = ad;
            _status = Status.Ready;
        });
    }

    private void RegisterEventHandlers(FullScreenAd ad)
    {
        ad.OnAdPaid += (value, currency) => Log.Write(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value, currency));
        ad.OnAdImpressionRecorded += () => Log.Write("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Write("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Write("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            _status = Status.Finished;
            Log.Write("Interstitial ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _status = Status.Finished;
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
        };
    }

    /// <summary>Every frame: a finished showing starts the minute's wait, answers the caller and loads the next ad.</summary>
    public void HandleUpdate()
    {
        if (_status != Status.Finished) return;
        // The interval runs from the end of a showing, not its start. Setting it before CallClose
        // means that a callback asking for another interstitial straight away is refused by the
        // interval check.
        _lastInterstitialTime = Engine.Time.Time.realtimeSinceStartup;
        _status = Status.None;
        CallClose();
        LoadAd();
    }

    private void CallClose()
    {
        var callback = _closeCallback;
        // Cleared before the call, so each callback runs once and a new one stored by a nested
        // ShowAd is not wiped afterwards.
        _closeCallback = null;
        callback?.Invoke();
    }
}
