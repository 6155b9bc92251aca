/*
 * Opens the popups around a level and works them as a player would: choosing start boosters,
 * buying a booster, the won and lost results, and the tutorial pages. World prepares the stored
 * profile, each popup's static open method puts it under GameConfig.me.tfPopup, and Tap clicks its
 * buttons by screen position. The tests then compare callbacks, visible objects and the amounts in
 * UserData. After a tap that closes a popup, time must run on before the popup is gone.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.BoardView;

public class LevelPopupTests
{
    /// <summary>A world whose stored profile has these values before the profile is first read.</summary>
    private static BoardViewWorld World(int lastUnlock = 1, int gold = 0, int startBoosters = 0)
    {
        var world = new BoardViewWorld(content: BoardViewWorld.Atlas("star", "starEmpty")).WithArt();
        var store = world.Host.Store;
        store.SetInt(UserData.lastUnlockMapNodeKey, lastUnlock);
        store.SetInt(UserData.goldKey, gold);
        // Gives every start booster slot the same stock. A test that needs one slot to differ
        // overwrites its key afterwards, before it opens the popup.
        foreach (var (_, type) in SelectBoosterScr.slots)
            store.SetInt(UserData.boosterAtStartGameKeyPrefix + type, startBoosters);
        return world;
    }

    /// <summary>Presses an element where the player sees it, once the popup has finished opening.</summary>
    private static void Tap(BoardViewWorld world, GameObject go)
    {
        world.Host.RunSeconds(0.5);
        // The click goes to a point on the screen and not to the component, so the element's world
        // position has to pass through the main camera first.
        var screen = Camera.main!.WorldToScreenPoint(go.Transform.Position);
        world.Host.Click(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// The cases sit on both sides of each threshold: the slots open at 12, 20 and 40. The stock of
    /// 2 keeps an empty slot from being the reason a button is disabled, and the level number 7
    /// only feeds the title.
    /// </summary>
    [Theory]
    [InlineData(11, false, false, false)]
    [InlineData(12, true, false, false)]
    [InlineData(19, true, false, false)]
    [InlineData(20, true, true, false)]
    [InlineData(39, true, true, false)]
    [InlineData(40, true, true, true)]
    public void Start_boosters_unlock_with_the_players_progress(int lastUnlock, bool first, bool second, bool third)
    {
        var world = World(lastUnlock, startBoosters: 2);
        var popup = SelectBoosterScr.OpenMeAsPopup(GameConfig.me.tfPopup, 7, null)!;
        Assert.Equal("7", popup.txtLevel!.Value);
        Assert.Equal([first, second, third], popup.lstBoosterItem.Select(i => i.goUnlocked!.ActiveSelf));
        Assert.Equal([!first, !second, !third], popup.lstBoosterItem.Select(i => i.goLock!.ActiveSelf));
        Assert.Equal([first, second, third], popup.lstBoosterItem.Select(i => i.btnBooster!.Interactable));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_locked_slot_names_the_level_it_opens_at_and_opens_there(int slot)
    {
        // Builds a new world on every call, so each progress value is read from a fresh profile.
        static SelectBoosterItemScr Item(int lastUnlock, int slot)
        {
            World(lastUnlock, startBoosters: 1);
            return SelectBoosterScr.OpenMeAsPopup(GameConfig.me.tfPopup, 1, null)!.lstBoosterItem[slot];
        }

        var locked = Item(1, slot);
        // Takes the level from the label's single localisation argument instead of repeating the
        // threshold here. The slot must then be locked at one level less and open at exactly that
        // level, which keeps the text and the rule in step.
        var named = (int)locked.goLock!.Find("opensAt/Text")!.GetComponent<Game.Services.Localization.LocaleResolverForText>()!.Args.Single();
        Assert.True(locked.goLock.ActiveSelf);
        Assert.True(Item(named - 1, slot).goLock!.ActiveSelf);
        Assert.True(Item(named, slot).goUnlocked!.ActiveSelf);
    }

    [Fact]
    public void Ticked_slots_are_handed_over_in_slot_order_and_an_empty_slot_cannot_be_ticked()
    {
        var world = World(lastUnlock: 50, startBoosters: 1);
        // Empties only the middle slot, and does so before the popup opens and shows the
        // quantities.
        world.Host.Store.SetInt(UserData.boosterAtStartGameKeyPrefix + BoosterType.randomBombStartGame, 0);
        var played = new List<List<BoosterType>>();
        var popup = SelectBoosterScr.OpenMeAsPopup(GameConfig.me.tfPopup, 3, p => played.Add(p.GetListChoosenBooster()))!;
        var items = popup.lstBoosterItem;
        Assert.Equal("0", items[1].txtQuantity!.Value);
        Assert.False(items[1].btnBooster!.Interactable);

        Tap(world, items[0].GameObject);
        // This tap must have no effect: the slot has no stock, its button is not interactable and
        // it stays unchosen.
        Tap(world, items[1].GameObject);
        Tap(world, items[2].GameObject);
        Assert.True(items[0].goStick!.ActiveSelf);
        Assert.False(items[0].goQuantity!.ActiveSelf);
        Assert.False(items[1].isChooseUseBooster);
        Tap(world, popup.GameObject.Find("Box/btnPlay")!);
        // Slots one and three are handed over, and the empty one between them leaves no gap in the
        // list.
        Assert.Equal([BoosterType.randomHorizalVericalStartGame, BoosterType.rubikStartGame], played.Single());

        // The popup still responds after play, so a slot can be unticked. The rubik stock is still
        // 1 after the tick, the play and the untick.
        Tap(world, items[2].GameObject);
        Assert.False(items[2].goStick!.ActiveSelf);
        Assert.Equal([BoosterType.randomHorizalVericalStartGame], popup.GetListChoosenBooster());
        Assert.Equal(1, UserData.me.GetBoosterAtStartGame(BoosterType.rubikStartGame).totalInBag);
        Assert.True(popup.GameObject.IsAlive(), "play leaves the popup to the scene change");
    }

    /// <summary>
    /// The price is 250 for three crosses. With 249 gold nothing changes and the popup stays open;
    /// with exactly 250 the gold drops to 0 and the popup closes.
    /// </summary>
    [Theory]
    [InlineData(249, 249, 0)]
    [InlineData(250, 0, 3)]
    public void A_quick_purchase_needs_the_whole_price(int gold, int goldAfter, int crossesAdded)
    {
        var world = World(gold: gold);
        var before = UserData.me.GetBooster(BoosterType.cross).totalInBag;
        var bought = 0;
        var closed = 0;
        var popup = FastBuyBoosterScr.OpenMeAsPopup(BoosterType.cross, GameConfig.me.tfPopup, () => bought++, () => closed++)!;
        Assert.Equal(250, popup.priceBuy);
        Assert.Equal("250", popup.GameObject.Find("Box/btnBuy/Text")!.GetComponent<Text>()!.Value);
        Assert.True(popup.goCross!.ActiveSelf);
        Assert.False(popup.goHammber!.ActiveSelf);

        Tap(world, popup.GameObject.Find("Box/btnBuy")!);
        world.Host.RunSeconds(0.6);
        Assert.Equal(goldAfter, UserData.me.gold);
        Assert.Equal(before + crossesAdded, UserData.me.GetBooster(BoosterType.cross).totalInBag);
        Assert.Equal(crossesAdded > 0 ? 1 : 0, bought);
        // A purchase reports through the bought callback alone, so the close callback stays silent
        // even though the popup goes away.
        Assert.Equal(0, closed);
        Assert.Equal(crossesAdded == 0, popup.IsAlive());
    }

    [Fact]
    public void A_quick_purchase_of_a_booster_without_a_price_sells_nothing()
    {
        var world = World(gold: 5000);
        var popup = FastBuyBoosterScr.OpenMeAsPopup(BoosterType.bomb, GameConfig.me.tfPopup, null, null)!;
        // A booster without a price gets 999999 and a log entry. The 5000 gold falls short of
        // that, so the buy click leaves the gold as it was.
        Assert.Equal(999999, popup.priceBuy);
        Assert.Contains(world.Log, e => e.Text == "Unprocessed:bomb");
        popup.OnBuyClick();
        Assert.Equal(5000, UserData.me.gold);
    }

    /// <summary>
    /// Star i is full when i is at most the number earned, so 2 gives full, full, empty. The shine
    /// is active behind the full stars only.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "star", "star", "starEmpty" })]
    [InlineData(0, new[] { "starEmpty", "starEmpty", "starEmpty" })]
    [InlineData(3, new[] { "star", "star", "star" })]
    public void The_won_popup_shows_the_score_and_earned_stars_with_their_shine(int stars, string[] sprites)
    {
        var world = World();
        var continued = 0;
        var popup = LevelWinScr.OpenMeAsPopup(1234, stars, GameConfig.me.tfPopup, () => continued++, null)!;
        Assert.Equal("1234", popup.GameObject.Find("Box/scoreContainer/value")!.GetComponent<Text>()!.Value);
        var shown = Enumerable.Range(1, 3).Select(i => popup.GameObject.Find("Box/star" + i)!).ToList();
        Assert.Equal(sprites, shown.Select(s => s.GetComponent<Image>()!.Sprite!.Name));
        Assert.Equal(sprites.Select(s => s == "star"), shown.Select(s => s.Find("StarShine")!.ActiveSelf));

        Tap(world, popup.GameObject.Find("Box/btnContinue")!);
        world.Host.RunSeconds(0.6);
        Assert.Equal(1, continued);
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void The_lost_popup_retries_or_closes_each_with_its_own_callback()
    {
        var world = World();
        var calls = new List<string>();
        var popup = LevelLoseScr.OpenMeAsPopup(77, GameConfig.me.tfPopup, () => calls.Add("retry"), () => calls.Add("close"))!;
        Assert.Equal("77", popup.GameObject.Find("Box/scoreContainer/value")!.GetComponent<Text>()!.Value);
        Tap(world, popup.GameObject.Find("Box/btnRetry")!);
        world.Host.RunSeconds(0.6);
        // The second popup opens only after the first has had time to close. One entry for each
        // button in the list shows that neither button runs the other's callback.
        var second = LevelLoseScr.OpenMeAsPopup(5, GameConfig.me.tfPopup, () => calls.Add("retry"), () => calls.Add("close"))!;
        Tap(world, second.GameObject.Find("Box/btnClose")!);
        world.Host.RunSeconds(0.6);
        Assert.Equal(["retry", "close"], calls);
    }

    [Fact]
    public void How_to_play_pages_stop_at_both_ends()
    {
        var world = World();
        var closed = 0;
        var scr = HowToPlayScr.OpenMeForTutorial(GameConfig.me.tfPopup, 1, () => closed++)!;
        // Finds the first active page, or gives -1 when none is active. It is compared with idx
        // after each tap, so the stored index and the visible page cannot drift apart.
        int Shown() => scr.sprites.FindIndex(p => p.ActiveSelf);
        Assert.Equal(3, scr.sprites.Count);
        Assert.Equal(0, Shown());
        Tap(world, scr.btnPrev!.GameObject);
        Assert.Equal((0, 0), (scr.idx, Shown()));
        Tap(world, scr.btnNext!.GameObject);
        Tap(world, scr.btnNext.GameObject);
        Assert.Equal((2, 2), (scr.idx, Shown()));
        // A third tap on next stays at index 2, the last of three pages, just as previous stayed
        // at 0 on the first page.
        Tap(world, scr.btnNext.GameObject);
        Assert.Equal((2, 2), (scr.idx, Shown()));
        Assert.Single(scr.sprites, p => p.ActiveSelf);

        Tap(world, scr.GameObject.Find("Box/btnClose")!);
        world.Host.RunSeconds(0.6);
        Assert.Equal(1, closed);

        // Level 4 has no pages of its own, so opening the tutorial for it writes a log entry.
        HowToPlayScr.OpenMeForTutorial(GameConfig.me.tfPopup, 4, null);
        Assert.Contains(world.Log, e => e.Text == "Unprocessed level:4");
    }
}
