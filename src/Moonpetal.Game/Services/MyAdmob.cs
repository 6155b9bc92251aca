using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Services;

/// <summary>
/// The game's ads façade. This build has no ads service behind it, so no rewarded video is ever
/// ready: every request answers "no video" at once, and callers take their no-video path.
/// </summary>
public sealed class MyAdmob
{
    public static MyAdmob me => GameHost.Current.Services.GetOrCreate<MyAdmob>();

    /// <summary>Shows a rewarded video; false at once when none is ready. <paramref name="onAdRewarded"/>
    /// runs only when a video pays out.</summary>
    public bool ShowVideoAds(Action? onAdRewarded)
    {
        Log.Write("ShowVideoAds => no rewarded ad ready");
        return false;
    }
}
