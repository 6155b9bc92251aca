/*
 * Supplies the unit ids that ad requests carry, with a debug set beside the normal one that the
 * caller selects by flag, and the enums that name the ad types and the stages of a rewarded
 * showing.
 */
namespace Moonpetal.Game.Services.Ads;

public enum AdType { Banner = 0, Interstitial = 1, Rewarded = 2, OpenApp = 3 }

/// <summary>
/// None means no rewarded ad is in progress and Waiting that one has yet to report; the other three
/// are results, held until AdsManager delivers them.
/// </summary>
public enum RewardedAdStatus { None = 0, Waiting = 1, Success = 2, Skip = 3, Fail = 4 }

/// <summary>The unit ids of each format, and their debug counterparts.</summary>
public sealed class AdsConfig
{
    public string BannerAdId = "moonpetal-banner";
    public string InterstitialAdId = "moonpetal-interstitial";
    public string RewardedAdId = "moonpetal-rewarded";
    public string OpenAppAdId = "moonpetal-open-app";
    public string DebugBannerAdId = "moonpetal-debug-banner";
    public string DebugInterstitialAdId = "moonpetal-debug-interstitial";
    public string DebugRewardedAdId = "moonpetal-debug-rewarded";
    public string DebugOpenAppAdId = "moonpetal-debug-open-app";

    /// <summary>
    /// The fields are read on each call: OpenApp with debug set gives "moonpetal-debug-open-app". A
    /// value outside the enum throws.
    /// </summary>
    public string GetAdId(AdType type, bool debug) => type switch
    {
        AdType.Banner => debug ? DebugBannerAdId : BannerAdId,
        AdType.Interstitial => debug ? DebugInterstitialAdId : InterstitialAdId,
        AdType.Rewarded => debug ? DebugRewardedAdId : RewardedAdId,
        AdType.OpenApp => debug ? DebugOpenAppAdId : OpenAppAdId,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "ad type not implemented"),
    };
}
