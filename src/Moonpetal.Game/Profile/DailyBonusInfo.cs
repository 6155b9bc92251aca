/*
 * Maps a milestone and a day from 1 to 7 to the rewards of the daily bonus. GetData makes a new
 * instance, LoadData picks the table by milestone, and that table appends its rewards in the order
 * written. Nothing is granted or stored here: UserData keeps the next milestone and day, and its
 * ReceiveReward accepts such a list.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Profile;

/// <summary>The rewards of one day of the daily-bonus week. Milestone 1 is the first week; any other uses the later table.</summary>
public sealed class DailyBonusInfo
{
    public int milestone;
    public int day;
    public readonly List<RewardInfo> lstReward = [];

    public static DailyBonusInfo GetData(int milestone, int day)
    {
        var info = new DailyBonusInfo();
        info.LoadData(milestone, day);
        return info;
    }

    public void LoadData(int milestone, int day)
    {
        this.milestone = milestone;
        this.day = day;
        // UserData raises the milestone from 1 to 2 when day 7 is taken and leaves it there, so
        // the later table then serves each following week.
        if (milestone == 1) LoadFirstWeek(day);
        else LoadLaterWeek(day);
    }

    private void LoadFirstWeek(int day)
    {
        switch (day)
        {
            case 1: AddGoldReward(15, "coin_1"); break;
            case 2: AddBoosterReward(BoosterType.hammer, 1, "booster_ui_hammer"); break;
            case 3: AddGoldReward(30, "coin_1"); break;
            case 4: AddBoosterReward(BoosterType.cross, 1, "booster_ui_cross"); break;
            case 5: AddGoldReward(45, "coin_1"); break;
            case 6: AddBoosterReward(BoosterType.rubik, 1, "booster_ui_rubik"); break;
            case 7:
                AddGoldReward(60, "coin_1");
                AddBoosterReward(BoosterType.hammer, 1, "booster_ui_hammer");
                AddBoosterReward(BoosterType.cross, 1, "booster_ui_cross");
                AddBoosterReward(BoosterType.rubik, 1, "booster_ui_rubik");
                break;
            // An unknown day is logged and leaves the list empty; nothing is thrown.
            default: Log.Error("Unknown day:" + day); break;
        }
    }

    private void LoadLaterWeek(int day)
    {
        switch (day)
        {
            // Days 1 to 3 give start-of-level boosters, which UserData.ReceiveReward puts in a
            // separate bag from the in-play ones.
            case 1: AddBoosterReward(BoosterType.randomHorizalVericalStartGame, 1, "booster_ui_2ball"); break;
            case 2: AddBoosterReward(BoosterType.rubikStartGame, 1, "rubik"); break;
            case 3: AddBoosterReward(BoosterType.randomBombStartGame, 1, "booster_ui_randomBomb"); break;
            case 4: AddBoosterReward(BoosterType.hammer, 1, "booster_ui_hammer"); break;
            case 5: AddBoosterReward(BoosterType.rubik, 1, "booster_ui_rubik"); break;
            case 6: AddBoosterReward(BoosterType.cross, 1, "booster_ui_cross"); break;
            case 7:
                AddBoosterReward(BoosterType.hammer, 1, "booster_ui_hammer");
                AddBoosterReward(BoosterType.cross, 1, "booster_ui_cross");
                break;
            default: Log.Error("Unknown day:" + day); break;
        }
    }

    /// <summary>
    /// The notSet booster is what marks the entry as gold when it is paid.
    /// </summary>
    public void AddGoldReward(int gold, string rewardIcon) => lstReward.Add(new RewardInfo(gold, BoosterType.notSet, rewardIcon));

    /// <summary>
    /// Passing notSet here would make the value count as gold.
    /// </summary>
    public void AddBoosterReward(BoosterType bt, int value, string rewardIcon) => lstReward.Add(new RewardInfo(value, bt, rewardIcon));
}
