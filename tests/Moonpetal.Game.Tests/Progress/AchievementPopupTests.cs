/*
 * Checks the achievement popup against the profile counters behind it. A test seeds the store
 * through ProgressWorld, opens the popup, and reads an item's progress text, claim button and tick
 * with StateOf. Pressing the button pays the reward, shows a notice, stores the milestone received
 * and redraws the same item for the next one. Items are found by their place in the grid, which
 * follows AchievementScr.shownOrder.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Progress;

public class AchievementPopupTests
{
    /// <summary>
    /// k counts from 1, so item k shows the achievement at shownOrder[k - 1].
    /// </summary>
    private static GameObject Item(AchievementScr popup, int k) => popup.GameObject.Find("Box/scroll/grid/achi" + k)!;

    /// <summary>
    /// Sums up an item so that one comparison covers it. A button that is switched off reads as
    /// "hidden" and not pressable, whatever its sprite is.
    /// </summary>
    private static (string Progress, string Button, bool Pressable, bool Tick) StateOf(GameObject item)
    {
        var button = item.Find("bottom/btnGet")!;
        return (ProgressWorld.TextAt(item, "bottom/Slider/txtValue"),
            button.ActiveSelf ? button.GetComponent<ImageMe>()!.spriteName : "hidden",
            button.ActiveSelf && button.GetComponent<Button>()!.IsInteractable(),
            ProgressWorld.Shown(item, "bottom/iconStick"));
    }

    [Fact]
    public void A_new_player_sees_every_achievement_at_its_first_milestone_with_no_claim()
    {
        var world = new ProgressWorld();
        var popup = AchievementScr.ShowAchievement(world.Popups, null)!;
        // The first item starts at 1/20 and not 0/20 because it counts the last unlocked map node,
        // which is 1 for a new player.
        Assert.Equal(
            [("1/20", "button_4_deactive", false, false), ("0/100", "button_4_deactive", false, false),
             ("0/10", "button_4_deactive", false, false), ("0/10", "button_4_deactive", false, false)],
            Enumerable.Range(1, 4).Select(k => StateOf(Item(popup, k))));
        var slider = Item(popup, 2).Find("bottom/Slider")!.GetComponent<Slider>()!;
        // The slider works in the counter's own units, up to the requirement, and not from 0 to 1.
        Assert.Equal((0f, 100f), (slider.Value, slider.MaxValue));
        Assert.Equal(("100", "x40"), (ProgressWorld.TextAt(Item(popup, 2), "bottom/txtRequire"), ProgressWorld.TextAt(Item(popup, 2), "top/iconReward/txtReward")));
        Assert.Equal("booster_ui_cross", Item(popup, 3).Find("top/iconReward")!.GetComponent<ImageMe>()!.spriteName);
    }

    // item, its counter and the threshold; the notice's icon and amount; gold, crosses and rubiks gained; the next requirement
    public static TheoryData<int, string, int, string, string, (int, int, int), int> Thresholds => new()
    {
        { 1, UserData.lastUnlockMapNodeKey, 20, "coin_1", "20", (20, 0, 0), 40 },
        { 2, UserData.totalStarKey, 100, "coin_1", "40", (40, 0, 0), 200 },
        { 3, UserData.totalViewAdsKey, 10, "booster_ui_cross", "1", (0, 1, 0), 20 },
        { 4, UserData.totalMagicUsedKey, 10, "booster_ui_rubik", "1", (0, 0, 1), 20 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void At_its_threshold_an_achievement_pays_once_and_moves_to_the_next_milestone(
        int k, string key, int value, string icon, string amount, (int, int, int) gains, int next)
    {
        // One short of the threshold nothing can be claimed.
        var below = new ProgressWorld(store => store.SetInt(key, value - 1));
        Assert.False(StateOf(Item(AchievementScr.ShowAchievement(below.Popups, null)!, k)).Pressable);

        // A fresh world at exactly the threshold, so the requirement is met by being equal to it.
        var world = new ProgressWorld(store => store.SetInt(key, value));
        int refreshed = 0;
        var popup = AchievementScr.ShowAchievement(world.Popups, () => refreshed++)!;
        var item = Item(popup, k);
        Assert.Equal(("button_4", true), (StateOf(item).Button, StateOf(item).Pressable));
        // The amounts before the claim are kept so that gains are compared as differences,
        // whatever the player started with.
        int goldBefore = world.Profile.gold;
        int crossBefore = world.Profile.GetBooster(BoosterType.cross).totalInBag;
        int rubikBefore = world.Profile.GetBooster(BoosterType.rubik).totalInBag;

        ProgressWorld.Click(item, "bottom/btnGet");

        var gained = (world.Profile.gold - goldBefore, world.Profile.GetBooster(BoosterType.cross).totalInBag - crossBefore,
            world.Profile.GetBooster(BoosterType.rubik).totalInBag - rubikBefore);
        Assert.Equal(gains, gained);
        var notice = world.Popups.Find("fxGetReward")!.GameObject.GetComponent<FxGetRewardScr>()!;
        Assert.Equal((icon, "x", amount), (notice.rewardIcon!.spriteName, notice.rewardPrefix!.Value, notice.rewardValue!.Value));
        // The counter is not used up by the claim. For the first item 20/20 becomes 20/40, and the
        // button goes dead until 40 is reached.
        Assert.Equal((value + "/" + next, "button_4_deactive", false), (StateOf(item).Progress, StateOf(item).Button, StateOf(item).Pressable));
        // The callback handed to ShowAchievement runs once for the claim, not on opening as well.
        Assert.Equal(1, refreshed);
        // The stored number is the milestone received, here the first. The default of 0 would mean
        // that nothing was claimed.
        Assert.Equal(1, world.Store.GetInt(UserAchievementInfo.lastReceivedKeyPrefix + AchievementScr.shownOrder[k - 1], 0));
    }

    /// <summary>
    /// Columns are videos watched, claims made first, text and filled share. 17 videos against 10
    /// show as 10/10; 25 after one claim show as 20/20, and 15 after one claim as 15/20, which is
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(17, 0, "10/10", 1f)]
    [InlineData(25, 1, "20/20", 1f)]
    [InlineData(15, 1, "15/20", 0.75f)]
    public void A_bar_shows_its_own_milestones_progress_and_never_runs_past_it(int watched, int claims, string progress, float filled)
    {
        var world = new ProgressWorld(store => store.SetInt(UserData.totalViewAdsKey, watched));
        var item = Item(AchievementScr.ShowAchievement(world.Popups, null)!, 3);
        // Each claim redraws the item in place, so the same object can be pressed again and read
        // afterwards.
        for (var i = 0; i < claims; i++) ProgressWorld.Click(item, "bottom/btnGet");
        var slider = item.Find("bottom/Slider")!.GetComponent<Slider>()!;
        Assert.Equal((progress, filled), (StateOf(item).Progress, slider.Value / slider.MaxValue));
        // Claiming is possible exactly when the bar is full.
        Assert.Equal(filled == 1f, StateOf(item).Pressable);
    }

    /// <summary>
    /// The value is the requirement of the last milestone and last is its number: 50 videos for the
    /// 5th, map node 440 for the 17th.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.ad, UserData.totalViewAdsKey, 50, 5, "2")]
    [InlineData(AchievementType.adventurer, UserData.lastUnlockMapNodeKey, 440, 17, "100")]
    public void Claiming_the_last_milestone_leaves_only_the_tick(AchievementType type, string key, int value, int last, string amount)
    {
        void Seed(IKeyValueStore store)
        {
            store.SetInt(key, value);
            // All milestones but the last are marked as received and the last one is in progress,
            // so a single press finishes the achievement.
            store.SetInt(UserAchievementInfo.lastReceivedKeyPrefix + type, last - 1);
            store.SetInt(UserAchievementInfo.processingKeyPrefix + type, last);
        }
        var world = new ProgressWorld(Seed);
        // IndexOf counts from 0 while the items are numbered from 1.
        var item = Item(AchievementScr.ShowAchievement(world.Popups, null)!, Array.IndexOf(AchievementScr.shownOrder, type) + 1);

        ProgressWorld.Click(item, "bottom/btnGet");

        Assert.Equal(amount, world.Popups.Find("fxGetReward")!.GameObject.GetComponent<FxGetRewardScr>()!.rewardValue!.Value);
        Assert.Equal(("hidden", false, true), (StateOf(item).Button, StateOf(item).Pressable, StateOf(item).Tick));
        var uai = world.Profile.GetAchievement(type)!;
        // After the last claim the milestone in progress stays at last and does not move on to one
        // that does not exist.
        Assert.Equal((last, last), (uai.processingMilestone, uai.lastReceivedMilestone));

        // Opening it again on a later day shows the same: nothing more to claim.
        world.Restart();
        // The item is looked up in the newly opened popup, since the earlier one shows the profile
        // from before the restart.
        Assert.True(StateOf(Item(AchievementScr.ShowAchievement(world.Popups, null)!, Array.IndexOf(AchievementScr.shownOrder, type) + 1)).Tick);
    }
}
