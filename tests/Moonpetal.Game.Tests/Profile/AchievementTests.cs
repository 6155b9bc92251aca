/*
 * Checks the achievement ladders: what a milestone requires and pays, and how claiming moves a
 * player from one to the next. AchievementInfo is tested alone for its tables, while the claiming
 * tests go through UserData.ReceiveAchievement and look at the balance, the record and the store
 * writes. A test seeds its counters before it first reads world.Profile, because the profile takes
 * its values from the store when it loads. StoreFactories.Cross repeats a table of cases for the
 * store factories, which is why those tests take a factory first.
 */
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Tests.Profile;

public class AchievementTests
{
    public static TheoryData<AchievementType, int, int, int, string, string> LadderEnds => new()
    {
        // kind, last milestone, its requirement, its reward, reward icon, loader named in errors
        { AchievementType.adventurer, 17, 440, 100, "coin_1", "LoadAdventurer" },
        { AchievementType.superstar, 6, 1200, 100, "coin_1", "LoadSuperstar" },
        { AchievementType.ad, 5, 50, 2, "booster_ui_cross", "LoadAd" },
        { AchievementType.magicUsed, 5, 50, 2, "booster_ui_rubik", "LoadMagicUsed" },
    };

    [Theory, MemberData(nameof(LadderEnds))]
    public void Each_ladder_ends_at_its_last_milestone(AchievementType type, int last, int require, int reward, string icon, string loader)
    {
        using var world = new ProfileWorld(StoreFactories.Memory);

        var top = new AchievementInfo(type, last);
        Assert.True(top.IsMaxMilestone());
        Assert.Equal((require, reward, icon), (top.GetRequireValue(), top.GetRewardValue(), top.GetRewardIcon()));
        // Together with the check on the last milestone this pins the length of the ladder: one
        // step lower must not count as the end.
        Assert.False(new AchievementInfo(type, last - 1).IsMaxMilestone());
        Assert.Equal(icon, new AchievementInfo(type, 1).GetRewardIcon());
        Assert.Empty(world.Errors);

        foreach (int outside in new[] { 0, last + 1 })
        {
            // The constructor itself reports a milestone outside the ladder, so the loader's error
            // is there before any getter is called. GetRequireValue then adds an error of its own.
            var beyond = new AchievementInfo(type, outside);
            Assert.Contains(loader + " => Unprocessed achievementMilestone:" + outside, world.Errors);
            // Ten below int.MaxValue, a requirement far above the counters used in these tests, so
            // a milestone outside the ladder does not look reached.
            Assert.Equal(2147483637, beyond.GetRequireValue());
            Assert.Contains("GetRequireValue => Unprocessed", world.Errors);
        }
    }

    [Fact]
    public void An_unknown_kind_is_reported_and_counts_as_finished()
    {
        using var world = new ProfileWorld(StoreFactories.Memory);
        var info = new AchievementInfo(AchievementType.unknown, 1);

        Assert.True(info.IsMaxMilestone());
        Assert.Equal(2147483637, info.GetRewardValue());
        Assert.Equal("", info.GetRewardIcon());
        Assert.Contains("AchievementInfo => Unprocessed :unknown", world.Errors);
        Assert.Contains("GetRewardIcon => Unprocessed", world.Errors);
        // An unknown kind gives null and an error instead of an exception, so a caller has to
        // check the result.
        Assert.Null(world.Profile.GetAchievement(AchievementType.unknown));
        Assert.Contains("GetAchievement => Can not get achievementType:unknown", world.Errors);
    }

    /// <summary>
    /// The counters meet the last requirement of their ladder exactly (440 and 50) or exceed it
    /// (5000 against 1200), so the whole ladder can be claimed in one go without raising the
    /// counter between claims.
    /// </summary>
    public static IEnumerable<object[]> Climbs => StoreFactories.Cross(
    [
        // kind, counter key, counter value, gold paid over the whole ladder, crosses, rubiks
        [AchievementType.adventurer, "___lastUnlockMapNode", 440, 1340, 0, 0],
        [AchievementType.superstar, "___totalStar", 5000, 480, 0, 0],
        [AchievementType.ad, "___totalViewAds", 50, 0, 6, 0],
        [AchievementType.magicUsed, "___totalMagicUsed", 50, 0, 0, 6],
    ]);

