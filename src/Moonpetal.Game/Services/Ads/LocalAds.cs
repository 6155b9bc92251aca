using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Services.Ads;

/// <summary>What a watched rewarded ad grants, as an ad platform reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// One loaded full-screen ad of the local service: shown once as a card, then spent. Its events
/// are raised on the main thread as the card opens and closes.
/// </summary>
public sealed class FullScreenAd
{
    /// <summary>A rewarded card grants its reward when this countdown runs out.</summary>
    public const float RewardCountdownSeconds = 5f;

    private readonly LocalAdService service;
    private AdCardScr? card;
    private bool shown, destroyed;

    internal FullScreenAd(LocalAdService service, AdFormat format, string unitId)
    {
        this.service = service;
        Format = format;
        UnitId = unitId;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public string ResponseInfo => Format + " card for " + UnitId;

    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded, OnAdClicked, OnAdFullScreenContentOpened, OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !shown && !destroyed;

    /// <summary>Shows the card; a rewarded one calls <paramref name="onReward"/> when its countdown runs out.</summary>
    public void Show(Action<AdReward>? onReward = null)
    {
        if (!CanShowAd())
        {
            service.After(0, () => OnAdFullScreenContentFailed?.Invoke("the ad was shown or destroyed already"));
            return;
        }
        shown = true;
        card = AdCards.ShowCard(service.Runner().CardLayer, this, onReward);
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        // The game's own cards earn nothing.
        OnAdPaid?.Invoke(0, "USD");
    }

    public void Destroy()
    {
        destroyed = true;
        if (card.IsAlive()) GameObject.Destroy(card!.GameObject);
        card = null;
    }

    internal void RaiseClicked() => OnAdClicked?.Invoke();

    internal void RaiseClosed()
    {
        card = null;
        OnAdFullScreenContentClosed?.Invoke();
    }
}

/// <summary>A banner of the local service: a strip at the top or bottom of the viewport.</summary>
public sealed class BannerView
{
    private readonly LocalAdService service;
    private GameObject? strip;
    private bool destroyed;

    internal BannerView(LocalAdService service, string unitId, AdSize size, AdPosition position)
    {
        this.service = service;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShowing => strip.IsAlive() && strip!.ActiveSelf;

    // A banner of this service never opens anything full-screen, so it has no such events.
    public event Action? OnBannerAdLoaded, OnAdImpressionRecorded, OnAdClicked;
    public event Action<string>? OnBannerAdLoadFailed;
    public event Action<long, string>? OnAdPaid;

    public string ResponseInfo => "banner card for " + UnitId;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        service.After(LocalAdService.LoadSeconds, () =>
        {
            if (destroyed) return;
            if (LocalAdService.Mode != AdsMode.on) OnBannerAdLoadFailed?.Invoke(LocalAdService.noFillError);
            else OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        if (destroyed) return;
        if (!strip.IsAlive())
        {
            strip = AdCards.Banner(service.Runner().CardLayer, this);
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(0, "USD");
        }
        strip!.SetActive(true);
    }

    public void Destroy()
    {
        destroyed = true;
        if (strip.IsAlive()) GameObject.Destroy(strip!);
        strip = null;
    }

    internal void RaiseClicked() => OnAdClicked?.Invoke();
}
