/*
 * Checks how winning levels and using extras changes a player's profile, both in memory and in the
 * store. Each test builds a ProfileWorld, seeds stored values if it needs them, and then reads
 * world.Profile, which loads the profile from that store. Seeding therefore has to come before the
 * first read, or be followed by Restart. Results are checked through the profile's fields, the
 * recorded writes, the captured log and, where persistence matters, a restart on the same data.
 */
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Tests.Profile;

public class LevelProgressTests
{
    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void Winning_the_current_level_unlocks_the_next_and_stores_its_stars(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        // Seed writes to the inner store, so it does not show up in world.Writes.
        world.Seed("___lastUnlockMapNode", 5);
        var p = world.Profile;
        // Loading a fresh profile already stores the daily reward calendar. Clearing here leaves
        // just the writes of WinLevel for the exact comparison below.
        world.Writes.Clear();

        p.WinLevel(5, 2);

        Assert.Equal(6, p.lastUnlockMapNode);
        Assert.Equal(2, p.totalStar);
        // The list is compared in order, so this also pins the sequence: unlocked node, stars of
        // the level, then the total. The total is 2 because nothing was stored before.
        Assert.Equal(
            [("___lastUnlockMapNode", (object)6), ("___mapNode_5_star", 2), ("___totalStar", 2)],
            world.Writes);
        Assert.Contains("WinLevel => ___mapNode_5_star:2", world.Logs.Select(l => l.Text));
    }

    /// <summary>
    /// The gain is the rise over the stored best, with a level that was not won counting as 0.
    /// Stored 1 and won 3 keeps 3 and gains 2; stored 3 and won 1 keeps 3 and gains 0.
    /// </summary>
    public static IEnumerable<object[]> ReplayCases => StoreFactories.Cross(
    [
        // stored stars (-1 = never won), stars of this win, stars kept, total stars gained
        [3, 1, 3, 0],
        [1, 3, 3, 2],
        [2, 2, 2, 0],
        [0, 0, 0, 0],
        [-1, 0, 0, 0],
        [0, 2, 2, 2],
        [3, 0, 3, 0],
    ]);

    [Theory, MemberData(nameof(ReplayCases))]
    public void Replaying_a_won_level_keeps_its_best_stars(StoreFactory factory, int stored, int won, int kept, int gained)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___lastUnlockMapNode", 6);
        world.Seed("___totalStar", 10);
        // For -1 the key is left out altogether, which is how a level that was not won looks in
        // the store.
        if (stored >= 0) world.Seed("___mapNode_3_star", stored);
        var p = world.Profile;

        p.WinLevel(3, won);

        Assert.Equal(6, p.lastUnlockMapNode);
        Assert.Equal(10 + gained, p.totalStar);
        // The second check of the total reads it back from the store, so a change made in memory
        // alone would fail here.
        world.Restart();
        Assert.Equal(10 + gained, world.Profile.totalStar);
        // The default of -1 tells a missing key from a stored 0. The row that starts at -1 and
        // wins 0 stars must therefore have written a 0.
        Assert.Equal(kept, world.Store.GetInt("___mapNode_3_star", -1));
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void Entering_the_win_state_again_for_the_same_win_counts_nothing_twice(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;

        p.WinLevel(1, 3);
        // By now level 1 is behind the last unlocked node and holds 3 stars, so this call is a
        // replay with no gain: the node stays at 2 and the total at 3.
        p.WinLevel(1, 3);

        Assert.Equal(2, p.lastUnlockMapNode);
        Assert.Equal(3, p.totalStar);
    }

    /// <summary>
    /// Columns are level, stars handed in, stars stored (-1 for no key) and the error. Stars are
    /// pulled into 0..3, so 5 is stored as 3 and -2 as 0, while a level below 1 stores nothing.
    /// </summary>
    public static IEnumerable<object[]> BadWinCases => StoreFactories.Cross(
    [
        [1, 5, 3, "WinLevel => stars out of 0..3:5"],
        [1, -2, 0, "WinLevel => stars out of 0..3:-2"],
        [0, 2, -1, "WinLevel => invalid level:0"],
        [-7, 2, -1, "WinLevel => invalid level:-7"],
    ]);

    [Theory, MemberData(nameof(BadWinCases))]
    public void Bad_win_input_is_reported_and_never_stores_more_than_three_stars(StoreFactory factory, int level, int stars, int stored, string error)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;

        p.WinLevel(level, stars);

