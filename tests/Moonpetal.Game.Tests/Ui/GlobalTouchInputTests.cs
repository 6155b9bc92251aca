/*
 * Plays scripted mouse input into the touch controller and checks which gestures come out, in what
 * order and with what values. All tests but the last build a GestureWorld, whose constructor
 * subscribes to the controller's events, then move the pointer frame by frame and read the journal
 * and the value lists. Time passes only as the script runs frames, so thresholds in seconds can be
 * checked to within a frame. The last test opens the game's own world instead and listens to the
 * controller that runs there.
 */
using System.Numerics;
using Moonpetal.Game.Tests.Map;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Ui;

public class GlobalTouchInputTests
{
    private static readonly Vector2 At = new(300, 500);

    /// <summary>
    /// The two held times lie on either side of the 0.7 s long-tap time. Past it, longTapStartsDrag
    /// decides whether the hold ends as a long click or turns into a drag.
    /// </summary>
    [Theory]
    [InlineData(0.2, true, "FingerDown, Click, FingerUp")]
    [InlineData(1.0, false, "FingerDown, Click(long), FingerUp")]
    [InlineData(1.0, true, "FingerDown, DragStart(long), DragStop, FingerUp")]
    public void A_still_finger_gives_a_click_or_a_long_tap(double heldSeconds, bool longTapStartsDrag, string expected)
    {
        var world = new GestureWorld(longTapStartsDrag: longTapStartsDrag);

        world.Tap(At, heldSeconds);

        Assert.Equal(expected, world.Journal);
        // Assert.All passes on an empty list, so the journal above is what proves that a click or
        // a drag stop happened; these two lines only check its place.
        Assert.All(world.Clicks, c => Assert.Equal(new Vector3(At, 0), c.Pos));
        Assert.All(world.DragStops, s => Assert.Equal(new Vector3(At, 0), s.Pos));
    }

    [Fact]
    public void A_held_finger_becomes_a_drag_in_the_first_frame_past_the_long_tap_time()
    {
        var world = new GestureWorld();
        world.Host.PointerAt(At).PointerDown().Frame();
        var downAt = world.Host.Time.RealtimeAsDouble;

        world.Host.RunSeconds(1.0);

        var (pos, startedAt) = Assert.Single(world.DragStarts);
        Assert.Equal(new Vector3(At, 0), pos);
        // The window is one frame wide: at 48 frames a second the drag must begin between 0.7 and
        // about 0.721 s after the press.
        Assert.InRange(startedAt - downAt, 0.7, 0.7 + world.Host.Step);
        // Progress climbs every held frame until the drag takes over, and ends full.
        Assert.Equal(world.LongTapProgress.Order(), world.LongTapProgress);
        // One frame of 1/48 s is about 0.03 of the 0.7 s wait, and 0.7 × 48 = 33.6 frames fill it,
        // so about 34 reports are expected, the last one exactly 1.
        Assert.InRange(world.LongTapProgress[0], 0.02f, 0.04f);
        Assert.Equal(1f, world.LongTapProgress[^1]);
        Assert.InRange(world.LongTapProgress.Count, 33, 35);
    }

    [Theory]
    [InlineData(0.3, true)]
    [InlineData(0.7, false)]
    public void A_second_tap_soon_after_the_first_is_a_double_click(double secondsBetweenClicks, bool expectDouble)
    {
        var world = new GestureWorld();

        // The first click comes a fraction of a second after start-up: with no click before it,
        // it must not count as the second of a pair.
        world.Tap(At, 0.1);
        // The second tap is itself held for 0.1 s before its click, so that time is taken off the
        // pause to keep the clicks about secondsBetweenClicks apart.
        world.Host.RunSeconds(secondsBetweenClicks - 0.1);
        world.Tap(At, 0.1);

        Assert.Equal([false, expectDouble], world.Clicks.Select(c => c.IsDoubleClick));
    }

