using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels.Plan;

/// <summary>
/// The 200 levels of the map in teaching order. Each feature first appears on an easy level that
/// teaches it alone, then mixes with the ones before. Difficulty is a sawtooth: the ninth level of
/// every ten is hard, the next two are easy, and the levels between climb.
/// </summary>
public static class LevelPlan
{
    public const int Count = 200;

    /// <summary>The first level of each feature, in the order the map meets them.</summary>
    public static readonly IReadOnlyList<(Feature Feature, int Level)> Teaching =
    [
        (Feature.Plain, 1), (Feature.Boosters, 2), (Feature.Ice, 3), (Feature.Walls, 4), (Feature.IceOver, 5),
        (Feature.Chains, 6), (Feature.Hearts, 11), (Feature.Rocks, 16), (Feature.FlowerStands, 21),
        (Feature.TwoBoards, 26), (Feature.Teleports, 31), (Feature.QuestionMarks, 41), (Feature.Cats, 51),
        (Feature.WhiteBottles, 61), (Feature.Spread, 71), (Feature.CandyMachines, 81), (Feature.Butterflies, 91),
        (Feature.CakeTrays, 101), (Feature.CountDownBombs, 111), (Feature.Ghosts, 121),
    ];

    /// <summary>The start-of-level booster slots open here, one by one.</summary>
    public static readonly IReadOnlyList<int> BoosterSlotLevels = [12, 20, 40];

    /// <summary>Levels whose hand-made files fit the plan and stay as they were made.</summary>
    public static readonly IReadOnlySet<int> HandMadeLevels = new HashSet<int> { 1, 2, 4, 6, 11 };

    private sealed record Made(IReadOnlyList<Feature> Features, BoardShape Shape, IReadOnlyList<PlannedGoal> Goals);

    // What the kept hand-made files hold, so the plan describes the map as it ships; colour and
    // heart goals at the largest amounts calibration may scale down from.
    private static readonly Dictionary<int, Made> HandMade = new()
    {
        [1] = new([Feature.Plain], BoardShape.Full, [PlannedGoal.Collect(CellType.type01, 75)]),
        [2] = new([Feature.Boosters], BoardShape.Notched, [PlannedGoal.Collect(CellType.type02, 90), PlannedGoal.Collect(CellType.type05, 90)]),
        [4] = new([Feature.Walls], BoardShape.Full, [PlannedGoal.Collect(CellType.type03, 66), PlannedGoal.Collect(CellType.type04, 66)]),
        [6] = new([Feature.Chains], BoardShape.Notched, [PlannedGoal.Break(TileObstacleType.chainLeft, 5), PlannedGoal.Break(TileObstacleType.chainRight, 5), PlannedGoal.Collect(CellType.type06, 90)]),
        [11] = new([Feature.Hearts], BoardShape.Full, [PlannedGoal.Collect(CellType.heart1, 40)]),
    };

    // Before the special cells arrive, the first obstacles meet each other in pairs.
    private static readonly Dictionary<int, Feature[]> FirstMixes = new()
    {
        [7] = [Feature.Walls, Feature.Ice],
        [8] = [Feature.IceOver, Feature.Chains],
        [10] = [Feature.Walls, Feature.Chains],
    };

    // Built after the tables above: static fields start in the order they are written.
    public static IReadOnlyList<LevelPlanRow> Rows { get; } = BuildAll();

    private static List<LevelPlanRow> BuildAll()
    {
        var rows = new List<LevelPlanRow>();
        for (var level = 1; level <= Count; level++) rows.Add(Build(level, rows.LastOrDefault()));
        return rows;
    }

    public static LevelPlanRow Row(int level) => Rows[level - 1];

    public static int TeachingLevel(Feature feature) => Teaching.First(t => t.Feature == feature).Level;

    private static LevelPlanRow Build(int level, LevelPlanRow? previous)
    {
        var teaches = Teaching.Where(t => t.Level == level).Select(t => (Feature?)t.Feature).FirstOrDefault();
        var slot = BoosterSlotLevels.Contains(level) ? BoosterSlotLevels.Count(l => l <= level) : (int?)null;
        var difficulty = DifficultyOf(level, teaches, slot);
        var features = HandMade.TryGetValue(level, out var made) ? made.Features : FeaturesOf(level, teaches, difficulty, previous?.Features ?? []);
        var goals = made?.Goals ?? GoalsOf(level, features, difficulty);
        var shape = made?.Shape ?? ShapeOf(level, features, difficulty);
        return new(level, features, teaches, shape, goals, difficulty, PassRate(level, difficulty, teaches), slot, made is not null);
    }

