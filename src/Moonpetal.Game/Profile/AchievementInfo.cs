/*
 * Holds the fixed ladders of the four achievements and turns a type and a 1-based milestone into
 * one requirement and one reward. The constructor picks a loader by type, and the loader checks
 * the milestone against its ladder before copying a row into the public fields. The getters then
 * look for the field that was filled, so a milestone that loaded nothing logs an error and gives
 * back a placeholder. UserData.ReceiveAchievement compares the requirement with the player's
 * counter, pays the reward and builds a new instance for the next milestone.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Profile;

/// <summary>One milestone of one achievement: what it asks and what it pays.</summary>
public sealed class AchievementInfo
{
    // Requirement and gold of each adventurer milestone, index = milestone - 1.
    private static readonly (int require, int gold)[] adventurerLadder =
    [
        (20, 20), (40, 30), (60, 40), (80, 50), (100, 60), (120, 70), (140, 80), (160, 90), (180, 100),
        (200, 100), (220, 100), (250, 100), (280, 100), (320, 100), (360, 100), (400, 100), (440, 100),
    ];

    /// <summary>
    /// Requirements are running totals, not stars gained since the last milestone: milestone 4 asks
    /// for 600 in all and pays 100 gold.
    /// </summary>
    private static readonly (int require, int gold)[] superstarLadder =
        [(100, 40), (200, 60), (300, 80), (600, 100), (900, 100), (1200, 100)];

    /// <summary>
    /// The second number counts boosters, whose kind LoadAd sets: milestone 5 asks for 50 videos in
    /// all and pays 2.
    /// </summary>
    private static readonly (int require, int boosters)[] adLadder = [(10, 1), (20, 1), (30, 1), (40, 1), (50, 2)];

    private static readonly (int require, int boosters)[] magicUsedLadder = [(10, 1), (20, 1), (30, 1), (40, 1), (50, 2)];

    /// <summary>Given back when a milestone has no requirement or reward; the popup shows it as is.</summary>
    public const int unprocessedValue = 2147483637;

    public AchievementType achievementType;
    public int achievementMilestone;
    /// <summary>
    /// A successful load fills just one of the four requirement fields; the others stay 0, which
    /// GetRequireValue relies on.
    /// </summary>
    public int requireCompleteLevel;
    public int requireStar;
    public int requireWatchVideo;
    public int requireUseBoost;
    public int goldReward;
    public BoosterType boosterReward = BoosterType.notSet;
    public int boosterRewardValue;

    public AchievementInfo(AchievementType achievementType, int achievementMilestone)
    {
        this.achievementType = achievementType;
        this.achievementMilestone = achievementMilestone;
        switch (achievementType)
        {
            case AchievementType.adventurer: LoadAdventurer(); break;
            case AchievementType.superstar: LoadSuperstar(); break;
            case AchievementType.ad: LoadAd(); break;
            case AchievementType.magicUsed: LoadMagicUsed(); break;
            default: Log.Error("AchievementInfo => Unprocessed :" + achievementType); break;
        }
    }

    /// <summary>The number of milestones of a ladder; 0 for a kind that has none.</summary>
    public static int GetMilestoneCount(AchievementType type) => type switch
    {
        AchievementType.adventurer => adventurerLadder.Length,
        AchievementType.superstar => superstarLadder.Length,
        AchievementType.ad => adLadder.Length,
        AchievementType.magicUsed => magicUsedLadder.Length,
        _ => 0,
    };

    private void LoadAdventurer()
    {
        // Returning here leaves requirement and reward at 0, so GetRequireValue gives
        // unprocessedValue and ReceiveAchievement treats the milestone as not reached.
        if (!InLadder(adventurerLadder.Length, "LoadAdventurer")) return;
        (requireCompleteLevel, goldReward) = adventurerLadder[achievementMilestone - 1];
    }

    private void LoadSuperstar()
    {
        if (!InLadder(superstarLadder.Length, "LoadSuperstar")) return;
        (requireStar, goldReward) = superstarLadder[achievementMilestone - 1];
    }

    private void LoadAd()
    {
        if (!InLadder(adLadder.Length, "LoadAd")) return;
        (requireWatchVideo, boosterRewardValue) = adLadder[achievementMilestone - 1];
        // Set only after the ladder check, so a milestone outside the ladder keeps notSet and is
        // not taken for a booster reward of 0.
        boosterReward = BoosterType.cross;
    }

    private void LoadMagicUsed()
    {
        if (!InLadder(magicUsedLadder.Length, "LoadMagicUsed")) return;
        (requireUseBoost, boosterRewardValue) = magicUsedLadder[achievementMilestone - 1];
        boosterReward = BoosterType.rubik;
    }

    private bool InLadder(int length, string loader)
    {
        if (achievementMilestone >= 1 && achievementMilestone <= length) return true;
        Log.Error(loader + " => Unprocessed achievementMilestone:" + achievementMilestone);
        return false;
    }

    /// <summary>True on the last milestone of the ladder.</summary>
    public bool IsMaxMilestone()
    {
        int count = GetMilestoneCount(achievementType);
        // Answering true for a kind without a ladder keeps ReceiveAchievement from advancing it.
        if (count == 0)
        {
            Log.Error("AchievementInfo => Unprocessed :" + achievementType);
            return true;
        }
        // Also true beyond the ladder, so a stored milestone that is too high is not raised
        // further. With the 17 adventurer rows, 16 gives false and 17 true.
        return achievementMilestone > count - 1;
    }

    public int GetRequireValue()
    {
        if (requireCompleteLevel > 0) return requireCompleteLevel;
        if (requireStar > 0) return requireStar;
        if (requireWatchVideo > 0) return requireWatchVideo;
        if (requireUseBoost > 0) return requireUseBoost;
        Log.Error("GetRequireValue => Unprocessed");
        return unprocessedValue;
    }

    public int GetRewardValue()
    {
        if (goldReward > 0) return goldReward;
        if (boosterReward != BoosterType.notSet) return boosterRewardValue;
        Log.Error("GetRequireValue => Unprocessed");
        return unprocessedValue;
    }

    public string GetRewardIcon()
    {
        if (goldReward > 0) return "coin_1";
        switch (boosterReward)
        {
            case BoosterType.hammer: return "booster_ui_hammer";
            case BoosterType.cross: return "booster_ui_cross";
            case BoosterType.rubik: return "booster_ui_rubik";
            case BoosterType.notSet: break;
            // The icon name follows the enum member's name, so renaming a member changes the icon
            // asked for.
            default: return "booster_ui_" + boosterReward;
        }
        Log.Error("GetRewardIcon => Unprocessed");
        return "";
    }
}
