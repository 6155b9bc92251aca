/*
 * Holds the level plan to its design rules, reading only LevelPlan.Rows and LevelPlan.Teaching
 * without generating or playing a level. The tests cover the numbering, the order in which
 * features are taught and come back, the booster slots and the rise and fall of difficulty.
 * Changing a row can break several rules at once, since many compare it with its neighbours or its
 * group of ten.
 */
using Moonpetal.Forge.Levels.Plan;

namespace Moonpetal.Forge.Tests.Levels;

public class LevelPlanTests
{
    private static readonly IReadOnlyList<LevelPlanRow> Rows = LevelPlan.Rows;

    [Fact]
    public void There_is_one_row_per_map_level_in_order_with_a_goal_and_a_pass_rate()
    {
        Assert.Equal(Enumerable.Range(1, 200), Rows.Select(r => r.Level));
        Assert.All(Rows, r =>
        {
            Assert.InRange(r.Goals.Count, 1, 4);
            Assert.All(r.Goals, g => Assert.True(g.Require > 0, $"level {r.Level}: {g}"));
            Assert.InRange(r.TargetPassRate, 0.3, 0.98);
            Assert.NotEmpty(r.Features);
        });
        Assert.InRange(Rows[0].TargetPassRate, 0.93, 0.98);
        Assert.InRange(Rows.Min(r => r.TargetPassRate), 0.3, 0.4);
    }

    [Fact]
    public void Features_are_taught_in_order_each_on_an_easy_level_that_is_its_first()
    {
        // Teaching follows the enum's declaration order, so a new Feature needs an entry at the
        // matching position.
        Assert.Equal(Enum.GetValues<Feature>(), LevelPlan.Teaching.Select(t => t.Feature));
        Assert.Equal(LevelPlan.Teaching.Select(t => t.Level).Order(), LevelPlan.Teaching.Select(t => t.Level));
        foreach (var (feature, level) in LevelPlan.Teaching)
        {
            var first = Rows.First(r => r.Uses(feature));
            Assert.Equal(level, first.Level);
            Assert.Equal(feature, first.Teaches);
            Assert.Equal(Difficulty.Easy, first.Difficulty);
            Assert.True(first.TargetPassRate >= 0.88, $"level {level} teaches {feature} at a pass rate of {first.TargetPassRate}");
            // A generated teaching level shows the new feature alone.
            if (!first.HandMade) Assert.Equal([feature], first.Features);
        }
        // Together with the loop, equal counts rule out a row that claims to teach something
        // Teaching does not list.
        Assert.Equal(LevelPlan.Teaching.Count, Rows.Count(r => r.Teaches is not null));
    }

    [Fact]
    public void Every_feature_comes_back_after_it_is_taught()
    {
        // Three later levels must use the feature again; Plain and Boosters are exempt.
        foreach (var (feature, level) in LevelPlan.Teaching.Where(t => t.Feature is not (Feature.Plain or Feature.Boosters)))
            Assert.True(Rows.Count(r => r.Level > level && r.Uses(feature)) >= 3, $"{feature} is hardly used after level {level}");
    }

    [Fact]
    public void Two_levels_in_a_row_mix_different_features_unless_the_first_teaches_them()
    {
        // Sharing some features is fine; only identical sets fail, in whatever order they are
        // listed.
        foreach (var (before, after) in Rows.Zip(Rows.Skip(1)).Where(p => p.First.Teaches is null))
            Assert.False(before.Features.ToHashSet().SetEquals(after.Features), $"levels {before.Level} and {after.Level} both use {string.Join("+", after.Features)}");
    }

    [Fact]
    public void Each_booster_slot_opens_on_an_easy_level()
    {
        Assert.Equal([12, 20, 40], Rows.Where(r => r.OpensBoosterSlot is not null).Select(r => r.Level));
        Assert.Equal([1, 2, 3], Rows.Where(r => r.OpensBoosterSlot is not null).Select(r => r.OpensBoosterSlot!.Value));
        Assert.All(Rows.Where(r => r.OpensBoosterSlot is not null), r => Assert.Equal(Difficulty.Easy, r.Difficulty));
    }

    [Fact]
    public void Difficulty_is_a_sawtooth_a_hard_level_in_every_ten_then_an_easy_one()
    {
        for (var decade = 0; decade < 20; decade++)
        {
            // Positions count from zero: decade 3 holds levels 31 to 40, with 39 the hard one and
            // 40 the easy one after it.
            var ten = Rows.Skip(decade * 10).Take(10).ToList();
            var hard = ten[8];
            Assert.Equal(Difficulty.Hard, hard.Difficulty);
            Assert.Single(ten, r => r.Difficulty == Difficulty.Hard);
            Assert.Equal(hard.TargetPassRate, ten.Min(r => r.TargetPassRate));
            Assert.Equal(Difficulty.Easy, ten[9].Difficulty);
            Assert.True(ten[9].TargetPassRate - hard.TargetPassRate >= 0.15, $"level {ten[9].Level} is barely easier than {hard.Level}");
            // Between the easy start and the hard level the levels climb.
            var climb = ten.Skip(1).Take(7).Where(r => r.Difficulty == Difficulty.Normal).Select(r => r.TargetPassRate).ToList();
            // Climbing means pass rates that fall or stay level over the ten's second to eighth
            // levels, looking at Normal ones only.
            Assert.Equal(climb.OrderDescending(), climb);
        }
        var hardRates = Rows.Where(r => r.Difficulty == Difficulty.Hard).Select(r => r.TargetPassRate).ToList();
        // Across the decades, a later hard level may never be easier than an earlier one.
        Assert.Equal(hardRates.OrderDescending(), hardRates);
    }
}
