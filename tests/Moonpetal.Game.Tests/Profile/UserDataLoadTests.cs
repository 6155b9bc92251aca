/*
 * Checks what a profile looks like after loading: for a new player, after a restart, with damaged
 * stored values, and with several hosts side by side. Reading world.Profile makes that world's
 * host current and returns UserData.me, which loads from the host's store on first use. Tests seed
 * the store before that read, or change the profile and call Restart to load a second one from the
 * same data. The recorded writes and captured errors show what loading itself did.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Tests.Profile;

public class UserDataLoadTests
{
    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void First_start_makes_a_new_player_and_writes_only_the_calendar(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;

        Assert.Equal(100, p.gold);
        Assert.Equal(1, p.lastUnlockMapNode);
        Assert.Equal((0, 0, 0), (p.totalStar, p.totalViewAds, p.totalMagicUsed));
        // Compared in order, so the position of the boosters in the list is checked along with
        // their counts.
        Assert.Equal(
            [(BoosterType.hammer, 0), (BoosterType.cross, 0), (BoosterType.rubik, 0)],
            p.lstBooster.Select(b => (b.boosterType, b.totalInBag)));
        Assert.Equal(
            [(BoosterType.randomHorizalVericalStartGame, 0), (BoosterType.rubikStartGame, 0), (BoosterType.randomBombStartGame, 0)],
            p.lstBoosterAtStartGame.Select(b => (b.boosterType, b.totalInBag)));
        Assert.Equal([(1, true, 0), (2, true, 1), (3, true, 2)],
            p.lstWitchInfo.Select(w => (w.witchId, w.isUnlock, w.extraMoveBeforeStart)));
        // The sum of the extra moves of the three unlocked witches: 0 + 1 + 2.
        Assert.Equal(3, p.GetTotalExtendMove());
        // Each entry is the type, the last milestone received and the one being worked on. A new
        // player has received none (0) and works on the first (1).
        Assert.Equal(
            [(AchievementType.adventurer, 0, 1), (AchievementType.superstar, 0, 1), (AchievementType.ad, 0, 1), (AchievementType.magicUsed, 0, 1)],
            p.lstProcessingAchievement.Select(a => (a.ai.achievementType, a.lastReceivedMilestone, a.processingMilestone)));
        Assert.False(p.isRated);
        Assert.Equal(0, p.totalWinLevelToRate);
        Assert.Equal((1, 1), (p.currentDailyRewardMilestone, p.currentDailyRewardDay));
        Assert.Equal(new DateTime(2010, 1, 1, 0, 0, 1), p.lastTimeViewAdsFreeSpin);
        Assert.True(p.CanReceiveCurrentReward());
        Assert.True(p.IsEndWaitTimeForViewAdsFreeSpin());

        // The default allow date is long past, so the calendar is reset, and stored, at once.
        Assert.Equal(
            [
                ("___currentDailyRewardMilestone", (object)1),
                ("___currentDailyRewardDay", 1),
                ("___dateAllowUnlockCurrentDailyReward", "2010-01-01-00:00:01"),
                ("___dateReceiveCurrentDailyReward", "2009-01-01-00:00:01"),
            ],
            world.Writes);
        Assert.Empty(world.Errors);
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void Everything_the_player_earns_is_there_after_a_restart(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        // Every kind of progress is changed once here, with different amounts, so that a value
        // saved under the wrong key would show up after the restart.
        p.AddGold(40);
        p.UseGold(15);
        p.AddBooster(BoosterType.cross, 4);
        p.AddBoosterAtStartGame(BoosterType.randomBombStartGame, 2);
        p.UseBoosterAtStartGame(BoosterType.randomBombStartGame);
        p.WinLevel(1, 3);
        p.WinLevel(2, 1);
        p.UserWatchRewardedVideo();
        p.UserUseMagicCharge();
        p.UserUseMagicCharge();
        p.UserRate();
        p.UserWinLevel();
        p.ReceiveDailyReward();
        // Setting the time and storing it are two steps, with the save call following the
        // assignment.
        p.lastTimeViewAdsFreeSpin = world.Clock.Now.AddHours(-3);
        p.SaveLastTimeViewAdsFreeSpin();

        world.Restart();
        var q = world.Profile;

        Assert.NotSame(p, q);
        Assert.Same(q, UserData.me);
        // 100 at the start + 40 - 15. The daily reward adds no gold here, so ReceiveDailyReward
        // moves the calendar without paying anything out.
        Assert.Equal(125, q.gold);
        Assert.Equal(4, q.GetBooster(BoosterType.cross).totalInBag);
        Assert.Equal(1, q.GetBoosterAtStartGame(BoosterType.randomBombStartGame).totalInBag);
        Assert.Equal(3, q.lastUnlockMapNode);
        // 3 stars from level 1 and 1 from level 2.
        Assert.Equal(4, q.totalStar);
        Assert.Equal((1, 2), (q.totalViewAds, q.totalMagicUsed));
        Assert.True(q.isRated);
        // UserWinLevel was called before the restart, but its counter is not stored and begins at
        // 0 again.
        Assert.Equal(0, q.totalWinLevelToRate);
        Assert.Equal((1, 2), (q.currentDailyRewardMilestone, q.currentDailyRewardDay));
        // Stored dates are text down to whole seconds. The comparison holds because the test clock
        // stands at exactly 12:00:00 and is not moved.
        Assert.Equal(world.Clock.Now, q.dateReceiveCurrentDailyReward);
        Assert.Equal(world.Clock.Now.AddDays(1), q.dateAllowUnlockCurrentDailyReward);
        Assert.False(q.CanReceiveCurrentReward());
        Assert.Equal(world.Clock.Now.AddHours(-3), q.lastTimeViewAdsFreeSpin);
        int star = 0;
        var status = NodeStatus.notYetUnlock;
        q.GetCurrentMapNodeInfo(1, ref star, ref status);
        Assert.Equal((3, NodeStatus.unlocked), (star, status));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Each_host_has_its_own_profile()
    {
        using var a = new ProfileWorld(StoreFactories.Memory);
        using var b = new ProfileWorld(StoreFactories.Memory);
        // The Profile getter makes its host current before reading UserData.me, so alternating
        // between a and b reaches the right profile each time.
        a.Profile.AddGold(1);

        Assert.Equal(100, b.Profile.gold);
        Assert.Equal(101, a.Profile.gold);
        a.Host.MakeCurrent();
        Assert.Same(a.Profile, UserData.me);
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void Damaged_stored_counts_read_as_playable_values_without_rewriting_them(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        // Each value lies below its lowest playable one. Gold, boosters and stars are raised to 0,
        // but the unlocked node to 1, since the map starts at node 1.
        world.Seed("___gold", -50);
        world.Seed("___lastUnlockMapNode", 0);
        world.Seed("___booster_hammer", -3);
        world.Seed("___totalStar", -1);

        var p = world.Profile;

        Assert.Equal(0, p.gold);
        Assert.Equal(1, p.lastUnlockMapNode);
        Assert.Equal(0, p.GetBooster(BoosterType.hammer).totalInBag);
        Assert.Equal(0, p.totalStar);
        // One error for each of the four seeded values.
        Assert.Equal(4, world.Errors.Count(e => e.StartsWith("UserData => stored value out of range, ___", StringComparison.Ordinal)));
        // Loading still writes the calendar, so the check looks for these four keys instead of
        // expecting no writes at all.
        Assert.DoesNotContain(world.Writes, w => w.Key is "___gold" or "___lastUnlockMapNode" or "___booster_hammer" or "___totalStar");
    }

    [Fact]
    public void A_witch_without_an_id_is_reported()
    {
        using var world = new ProfileWorld(StoreFactories.Memory);
        // Built directly with id 0, outside the profile's own list. It still comes out unlocked
        // with 0 extra moves, and the missing id appears as an error in this world's log.
        var witch = new WitchInfo(0);

        Assert.True(witch.isUnlock);
        Assert.Equal(0, witch.extraMoveBeforeStart);
        Assert.Contains("Must assign witchId before call this method", world.Errors);
        Assert.Equal(2, world.Profile.GetWitch(3)!.extraMoveBeforeStart);
        // Ids run from 1 to 3, so 4 gives null and an error instead of an exception.
        Assert.Null(world.Profile.GetWitch(4));
        Assert.Contains("GetWitch => Can not find witch:4", world.Errors);
    }
}
