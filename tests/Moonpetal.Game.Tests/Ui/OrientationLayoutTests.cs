/*
 * Turns the simulated device by swapping the viewport's width and height, and checks what follows
 * the turn. One test watches a pair of layouts swap, the other a lock button that shows, fades and
 * holds the orientation. Both depend on the delay before DeviceOrientationManager accepts a new
 * orientation, so they run the host for times chosen on either side of it.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Ui;

/// <summary>The window's shape is the device's orientation: a tall viewport is portrait.</summary>
public class OrientationLayoutTests
{
    [Fact]
    public void The_layout_follows_the_orientation_only_once_it_has_settled()
    {
        var host = new HeadlessHost(new HostOptions { ViewportWidth = 960, ViewportHeight = 1600 });
        var portrait = new GameObject("portrait");
        var landscape = new GameObject("landscape");
        new GameObject("layouts").AddComponent(new OrientationLayoutSwitch { _verticalLayouts = [portrait], _horizontalLayouts = [landscape] });
        bool[] Shown() => [portrait.ActiveSelf, landscape.ActiveSelf];
        // No frame has run yet: adding the component is enough to show the layout that fits the
        // viewport.
        Assert.Equal([true, false], Shown());

        host.SetViewport(1600, 960);
        host.RunSeconds(0.3);
        Assert.Equal([true, false], Shown());
        // The turn is now 0.8 s old, past the settling delay of about 0.62 s that the first check,
        // at 0.3 s, fell short of.
        host.RunSeconds(0.5);
        Assert.Equal([false, true], Shown());

        host.SetViewport(960, 1600);
        host.RunSeconds(0.8);
        Assert.Equal([true, false], Shown());
    }

    [Fact]
    public void The_lock_button_shows_after_a_turn_takes_clicks_while_shown_then_fades_out_and_lets_them_pass()
    {
        var host = new HeadlessHost(new HostOptions { ViewportWidth = 960, ViewportHeight = 1600 });
        var go = ScreenArea.Centred("lockButton");
        go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        var button = go.AddComponent<Button>();
        var locked = new GameObject("locked", go.Transform);
        var unlocked = new GameObject("unlocked", go.Transform);
        go.AddComponent(new DeviceOrientationLockButton { _button = button, _canvasGroup = group, _lockedState = locked, _unLockedState = unlocked });
        host.RunFrames(2);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal([false, true], (bool[])[locked.ActiveSelf, unlocked.ActiveSelf]);

        host.Click(ScreenArea.Centre);
        Assert.True(DeviceOrientationManager.LockOrientation);
        Assert.Equal([true, false], (bool[])[locked.ActiveSelf, unlocked.ActiveSelf]);
        Assert.Equal((true, false), DeviceOrientationManager.AllowedOrientations);

        // A click restarts the showing: full for 6 s, then a second's fade.
        host.RunSeconds(6.5);
        // Half a second into the fade alpha should be near 0.5; the wide range leaves room for
        // frame rounding. The next 0.6 s reach 7.1 s, just past the end of the fade.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        host.RunSeconds(0.6);
        Assert.Equal(0f, group.Alpha);
        Assert.False(button.Interactable);
        host.Click(ScreenArea.Centre);
        // A click that still reached the button would have switched the lock off again.
        Assert.True(DeviceOrientationManager.LockOrientation);

        host.SetViewport(1600, 960);
        host.Frame();
        Assert.Equal(1f, group.Alpha);
        Assert.True(button.Interactable);
        host.RunSeconds(1);
        // More than a second has passed since the turn, longer than the settling delay, so it is
        // the lock that keeps the orientation vertical and not the wait.
        Assert.True(DeviceOrientationManager.IsVertical, "a locked orientation does not follow the turn");
    }
}
