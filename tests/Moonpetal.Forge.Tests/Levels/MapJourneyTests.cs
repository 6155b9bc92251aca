/*
 * Plays the first thirty levels as a new player would, from map node to map node, with a bot
 * choosing the moves. For each level the test enters from the map, compares the features found on
 * the built board with the plan, and calls PlayOnce until the bot wins. It then checks the stored
 * stars and returns to the map, where the next round must begin. FeaturesOn and Of read features
 * off the board, and Detectable drops from the plan those that cannot be seen there. After the
 * last level the first meeting of each feature is compared with the level that teaches it.
 */
using Moonpetal.Forge.Levels.Plan;
using Moonpetal.Forge.Simulate;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Tests.EndToEnd;

namespace Moonpetal.Forge.Tests.Levels;

public class MapJourneyTests
{
    /// <summary>
    /// The attempt limit turns a level the bot cannot win into a failed test instead of an endless
    /// loop.
    /// </summary>
    private const int Levels = 30, AttemptsPerLevel = 25;

    [Fact]
    public void A_new_player_plays_the_first_levels_in_order_from_the_map_and_meets_each_feature_first_where_the_plan_teaches_it()
    {
        var player = new Player();
        player.ArriveAt(MapScene.name);
        var firstMet = new Dictionary<Feature, int>();
        var stars = 0;
        for (var level = 1; level <= Levels; level++)
        {
            // Holds for level 1 on a new profile, and afterwards because the win in the previous
            // round unlocked one more node.
            Assert.Equal(level, UserData.me.lastUnlockMapNode);
            player.EnterLevel(level);
            // Read before the first move. FeaturesOn uses the board's start-of-level lists for the
            // cells.
            var seen = FeaturesOn(player.Board);
            var planned = Detectable(LevelPlan.Row(level).Features).ToHashSet();
            Assert.True(planned.SetEquals(seen), $"level {level} holds {string.Join("+", seen)}, the plan says {string.Join("+", planned)}");
            // TryAdd leaves an existing entry alone, so the lowest level stays recorded.
            foreach (var feature in seen) firstMet.TryAdd(feature, level);

            var attempt = 1;
            // The seed differs for each level and attempt: level 3, attempt 2 gives 3002. With at
            // most 25 attempts the ranges of two levels cannot overlap, and a failure can be
            // repeated.
            while (!PlayOnce(player, new BotPlayer(level * 1000 + attempt)))
            {
                // Counts up before comparing, so the loss of attempt 25 makes 26 and fails here.
                Assert.True(++attempt <= AttemptsPerLevel, $"the bot did not win level {level} in {AttemptsPerLevel} attempts");
                player.Press(player.Popup(Defines.PrefabName.levelLose), "Box/btnRetry");
                // PlayOnce begins by closing the level-task popup, so it must be open again before
                // the next attempt.
                Assert.True(player.Host.RunUntil(() => player.Has(Defines.PrefabName.levelTask), 3000), $"level {level} starts again");
            }

            // Taken while the board is still up; the popup is closed and the map entered further
            // down.
            var won = player.Board.startAchieve;
            Assert.InRange(won, 1, 3);
            // The default of -1 lies outside 1 to 3, so a result that was not stored cannot pass.
            Assert.Equal(won, player.Store.GetInt(UserData.MapNodeStarKey(level), -1));
            Assert.Equal(level + 1, player.Store.GetInt(UserData.lastUnlockMapNodeKey, 0));
            stars += won;
            player.Close(player.Popup(Defines.PrefabName.levelWin));
            player.ArriveAt(MapScene.name);
            // Counts the active star objects of the node: a win with two stars must show exactly
            // two of the three.
            Assert.Equal(won, Enumerable.Range(1, 3).Count(i => player.MapNode(level).Find("mapNode/start" + i)!.ActiveSelf));
        }
        Assert.Equal(stars, UserData.me.totalStar);
        // Leaves out features taught after the last level played and those the board cannot show.
        // A feature that was not met reads as level 0, which matches no teaching level.
        foreach (var (feature, teacher) in LevelPlan.Teaching.Where(t => t.Level <= Levels && Detectable([t.Feature]).Any()))
            Assert.True(firstMet.GetValueOrDefault(feature) == teacher, $"{feature} is first met on level {firstMet.GetValueOrDefault(feature)}, taught on {teacher}");
    }