    /// <summary>
    /// Steps of 10 across pass 48 pixels at the fifth (50, after 40), and steps of 15 up pass 80 at
    /// the sixth (90, after 75).
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 5)] // the threshold across is 48 of 960 pixels
    [InlineData(0f, 15f, 6)] // and up 80 of 1600
    public void A_drag_starts_from_the_previous_frame_once_the_finger_moved_a_twentieth_of_the_screen(float stepX, float stepY, int expectedStep)
    {
        var world = new GestureWorld();
        var step = new Vector2(stepX, stepY);
        world.Host.PointerAt(At).PointerDown().Frame();

        var startedAt = world.MoveBy(At, step, 8);
        // Together with the moves left after the start, these frames outlast the tenth of a second
        // (4.8 frames) in which the correction grows to its full size.
        world.Host.RunFrames(5);

        Assert.Equal(expectedStep, startedAt);
        var previous = new Vector3(At + step * (expectedStep - 1), 0);
        Assert.Equal(previous, world.DragStarts[0].Pos);
        var first = world.DragUpdates[0];
        Assert.Equal(previous, first.Start);
        Assert.Equal(new Vector3(At + step * expectedStep, 0), first.Current);
        Assert.Equal(new Vector3(step, 0), first.Delta);
        // The way travelled before the drag began is handed back over a tenth of a second.
        var offset = previous - new Vector3(At, 0);
        // One frame is 1/48 s, or about 0.208 of a tenth of a second. For the sideways case the
        // offset is 40 pixels, so the first correction is about 8.3.
        AssertNear(offset * (float)(world.Host.Step * 10), first.Correction);
        AssertNear(offset, world.DragUpdates[^1].Correction);
    }

    [Fact]
    public void Movement_in_the_first_hundredth_of_a_second_waits_before_it_drags()
    {
        // With 4 ms frames the move of 200 pixels, far past the threshold, is seen 4 ms after the
        // press. The next frame, at 8 ms, is still too early, and the one at 12 ms starts the
        // drag.
        var world = new GestureWorld(step: 0.004);
        world.Host.PointerAt(At).PointerDown().Frame();
        world.Host.PointerAt(At + new Vector2(200, 0)).Frame();
        world.Host.Frame();
        Assert.Empty(world.DragStarts);

        world.Host.Frame();

        Assert.Single(world.DragStarts);
    }

    [Fact]
    public void A_released_drag_stops_at_the_last_place_with_the_mean_of_its_last_five_movements_and_no_click()
    {
        var world = new GestureWorld();
        world.Host.PointerAt(At).PointerDown().Frame();
        world.MoveBy(At, new(10, 0), 8);
        // Exactly five movements of 20 follow the slower ones. A sixth sample would pull the mean
        // down to about 18.3, and counting the still release frame as a movement would give 16.
        world.MoveBy(At + new Vector2(80, 0), new(20, 0), 5);

        world.Host.PointerUp().Frame();
        world.Tap(At);

        Assert.Equal("FingerDown, DragStart, DragStop, FingerUp, FingerDown, Click, FingerUp", world.Journal);
        var (pos, momentum) = Assert.Single(world.DragStops);
        Assert.Equal(new Vector3(At + new Vector2(180, 0), 0), pos);
        Assert.Equal(new Vector3(20, 0, 0), momentum);
    }

    [Fact]
    public void A_touch_that_begins_on_a_locked_area_gives_nothing_until_it_is_lifted()
    {
        var world = new GestureWorld();
        var panel = ScreenArea.Centred("panel");
        panel.AddComponent<EmptyGraphic>();
        panel.AddComponent<GlobalTouchLockedArea>();
        world.Host.RunFrames(2);
        var centre = ScreenArea.Centre;

        world.Host.PointerAt(centre).PointerDown().Frame();
        world.Host.RunSeconds(1);
        // The finger has already been held past the long-tap time and now travels 400 pixels, well
        // out of the 200-pixel panel. The lock therefore depends on where the touch began, not on
        // where it is.
        world.MoveBy(centre, new(0, 40), 10);
        Assert.True(world.Touch.IsInputOnLockedArea);
        world.Host.PointerUp().Frame();
        Assert.False(world.Touch.IsInputOnLockedArea);
        Assert.Empty(world.Events);
        Assert.Empty(world.LongTapProgress);

        // This point lies outside the panel, so the tap shows that the lock ended with the lift.
        world.Tap(At);
        Assert.Equal("FingerDown, Click, FingerUp", world.Journal);
    }

    [Fact]
    public void The_game_runs_one_touch_input_from_start_up_on_and_it_hears_the_mouse()
    {
        var world = MapWorld.Open();
        var touch = GlobalTouchInputController.Instance;
        Assert.NotNull(touch);
        Assert.Same(world.Host.Scenes.PersistentScene, touch.GameObject.Scene);
        var clicks = 0;
        touch.OnInputClick += (_, _, _) => clicks++;

        world.Host.Click(new(480, 800));

        Assert.Equal(1, clicks);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
