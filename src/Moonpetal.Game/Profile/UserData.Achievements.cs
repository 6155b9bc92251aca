using Moonpetal.Engine.Logging;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Profile;

// Achievement progress; the ladders are in AchievementInfo.
public sealed partial class UserData
{
    private void LoadAllAchievement()
    {
        achievements.Clear();
        achievements.Add(LoadAchievement(AchievementType.adventurer));
        achievements.Add(LoadAchievement(AchievementType.superstar));
        achievements.Add(LoadAchievement(AchievementType.ad));
        achievements.Add(LoadAchievement(AchievementType.magicUsed));
    }

    private static UserAchievementInfo LoadAchievement(AchievementType type) => new(type);

    public UserAchievementInfo? GetAchievement(AchievementType type)
    {
        for (int i = 0; i < achievements.Count; i++)
            if (achievements[i].ai.achievementType == type) return achievements[i];
        Log.Error("GetAchievement => Can not get achievementType:" + type);
        return null;
    }

    /// <summary>The player's counter that an achievement's requirement is compared with.</summary>
    public int GetAchievementCurrentValue(UserAchievementInfo uai)
    {
        ArgumentNullException.ThrowIfNull(uai);
        switch (uai.ai.achievementType)
        {
            case AchievementType.adventurer: return lastUnlockMapNode;
            case AchievementType.superstar: return totalStar;
            case AchievementType.ad: return totalViewAds;
            case AchievementType.magicUsed: return totalMagicUsed;
            default:
                Log.Error("GetAchievementCurrentValue => Unprocessed " + uai.ai.achievementType);
                return 0;
        }
    }

    /// <summary>
    /// Pays the milestone in progress and moves to the next one, unless it is the last.
    /// <paramref name="rewardGot"/> describes the milestone paid, or is null when nothing was paid.
    /// A milestone whose requirement is not reached pays nothing and stays: the popup checks this
    /// too, but a second press or a stale screen must not hand out rewards ahead of progress.
    /// </summary>
    public void ReceiveAchievement(UserAchievementInfo uai, ref UserAchievementInfo? rewardGot)
    {
        ArgumentNullException.ThrowIfNull(uai);
        rewardGot = null;
        var type = uai.ai.achievementType;

        if (uai.lastReceivedMilestone != uai.processingMilestone)
        {
            int current = GetAchievementCurrentValue(uai);
            int require = uai.ai.GetRequireValue();
            if (current < require)
            {
                Log.Error("ReceiveAchievement => " + type + " milestone " + uai.processingMilestone
                    + " not reached:" + current + "/" + require);
                return;
            }
            if (uai.ai.goldReward > 0)
            {
                rewardGot = new UserAchievementInfo(type);
                AddGold(uai.ai.goldReward);
            }
            if (uai.ai.boosterReward != BoosterType.notSet)
            {
                rewardGot = new UserAchievementInfo(type);
                AddBooster(uai.ai.boosterReward, uai.ai.boosterRewardValue);
            }
            uai.UpdateLastReceivedMilestone(uai.processingMilestone);
        }

        if (!uai.ai.IsMaxMilestone())
        {
            uai.UpdateProcessingMilestone(uai.processingMilestone + 1);
            uai.ai = new AchievementInfo(type, uai.processingMilestone);
        }
    }
}