    // From the level-task popup to the win or lose popup, the bot choosing every move; true for a win.
    private static bool PlayOnce(Player player, BotPlayer bot)
    {
        // Closing the task popup is what lets the level begin, so the caller must have it open.
        player.Close(player.Popup(Defines.PrefabName.levelTask));
        var host = player.Host;
        while (true)
        {
            // Idle time is skipped during the wait alone; the flag is cleared again before popups
            // are closed or the bot moves.
            host.SkipToDeadlines = true;
            var board = player.Board;
            // Stops wherever the player has something to do or the level has ended. The frame
            // limit makes a board that hangs fail in the assertion below, which names its state.
            var stopped = host.RunUntil(() => board.gameBoardState is GameBoardState.ready or GameBoardState.showingTutorial or GameBoardState.outOfMove or GameBoardState.rate
                || player.Has(Defines.PrefabName.levelWin) || player.Has(Defines.PrefabName.levelLose), 200_000);
            host.SkipToDeadlines = false;
            Assert.True(stopped, "the level goes on, in state " + board.gameBoardState);
            // The result popups are tested before the board state, because once one is open there
            // is nothing left to answer. The popup stays open for the caller, which presses retry
            // or closes it.
            if (player.Has(Defines.PrefabName.levelWin)) return true;
            if (player.Has(Defines.PrefabName.levelLose)) return false;
            switch (board.gameBoardState)
            {
                case GameBoardState.showingTutorial: player.Close(player.Popup(Defines.PrefabName.howToPlay)); break;
                // Asked to rate the game after some wins, the player declines.
                case GameBoardState.rate: player.Close(player.Popup(Defines.PrefabName.rateGame)); break;
                // The player does not buy moves.
                case GameBoardState.outOfMove: player.Close(player.Popup(Defines.PrefabName.outOfMove)); break;
                // The bot returns false when it finds no move, which a ready board must not cause.
                // After a move the loop waits for the next stop.
                default: Assert.True(bot.Play(board), "a ready board offers a move"); break;
            }
        }
    }

    /// <summary>
    /// FeaturesOn has no case that yields Plain or Boosters, so leaving them in the planned set
    /// would make the comparison fail.
    /// </summary>
    private static IEnumerable<Feature> Detectable(IEnumerable<Feature> features) => features.Where(f => f is not (Feature.Plain or Feature.Boosters));

    /// <summary>What the level as built on the board holds, by the plan's names.</summary>
    private static HashSet<Feature> FeaturesOn(BoardManager bm)
    {
        var found = new HashSet<Feature>();
        if (bm.lstBoardUI.Count > 1) found.Add(Feature.TwoBoards);
        if (bm.levelData.lstTeleportData.Count > 0) found.Add(Feature.Teleports);
        foreach (var board in bm.levelData.boards)
        {
            for (var r = 0; r < board.cellsStartLevel.Count; r++)
            {
                for (var c = 0; c < board.cellsStartLevel[r].Count; c++)
                {
                    var cell = board.cellsStartLevel[r][c];
                    if (cell.hasHorizalBar || cell.hasVerticalBar) found.Add(Feature.Walls);
                    // The background layer counts as Ice whatever its type; the layer over the
                    // tile is read separately below.
                    if (board.lstBgObstacleTypeStartLevel[r][c] != BgObstacleType.notSet) found.Add(Feature.Ice);
                    var over = board.lstTileObstacleTypeStartLevel[r][c];
                    // One kind of layer over a tile is ice in two strengths; anything else that is
                    // set there counts as Chains. A new obstacle type would therefore be taken for
                    // Chains until it gets its own case.
                    if (over is TileObstacleType.ice1 or TileObstacleType.ice2) found.Add(Feature.IceOver);
                    else if (over != TileObstacleType.notSet) found.Add(Feature.Chains);
                    // Of returns null for kinds that belong to no feature, such as the plain
                    // colours, and the pattern then adds nothing.
                    if (Of(cell.cellType) is { } feature) found.Add(feature);
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The range cases depend on the order of CellType: a member inserted between two bounds
    /// silently joins that feature.
    /// </summary>
    private static Feature? Of(CellType type) => type switch
    {
        CellType.heart1 or CellType.heart2 => Feature.Hearts,
        CellType.rock => Feature.Rocks,
        >= CellType.flowerStand1 and <= CellType.flowerStand5 => Feature.FlowerStands,
        >= CellType.type01_questionmark and <= CellType.type06_questionmark => Feature.QuestionMarks,
        CellType.catBlack or CellType.catWhite => Feature.Cats,
        >= CellType.whiteBottle1 and <= CellType.whiteBottle5 => Feature.WhiteBottles,
        CellType.spread1 or CellType.spread2 => Feature.Spread,
        >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3 => Feature.CandyMachines,
        >= CellType.type01_butterfly and <= CellType.type06_butterfly => Feature.Butterflies,
        >= CellType.trayCakeBottomLeft1 and <= CellType.trayCakeTopRight3 => Feature.CakeTrays,
        >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown => Feature.CountDownBombs,
        CellType.ghost => Feature.Ghosts,
        _ => null,
    };
}