    [Theory, MemberData(nameof(Climbs))]
    public void Claiming_a_whole_ladder_pays_each_milestone_once(
        StoreFactory factory, AchievementType type, string counterKey, int counter, int gold, int crosses, int rubiks)
    {
        using var world = new ProfileWorld(factory);
        world.Seed(counterKey, counter);
        // A new profile starts with 100 gold. Starting from zero makes the final balance equal to
        // the sum of the rewards.
        world.Seed("___gold", 0);
        var p = world.Profile;
        var uai = p.GetAchievement(type)!;
        int last = AchievementInfo.GetMilestoneCount(type);

        for (int milestone = 1; milestone <= last; milestone++)
        {
            Assert.Equal(milestone, uai.processingMilestone);
            UserAchievementInfo? got = null;
            p.ReceiveAchievement(uai, ref got);
            Assert.NotNull(got);
            // The claimed milestone comes back in a record that still shows its own number, while
            // uai has already moved on to the next one; the first check of the next round proves
            // that.
            Assert.Equal(milestone, got.processingMilestone);
            Assert.Equal(milestone, uai.lastReceivedMilestone);
        }

        // After the last claim there is no next milestone, so the processing number stays at the
        // last one and equals the last received. That equality marks a finished ladder.
        Assert.Equal((last, last), (uai.processingMilestone, uai.ai.achievementMilestone));
        Assert.Equal(gold, p.gold);
        Assert.Equal(crosses, p.GetBooster(BoosterType.cross).totalInBag);
        Assert.Equal(rubiks, p.GetBooster(BoosterType.rubik).totalInBag);

        // A finished achievement pays nothing more and stores nothing.
        world.Writes.Clear();
        // Starts as a real object, so the null below can only come from ReceiveAchievement
        // clearing it.
        UserAchievementInfo? again = new(type);
        p.ReceiveAchievement(uai, ref again);
        Assert.Null(again);
        Assert.Empty(world.Writes);
        Assert.Empty(world.Errors);

        // Loads the profile again from the store, which shows that the progress was saved and not
        // just held in memory.
        world.Restart();
        var stored = world.Profile.GetAchievement(type)!;
        Assert.Equal((last, last), (stored.lastReceivedMilestone, stored.processingMilestone));
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void A_milestone_not_yet_reached_pays_nothing(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        // One short of the 20 that the first adventurer milestone requires.
        world.Seed("___lastUnlockMapNode", 19);
        var p = world.Profile;
        var uai = p.GetAchievement(AchievementType.adventurer)!;
        world.Writes.Clear();

        UserAchievementInfo? got = null;
        p.ReceiveAchievement(uai, ref got);

        Assert.Null(got);
        Assert.Empty(world.Writes);
        Assert.Equal((0, 1), (uai.lastReceivedMilestone, uai.processingMilestone));
        Assert.Contains("ReceiveAchievement => adventurer milestone 1 not reached:19/20", world.Errors);
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void Claiming_a_reached_milestone_pays_it_and_shows_the_next(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___lastUnlockMapNode", 20);
        var p = world.Profile;
        var uai = p.GetAchievement(AchievementType.adventurer)!;
        world.Writes.Clear();

        UserAchievementInfo? got = null;
        p.ReceiveAchievement(uai, ref got);

        // The starting 100 plus the 20 paid by milestone 1. Reaching exactly 20 is enough to claim
        // it.
        Assert.Equal(120, p.gold);
        Assert.Equal((20, 1), (got!.ai.goldReward, got.ai.achievementMilestone));
        Assert.Equal((1, 2, 40), (uai.lastReceivedMilestone, uai.processingMilestone, uai.ai.GetRequireValue()));
        // The order of the writes is part of the check: gold first, then the received milestone,
        // then the one being worked on.
        Assert.Equal(
            ["___gold", "___lastReceivedAchievementMilestone_adventurer", "___processingAchievementMilestone_adventurer"],
            world.Writes.Select(w => w.Key));
    }

    /// <summary>
    /// The four values differ, so an achievement that read another's counter would give a wrong
    /// number.
    /// </summary>
    public static IEnumerable<object[]> CounterCases => StoreFactories.Cross(
    [
        [AchievementType.adventurer, 7],
        [AchievementType.superstar, 11],
        [AchievementType.ad, 13],
        [AchievementType.magicUsed, 17],
    ]);

    [Theory, MemberData(nameof(CounterCases))]
    public void Each_achievement_reads_its_own_counter(StoreFactory factory, AchievementType type, int expected)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___lastUnlockMapNode", 7);
        world.Seed("___totalStar", 11);
        world.Seed("___totalViewAds", 13);
        world.Seed("___totalMagicUsed", 17);
        var p = world.Profile;

        Assert.Equal(expected, p.GetAchievementCurrentValue(p.GetAchievement(type)!));
    }
}
