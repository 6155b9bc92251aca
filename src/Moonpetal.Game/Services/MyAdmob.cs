using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Services;

/// <summary>
/// The game's ads façade. This build has no ads service behind it, so no rewarded video is ever
/// ready, interstitials and banners show nothing: every request answers at once, and callers
/// take their no-video path. The one place an ads service plugs in.
/// </summary>
public sealed class MyAdmob
{
    public static MyAdmob me => GameHost.Current.Services.GetOrCreate<MyAdmob>();

    public bool HasVideoAds() => false;

    public void ShowInterstitialAds() { }

    public void HideBannerAds() { }

    /// <summary>Shows a rewarded video; false at once when none is ready. <paramref name="onAdRewarded"/>
    /// runs only when a video pays out.</summary>
    public bool ShowVideoAds(Action? onAdRewarded)
    {
        Log.Write("ShowVideoAds => no rewarded ad ready");
        return false;
    }
}
