/*
 * Follows ads from loading to reward through the calls the game uses: MyAdmob for interstitials
 * and videos, AdsManager for the showing state and the return of focus, and LocalConsent for the
 * consent form. AdsWorld starts the game with an ad mode and an accepted consent in its store,
 * runs to the map and waits for the first ads to load. AdCardScr.Showing is the card on screen;
 * tests close it or let time run, then check callbacks, gold and log lines. The last tests use
 * BoardWorld to reach the offers made during play.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Game.Tests.Board;

namespace Moonpetal.Game.Tests.Services;

/// <summary>The ads library over the game's own ad service, from start-up on.</summary>
public class AdsTests
{
    /// <summary>A game started as a player starts it, past the splash, with ads in the given mode.</summary>
    private sealed class AdsWorld
    {
        public HeadlessHost Host { get; }
        /// <summary>
        /// Kept at hand so that a test can jump hours ahead without running any frames.
        /// </summary>
        public SteppedWallClock Clock { get; } = new(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Local));
        public List<LogEntry> Log { get; }

        public AdsWorld(AdsMode mode = AdsMode.on)
        {
            // Mode and consent go into the store before the host is built, so start-up finds them
            // there and no consent form gets in the way.
            var store = new MemoryKeyValueStore();
            store.SetInt(LocalAdService.modeKey, (int)mode);
            store.SetInt(LocalConsent.consentKey, LocalConsent.accepted);
            Host = new HeadlessHost(new HostOptions { Store = store, Clock = Clock, Content = new MemoryContentSource() });
            Log = Host.Logger.Capture();
            GameSetup.Start(Host);
            // Start-up turns the log off outside development runs; the ads load while the title is up.
            Host.RunFrames(1);
            // Must be back on before the loads finish, because tests count lines such as "App open
            // ad loaded".
            Host.Logger.Enabled = true;
            Assert.True(Host.RunUntil(() => Host.Scenes.ActiveScene.Name == MapScene.name, 5000));
            // One load time plus a margin after reaching the map, so a test begins with its ads
            // ready, or with their failure already logged.
            Host.RunSeconds(LocalAdService.LoadSeconds + 0.1);
        }

        public AdsManager Ads => AdsManager.Instance;

        /// <summary>
        /// Compares the whole text; messages with a varying tail are matched by their start in the
        /// tests instead.
        /// </summary>
        public bool Logged(string text) => Log.Any(e => e.Text == text);

        public int Count(string text) => Log.Count(e => e.Text == text);

        /// <summary>Runs frames for real seconds: the wall clock moves with them.</summary>
        public void Wait(double seconds) => Host.RunSeconds(seconds);
    }

    [Fact]
    public void An_interstitial_shows_at_most_once_a_minute_and_a_refused_one_answers_at_once()
    {
        var world = new AdsWorld();
        MyAdmob.me.ShowInterstitialAds();
        var first = Assert.IsType<AdCardScr>(AdCardScr.Showing);
        Assert.True(world.Ads.IsFullscreenContentShowing.Value);
        first.Close();
        // The showing flag is not expected to drop at the moment of closing, so a short wait comes
        // before the check.
        world.Wait(0.1);
        Assert.False(world.Ads.IsFullscreenContentShowing.Value);

        // 30.1 seconds have now passed since the first ad, and the 29.9 left of the minute are
        // reported as 30.
        world.Wait(30);
        MyAdmob.me.ShowInterstitialAds();
        Assert.Null(AdCardScr.Showing);
        Assert.False(world.Ads.IsFullscreenContentShowing.Value);
        Assert.Contains(world.Log, e => e.Text.StartsWith("Interstitial ad not showed. 30 seconds to next interstitial", StringComparison.Ordinal));

        // This brings the total to 60.2 seconds, just past the minute, so the next ad may show.
        world.Wait(30.1);
        MyAdmob.me.ShowInterstitialAds();
        Assert.NotNull(AdCardScr.Showing);
    }

    [Fact]
    public void An_interstitial_that_failed_to_load_is_never_shown_in_that_run()
    {
        var world = new AdsWorld(AdsMode.fail);
        Assert.Contains(world.Log, e => e.Text.StartsWith("interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));

        for (var i = 0; i < 2; i++)
        {
            MyAdmob.me.ShowInterstitialAds();
            // 61 seconds is longer than the minimum gap between interstitials, so the second
            // refusal can only come from the failed load. Both attempts must log "not ready yet".
            world.Wait(61);
        }

        Assert.Null(AdCardScr.Showing);
        Assert.Equal(2, world.Count("Interstitial ad is not ready yet."));
        Assert.False(MyAdmob.me.hasVideoAds);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_and_one_watched_pays_half_a_second_after_it_ends()
    {
        var world = new AdsWorld();
        var (rewarded, skipped) = (0, 0);

        Assert.True(MyAdmob.me.ShowVideoAds(() => rewarded++, () => skipped++));
        world.Wait(2);
        AdCardScr.Showing!.Close();
        // 0.45 and then 0.1 seconds fall on either side of the half-second callback delay, which
        // holds for the skipped callback as well as the reward.
        world.Wait(0.45);
        Assert.Equal((0, 0), (rewarded, skipped));
        world.Wait(0.1);
        Assert.Equal((0, 1), (rewarded, skipped));

        // Showing a video uses it up, so the next one needs its load time before it can be asked
        // for.
        world.Wait(LocalAdService.LoadSeconds + 0.1);
        Assert.True(MyAdmob.me.ShowVideoAds(() => rewarded++, () => skipped++));
        // The countdown runs out and the callback is still 0.05 seconds away, so nothing is paid
        // and the ad still counts as showing.
        world.Wait(FullScreenAd.RewardCountdownSeconds + 0.45);
        Assert.Equal(0, rewarded);
        Assert.True(world.Ads.IsFullscreenContentShowing.Value);
        world.Wait(0.1);
        Assert.Equal((1, 1), (rewarded, skipped));
        Assert.False(world.Ads.IsFullscreenContentShowing.Value);
        // Two videos were shown but one was closed early; only the one watched to the end is
        // counted.
        Assert.Equal(1, UserData.me.totalViewAds);
        // Nobody closes this card: it has to be gone by itself within a second of the reward.
        world.Wait(1);
        Assert.Null(AdCardScr.Showing);
    }

    [Fact]
    public void Before_a_rewarded_video_has_loaded_asking_for_one_starts_nothing()
    {
        var world = new AdsWorld();
        // Uses up the loaded video, which leaves the next one still loading; a null reward
        // callback is accepted.
        Assert.True(MyAdmob.me.ShowVideoAds(null));
        AdCardScr.Showing!.Close();
        world.Wait(0.1);

        // The next one is still loading.
        Assert.False(MyAdmob.me.hasVideoAds);
        // The callback throws, so a reward paid for the refused request would not go unnoticed.
        Assert.False(MyAdmob.me.ShowVideoAds(() => throw new InvalidOperationException("no reward without a video")));
        Assert.Null(AdCardScr.Showing);
        Assert.True(world.Logged("ShowVideoAds => no rewarded ad ready"));
    }

    /// <summary>
    /// One hour away is within the app open ad's lifetime and five hours is beyond it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void Coming_back_to_the_game_shows_an_app_open_ad_only_while_it_is_fresh(int hoursAway, bool shown)
    {
        var world = new AdsWorld();
        var loads = world.Count("App open ad loaded");
        Assert.Equal(1, loads);

        world.Host.SetFocus(false);
        // Only the wall clock moves here, with no frames run, so the ad's age has to be measured
        // by that clock.
        world.Clock.Advance(hoursAway * 3600.0);
        world.Host.SetFocus(true);
        world.Wait(0.3);

        Assert.Equal(shown, AdCardScr.Showing is not null);
        // A return is counted whether or not an ad was shown for it.
        Assert.Equal(1, AdsManager._focusReturnCounter);
        if (!shown)
        {
            world.Wait(LocalAdService.LoadSeconds + 0.1);
            // The stale ad is dropped and another is loaded in its place, which takes the count
            // from 1 to 2.
            Assert.Equal(2, world.Count("App open ad loaded"));
        }
    }

    [Fact]
    public void With_ads_off_nothing_loads_and_every_video_offer_says_there_is_none()
    {
        var world = new AdsWorld(AdsMode.off);
        MyAdmob.me.ShowInterstitialAds();
        Assert.Null(AdCardScr.Showing);
        Assert.False(MyAdmob.me.ShowVideoAds(null));
        // The store says accepted, yet with ads off consent is reported as not required.
        Assert.Equal(ConsentStatus.NotRequired, LocalConsent.Status);
    }

    [Fact]
    public void A_new_player_is_asked_for_consent_once_and_the_answer_is_kept()
    {
        var store = new MemoryKeyValueStore();
        var host = new HeadlessHost(new HostOptions { Store = store, Content = new MemoryContentSource() });
        GameSetup.Start(host);
        Assert.True(host.RunUntil(() => LocalConsent.ShowingForm is not null, 200), "the consent form opens at the first start");
        LocalConsent.ShowingForm!.Card!.Find("form/Box/btnDecline")!.GetComponent<Engine.Ui.Button>()!.OnClick.Invoke();
        host.RunSeconds(1);

        Assert.Null(LocalConsent.ShowingForm);
        Assert.Equal(LocalConsent.declined, store.GetInt(LocalConsent.consentKey, 0));
        // Obtained means that the question has been answered, so it also holds after a refusal.
        Assert.Equal(ConsentStatus.Obtained, LocalConsent.Status);

        // A second host on the same store stands for the next start of the game; the stored answer
        // must keep the form closed.
        var again = new HeadlessHost(new HostOptions { Store = store, Content = new MemoryContentSource() });
        GameSetup.Start(again);
        again.RunSeconds(2);
        Assert.Null(LocalConsent.ShowingForm);
    }

    [Fact]
    public void A_player_out_of_moves_watches_a_video_for_gold_and_gets_nothing_for_one_closed_early()
    {
        var world = new BoardWorld(BoardText.Single(SpecialCellTests.RightLine, move: 1));
        var bm = world.Bm;
        // The first video has to be loaded before play begins, or the offer below would have
        // nothing to show.
        world.Host.RunSeconds(LocalAdService.LoadSeconds + 0.1);
        world.Start();
        var gold = UserData.me.gold;
        // Setting the count alone does nothing; entering the ready state is what notices that no
        // moves are left and opens the offer.
        bm.levelData.remainMoves = 0;
        bm.ChangeToReadyState();
        Assert.Equal(GameBoardState.outOfMove, bm.gameBoardState);
        // The offer comes with an interstitial, which the player closes first.
        AdCardScr.Showing!.Close();

        world.PressButton(Defines.PrefabName.outOfMove, "Box/btnWatchVideo");
        Assert.True(world.RunUntil(() => AdCardScr.Showing is { IsRewarded: false }, 100), "the rewarded card shows");
        // Covers the countdown, the callback delay and a small margin, so the gold is booked when
        // it is checked.
        world.Host.RunSeconds(FullScreenAd.RewardCountdownSeconds + AdsManager.RewardedVideoCallbackDelay + 0.1);
        var bonus = bm.gameConfig.shopInfo.bonusGoldWatchVideo;
        Assert.Equal(gold + bonus, UserData.me.gold);
        Assert.Equal(1, UserData.me.totalViewAds);

        // The gold buys five more moves; back in play, the free-gold video is closed early.
        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.fxGetReward) is not null, 100), "the reward is shown");
        world.ClosePopup(Defines.PrefabName.fxGetReward);
        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.outOfMove) is not null, 500), "the offer comes back after the reward");
        world.PressButton(Defines.PrefabName.outOfMove, "Box/btnBuyMove");
        Assert.True(world.RunUntilReady());
        // The watched video is spent. Its successor must load first, and then the ready state is
        // entered again so that the button reflects it.
        world.Host.RunSeconds(LocalAdService.LoadSeconds + 0.1);
        bm.ChangeToReadyState();
        Assert.True(bm.btnFreeCoin!.GameObject.ActiveSelf, "the free-gold button shows while a video is ready");
        bm.btnFreeCoin.OnClick.Invoke();
        // One second in is before the reward is earned, so closing here must leave gold and the
        // view count unchanged.
        world.Host.RunSeconds(1);
        AdCardScr.Showing!.Close();
        world.Host.RunSeconds(1);

        // Start gold plus one bonus less one purchase: the early-closed video adds nothing.
        Assert.Equal(gold + bonus - bm.gameConfig.shopInfo.priceBuyMove, UserData.me.gold);
        Assert.Equal(1, UserData.me.totalViewAds);
        Assert.True(bm.btnFreeCoin.GameObject.ActiveSelf, "a video closed early leaves the offer standing");
    }

    [Fact]
    public void A_video_closed_early_out_of_moves_brings_the_offer_back()
    {
        var world = new BoardWorld(BoardText.Single(SpecialCellTests.RightLine, move: 1));
        world.Host.RunSeconds(LocalAdService.LoadSeconds + 0.1);
        world.Start();
        world.Bm.levelData.remainMoves = 0;
        world.Bm.ChangeToReadyState();
        AdCardScr.Showing!.Close();

        world.PressButton(Defines.PrefabName.outOfMove, "Box/btnWatchVideo");
        Assert.True(world.RunUntil(() => AdCardScr.Showing is not null, 100), "the rewarded card shows");
        world.Host.RunSeconds(1);
        AdCardScr.Showing!.Close();

        // Without a reward the player still has no moves, so the popup must return by itself or
        // the board would be stuck.
        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.outOfMove) is not null, 200), "the out-of-moves popup opens again");
        Assert.Equal(GameBoardState.outOfMove, world.Bm.gameBoardState);
    }

    [Fact]
    public void The_pause_carries_a_banner_that_goes_with_it()
    {
        var world = new BoardWorld(BoardText.Single(SpecialCellTests.RightLine)).Start();
        world.Bm.OnPauseClick();
        // Pausing may bring an interstitial along, so a card is closed only if there is one.
        AdCardScr.Showing?.Close();
        var view = world.Popup(Defines.PrefabName.levelPause)!.GameObject.GetComponent<BannerAdView>()!;

        world.Host.RunSeconds(LocalAdService.LoadSeconds + 0.2);
        // The banner is held in a local, so it can still be checked after the popup that owns the
        // view has closed.
        var banner = view.Banner!;
        Assert.True(banner.IsShowing);
        Assert.Equal(AdPosition.Bottom, banner.Position);

        world.ClosePopup(Defines.PrefabName.levelPause);
        Assert.True(world.RunUntilReady(200));
        Assert.False(banner.IsShowing);
    }
}
