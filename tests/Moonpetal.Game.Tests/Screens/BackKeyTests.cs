/*
 * Presses Escape on the board, over a popup and on the map, and checks which layer answers: an ad
 * card before the popup below it, a popup before the board, and a quit question when the map has
 * nothing open. Taking the window's focus away is tested as a second way into the pause. The tests
 * run 0.6 seconds after a press because popups need about half a second to open or close.
 */
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Game.Tests.Board;
using Moonpetal.Game.Tests.Map;

namespace Moonpetal.Game.Tests.Screens;

/// <summary>Escape as the back key after start-up.</summary>
public class BackKeyTests
{
    [Fact]
    public void On_the_board_it_pauses_then_closes_the_pause_as_its_close_button_would()
    {
        var world = new BoardWorld(BoardText.Single(SpecialCellTests.RightLine)).Start();

        world.Host.TapKey(KeyCode.Escape);
        Assert.Equal(GameBoardState.pause, world.Bm.gameBoardState);
        // The pause comes with an interstitial: the first press closes the ad, the next the popup.
        world.Host.RunSeconds(0.6);
        // The ad is optional here, so Escape is spent on it only if it is showing; otherwise this
        // press would already close the pause.
        if (AdCardScr.Showing is not null) world.Host.TapKey(KeyCode.Escape);
        Assert.Null(AdCardScr.Showing);
        world.Host.TapKey(KeyCode.Escape);

        Assert.True(world.RunUntilReady(200), "closing the pause goes back to play");
        Assert.Null(world.Popup(Defines.PrefabName.levelPause));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_that_loses_the_focus_pauses_the_level_without_an_ad(bool midMove)
    {
        var world = new BoardWorld(BoardText.Single(SpecialCellTests.RightLine)).Start();
        if (midMove)
        {
            SpecialCellTests.PlayRightLine(world);
            // Makes sure that the move is still running when the focus is lost, or this case would
            // only repeat the other one.
            Assert.NotEqual(GameBoardState.ready, world.Bm.gameBoardState);
        }

        world.Host.SetFocus(false);
        // The pause may have to wait for the move to end, hence the generous limit.
        Assert.True(world.RunUntilState(GameBoardState.pause, 2000), "the level pauses once the move has ended");

        Assert.Null(AdCardScr.Showing);
        Assert.NotNull(world.Popup(Defines.PrefabName.levelPause));
    }

    [Fact]
    public void A_popup_without_a_close_button_stays()
    {
        var world = new BoardWorld(BoardText.Single(SpecialCellTests.RightLine)).Start();
        var box = MessageBox.CreateMessageBox(world.Bm.gameConfig.tfPopup, "Info", "No way back", "Ok", null, () => { })!;
        box.GameObject.Find("Box/btnClose")!.SetActive(false);
        world.Host.RunSeconds(0.6);

        world.Host.TapKey(KeyCode.Escape);
        world.Host.RunSeconds(0.6);

        Assert.False(box.GameObject.IsDestroyed || box.isClosing);
        // The press must not fall through to the board and pause it behind the box.
        Assert.NotEqual(GameBoardState.pause, world.Bm.gameBoardState);
    }

    [Fact]
    public void On_the_map_it_asks_whether_to_quit_and_a_second_press_takes_the_question_back()
    {
        var world = MapWorld.Open();
        world.Host.RunSeconds(1);
        // The daily bonus greets the player first; the back key closes it.
        while (world.Map.HasPopup() && !Texts(world).Contains(BackKeyScr.quitText))
        {
            world.Host.TapKey(KeyCode.Escape);
            world.Host.RunSeconds(0.6);
        }

        world.Host.TapKey(KeyCode.Escape);
        world.Host.RunSeconds(0.6);
        Assert.Contains(BackKeyScr.quitText, Texts(world));

        world.Host.TapKey(KeyCode.Escape);
        world.Host.RunSeconds(0.6);
        Assert.DoesNotContain(BackKeyScr.quitText, Texts(world));
        // The second press cancels; it must not count as a yes.
        Assert.False(world.Host.QuitRequested);
    }

    /// <summary>
    /// Collects the texts of all popups under the map's canvas, so the question is recognised by
    /// its wording.
    /// </summary>
    private static List<string> Texts(MapWorld world) =>
        world.Map.canvasPopup!.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
}
