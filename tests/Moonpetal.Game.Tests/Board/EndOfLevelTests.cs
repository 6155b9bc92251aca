/*
 * Checks how a level ends and what leads up to it: stars, goals, the bonus time that turns spare
 * moves into rockets, the rate popup, the offer of more moves, losing, and the praise for long
 * cascades. World builds a board and sets the moves left; closing the task popup then lets the
 * board run to its first ready, where it goes on to win or to the out-of-moves offer. An empty
 * goal list wins there at once, so tests that need an open level ask for 99 of something. Player
 * data sits in the static UserData.me, so values the board must find are set through beforeBoard.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Board;

public class EndOfLevelTests
{
    /// <summary>
    /// No row or column holds three equal tiles in line, so nothing explodes by itself. A move does
    /// exist: swapping the first tiles of the last two strings puts 1, 1, 1 side by side.
    /// </summary>
    private static readonly string[] Quiet =
    [
        "34563",
        "45634",
        "56345",
        "21145",
        "12356",
    ];

    /// <summary>A level with the given goals and moves left when the board first becomes ready.</summary>
    private static BoardWorld World(int moves, string goal = "[]", string[]? rows = null, int seed = 1, bool withSounds = false,
        Action<Engine.Hosting.HeadlessHost>? beforeBoard = null, Func<int, int, string?>? extra = null)
    {
        rows ??= Quiet;
        // This compares array references, not contents: only the default board gets a spawn and
        // refills, and a board passed by a caller stays without one.
        var level = BoardText.Level([BoardText.Board(rows, extra, spawn: rows == Quiet)], goal);
        var world = new BoardWorld(level, seed: seed, withSounds: withSounds, beforeBoard: beforeBoard);
        world.Paint(rows);
        // Set after the board is built, in place of the level's own number, so the label has to be
        // refreshed by hand. Zero is allowed and leads to the out-of-moves offer.
        world.Bm.levelData.remainMoves = moves;
        world.Bm.UpdateRemainTurnUI();
        return world;
    }

    private static string MovesLabel(BoardWorld world) => world.Bm.txtMoves!.Value;

    /// <summary>
    /// Pairs on both sides of the thresholds 100, 200 and 300, plus a far higher score that must
    /// stay at three stars.
    /// </summary>
    public static TheoryData<int, int> Stars => new()
    {
        { 99, 0 }, { 100, 1 }, { 199, 1 }, { 200, 2 }, { 299, 2 }, { 300, 3 }, { 5000, 3 },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void Stars_follow_the_three_thresholds(int score, int stars)
    {
        var world = World(5, "[{\"t\": 1, \"require\": 99}]");
        Assert.Equal(stars, world.Bm.StarsForScore(score));
    }

    [Fact]
    public void Three_stars_in_one_step_show_all_three_marks_each_flying_in_from_where_the_points_were_made()
    {
        var world = World(5, "[{\"t\": 1, \"require\": 99}]");
        var bm = world.Bm;
        var root = world.Cell(2, 2);
        // Only the number of entries matters for the score, so one cell is repeated 15 times. At
        // 20 points each that gives 300, which passes all three thresholds in one step.
        var group = new MatchedCreateBoosterData<CellOnBoard> { rootCell = root, lstMatchedCell = Enumerable.Repeat(root, 15).ToList() };
        bm.Score_MatchedCreateBooster(group);

        Assert.Equal(300, bm.totalScore);
        Assert.Equal(3, bm.startAchieve);
        Assert.Equal(1f, bm.imgStarScore!.FillAmount);
        // The marks are switched on at once but fully transparent; they become visible only after
        // their flights, checked 1.5 seconds later.
        Assert.All(bm.lstImgStarArchieve, mark => Assert.True(mark.GameObject.ActiveSelf && mark.Color.A == 0f));
        var flights = bm.gameConfig.tfFxContainer!.GameObject.GetComponentsInChildren<SpriteMoveDest>();
        Assert.Equal(3, flights.Count);
        world.Host.RunSeconds(1.5);
        Assert.All(bm.lstImgStarArchieve, mark => Assert.Equal(1f, mark.Color.A));
        Assert.True(world.Logged("Next star"));
    }

    [Fact]
    public void A_full_magic_charge_flies_a_rubik_onto_the_board_and_counts_for_the_magic_achievement()
    {
        var world = World(5, "[{\"t\": 1, \"require\": 99}]").Start();
        var bm = world.Bm;
        Assert.Equal(0, Moonpetal.Game.Profile.UserData.me.totalMagicUsed);

        // One charge is set as waiting and the state entered directly, which spares the test from
        // filling the magic bar through play.
        bm.totalMagicChargeWaitForProcess = 1;
        bm.ChangeToExecuteMagicChargeState();
        Assert.True(world.RunUntilReady());

        // Cells or their data may be null; the property pattern is simply false for those, so
        // holes in the board do no harm.
        var rubiks = bm.lstBoardUI.SelectMany(b => b.lstCell).SelectMany(row => row)
            .Count(c => c?.cellData is { isBooster: true, boosterType: BoosterType.rubik });
        Assert.Equal(1, rubiks);
        Assert.Equal(1, Moonpetal.Game.Profile.UserData.me.totalMagicUsed);
    }

    [Fact]
    public void A_goal_of_five_receiving_six_pieces_counts_down_to_zero_and_stays_there()
    {
        // The second goal is never served, so meeting the first does not complete the level.
        var world = World(5, "[{\"t\": 1, \"require\": 5}, {\"t\": 2, \"require\": 9}]");
        var bm = world.Bm;
        var goal = bm.lstLevelGoalOnBoard[0];
        var seen = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            bm.AchieveGoal(goal, world.Cell(0, 0).transform.position);
            // Waits until the count leaves the value it had before this piece, such as 5 when i is
            // 0. The sixth piece cannot lower it, so for i = 5 the condition holds at once.
            Assert.True(world.RunUntil(() => goal.remainRequire != 5 - i || i >= 5, 200));
            // Gives the flight time to finish before the next piece is sent, so the label is up to
            // date when it is read at the end.
            world.Host.RunSeconds(1.2);
            seen.Add(goal.remainRequire);
        }
        Assert.Equal([4, 3, 2, 1, 0, 0], seen);
        Assert.Equal("0", goal.txtRemain!.Value);
    }

    [Fact]
    public void A_level_without_goals_is_won_at_the_first_ready_and_three_moves_become_rockets_one_after_another()
    {
        var world = World(3);
        var bm = world.Bm;
        var labels = new List<string>();
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.win));
        Assert.True(bm.isProcessedBonusTime);
        // The condition doubles as a sampler: each time it is checked it stores the label if it
        // has changed. Seeing 3, 2, 1, 0 proves that the moves are spent one by one and not in a
        // single jump.
        Assert.True(world.RunUntil(() =>
        {
            if (labels.Count == 0 || labels[^1] != MovesLabel(world)) labels.Add(MovesLabel(world));
            return bm.gameBoardState == GameBoardState.exploringCell;
        }));
        Assert.Equal(["3", "2", "1", "0"], labels);
        // Counted as soon as exploring begins, before the blasts clear the rockets. Either
        // direction is accepted.
        Assert.Equal(3, bm.GetAllBoosterOnBoard().Count(c => c.cellData.boosterType is BoosterType.rocketHorizontal or BoosterType.rocketVertical));
        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.levelWin) is not null, 20000));
        Assert.Equal(0, bm.levelData.remainMoves);
        Assert.Empty(bm.GetAllBoosterOnBoard());
    }

    [Fact]
    public void With_five_moves_and_two_tiles_that_can_become_rockets_two_are_made_and_three_moves_stay()
    {
        // Two plain tiles may become rockets (the chained 1 may not, nor the heart); swapping the
        // heart down lines up three. There is no spawn: nothing refills the board.
        var world = World(5, rows: ["1h1", "k1k"], extra: (r, c) => r == 1 && c == 2 ? "\"tot\": 3" : null);
        // Rows count from the bottom, so the chained cell (1,2) is the right-hand 1 of the first
        // string. That leaves the left 1 and the lower 1 as the tiles that can change.
        var bm = world.Bm;
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntil(() => bm.gameBoardState == GameBoardState.exploringCell));
        Assert.Equal(2, bm.GetAllBoosterOnBoard().Count);
        // Five moves less the two rockets made; a move with no tile to use is kept, not lost.
        Assert.Equal(3, bm.levelData.remainMoves);
        // The rockets break the chain; the next entry into the win state finds that tile and makes one more.
        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.levelWin) is not null, 20000));
        // The tile freed from its chain takes one more move, so 3 becomes 2, and the win popup
        // opens with moves still left over.
        Assert.Equal(2, bm.levelData.remainMoves);
        // The default of -1 stands for a missing key, so any other value shows that stars were
        // saved.
        Assert.NotEqual(-1, world.Store.GetInt(UserData.MapNodeStarKey(world.Level), -1));
        // The best score kept is the final one, after the bonus time's rockets.
        Assert.Equal(bm.totalScore, world.Store.GetInt(UserData.BestScoreKey(world.Level), 0));
    }

    [Fact]
    public void The_seventh_win_of_a_player_who_has_not_rated_opens_the_rate_popup_before_the_bonus_time()
    {
        // Six earlier wins are set before the board exists, so this win is the seventh.
        var world = World(2, beforeBoard: _ => UserData.me.totalWinLevelToRate = 6);
        var bm = world.Bm;
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.rate));
        Assert.False(bm.isProcessedBonusTime);
        // Opening the popup resets the count, so it will not open again at the next win.
        Assert.Equal(0, UserData.me.totalWinLevelToRate);
        world.ClosePopup(Defines.PrefabName.rateGame);
        Assert.True(world.RunUntil(() => bm.isProcessedBonusTime));
        // The count has gone from 0 to 1 by the time the bonus time begins, so the win still
        // counts towards the next request.
        Assert.Equal(1, UserData.me.totalWinLevelToRate);
    }

    [Theory]
    [InlineData("Box/btn5Star", true)]
    [InlineData("Box/btn1Star", false)]
    public void Five_stars_open_the_configured_store_page_once_and_one_star_is_thanked_without_it(string button, bool toStore)
    {
        var world = World(2, withSounds: true, beforeBoard: _ => UserData.me.totalWinLevelToRate = 6);
        var urls = new List<string>();
        // Subscribed before the popup opens and read at the very end, so a second or late request
        // for the page would show up too.
        world.Host.UrlRequested += urls.Add;
        var bm = world.Bm;
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.rate));

        world.PressButton(Defines.PrefabName.rateGame, button);
        world.Host.RunSeconds(0.6);
        Assert.True(UserData.me.isRated);
        // The flag must reach the store as well as memory, or it would be lost with the session.
        Assert.Equal(1, world.Store.GetInt(UserData.isRatedKey, 0));
        if (!toStore)
        {
            var thanks = world.Popup(Defines.PrefabName.messageBox)!.GameObject;
            Assert.Equal("Thank you!", thanks.Find("Box/BgTitle/Text")!.GetComponent<Text>()!.Value);
            // Two seconds pass without input to show that the board waits in the rate state until
            // the thanks are dismissed.
            world.Host.RunSeconds(2);
            Assert.Equal(GameBoardState.rate, bm.gameBoardState);
            world.PressButton(Defines.PrefabName.messageBox, "Box/btnOk");
        }

        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.levelWin) is not null, 20000));
        Assert.Equal(toStore ? [BoardManager.rateUrl] : [], urls);
    }

    /// <summary>
    /// One gold below the price and exactly the price.
    /// </summary>
    [Theory]
    [InlineData(89, false)]
    [InlineData(90, true)]
    public void Out_of_moves_buys_five_moves_for_ninety_gold_or_offers_again(int gold, bool bought)
    {
        var world = World(0, "[{\"t\": 1, \"require\": 99}]");
        var bm = world.Bm;
        var profile = UserData.me;
        // Spends the difference, which leaves the player with exactly the wanted gold.
        profile.UseGold(profile.gold - gold);
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.outOfMove));
        Assert.True(world.Logged("Out of move, remain turn:0"));
        world.PressButton(Defines.PrefabName.outOfMove, "Box/btnBuyMove");
        world.Host.RunSeconds(0.6);
        // 90 less the price of 90 is 0; a refused purchase must leave all 89.
        Assert.Equal(bought ? 0 : 89, profile.gold);
        if (bought)
        {
            Assert.Equal(GameBoardState.ready, bm.gameBoardState);
            Assert.Equal(5, bm.levelData.remainMoves);
        }
        else
        {
            // The failed purchase must not cost the player the offer: the state stays and the
            // popup is there again.
            Assert.Equal(GameBoardState.outOfMove, bm.gameBoardState);
            Assert.NotNull(world.Popup(Defines.PrefabName.outOfMove));
        }
    }

    [Fact]
    public void Declining_the_offer_loses_the_level_and_a_video_that_is_not_there_says_so()
    {
        // The ad mode is stored before the board is built, so no video is available from the
        // start.
        var world = World(0, "[{\"t\": 1, \"require\": 99}]",
            beforeBoard: host => host.Store.SetInt(Game.Services.Ads.LocalAdService.modeKey, (int)Game.Services.Ads.AdsMode.off));
        var bm = world.Bm;
        world.ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(world.RunUntilState(GameBoardState.outOfMove));
        world.PressButton(Defines.PrefabName.outOfMove, "Box/btnWatchVideo");
        world.Host.RunSeconds(0.6);
        var box = world.Popup(Defines.PrefabName.messageBox)!;
        Assert.Equal(BoardManager.noVideoText, box.GameObject.Find("Box/content/Text")!.GetComponent<Text>()!.Value);
        box.Close();
        world.Host.RunSeconds(0.6);
        // Closing the message must bring the offer back. Only closing the offer itself counts as
        // declining and leads to the lose state.
        Assert.NotNull(world.Popup(Defines.PrefabName.outOfMove));
        world.ClosePopup(Defines.PrefabName.outOfMove);
        Assert.True(world.RunUntilState(GameBoardState.lose));
        Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.levelLose) is not null, 500));
    }

    /// <summary>
    /// Praise comes at exactly 4, 5 and 7 and from 9 upwards; 6 and 8 lie between two words and
    /// show nothing new.
    /// </summary>
    public static TheoryData<int, string?> Combos => new()
    {
        { 3, null }, { 4, "sweet" }, { 5, "amazing" }, { 6, null }, { 7, "exciting" }, { 8, null }, { 9, "incredible" }, { 10, "incredible" },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void Long_cascades_show_their_praise(int combo, string? banner)
    {
        var world = World(5, "[{\"t\": 1, \"require\": 99}]");
        var bm = world.Bm;
        // The combo is written directly, so no real cascade has to be played.
        bm.roundCombo = combo;
        bm.ProcessComboText();
        var shown = Engine.Hosting.GameHost.Current.Scenes.ActiveScene.Find("bigImageText")!.Transform;
        var active = Enumerable.Range(0, shown.ChildCount).Select(i => shown.GetChild(i).GameObject).Where(g => g.ActiveSelf).Select(g => g.Name).ToList();
        // Compares the whole list of active children, so a second word left on would fail as well.
        // The witch must clap exactly when there is a word.
        Assert.Equal(banner is null ? [] : [banner], active);
        Assert.Equal(banner is not null, bm.witchClap!.ActiveSelf);
    }

    [Fact]
    public void A_cascade_that_climbs_through_the_praises_shows_only_the_newest()
    {
        var world = World(5, "[{\"t\": 1, \"require\": 99}]");
        var bm = world.Bm;
        var words = Engine.Hosting.GameHost.Current.Scenes.ActiveScene.Find("bigImageText")!.Transform;
        List<string> Shown() => [.. Enumerable.Range(0, words.ChildCount).Select(i => words.GetChild(i).GameObject).Where(g => g.ActiveSelf).Select(g => g.Name)];
        // Only combos that bring a new word are used. The older word would still be on show after
        // 0.3 seconds, so each step has to switch it off itself.
        foreach (var (combo, newest) in new[] { (4, "sweet"), (5, "amazing"), (7, "exciting"), (9, "incredible") })
        {
            bm.roundCombo = combo;
            bm.ProcessComboText();
            // A wave later, well inside the older word's display time.
            world.Host.RunSeconds(0.3);
            Assert.Equal([newest], Shown());
        }
    }

    [Fact]
    public void A_click_hurries_the_bonus_time_to_the_same_score()
    {
        (int Score, double Seconds) Play(bool hurry)
        {
            // Built without the World helper because the win must come from a real move: the line
            // of three meets the goal of 3, and the moves left over feed the bonus time.
            var world = new BoardWorld(BoardText.Level([BoardText.Board(SpecialCellTests.RightLine)], "[{\"t\": 1, \"require\": 3}]", move: 10));
            world.Paint(SpecialCellTests.RightLine);
            world.Start();
            SpecialCellTests.PlayRightLine(world);
            Assert.True(world.RunUntil(() => world.Bm.isProcessedBonusTime, 2000), "the move wins and the bonus time begins");
            // Measured in unscaled time, since a speed-up made through timeScale would not show in
            // scaled time. The scale must be back at 1 when the win popup opens.
            var start = world.Host.Time.UnscaledTimeAsDouble;
            if (hurry) world.Tap(world.Cell(2, 2));
            Assert.True(world.RunUntil(() => world.Popup(Defines.PrefabName.levelWin) is not null, 20_000), "the win popup opens");
            Assert.Equal(1f, Engine.Time.Time.timeScale);
            return (world.Bm.totalScore, world.Host.Time.UnscaledTimeAsDouble - start);
        }

        // Both runs use the same board and the default seed, so any difference in score would come
        // from the click.
        var calm = Play(hurry: false);
        var hurried = Play(hurry: true);

        Assert.Equal(calm.Score, hurried.Score);
        // Less than half the time is asked for, so a small difference between the runs cannot pass
        // as hurrying.
        Assert.True(hurried.Seconds < calm.Seconds / 2, $"{hurried.Seconds} s hurried against {calm.Seconds} s");
    }
}
