namespace Moonpetal.Forge.Levels.Plan;

/// <summary>What a level asks the player to learn or handle, in the order the map teaches it.</summary>
public enum Feature
{
    Plain,
    Boosters,
    Ice,
    Walls,
    IceOver,
    Chains,
    Hearts,
    Rocks,
    FlowerStands,
    TwoBoards,
    Teleports,
    QuestionMarks,
    Cats,
    WhiteBottles,
    Spread,
    CandyMachines,
    Butterflies,
    CakeTrays,
    CountDownBombs,
    Ghosts,
}

public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

/// <summary>The outline of the playing area; every shape is mirror-symmetric left to right.</summary>
public enum BoardShape
{
    Full,
    Notched,
    Diamond,
    Hourglass,
    Cross,
    Arch,
    Frame,
    Pillars,
    /// <summary>Two boards, one above the other.</summary>
    Stacked,
    /// <summary>Two boards side by side, joined by teleports at their bottoms.</summary>
    SideBySide,
}