    private static Difficulty DifficultyOf(int level, Feature? teaches, int? slot)
    {
        var place = (level - 1) % 10;
        if (place == 8) return Difficulty.Hard;
        if (teaches is not null || slot is not null || level <= 8 || place is 9 or 0) return Difficulty.Easy;
        return Difficulty.Normal;
    }

    /// <summary>From about 95 % early to about 35 % on the last hard levels; teaching levels stay near 90 %.</summary>
    private static double PassRate(int level, Difficulty difficulty, Feature? teaches)
    {
        var t = (level - 1) / (double)(Count - 1);
        var baseline = 0.91 - 0.21 * t;
        var place = (level - 1) % 10;
        var rate = difficulty switch
        {
            Difficulty.Easy => Math.Min(0.97, baseline + 0.06),
            Difficulty.Hard => baseline - 0.12 - 0.23 * t,
            _ => baseline - 0.018 * (place - 1),
        };
        if (teaches is not null) rate = Math.Max(rate, 0.9);
        return Math.Round(rate, 2);
    }

    private static IReadOnlyList<Feature> FeaturesOf(int level, Feature? teaches, Difficulty difficulty, IReadOnlyList<Feature> previous)
    {
        if (teaches is { } fresh) return [fresh];
        if (FirstMixes.TryGetValue(level, out var mix)) return mix;
        var known = Teaching.Where(t => t.Level < level).Select(t => t.Feature).Where(IsMixable).ToList();
        var newest = known[^1];
        var sinceNewest = level - TeachingLevel(newest);
        var extras = difficulty switch { Difficulty.Easy => 0, Difficulty.Normal => 1, _ => 2 };
        // Two levels in a row with the same mix would play alike: the next few draws are tried.
        List<Feature> features = [];
        for (var draw = 0; draw < 4; draw++)
        {
            // Right after a feature appears it leads; later a level may lead with any feature met so far.
            var lead = sinceNewest < 6 || known.Count < 2 ? newest : known[Mix(level, 1 + 10 * draw) % known.Count];
            features = [lead];
            var others = known.Where(f => f != lead && Compatible(features, f)).ToList();
            for (var k = 0; k < extras && others.Count > 0; k++)
            {
                var pick = others[Mix(level, 2 + k + 10 * draw) % others.Count];
                features.Add(pick);
                others = others.Where(f => f != pick && Compatible(features, f)).ToList();
            }
            if (!features.ToHashSet().SetEquals(previous)) break;
        }
        return features;
    }

    private static bool IsMixable(Feature feature) => feature is not (Feature.Plain or Feature.Boosters);

    // Features that fight over the same cells, or make one level's board a second board's job, stay apart.
    private static bool Compatible(IReadOnlyList<Feature> chosen, Feature next)
    {
        bool Has(Feature f) => chosen.Contains(f) || next == f;
        if (Has(Feature.TwoBoards) && Has(Feature.Teleports)) return false;
        if (Has(Feature.Cats) && Has(Feature.Ghosts)) return false;
        if (Has(Feature.CakeTrays) && (Has(Feature.TwoBoards) || Has(Feature.Teleports))) return false;
        if (Has(Feature.CountDownBombs) && Has(Feature.Ghosts)) return false;
        return true;
    }

    private static IReadOnlyList<PlannedGoal> GoalsOf(int level, IReadOnlyList<Feature> features, Difficulty difficulty)
    {
        // Two features may ask for the same thing (butterflies and chains both want chains broken): one goal, the larger.
        var goals = features.Select(f => GoalOf(level, f, difficulty)).OfType<PlannedGoal>()
            .GroupBy(g => (g.CellType, g.Under, g.Over)).Select(g => g.MaxBy(x => x.Require)!).Take(3).ToList();
        // The board holds only so many obstacles, fewer than the bot needs a person's budget for,
        // and cats come one at a time, too coarse a step to land a pass rate: a level without a
        // colour or heart goal asks for a colour too, which the refill never runs out of.
        if (goals.Count < 3 && goals.All(g => g.CellType is not (>= CellType.type01 and <= CellType.type06 or CellType.heart1)))
            goals.Add(PlannedGoal.Collect(ColourOf(level), Amount(level, difficulty, 16, 22, 28)));
        return goals;
    }

