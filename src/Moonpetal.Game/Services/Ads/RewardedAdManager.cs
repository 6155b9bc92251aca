/*
 * Loads a rewarded ad as soon as the manager is built, shows it on request, and loads the next one
 * after the ad closes or fails to open. Loading answers through a callback, so _rewardedAd is null
 * from the start of a load until it succeeds. ShowRewardedAd parks the caller's callback in
 * _showingCallback, and the ad's reward, close and failure handlers compete for it through Result.
 */
using System.Globalization;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Services.Ads;

/// <summary>Keeps one rewarded ad loaded; each showing gives exactly one result.</summary>
public sealed class RewardedAdManager
{
    private readonly string _rewardedADUnitID;
    private FullScreenAd? _rewardedAd;
    private Action<RewardedAdStatus>? _showingCallback;

    public RewardedAdManager(string rewardedAdUnitId)
    {
        _rewardedADUnitID = rewardedAdUnitId;
        LoadRewardedAd();
    }

    public bool IsReady => _rewardedAd is { } ad && ad.CanShowAd();

    public void ShowRewardedAd(Action<RewardedAdStatus> callback)
    {
        if (_rewardedAd is not { } ad || !ad.CanShowAd())
        {
            Log.Write("Ad cannot be showed");
            callback(RewardedAdStatus.Fail);
            return;
        }
        Log.Write("showing rewarded ad");
        _showingCallback = callback;
        // Callback and handlers are in place before Show, so an event raised while Show is still
        // running is not lost.
        RegisterEventHandlers(ad);
        ad.Show(reward =>
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "rewarded ad finished {0} {1}", reward.Type, reward.Amount));
            Result(RewardedAdStatus.Success);
        });
    }

    // The first result of a showing is its result; a later one is dropped.
    private void Result(RewardedAdStatus status)
    {
        var callback = _showingCallback;
        // Cleared before the call, so a callback that starts another showing does not have its new
        // callback wiped.
        _showingCallback = null;
        callback?.Invoke(status);
    }

    public void LoadRewardedAd()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Log.Write("Loading the rewarded ad.");
        LocalAdService.Current.Load(AdFormat.Rewarded, _rewardedADUnitID, new AdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                // _rewardedAd stays null here, so IsReady is false and showings answer Fail until
                // a later load succeeds.
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Log.Write("Rewarded ad loaded with response : " + ad.ResponseInfo);
            _rewardedAd = ad;
        });
    }

    private void RegisterEventHandlers(FullScreenAd ad)
    {
        ad.OnAdPaid += (value, currency) => Log.Write(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value, currency));
        ad.OnAdImpressionRecorded += () => Log.Write("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Write("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Write("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Counts only if no reward came first: reward then close gives Success, close alone
            // gives Skip.
            Result(RewardedAdStatus.Skip);
            LoadRewardedAd();
            Log.Write("Rewarded ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Result(RewardedAdStatus.Fail);
            LoadRewardedAd();
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
        };
    }
}
