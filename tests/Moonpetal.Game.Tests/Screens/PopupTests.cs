/*
 * Covers the life of a popup: opening, dimming the background, closing and calling back, together
 * with the message box and the reward notices built on it. World sets up a headless host with a
 * small atlas and a popup layer that the tests reach through GameConfig.me.tfPopup. Closing takes
 * half a second of host time, so callbacks are checked shortly before and after that moment.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Screens;

public class PopupTests
{
    /// <summary>A scene with a popup layer, and a board atlas with icons 80 and 101 wide.</summary>
    private static (HeadlessHost Host, List<LogEntry> Log) World()
    {
        // Just the start of a PNG, up to the size fields. Width and height are big-endian at bytes
        // 16 and 20, so a 1 in bytes 18 and 22 means 256 by 256, which holds both sprites. There
        // is no pixel data.
        var png = new byte[24];
        png[0] = 0x89; png[1] = (byte)'P'; png[2] = (byte)'N'; png[3] = (byte)'G';
        png[18] = 1; png[22] = 1;
        var content = new MemoryContentSource()
            .AddText("Atlas/AtlasBoard.json", """
                {"texture":"AtlasBoard.png","pixelsPerUnit":128,"sprites":{
                  "coin_2":{"x":0,"y":0,"w":80,"h":70},
                  "booster_ui_hammer":{"x":100,"y":0,"w":101,"h":90}}}
                """)
            .AddBytes("Atlas/AtlasBoard.png", png);
        var host = new HeadlessHost(new HostOptions { Content = content });
        var log = host.Logger.Capture();
        GameSetup.Install(host);
        host.Scenes.Register("Popups", scene =>
        {
            SceneKit.Camera(8);
            SceneKit.Config(out _);
        });
        host.Scenes.LoadScene("Popups");
        host.RunFrames(1);
        _ = AtlasManager.me;
        return (host, log);
    }

    /// <summary>
    /// Invokes the click event directly, without a pointer, so neither hit testing nor the button's
    /// interactable state plays a part.
    /// </summary>
    private static void Click(GameObject popup, string path) => popup.Find(path)!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void A_close_calls_back_once_half_a_second_later_then_the_popup_is_gone()
    {
        var (host, _) = World();
        var calls = new List<double>();
        // Unscaled time is recorded, so the measured delay does not depend on the game's time
        // scale.
        var box = MessageBox.CreateMessageBox(GameConfig.me.tfPopup, "T", "text", "", () => calls.Add(host.Time.UnscaledTimeAsDouble), null)!;
        host.RunSeconds(1);

        var closedAt = host.Time.UnscaledTimeAsDouble;
        // Three requests to close, two by call and one by button, must still give one callback.
        box.Close();
        box.Close();
        Click(box.GameObject, "Box/btnClose");
        // The checks at 0.45 and 0.55 seconds enclose the expected half second.
        host.RunSeconds(0.45);
        Assert.Empty(calls);
        host.RunSeconds(0.1);
        var at = Assert.Single(calls);
        Assert.Equal(0.5, at - closedAt, 2);
        // One more frame lets the destruction finish before the popup layer is counted.
        host.RunFrames(1);
        Assert.True(box.GameObject.IsDestroyed);
        Assert.Equal(0, GameConfig.me.tfPopup!.ChildCount);
    }

    [Fact]
    public void Closing_without_the_event_never_calls_the_popups_own()
    {
        var (host, _) = World();
        var own = 0;
        var box = MessageBox.CreateMessageBox(GameConfig.me.tfPopup, "T", "text", "", () => own++, null)!;
        // The popup's own callback is left out, and null means that nothing is called in its
        // place.
        box.CloseWithoutTriggerEvent(null);
        host.RunSeconds(1);
        Assert.Equal(0, own);
        Assert.True(box.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_background_dims_in_and_out()
    {
        var (host, _) = World();
        var box = MessageBox.CreateMessageBoxInfo("hello")!;
        var bg = box.m_background!.GetComponent<Image>()!;
        Assert.Equal("PopupBackground", bg.Name);
        // As the first sibling, the background is drawn behind the box.
        Assert.Equal(0, bg.Transform.GetSiblingIndex());
        Assert.Equal(0f, bg.Color.A);
        host.RunSeconds(0.5);
        // Full dimming is an alpha of 200 out of 255, about 0.78, not an opaque black.
        Assert.Equal(200f / 255f, bg.Color.A, 3);
        Assert.True(box.anim!.IsInState("Open"));
        box.Close();
        host.RunSeconds(0.25);
        // The fade out is over after a quarter of a second, while the box is still playing its
        // close animation.
        Assert.Equal(0f, bg.Color.A, 3);
        Assert.True(box.anim.IsInState("Close"));
    }

    [Theory]
    [InlineData("Box/btnOk", "ok")]
    [InlineData("Box/btnClose", "close")]
    public void A_message_box_calls_only_the_choice_made(string button, string expected)
    {
        var (host, log) = World();
        var called = new List<string>();
        // The close callback comes before the OK callback in the argument list; swapping them
        // would make each button report the other's choice.
        var box = MessageBox.CreateMessageBox(GameConfig.me.tfPopup, "Title", "Text", "Yes", () => called.Add("close"), () => called.Add("ok"))!;
        Assert.Equal("Yes", box.GameObject.Find("Box/btnOk/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("Title", box.GameObject.Find("Box/BgTitle/Text")!.GetComponent<Text>()!.Value);

        Click(box.GameObject, button);
        // OK also waits for the box to close: nothing after 0.4 seconds, exactly one call after
        // 0.6.
        host.RunSeconds(0.4);
        Assert.Empty(called);
        host.RunSeconds(0.2);
        Assert.Equal([expected], called);
        Assert.Contains(log, e => e.Text == (expected == "ok" ? "btnOk" : "Close"));
    }

    [Fact]
    public void An_info_box_has_no_ok_button_and_just_closes()
    {
        var (host, _) = World();
        var box = MessageBox.CreateMessageBoxInfo("There is no video right now, please try again later.")!;
        Assert.Equal("Info", box.GameObject.Find("Box/BgTitle/Text")!.GetComponent<Text>()!.Value);
        Assert.False(box.GameObject.Find("Box/btnOk")!.ActiveSelf);
        Assert.Null(box.onClose);
        Click(box.GameObject, "Box/btnClose");
        host.RunSeconds(1);
        Assert.True(box.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The icon 80 wide is doubled to 160, while the one 101 wide keeps its size.
    /// </summary>
    [Theory]
    [InlineData("coin_2", 160f)]
    [InlineData("booster_ui_hammer", 101f)]
    public void A_narrow_reward_icon_is_shown_twice_as_big(string sprite, float width)
    {
        var (_, _) = World();
        var fx = FxGetRewardScr.CreateFxAutoDestroy(null, GameConfig.me.tfPopup, sprite, "x", "10")!;
        Assert.Equal(width, fx.rewardIcon!.img!.RectTransform!.SizeDelta.X);
    }

    [Fact]
    public void A_reward_without_a_small_text_shows_the_amount_alone()
    {
        var (host, _) = World();
        var closed = 0;
        var fx = FxGetRewardScr.CreateFxAutoDestroy(() => closed++, GameConfig.me.tfPopup, "coin_2", "", "25")!;
        Assert.Equal("25", fx.rewardValue!.Value);
        // An empty prefix hides its text object, rather than leaving an empty one active beside
        // the amount.
        Assert.False(fx.rewardPrefix!.GameObject.ActiveSelf);
        fx.popupScr!.Close();
        host.RunSeconds(1);
        Assert.Equal(1, closed);
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_reward_list_has_a_row_per_reward_in_order()
    {
        var (_, _) = World();
        // The first and third reward share an icon, so the list must give each its own row and not
        // merge them into one.
        List<RewardInfo> rewards = [new(10, BoosterType.notSet, "coin_2"), new(1, BoosterType.notSet, "booster_ui_hammer"), new(2, BoosterType.notSet, "coin_2")];
        var fx = FxGetRewardListScr.CreateFxAutoDestroy(GameConfig.me.tfPopup, rewards, null)!;
        // Inactive children are skipped, so only the rows the player sees are compared, in sibling
        // order.
        var rows = Enumerable.Range(0, fx.tfRewardList!.ChildCount).Select(i => fx.tfRewardList.GetChild(i).GameObject)
            .Where(go => go.ActiveSelf).ToList();
        Assert.Equal(["reward0", "reward1", "reward2"], rows.Select(r => r.Name));
        Assert.Equal(["x10", "x1", "x2"], rows.Select(r => r.Find("icon/value")!.GetComponent<Text>()!.Value));
    }
}