    private static PlannedGoal? GoalOf(int level, Feature feature, Difficulty difficulty) => feature switch
    {
        Feature.Ice => PlannedGoal.Break(BgObstacleType.ice1, Amount(level, difficulty, 12, 18, 24)),
        Feature.IceOver => PlannedGoal.Break(TileObstacleType.ice1, Amount(level, difficulty, 6, 10, 14, crowds: true)),
        Feature.Chains => PlannedGoal.Break(TileObstacleType.chainLeft, Amount(level, difficulty, 5, 8, 11, crowds: true)),
        Feature.Hearts => PlannedGoal.Collect(CellType.heart1, Amount(level, difficulty, 6, 10, 14)),
        // Blockers take room from the tiles: their number stays put while the rest of a level grows.
        Feature.Rocks => PlannedGoal.Collect(CellType.rock, Amount(level, difficulty, 6, 10, 14, grows: false, crowds: true)),
        Feature.FlowerStands => PlannedGoal.Collect(CellType.flowerStand1, Amount(level, difficulty, 4, 6, 8, grows: false, crowds: true)),
        Feature.Cats => PlannedGoal.Collect(Mix(level, 5) % 2 == 0 ? CellType.catBlack : CellType.catWhite, Amount(level, difficulty, 2, 2, 3, grows: false, crowds: true)),
        Feature.WhiteBottles => PlannedGoal.Collect(CellType.whiteBottleBall, Amount(level, difficulty, 8, 12, 16, crowds: true)),
        Feature.Spread => PlannedGoal.Collect(CellType.spread1, Amount(level, difficulty, 6, 9, 12, grows: false, crowds: true)),
        Feature.CandyMachines => PlannedGoal.Collect(ColourOf(level), Amount(level, difficulty, 24, 32, 40)),
        Feature.Butterflies => PlannedGoal.Break(TileObstacleType.chainLeft, Amount(level, difficulty, 6, 9, 12, crowds: true)),
        // Trays, question marks, bombs, ghosts, walls and second boards shape the play; tiles are what they ask for.
        _ => null,
    };

    /// <summary>The colour a level's colour goal asks for (and its candy machines make).</summary>
    public static CellType ColourOf(int level) => (CellType)(1 + Mix(level, 3) % 5);

    /// <summary>
    /// The largest amount a goal may ask: well above what a budget in the level's band needs, so
    /// that calibration scales the goals down to land both the budget and the pass rate.
    /// </summary>
    /// <param name="crowds">The goal's pieces stand on the board from the start and lock or take cells: a board full of them jams.</param>
    private static int Amount(int level, Difficulty difficulty, int easy, int normal, int hard, bool grows = true, bool crowds = false)
    {
        // The bot clears more per move than a person: the easier the level, the more it needs.
        var headroom = crowds ? 2 : difficulty switch { Difficulty.Easy => 10, Difficulty.Normal => 8, _ => 5 };
        var amount = headroom * difficulty switch { Difficulty.Easy => easy, Difficulty.Normal => normal, _ => hard };
        return grows ? (int)Math.Round(amount * (1 + level / 400.0)) : amount;
    }

    private static BoardShape ShapeOf(int level, IReadOnlyList<Feature> features, Difficulty difficulty)
    {
        if (features.Contains(Feature.TwoBoards)) return BoardShape.Stacked;
        if (features.Contains(Feature.Teleports)) return BoardShape.SideBySide;
        if (difficulty == Difficulty.Easy && Mix(level, 4) % 3 == 0) return BoardShape.Full;
        BoardShape[] singles = [BoardShape.Full, BoardShape.Notched, BoardShape.Diamond, BoardShape.Hourglass, BoardShape.Cross, BoardShape.Arch, BoardShape.Frame, BoardShape.Pillars];
        return singles[Mix(level, 4) % singles.Length];
    }

    /// <summary>A stable mix of the level number and a purpose, so the plan never depends on a random source.</summary>
    internal static int Mix(int level, int salt)
    {
        var h = (uint)(level * 0x9E3779B1) ^ (uint)(salt * 0x85EBCA77);
        h ^= h >> 15;
        h *= 0x2C1B3C6D;
        h ^= h >> 12;
        return (int)(h & 0x7FFFFFFF);
    }
}
