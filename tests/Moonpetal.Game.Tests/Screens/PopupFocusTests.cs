/*
 * Drives popups, the consent form and the map's buttons by keyboard and checks where the focus
 * goes. Paused supplies a level with its pause popup open, Focus finds the PopupFocusScr in the
 * persistent scene, and Tabs presses Tab and lists the button reached each time. The focus is
 * state kept between calls, so a second Tabs call continues where the first one stopped.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Game.Tests.Board;

namespace Moonpetal.Game.Tests.Screens;

/// <summary>Tab, Shift+Tab and Enter over the topmost popup's buttons.</summary>
public class PopupFocusTests
{
    private static (BoardWorld World, PopupScr Pause) Paused()
    {
        var world = new BoardWorld(BoardText.Single(Board.SpecialCellTests.RightLine)).Start();
        // No ad is shown, so the pause popup is the topmost one and gets the keys.
        world.Bm.ChangeToPauseState(showAd: false);
        world.Host.RunSeconds(0.6);
        return (world, world.Popup(Defines.PrefabName.levelPause)!);
    }

    /// <summary>
    /// The component sits on a root of the persistent scene, so the same lookup works on the board,
    /// on the map and at start-up.
    /// </summary>
    private static PopupFocusScr Focus(HeadlessHost host) => host.Scenes.PersistentScene.Roots
        .Select(r => r.GetComponent<PopupFocusScr>()).First(f => f is not null)!;

    private static List<string> Tabs(HeadlessHost host, int count, bool back = false)
    {
        // Shift stays down for the whole series and is released at the end, so later presses go
        // forward again.
        if (back) host.KeyDown(KeyCode.LeftShift);
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            host.TapKey(KeyCode.Tab);
            names.Add(Focus(host).Focused?.GameObject.Name ?? "none");
        }
        if (back) host.KeyUp(KeyCode.LeftShift);
        return names;
    }

    [Fact]
    public void Tab_goes_over_the_buttons_in_reading_order_with_the_close_button_last_and_shift_tab_goes_back()
    {
        var (world, _) = Paused();
        // Six buttons and seven presses: the last one shows that the focus wraps round to the
        // first button.
        Assert.Equal(["btnMusic", "btnSound", "btnHelp", "btnQuit", "btnRetry", "btnClose", "btnMusic"], Tabs(world.Host, 7));
        // Continues from btnMusic, the first button, so one step back wraps to btnClose.
        Assert.Equal(["btnClose", "btnRetry", "btnQuit"], Tabs(world.Host, 3, back: true));
    }

    [Fact]
    public void Only_buttons_that_can_be_pressed_take_the_focus()
    {
        var (world, pause) = Paused();
        // Two ways to be left out: btnMusic is visible but not interactable, btnHelp is not active
        // at all.
        pause.GameObject.Find("Box/btnMusic")!.GetComponent<Button>()!.Interactable = false;
        pause.GameObject.Find("Box/btnHelp")!.SetActive(false);
        Assert.Equal(["btnSound", "btnQuit", "btnRetry", "btnClose"], Tabs(world.Host, 4));
    }

    [Fact]
    public void Enter_presses_the_focused_button_as_a_click_would()
    {
        var (world, _) = Paused();
        // With nothing focused yet, a single step back lands on the last button, the close button.
        Tabs(world.Host, 1, back: true);
        world.Host.TapKey(KeyCode.Return);
        Assert.True(world.RunUntilReady(200), "the pause's close button resumes the level");
        Assert.Null(world.Popup(Defines.PrefabName.levelPause));
        Assert.Null(Focus(world.Host).Focused);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    public void The_sound_switch_is_turned_from_the_keyboard(KeyCode press)
    {
        var (world, pause) = Paused();
        var status = pause.GameObject.Find("Box/btnSound/Text")!.GetComponent<Text>()!;
        var before = status.Value;
        // The second Tab stops on btnSound.
        Tabs(world.Host, 2);
        world.Host.TapKey(press);
        Assert.NotEqual(before, status.Value);
        // No Tab is needed in between, because pressing the switch leaves the focus on it.
        world.Host.TapKey(press);
        Assert.Equal(before, status.Value);
        Assert.Equal(GameBoardState.pause, world.Bm.gameBoardState);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_button_and_the_mouse_takes_it_away()
    {
        var (world, pause) = Paused();
        Tabs(world.Host, 1);
        var music = pause.GameObject.Find("Box/btnMusic")!;
        var ring = music.Find("focusRing")!;
        var image = ring.GetComponent<Image>()!;
        Assert.True(image.IsVisible && !image.RaycastTarget, "a visible ring that takes no clicks");
        // The last sibling is drawn over the button's other children, so they cannot cover the
        // ring.
        Assert.Equal(music.Transform.ChildCount - 1, ring.Transform.GetSiblingIndex());

        // Moving the pointer is enough; no mouse button is pressed.
        world.Host.PointerAt(new(5, 5)).Frame();
        world.Host.Frame();
        Assert.Null(Focus(world.Host).Focused);
        Assert.Null(music.Find("focusRing"));
    }

    [Fact]
    public void The_consent_form_is_answered_from_the_keyboard()
    {
        var player = new EndToEnd.Player();
        Assert.True(player.Host.RunUntil(() => LocalConsent.ShowingForm is not null, 3000), "a new player is asked first");
        // The third Tab wraps round to btnAccept, so the Return that follows gives consent.
        Assert.Equal(["btnAccept", "btnDecline", "btnAccept"], Tabs(player.Host, 3));
        player.Host.TapKey(KeyCode.Return);
        Assert.Null(LocalConsent.ShowingForm);
        Assert.Equal(LocalConsent.accepted, player.Store.GetInt(LocalConsent.consentKey, 0));
    }

    [Fact]
    public void On_the_map_tab_goes_over_its_buttons_until_a_popup_takes_the_keys()
    {
        var world = Map.MapWorld.Open();
        world.Host.RunSeconds(1);
        // An open popup would take the Tabs, so the map must be free of them first.
        Assert.False(world.Map.HasPopup());
        // The fourth Tab comes back to btnSetting, which is what Return then opens.
        Assert.Equal(["btnSetting", "btnTask", "btnTurnTable", "btnSetting"], Tabs(world.Host, 4));

        world.Host.TapKey(KeyCode.Return);
        world.Host.RunSeconds(0.6);
        var settings = PopupScr.Topmost(world.Map.canvasPopup);
        Assert.NotNull(settings);
        Assert.Null(Focus(world.Host).Focused);
        Tabs(world.Host, 1);
        Assert.True(Focus(world.Host).Focused!.Transform.IsChildOf(settings.Transform), "the focus moves into the popup that opened");
    }
}
