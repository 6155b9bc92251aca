using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Services.Ads;

/// <summary>Puts the local service's cards on its own layer above everything.</summary>
internal static class AdCards
{
    private sealed class Counter { public int shown; }

    // Cards take turns among the promotions, so a player does not see the same one twice in a row.
    private static AdTemplates.Promo NextPromo()
    {
        var counter = GameHost.Current.Services.GetOrCreate<Counter>();
        return AdTemplates.promos[counter.shown++ % AdTemplates.promos.Length];
    }

    public static AdCardScr ShowCard(Transform layer, FullScreenAd ad, Action<AdReward>? onReward)
    {
        var title = ad.Format switch
        {
            AdFormat.Rewarded => "ads.rewarded.title",
            AdFormat.AppOpen => "ads.welcome",
            _ => "ads.title",
        };
        var go = AdTemplates.Card(layer, NextPromo(), title);
        var card = go.AddComponent<AdCardScr>();
        card.Init(ad, onReward);
        return card;
    }

    public static GameObject Banner(Transform layer, BannerView banner)
    {
        var anchor = banner.Position == AdPosition.Top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var go = AdTemplates.Banner(layer, NextPromo(), anchor, new(banner.Size.Width, banner.Size.Height));
        go.GetComponent<Button>()!.OnClick.AddListener(banner.RaiseClicked);
        return go;
    }
}

/// <summary>
/// A full-screen card on show. Its close button ends it; a rewarded card counts down first, grants
/// its reward when the count runs out and then closes by itself, and closed early grants nothing.
/// </summary>
public sealed class AdCardScr : Behaviour
{
    private const float closeAfterReward = 1f;

    private FullScreenAd? ad;
    private Action<AdReward>? onReward;
    private Text? countdown;
    private double endsAt, closesAt = double.PositiveInfinity;
    private int shownSeconds = -1;
    private bool rewarded, closed;

    public bool IsRewarded => rewarded;

    private sealed class Shown { public AdCardScr? card; }

    /// <summary>The card on screen, if one is.</summary>
    public static AdCardScr? Showing => GameHost.Current.Services.Find<Shown>()?.card is { closed: false } card && card.IsAlive() ? card : null;

    internal void Init(FullScreenAd ad, Action<AdReward>? onReward)
    {
        this.ad = ad;
        this.onReward = onReward;
        GameHost.Current.Services.GetOrCreate<Shown>().card = this;
        GameObject.Find("btnClose")?.GetComponent<Button>()?.OnClick.AddListener(Close);
        GameObject.Find("promotion/Box/picture")?.AddComponent<Button>().OnClick.AddListener(ad.RaiseClicked);
        if (ad.Format != AdFormat.Rewarded) return;
        countdown = GameObject.Find("promotion/Box/countdown")?.GetComponent<Text>();
        countdown?.GameObject.SetActive(true);
        endsAt = Now + FullScreenAd.RewardCountdownSeconds;
    }

    private static double Now => GameHost.Current.Time.RealtimeAsDouble;

    protected override void Update()
    {
        if (closed || ad is not { Format: AdFormat.Rewarded }) return;
        if (!rewarded)
        {
            var left = (int)Math.Ceiling(endsAt - Now);
            if (left > 0)
            {
                if (left != shownSeconds && countdown is not null) countdown.Localize("ads.rewarded.wait", shownSeconds = left);
                return;
            }
            rewarded = true;
            countdown?.Localize("ads.rewarded.done");
            onReward?.Invoke(new AdReward("gold", 1));
            closesAt = Now + closeAfterReward;
        }
        if (Now >= closesAt) Close();
    }

    /// <summary>The close button: the card goes, and the ad reports that it closed.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        GameObject.Destroy(GameObject);
        ad?.RaiseClosed();
    }
}
