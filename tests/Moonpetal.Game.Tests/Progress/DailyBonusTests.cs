/*
 * Checks the daily bonus popup: how the seven days look, what a press pays, and how the calendar
 * moves on. Each day has three looks (lock, ready, unlocked), and the tests read which one is
 * shown. Claiming goes through the ready button of the profile's current day; the clock must then
 * be advanced before the next day opens. After day seven the profile moves to the next milestone,
 * which has its own week of rewards.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Progress;

public class DailyBonusTests
{
    private static string LookOf(GameObject popup, int day)
    {
        var shown = new[] { "lock", "ready", "unlocked" }.Where(look => ProgressWorld.Shown(popup, $"Box/day{day}/{look}")).ToArray();
        // Single fails when no look or more than one is shown, so each reading also checks that
        // the three exclude each other.
        return Assert.Single(shown);
    }

    private static string[] Looks(GameObject popup) => Enumerable.Range(1, 7).Select(d => LookOf(popup, d)).ToArray();

    /// <summary>Takes the bonus on each of <paramref name="days"/> mornings in a row through the popup.</summary>
    private static void TakeDays(ProgressWorld world, int days)
    {
        for (int i = 0; i < days; i++)
        {
            var popup = DailyBonusScr.OpenMeAsPopup(world.Popups, null)!;
            // Read before the click, because claiming moves the profile on to the next day while
            // the button's path needs the day being claimed.
            int day = world.Profile.currentDailyRewardDay;
            ProgressWorld.Click(popup.GameObject, $"Box/day{day}/ready/button");
            popup.Close();
            // Closing takes some time. Letting it finish means the next round opens its popup
            // after this one has gone.
            world.RunPastClose();
            world.Clock.Advance(TimeSpan.FromDays(1).TotalSeconds);
        }
    }

    /// <summary>
    /// Starting from 100 gold, three days add 45 gold and 1 hammer. All seven add 150 gold and 2
    /// hammers, and the calendar wraps to day 1 of milestone 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "ready lock lock lock lock lock lock", 100, 0)]
    [InlineData(3, 1, "unlocked unlocked unlocked ready lock lock lock", 145, 1)]
    [InlineData(7, 2, "ready lock lock lock lock lock lock", 250, 2)]
    public void The_week_shows_taken_days_today_and_later_days(int daysTaken, int milestone, string looks, int gold, int hammers)
    {
        var world = new ProgressWorld();
        TakeDays(world, daysTaken);

        var popup = DailyBonusScr.OpenMeAsPopup(world.Popups, null)!;
        Assert.Equal(milestone, world.Profile.currentDailyRewardMilestone);
        Assert.Equal(looks.Split(' '), Looks(popup.GameObject));
        Assert.Equal(gold, world.Profile.gold);
        Assert.Equal(hammers, world.Profile.GetBooster(BoosterType.hammer).totalInBag);
    }

    [Fact]
    public void A_day_is_paid_once_however_often_it_is_pressed_and_the_popup_stays_open()
    {
        var world = new ProgressWorld();
        var popup = DailyBonusScr.OpenMeAsPopup(world.Popups, null)!;
        // The button is kept so that its handler can be invoked a second time, after the day has
        // already turned to unlocked.
        var button = popup.GameObject.Find("Box/day1/ready/button")!.GetComponent<Engine.Ui.Button>()!;
        button.OnClick.Invoke();
        button.OnClick.Invoke();

        // 100 at the start plus 15 for day 1, paid once in spite of two presses.
        Assert.Equal(115, world.Profile.gold);
        Assert.Equal("unlocked", LookOf(popup.GameObject, 1));
        Assert.Contains("dailyBonus", world.OpenPopups());
        var notice = world.Popups.Find("fxGetRewardList")!.GameObject;
        Assert.Equal("x15", ProgressWorld.TextAt(notice, "Box/rewardList/reward0/icon/value"));

        // Later the same day nothing is ready; the next morning day 2 is.
        world.Clock.Advance(12 * 3600);
        Assert.Equal("unlocked lock lock lock lock lock lock".Split(' '), Looks(DailyBonusScr.OpenMeAsPopup(world.Popups, null)!.GameObject));
        world.Clock.Advance(3 * 3600);
        // Fifteen hours have passed since the claim, so the next bonus does not wait for a full
        // twenty-four.
        Assert.Equal("ready", LookOf(DailyBonusScr.OpenMeAsPopup(world.Popups, null)!.GameObject, 2));
    }

    [Fact]
    public void Day_seven_of_the_first_week_shows_and_pays_its_four_rewards()
    {
        var world = new ProgressWorld(store =>
        {
            store.SetInt(UserData.currentDailyRewardDayKey, 7);
            // Without a recent allow date the default one, long past, would reset the calendar to
            // day 1 and undo the seeded day 7.
            store.SetString(UserData.dateAllowUnlockCurrentDailyRewardKey, "2026-03-05-08:00:00");
        });
        var popup = DailyBonusScr.OpenMeAsPopup(world.Popups, null)!.GameObject;
        var slots = Enumerable.Range(1, 4).Select(k => ProgressWorld.TextAt(popup, $"Box/day7/ready/reward/reward{k}/txtValue")).ToArray();
        Assert.Equal(["x60", "x1", "x1", "x1"], slots);
        Assert.Equal("coin_1", popup.Find("Box/day7/ready/reward/reward1/icon")!.GetComponent<ImageMe>()!.spriteName);
        Assert.Equal("x15", ProgressWorld.TextAt(popup, "Box/day1/unlocked/txtValue"));

        ProgressWorld.Click(popup, "Box/day7/ready/button");
        // 100 + 60 gold and one of each booster, matching the four slots read above.
        Assert.Equal((160, 1, 1, 1), (world.Profile.gold, world.Profile.GetBooster(BoosterType.hammer).totalInBag,
            world.Profile.GetBooster(BoosterType.cross).totalInBag, world.Profile.GetBooster(BoosterType.rubik).totalInBag));
        Assert.Equal((2, 1), (world.Profile.currentDailyRewardMilestone, world.Profile.currentDailyRewardDay));
        // The popup goes on showing the week just finished, although the profile already stands at
        // day 1 of the next one.
        Assert.True(ProgressWorld.Shown(popup, "Box/day7/unlocked/reward/reward4"));
    }

    [Fact]
    public void The_later_weeks_day_seven_shows_only_its_two_rewards()
    {
        // No allow date is seeded, so the calendar starts at day 1. The milestone of 2 is kept, as
        // the icon of day 1 shows below.
        var world = new ProgressWorld(store => store.SetInt(UserData.currentDailyRewardMilestoneKey, 2));
        var popup = DailyBonusScr.OpenMeAsPopup(world.Popups, null)!.GameObject;
        // Day 7 is still ahead, so its slots are read under the lock look. The two without a
        // reward are hidden, not left empty.
        Assert.Equal([true, true, false, false], Enumerable.Range(1, 4).Select(k => ProgressWorld.Shown(popup, $"Box/day7/lock/reward/reward{k}")));
        Assert.Equal("booster_ui_2ball", popup.Find("Box/day1/ready/icon")!.GetComponent<ImageMe>()!.spriteName);
    }

    [Fact]
    public void Closing_calls_back_after_the_popup_has_gone()
    {
        var world = new ProgressWorld();
        int closed = 0;
        var popup = DailyBonusScr.OpenMeAsPopup(world.Popups, () => closed++)!;
        ProgressWorld.Click(popup.GameObject, "Box/btnClose");
        // The press just begins the closing; the callback waits until the popup is gone.
        Assert.Equal(0, closed);
        world.RunPastClose();
        Assert.Equal(1, closed);
        Assert.Contains("Close", world.Logs.Select(l => l.Text));
    }

    /// <summary>
    /// One day on each side of 1..7, each with a different milestone.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Unknown day:0")]
    [InlineData(2, 8, "Unknown day:8")]
    public void Days_outside_the_week_have_no_rewards(int milestone, int day, string error)
    {
        var world = new ProgressWorld();
        // An unknown day gives an empty reward list and logs an error, so a caller can loop over
        // the result without a null check.
        Assert.Empty(DailyBonusInfo.GetData(milestone, day).lstReward);
        Assert.Contains(error, world.Errors);
    }
}
