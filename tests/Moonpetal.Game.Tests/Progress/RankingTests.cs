/*
 * Checks the ranking popup and the best scores behind it. One test seeds the store with won levels
 * before the game starts and reads the rows back; another opens the popup on an empty store; the
 * last records scores through the profile and reads them from both profile and store.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Progress;

public class RankingTests
{
    [Fact]
    public void The_table_lists_the_levels_won_newest_first_with_their_stars_and_best_score()
    {
        var world = new ProgressWorld(store =>
        {
            // The seeds must agree: with level 4 as the last unlocked, levels 1 to 3 are won, and
            // their stars 3 + 1 + 2 make the total of 6.
            store.SetInt(UserData.lastUnlockMapNodeKey, 4);
            store.SetInt(UserData.totalStarKey, 6);
            (int Stars, int Score)[] won = [(3, 12500), (1, 800), (2, 4321)];
            // Levels count from 1 and the array from 0, hence level - 1.
            for (var level = 1; level <= won.Length; level++)
            {
                store.SetInt(UserData.MapNodeStarKey(level), won[level - 1].Stars);
                store.SetInt(UserData.BestScoreKey(level), won[level - 1].Score);
            }
        });
        var table = RankingScr.OpenMeAsPopup(world.Popups)!.GameObject;

        Assert.Equal("3 levels won, 6 stars", ProgressWorld.TextAt(table, "Box/total"));
        Assert.False(ProgressWorld.Shown(table, "Box/empty"));
        // Unused rows stay in the popup but inactive, so they are filtered out. A star counts as
        // earned when its sprite is named "star".
        var rows = Enumerable.Range(1, RankingScr.rowCount).Select(i => table.Find("Box/row" + i)!).Where(r => r.ActiveSelf).Select(r => (
            ProgressWorld.TextAt(r, "level"),
            Enumerable.Range(1, 3).Count(s => r.Find("star" + s)!.GetComponent<Image>()!.Sprite?.Name == "star"),
            ProgressWorld.TextAt(r, "score")));
        // Scores are grouped with a dot: 4321 reads "4.321".
        Assert.Equal([("Level 3", 2, "4.321"), ("Level 2", 1, "800"), ("Level 1", 3, "12.500")], rows);
    }

    [Fact]
    public void A_new_player_is_told_how_the_table_fills()
    {
        var world = new ProgressWorld();
        var table = RankingScr.OpenMeAsPopup(world.Popups)!.GameObject;
        Assert.True(ProgressWorld.Shown(table, "Box/empty"));
        Assert.DoesNotContain(Enumerable.Range(1, RankingScr.rowCount), i => table.Find("Box/row" + i)!.ActiveSelf);
    }

    /// <summary>
    /// The first two rows swap the order, so neither the first nor the last score can win by
    /// position.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500, 300 }, 500)]
    [InlineData(new[] { 300, 500 }, 500)]
    [InlineData(new[] { 0 }, 0)]
    public void A_level_keeps_its_best_score(int[] scores, int best)
    {
        var world = new ProgressWorld();
        foreach (var score in scores) world.Profile.RecordScore(7, score);
        Assert.Equal(best, world.Profile.BestScore(7));
        Assert.Equal(best, world.Store.GetInt(UserData.BestScoreKey(7), 0));
    }
}
