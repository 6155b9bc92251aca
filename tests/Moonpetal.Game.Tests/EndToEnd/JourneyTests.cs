/*
 * Plays whole journeys through the game as a player would, from the map into a level and back. A
 * Player supplies the running game and presses what is on screen, while the tests compare the
 * popups, the saved profile and the map nodes after each stage. One journey wins level one and
 * leaves by either of two routes; the other enters a level whose file cannot be read.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Tests.EndToEnd;

public class JourneyTests
{
    private static string NodeSprite(Player player, int level) =>
        player.MapNode(level).Find("mapNode/icon")!.GetComponent<SpriteRenderer>()!.Sprite!.Name;

    /// <summary>
    /// Counts the active star objects; Find also returns the inactive ones, so an unearned star
    /// counts as zero rather than failing.
    /// </summary>
    private static int NodeStars(Player player, int level) =>
        Enumerable.Range(1, 3).Count(i => player.MapNode(level).Find("mapNode/start" + i)!.ActiveSelf);

    [Theory]
    [InlineData("continue")]
    [InlineData("close")]
    public void A_new_player_wins_level_one_and_finds_level_two_open_on_the_map(string leaveBy)
    {
        var player = new Player();
        player.ArriveAt(MapScene.name);
        Assert.Equal(MapTemplates.currentSprite, NodeSprite(player, 1));
        Assert.Equal(MapTemplates.lockedSprite, NodeSprite(player, 2));

        player.EnterLevel(1);
        Assert.Equal(1, BoardManager.selectedLevel);
        Assert.NotEmpty(player.Board.lstBoardUI);
        player.AutoPlayToTheEnd();

        var board = player.Board;
        Assert.Equal(GameBoardState.win, board.gameBoardState);
        // Kept now because leaving the level replaces the board, and the map is later compared
        // with this number.
        var stars = board.startAchieve;
        Assert.InRange(stars, 1, 3);
        var win = player.Popup(Defines.PrefabName.levelWin);
        Assert.Equal(board.totalScore.ToString(), win.Find("Box/scoreContainer/value")!.GetComponent<Text>()!.Value);
        // With two stars, for example, StarShine must be active under star1 and star2 and inactive
        // under star3.
        for (var i = 1; i <= 3; i++) Assert.Equal(i <= stars, win.Find("Box/star" + i + "/StarShine")!.ActiveSelf);
        // The profile has the win before the popup is answered.
        Assert.Equal(2, UserData.me.lastUnlockMapNode);
        // The default of -1 keeps a missing key from passing as a stored result.
        Assert.Equal(stars, player.Store.GetInt(UserData.MapNodeStarKey(1), -1));

        if (leaveBy == "continue")
        {
            player.Press(win, "Box/btnContinue");
            // BoardManager.me can still be the finished board while the scene changes, so the wait
            // is for a different instance.
            Assert.True(player.Host.RunUntil(() => BoardManager.me is { } next && next != board, 500), "the next level loads");
            Assert.Equal(2, BoardManager.selectedLevel);
            Assert.Equal("2", player.Board.txtLevel!.Value);
            // From level 2 the player leaves through the pause menu and confirms.
            player.Close(player.Popup(Defines.PrefabName.levelTask));
            // The level-task popup is closed first, and the pause button is pressed only once the
            // board is ready.
            Assert.True(player.Host.RunUntil(() => player.Board.gameBoardState == GameBoardState.ready, 2000), "level 2 becomes ready");
            player.Press(player.Find("canvasBackground/BottomContent/setting"));
            player.Press(player.Popup(Defines.PrefabName.levelPause), "Box/btnQuit");
            player.Press(player.Popup(Defines.PrefabName.confirmLeave), "Box/btnQuit");
        }
        else
        {
            player.Close(win);
        }

        // Both routes meet here and must leave the same map: level one won, level two current
        // without stars, level three locked.
        player.ArriveAt(MapScene.name);
        Assert.Equal(MapTemplates.wonSprite, NodeSprite(player, 1));
        Assert.Equal(stars, NodeStars(player, 1));
        Assert.Equal(MapTemplates.currentSprite, NodeSprite(player, 2));
        Assert.Equal(0, NodeStars(player, 2));
        Assert.Equal(MapTemplates.lockedSprite, NodeSprite(player, 3));
        // Level one is the only level won, so the map's total equals its stars.
        Assert.Equal(stars.ToString(), player.Find("MapManaager").GetComponent<Game.Screens.MapManaagerScr>()!.txtTotalStar!.Value);
        var witch = player.Find("mapScroll/witchNodeIcon").Transform.Position;
        Assert.Equal(player.MapNode(2).Transform.Position.X, witch.X, 2);

        // The next level is one press away.
        player.Press(player.MapNode(2));
        Assert.Equal("2", player.Popup(Defines.PrefabName.selectBooster).Find("Box/txtLevel")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_level_without_its_file_tells_the_player_and_goes_back_to_the_map()
    {
        const int level = 21;
        // The store is seeded so that level 21 is the current node and can be entered, while its
        // text is withheld from the content.
        var player = new Player(store => store.SetInt(UserData.lastUnlockMapNodeKey, level), content: new WithoutLevel(Player.Content, level));
        player.ArriveAt(MapScene.name);

        player.EnterLevel(level);
        var message = player.Popup(Defines.PrefabName.messageBox);
        Assert.Contains("21", message.Find("Box/content/Text")!.GetComponent<Text>()!.Value);
        // No board is built and the state is gameOver, so the level cannot be played behind the
        // message.
        Assert.Empty(player.Board.lstBoardUI);
        Assert.Equal(GameBoardState.gameOver, player.Board.gameBoardState);

        player.Press(message, "Box/btnOk");
        player.ArriveAt(MapScene.name);
        // The failed visit must leave progress as it was: the node is still current and the saved
        // unlock still 21.
        Assert.Equal(MapTemplates.currentSprite, NodeSprite(player, level));
        Assert.Equal(level, UserData.me.lastUnlockMapNode);
        Assert.Empty(player.Popups());
    }

    /// <summary>The shipped content with one level file gone, as a broken install would have it.</summary>
    private sealed class WithoutLevel(Engine.Resources.IContentSource content, int level) : Engine.Resources.IContentSource
    {
        /// <summary>
        /// Null reports the text as missing. The whole path is compared, so hiding level 21 leaves
        /// level 2 readable, and other paths go to the wrapped source.
        /// </summary>
        public string? ReadText(string path) => path == Defines.levelPath + level ? null : content.ReadText(path);

        public byte[]? ReadBytes(string relativeFile) => content.ReadBytes(relativeFile);
    }
}
