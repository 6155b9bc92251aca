using Moonpetal.Game.Level;

namespace Moonpetal.Game.Profile;

/// <summary>
/// One segment of the lucky wheel: its reward, the angle the wheel turns clockwise to bring it
/// under the pointer, and its share [rateFrom, rateTo) of the draws 0 to 999.
/// </summary>
public sealed class TurnTableReward
{
    public const int drawRange = 1000;

    public int id;
    public int goldReward;
    public BoosterType boosterReward = BoosterType.notSet;
    public int boosterRewardValue;
    public float angle;
    public int rateFrom;
    public int rateTo;
    public string rewardIcon = "";

    /// <summary>The eight segments, in list order.</summary>
    public static List<TurnTableReward> InitReward() =>
    [
        Booster(1, 360, 0, 70, BoosterType.rubik, "booster_ui_rubik"),
        Gold(2, 315, 650, 810, 100, "coin_7"),
        Booster(3, 270, 70, 150, BoosterType.cross, "booster_ui_cross"),
        Booster(4, 225, 360, 500, BoosterType.randomHorizalVericalStartGame, "booster_ui_2ball"),
        Booster(5, 180, 150, 240, BoosterType.hammer, "booster_ui_hammer"),
        Booster(6, 135, 240, 360, BoosterType.randomBombStartGame, "booster_ui_randomBomb"),
        Booster(7, 90, 500, 650, BoosterType.rubikStartGame, "rubik"),
        Gold(8, 45, 810, 1000, 40, "coin_2"),
    ];

    /// <summary>The first segment in list order whose range holds the draw, or null.</summary>
    public static TurnTableReward? Pick(IReadOnlyList<TurnTableReward> lstReward, int draw)
    {
        foreach (var r in lstReward)
            if (r.rateFrom <= draw && draw < r.rateTo) return r;
        return null;
    }

    /// <summary>The amount the reward notice shows: the gold, else the number of boosters.</summary>
    public int ShownAmount => goldReward > 0 ? goldReward : boosterRewardValue;

    private static TurnTableReward Gold(int id, float angle, int from, int to, int gold, string icon) =>
        new() { id = id, angle = angle, rateFrom = from, rateTo = to, goldReward = gold, rewardIcon = icon };

    private static TurnTableReward Booster(int id, float angle, int from, int to, BoosterType booster, string icon) =>
        new() { id = id, angle = angle, rateFrom = from, rateTo = to, boosterReward = booster, boosterRewardValue = 1, rewardIcon = icon };
}
