/*
 * Keeps two stored milestone numbers per achievement, the one in progress and the last one paid.
 * UserData.ReceiveAchievement compares them to decide whether a reward is due. Each update writes
 * the store before memory.
 */
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Game.Profile;

/// <summary>The player's progress on one achievement, read from the store when made.</summary>
public sealed class UserAchievementInfo
{
    public const string lastReceivedKeyPrefix = "___lastReceivedAchievementMilestone_";
    public const string processingKeyPrefix = "___processingAchievementMilestone_";

    /// <summary>The milestone in progress.</summary>
    public AchievementInfo ai { get; internal set; }

    /// <summary>The last milestone whose reward was taken; 0 = none.</summary>
    public int lastReceivedMilestone { get; private set; }

    public int processingMilestone { get; private set; }

    public UserAchievementInfo(AchievementType type)
    {
        var store = GameHost.Current.Store;
        var name = type.ToString();
        lastReceivedMilestone = store.GetInt(lastReceivedKeyPrefix + name, 0);
        processingMilestone = store.GetInt(processingKeyPrefix + name, 1);
        ai = new AchievementInfo(type, processingMilestone);
    }

    /// <summary>
    /// Called before UpdateProcessingMilestone: equal numbers mean paid, so if the second write is
    /// lost, the next attempt only advances.
    /// </summary>
    public void UpdateLastReceivedMilestone(int value)
    {
        GameHost.Current.Store.SetInt(lastReceivedKeyPrefix + ai.achievementType, value);
        lastReceivedMilestone = value;
    }

    /// <summary>
    /// Leaves ai unchanged; the caller replaces it with the new milestone's.
    /// </summary>
    public void UpdateProcessingMilestone(int value)
    {
        GameHost.Current.Store.SetInt(processingKeyPrefix + ai.achievementType, value);
        processingMilestone = value;
    }
}
