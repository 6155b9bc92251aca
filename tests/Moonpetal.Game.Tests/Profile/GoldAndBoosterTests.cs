/*
 * Checks gold, boosters and rewards in the player's profile, by value and by what reaches the
 * store. The usual path is to seed the store, load world.Profile, clear the recorded writes, make
 * one call, and compare both the profile and the writes, so that a change kept only in memory or
 * an extra write fails the test. Boosters live in two separate lists, one for the board and one
 * for the start of a game, with their own methods and key prefixes. Amounts are held between zero
 * and int.MaxValue.
 */
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Tests.Profile;

public class GoldAndBoosterTests
{
    /// <summary>
    /// Columns are the starting gold, the price and the gold left. A price above the balance is not
    /// refused but empties it: 150 gold at a price of 200 leaves 0.
    /// </summary>
    public static IEnumerable<object[]> UseGoldCases => StoreFactories.Cross(
    [
        [150, 200, 0],
        [150, 150, 0],
        [150, 50, 100],
        [0, 1, 0],
        [int.MaxValue, int.MaxValue, 0],
        [5, int.MaxValue, 0],
    ]);

    [Theory, MemberData(nameof(UseGoldCases))]
    public void UseGold_never_leaves_a_negative_balance(StoreFactory factory, int start, int price, int expected)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___gold", start);
        var p = world.Profile;
        world.Writes.Clear();

        p.UseGold(price);

