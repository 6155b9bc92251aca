/*
 * Builds banners that appear by themselves once loaded, and keeps one of them for use across
 * screens. Create returns before the load ends, so the caller owns a banner that is not yet
 * visible and must destroy it when done.
 */
using System.Globalization;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Services.Ads;

/// <summary>Creating, loading and showing one banner, as every banner of the game does.</summary>
public static class BannerAds
{
    public static BannerView Create(AdPosition position, bool fullWidth)
    {
        // The height follows from the width: 640 / 6.4 gives 100, while the full 960 gives 150 and
        // is clamped to 140.
        var width = fullWidth ? AdSize.FullWidth : AdSize.Banner.Width;
        var banner = LocalAdService.Current.CreateBanner(AdsManager.GetAdUnitId(AdType.Banner), AdSize.AdaptiveFor(width), position);
        banner.OnBannerAdLoaded += () =>
        {
            Log.Write("Banner view loaded an ad with response : " + banner.ResponseInfo);
            banner.Show();
        };
        banner.OnBannerAdLoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        banner.OnAdPaid += (value, currency) => Log.Write(string.Format(CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", value, currency));
        banner.OnAdImpressionRecorded += () => Log.Write("Banner view recorded an impression.");
        banner.OnAdClicked += () => Log.Write("Banner view was clicked.");
        Log.Write("Loading banner ad.");
        var request = new AdRequest();
        request.Keywords.Add(InterstitialAdManager.requestKeyword);
        banner.LoadAd(request);
        return banner;
    }
}

/// <summary>The one banner kept across screens.</summary>
public sealed class GlobalBannerAdManager
{
    private BannerView? _bannerView;

    public void ShowGlobalBanner(AdPosition position, bool fullWidth)
    {
        if (!AdsManager.Initialized) return;
        // Each call builds a new banner, even for the same position. Destroying the old one also
        // cancels its pending load, which would otherwise show a second strip.
        _bannerView?.Destroy();
        _bannerView = BannerAds.Create(position, fullWidth);
    }

    public void HideGlobalBanner()
    {
        if (!AdsManager.Initialized) return;
        _bannerView?.Destroy();
        _bannerView = null;
    }
}
