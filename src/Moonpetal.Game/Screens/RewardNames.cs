using Moonpetal.Game.Level;

namespace Moonpetal.Game.Screens;

/// <summary>The words for a reward, so a notice names what its picture shows.</summary>
public static class RewardNames
{
    /// <summary>The key of the reward's name: gold when there is gold, else the booster's.</summary>
    public static string Key(int gold, BoosterType booster) => gold > 0 ? "reward.name.gold" : booster switch
    {
        BoosterType.hammer => "reward.name.hammer",
        BoosterType.cross => "reward.name.cross",
        BoosterType.rubik => "reward.name.rubik",
        BoosterType.randomHorizalVericalStartGame => "reward.name.startRockets",
        BoosterType.randomBombStartGame => "reward.name.startBomb",
        BoosterType.rubikStartGame => "reward.name.startRubik",
        _ => "",
    };
}