        Assert.Equal(expected, p.gold);
        // Exactly one write is expected, even when the balance was 0 and stays 0.
        Assert.Equal([("___gold", (object)expected)], world.Writes);
    }

    /// <summary>
    /// Without the limit, int.MaxValue - 5 plus 10 would wrap to a negative balance.
    /// </summary>
    public static IEnumerable<object[]> AddGoldCases => StoreFactories.Cross(
    [
        [100, 25, 125],
        [int.MaxValue - 5, 10, int.MaxValue],
        [int.MaxValue, int.MaxValue, int.MaxValue],
    ]);

    [Theory, MemberData(nameof(AddGoldCases))]
    public void AddGold_saturates_instead_of_wrapping(StoreFactory factory, int start, int value, int expected)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___gold", start);
        var p = world.Profile;
        world.Writes.Clear();

        p.AddGold(value);

        Assert.Equal(expected, p.gold);
        Assert.Equal([("___gold", (object)expected)], world.Writes);
        // Both lines log the amount asked for, not the amount that fitted: for int.MaxValue - 5
        // plus 10 they say 10, though the balance rose by 5.
        Assert.Equal(["===> AddGold:" + value, "===> AddGold completed:" + value], world.Logs.Select(l => l.Text).TakeLast(2));
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void Negative_amounts_are_refused_and_change_nothing(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        world.Writes.Clear();

        p.AddGold(-10);
        p.UseGold(-10);
        p.AddBooster(BoosterType.hammer, -1);
        p.AddBoosterAtStartGame(BoosterType.rubikStartGame, -1);
        p.AddTotalStar(-1);
        p.AddTotalViewAds(-1);
        p.AddTotalMagicUsed(-1);

        // A new profile holds 100 gold and no boosters, so these are the untouched starting
        // values.
        Assert.Equal(100, p.gold);
        Assert.Equal(0, p.GetBooster(BoosterType.hammer).totalInBag);
        Assert.Equal(0, p.GetBoosterAtStartGame(BoosterType.rubikStartGame).totalInBag);
        Assert.Equal((0, 0, 0), (p.totalStar, p.totalViewAds, p.totalMagicUsed));
        Assert.Empty(world.Writes);
        // One error for each of the seven calls above. A new call in that list needs this count
        // raised.
        Assert.Equal(7, world.Errors.Count(e => e.Contains("negative value refused:-", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The negative count stands for a damaged store: -4 is read as 0, so there is nothing to use.
    /// </summary>
    public static IEnumerable<object[]> UseBoosterCases => StoreFactories.Cross(
    [
        [BoosterType.hammer, 0, false],
        [BoosterType.rubik, 2, true],
        [BoosterType.cross, -4, false],
        [BoosterType.rubikStartGame, 0, false],
        [BoosterType.randomBombStartGame, 1, true],
    ]);

    [Theory, MemberData(nameof(UseBoosterCases))]
    public void Using_a_booster_takes_one_or_reports_false_and_stores_nothing(StoreFactory factory, BoosterType type, int inBag, bool used)
    {
        using var world = new ProfileWorld(factory);
        bool atStart = UserData.IsBoosterAtStartGame(type);
        // The key ends in the enum member's name, so renaming a BoosterType member changes the key
        // that is seeded and expected here.
        string key = (atStart ? "___boosterAtStartGame_" : "___booster_") + type;
        world.Seed(key, inBag);
        var p = world.Profile;
        world.Writes.Clear();
        // Fetched before the call and checked after it, which also shows that the profile changes
        // this same record instead of replacing it.
        var own = atStart ? p.GetBoosterAtStartGame(type) : p.GetBooster(type);

        bool result = atStart ? p.UseBoosterAtStartGame(type) : p.UseBooster(own);

        Assert.Equal(used, result);
        if (used)
        {
            Assert.Equal(inBag - 1, own.totalInBag);
            Assert.Equal([(key, (object)(inBag - 1))], world.Writes);
        }
        else
        {
            Assert.Equal(Math.Max(inBag, 0), own.totalInBag);
            Assert.Empty(world.Writes);
        }
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void The_board_buttons_see_the_profile_records_change(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        // Held by position, as a view may hold it, while the calls below find the booster by type.
        // Position 2 of the list has to stay the rubik.
        var button = p.lstBooster[2];

        p.AddBooster(BoosterType.rubik, 2);
        // The record passed in only names the kind. Its 99 is ignored and the profile's own count
        // goes from 2 to 1.
        p.UseBooster(new UserBooster(BoosterType.rubik, 99));

        Assert.Same(button, p.GetBooster(BoosterType.rubik));
        Assert.Equal(1, button.totalInBag);
        Assert.Equal(("___booster_rubik", (object)1), world.Writes[^1]);
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void Booster_counts_saturate(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___booster_cross", int.MaxValue - 1);
        var p = world.Profile;

        p.AddBooster(BoosterType.cross, 5);
        // The first call fills the count from 0 to the limit in one step, and the second has no
        // room left, so it must leave the count there.
        p.AddBoosterAtStartGame(BoosterType.rubikStartGame, int.MaxValue);
        p.AddBoosterAtStartGame(BoosterType.rubikStartGame, 1);

        Assert.Equal(int.MaxValue, p.GetBooster(BoosterType.cross).totalInBag);
        Assert.Equal(int.MaxValue, p.GetBoosterAtStartGame(BoosterType.rubikStartGame).totalInBag);
    }

    /// <summary>
    /// The types are valid enum members but missing from the list that the named method searches:
    /// rubikStartGame, for example, is not among the board boosters.
    /// </summary>
    public static IEnumerable<object[]> MissingBoosterCases => StoreFactories.Cross(
    [
        ["GetBooster bomb", "Can not find booster:bomb"],
        ["AddBooster rubikStartGame", "Can not find booster:rubikStartGame"],
        ["UseBooster notSet", "Can not find booster:notSet"],
        ["GetBoosterAtStartGame hammer", "Can not find booster:hammer"],
        ["AddBoosterAtStartGame rocketVertical", "Can not find booster:rocketVertical"],
        ["UseBoosterAtStartGame cross", "Can not find booster:cross"],
    ]);

    [Theory, MemberData(nameof(MissingBoosterCases))]
    public void A_booster_outside_its_list_fails_by_name_and_stores_nothing(StoreFactory factory, string call, string message)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        world.Writes.Clear();
        var parts = call.Split(' ');
        var type = Enum.Parse<BoosterType>(parts[1]);
        // The last arm catches every other name as UseBoosterAtStartGame, so a case for a new
        // method needs an arm of its own above it.
        Action act = parts[0] switch
        {
            "GetBooster" => () => p.GetBooster(type),
            "AddBooster" => () => p.AddBooster(type, 1),
            "UseBooster" => () => p.UseBooster(new UserBooster(type, 1)),
            "GetBoosterAtStartGame" => () => p.GetBoosterAtStartGame(type),
            "AddBoosterAtStartGame" => () => p.AddBoosterAtStartGame(type, 1),
            _ => () => p.UseBoosterAtStartGame(type),
        };

        var error = Assert.Throws<KeyNotFoundException>(act);

        Assert.Equal(message, error.Message);
        Assert.Empty(world.Writes);
    }

    /// <summary>
    /// The kind notSet means gold here: 15 on top of the starting 100 stores 115. The other kinds
    /// start from 0, so the stored count equals the reward.
    /// </summary>
    public static IEnumerable<object[]> RewardCases => StoreFactories.Cross(
    [
        [BoosterType.rubikStartGame, 2, "___boosterAtStartGame_rubikStartGame", 2],
        [BoosterType.randomHorizalVericalStartGame, 1, "___boosterAtStartGame_randomHorizalVericalStartGame", 1],
        [BoosterType.rubik, 1, "___booster_rubik", 1],
        [BoosterType.notSet, 15, "___gold", 115],
    ]);

    [Theory, MemberData(nameof(RewardCases))]
    public void A_reward_goes_to_its_own_kind_only(StoreFactory factory, BoosterType kind, int value, string key, int stored)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        world.Writes.Clear();

        p.ReceiveReward(new RewardInfo(value, kind, "icon"));

        // A single write shows that no other balance or booster was touched on the way.
        Assert.Equal([(key, (object)stored)], world.Writes);
        int held = kind == BoosterType.notSet ? p.gold
            : UserData.IsBoosterAtStartGame(kind) ? p.GetBoosterAtStartGame(kind).totalInBag
            : p.GetBooster(kind).totalInBag;
        Assert.Equal(stored, held);
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void A_reward_list_is_paid_in_order_or_not_at_all(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var p = world.Profile;
        world.Writes.Clear();
        var day7 = new List<RewardInfo>
        {
            new(60, BoosterType.notSet, "coin_1"),
            new(1, BoosterType.hammer, "booster_ui_hammer"),
            new(1, BoosterType.cross, "booster_ui_cross"),
            new(1, BoosterType.rubik, "booster_ui_rubik"),
        };

        // The kind that cannot be paid comes last, so paying entry by entry would already have
        // stored the first four. No writes means the whole list is checked before anything is
        // paid.
        Assert.Throws<KeyNotFoundException>(() => p.ReceiveReward([.. day7, new RewardInfo(1, BoosterType.bomb, "")]));
        Assert.Empty(world.Writes);

        p.ReceiveReward(day7);

        Assert.Equal(["___gold", "___booster_hammer", "___booster_cross", "___booster_rubik"], world.Writes.Select(w => w.Key));
        Assert.Equal(160, p.gold);
        // Holds only while the board list contains no kind beyond the three paid here; another
        // booster would still be at 0.
        Assert.All(p.lstBooster, b => Assert.Equal(1, b.totalInBag));
    }
}
