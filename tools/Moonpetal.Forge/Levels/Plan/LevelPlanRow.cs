using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels.Plan;

/// <summary>One goal as the level file names it: one of the three kinds is set.</summary>
public sealed record PlannedGoal(CellType CellType, BgObstacleType Under, TileObstacleType Over, int Require)
{
    public static PlannedGoal Collect(CellType type, int require) => new(type, BgObstacleType.notSet, TileObstacleType.notSet, require);

    public static PlannedGoal Break(BgObstacleType under, int require) => new(CellType.notSet, under, TileObstacleType.notSet, require);

    public static PlannedGoal Break(TileObstacleType over, int require) => new(CellType.notSet, BgObstacleType.notSet, over, require);

    public override string ToString() =>
        CellType != CellType.notSet ? $"{Require} {CellType}" : Under != BgObstacleType.notSet ? $"{Require} {Under} under" : $"{Require} {Over} over";
}

/// <summary>
/// One level of the map: what it uses, what it teaches, its shape, its goals and how often a good
/// player should pass it on the first try.
/// </summary>
/// <param name="Teaches">The feature this level introduces; it is the first level that uses it.</param>
/// <param name="OpensBoosterSlot">The start-of-level booster slot (1 to 3) that first opens here.</param>
/// <param name="HandMade">The level keeps its hand-made file; the generator leaves it alone.</param>
public sealed record LevelPlanRow(
    int Level,
    IReadOnlyList<Feature> Features,
    Feature? Teaches,
    BoardShape Shape,
    IReadOnlyList<PlannedGoal> Goals,
    Difficulty Difficulty,
    double TargetPassRate,
    int? OpensBoosterSlot,
    bool HandMade)
{
    public bool Uses(Feature feature) => Features.Contains(feature);

    public BudgetBand Band => BudgetBand.Of(Difficulty);

    public override string ToString() =>
        $"{Level,3} {Difficulty,-6} {TargetPassRate:0.00} {Shape,-10} teaches {Teaches?.ToString() ?? "-",-14} uses {string.Join("+", Features)}; goals {string.Join(", ", Goals)}";
}

/// <summary>The move budgets a level of some difficulty may have: room for a person to think, and not so many that it drags.</summary>
public readonly record struct BudgetBand(int Min, int Max)
{
    public int Middle => (Min + Max) / 2;

    public bool Holds(int budget) => budget >= Min && budget <= Max;

    public static BudgetBand Of(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => new(15, 25),
        Difficulty.Normal => new(15, 33),
        _ => new(24, 40),
    };
}