        Assert.Contains(error, world.Errors);
        Assert.Equal(stored, world.Store.GetInt(UserData.MapNodeStarKey(level), -1));
        Assert.Equal(Math.Max(stored, 0), p.totalStar);
        // Bad stars on level 1 still count as a win and unlock node 2. An invalid level leaves the
        // new player at node 1.
        Assert.Equal(level == 1 ? 2 : 1, p.lastUnlockMapNode);
    }

    /// <summary>
    /// The wins in the test leave node 6 as the last unlocked one. There the star handed in comes
    /// back untouched (7 stays 7), a won node gives its stored stars, and a locked node gives 0
    /// even when 2 was handed in.
    /// </summary>
    public static IEnumerable<object[]> MapNodeCases => StoreFactories.Cross(
    [
        // node, star handed in, star given back, status
        [6, 7, 7, NodeStatus.lastUnlock],
        [1, 0, 3, NodeStatus.unlocked],
        [2, 0, 1, NodeStatus.unlocked],
        [3, 2, 0, NodeStatus.notYetUnlock],
        [7, 0, 0, NodeStatus.notYetUnlock],
        [200, 0, 0, NodeStatus.notYetUnlock],
    ]);

    [Theory, MemberData(nameof(MapNodeCases))]
    public void Map_nodes_show_progress(StoreFactory factory, int node, int starIn, int starOut, NodeStatus expected)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        p.WinLevel(1, 3);
        p.WinLevel(2, 1);
        p.WinLevel(3, 0); // won without a star
        p.WinLevel(4, 2);
        p.WinLevel(5, 2);
        int star = starIn;
        var status = NodeStatus.notYetUnlock;

        p.GetCurrentMapNodeInfo(node, ref star, ref status);

        Assert.Equal((starOut, expected), (star, status));
        Assert.Contains("GetCurrentMapNodeInfo:" + node, world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void Reading_the_whole_map_allocates_nothing_when_logging_is_off()
    {
        using var world = new ProfileWorld(StoreFactories.Memory);
        var p = world.Profile;
        p.WinLevel(1, 3);
        // Each node lookup logs a text containing the node number, and building that text would
        // allocate.
        world.Host.Logger.Enabled = false;
        // This first pass takes the one-time allocations, so that the measured pass below shows
        // the steady cost alone.
        int sum = ReadMap(p);

        // The count is per thread, so tests running in parallel on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sum += ReadMap(p);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each pass adds the 3 stars of node 1, and both passes are summed.
        Assert.Equal(6, sum);
        Assert.Equal(0, allocated);
    }

    private static int ReadMap(UserData p)
    {
        int total = 0;
        for (int node = 1; node <= 200; node++)
        {
            // The star must start at 0 for each node, because the last unlocked node leaves it as
            // it was. Carried over from node 1, its 3 stars would be counted again at node 2.
            int star = 0;
            var status = NodeStatus.notYetUnlock;
            p.GetCurrentMapNodeInfo(node, ref star, ref status);
            total += star;
        }
        return total;
    }

    public static IEnumerable<object[]> CounterCases => StoreFactories.Cross(
    [
        ["video", "___totalViewAds"],
        ["magic", "___totalMagicUsed"],
    ]);

    [Theory, MemberData(nameof(CounterCases))]
    public void Watched_videos_and_magic_charges_count_one_each_and_saturate(StoreFactory factory, string what, string key)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        Action once = what == "video" ? p.UserWatchRewardedVideo : p.UserUseMagicCharge;
        Func<int> counter = what == "video" ? () => p.totalViewAds : () => p.totalMagicUsed;

        once();
        once();
        Assert.Equal(2, counter());
        // Loading has already written calendar entries, so just the newest write is compared.
        Assert.Equal((key, (object)2), world.Writes[^1]);

        // The running profile has loaded its counter already, so the seeded maximum takes effect
        // after the restart.
        world.Seed(key, int.MaxValue);
        world.Restart();
        p = world.Profile;
        // The earlier delegate is bound to the profile from before the restart, so it has to be
        // taken again from the new one.
        once = what == "video" ? p.UserWatchRewardedVideo : p.UserUseMagicCharge;
        once();
        Assert.Equal(int.MaxValue, world.Store.GetInt(key));
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void The_rate_counter_lives_in_memory_and_saturates(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        world.Writes.Clear();

        p.UserWinLevel();
        // Set to the maximum directly, so that the next win would overflow to a negative number if
        // the counter did not stop there.
        p.totalWinLevelToRate = int.MaxValue;
        p.UserWinLevel();

        Assert.Equal(int.MaxValue, p.totalWinLevelToRate);
        Assert.Empty(world.Writes);
        p.UserRate();
        Assert.Equal([("___isRated", (object)1)], world.Writes);
    }
}
