using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Game.Services.Analytics;

namespace Moonpetal.Game.Services;

/// <summary>The game's ads façade: what screens ask of ads, answered by the ads library.</summary>
public sealed class MyAdmob : Behaviour
{
    public bool isUseAds = true;
    public bool isUseTestDevice;
    public string admobBannerAdsIdAndroid = "", admobInterAdsIdAndroid = "", admobVideoAdsIdAndroid = "";

    /// <summary>The façade of the SDK manager, which is made when first asked for.</summary>
    public static MyAdmob me => MySdkManager.me.myAdmob!;

    // The stored setting can switch every ad off for the run.
    private bool UsesAds => isUseAds && LocalAdService.Mode != AdsMode.off;

    /// <summary>A rewarded ad is loaded and can be shown.</summary>
    public bool hasVideoAds => UsesAds && AdsManager.Instance.IsRewardedAdReady;

    /// <summary>True while an ad covers the screen: the board takes no touches then.</summary>
    public bool IsShowingFullScreen => AdsManager.Initialized && AdsManager.Instance.IsFullscreenContentShowing.Value;

    public void ShowInterstitialAds()
    {
        if (!UsesAds) return;
        try
        {
            AdsManager.Instance.ShowInterstitial();
        }
        catch (Exception e)
        {
            MyLog.me.LogException("ShowAdmob error", e);
        }
    }

    public void HideBannerAds()
    {
        if (AdsManager.Initialized) AdsManager.Instance.HideGlobalBanner();
    }

    /// <summary>
    /// Shows a rewarded video; false at once when none is ready. <paramref name="onAdRewarded"/>
    /// runs only when the video was watched to its end, <paramref name="onAdNotRewarded"/> when it
    /// was closed early or failed; each watched video counts for the player's achievement.
    /// </summary>
    public bool ShowVideoAds(Action? onAdRewarded, Action? onAdNotRewarded = null)
    {
        if (!hasVideoAds)
        {
            Log.Write("ShowVideoAds => no rewarded ad ready");
            return false;
        }
        AdsManager.Instance.ShowRewardedAd(status =>
        {
            if (status != RewardedAdStatus.Success)
            {
                onAdNotRewarded?.Invoke();
                return;
            }
            UserData.me.UserWatchRewardedVideo();
            onAdRewarded?.Invoke();
        });
        return true;
    }
}
