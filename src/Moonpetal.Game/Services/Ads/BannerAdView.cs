using System.Collections;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Services.Ads;

/// <summary>A banner for as long as its screen is up.</summary>
public sealed class BannerAdView : Behaviour
{
    public AdPosition _adPosition = AdPosition.Bottom;
    public bool _fullWidth;

    private BannerView? _bannerView;

    /// <summary>The banner of this screen, once the ads library has made it.</summary>
    public BannerView? Banner => _bannerView;

    protected override void OnEnable() => StartCoroutine(ShowWhenReady());

    private IEnumerator ShowWhenReady()
    {
        while (!AdsManager.Initialized)
        {
            AdsManager.Initialize();
            yield return null;
        }
        if (IsActiveAndEnabled) _bannerView = BannerAds.Create(_adPosition, _fullWidth);
    }

    protected override void OnDisable()
    {
        _bannerView?.Destroy();
        _bannerView = null;
    }

    protected override void OnDestroy() => OnDisable();
}
