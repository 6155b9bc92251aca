using Moonpetal.Engine.Logging;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Profile;

/// <summary>State of one level on the map.</summary>
public enum NodeStatus
{
    lastUnlock = 1,
    notYetUnlock = 2,
    unlocked = 3,
}

/// <summary>The four achievements. Member names are part of stored keys.</summary>
public enum AchievementType
{
    unknown = 0,
    adventurer = 1,
    superstar = 2,
    ad = 3,
    magicUsed = 4,
}

/// <summary>One reward: gold when <see cref="rewardBooster"/> is <see cref="BoosterType.notSet"/>, else boosters.</summary>
public sealed class RewardInfo
{
    public string rewardIcon = "";
    public int rewardValue;
    public BoosterType rewardBooster = BoosterType.notSet;

    public RewardInfo() { }

    public RewardInfo(int rewardValue, BoosterType rewardBooster, string rewardIcon)
    {
        this.rewardValue = rewardValue;
        this.rewardBooster = rewardBooster;
        this.rewardIcon = rewardIcon;
    }
}

/// <summary>How many of one booster the player holds. The board's buttons share these records.</summary>
public sealed class UserBooster(BoosterType boosterType, int totalInBag)
{
    public BoosterType boosterType { get; } = boosterType;

    /// <summary>Changed only by <see cref="UserData"/>, which stores every change.</summary>
    public int totalInBag { get; internal set; } = totalInBag;

    public int requireLevel { get; } = 0;
}

/// <summary>A witch and the moves she adds at the start of every level.</summary>
public sealed class WitchInfo
{
    public int witchId { get; private set; }
    public bool isUnlock { get; private set; }
    public int extraMoveBeforeStart { get; private set; }

    public WitchInfo(int witchId)
    {
        this.witchId = witchId;
        LoadData();
    }

    /// <summary>Every witch is owned; nothing about them is stored.</summary>
    public void LoadData()
    {
        if (witchId == 0) Log.Error("Must assign witchId before call this method");
        isUnlock = true;
        extraMoveBeforeStart = witchId switch { 2 => 1, 3 => 2, _ => 0 };
    }
}
