/*
 * Drives the map's scrolling by pointer, wheel and direct calls, and checks how far the content
 * moves and where it rests. ContentY falls as the player climbs, so the clamp named top is the
 * smaller number and bottom the larger. A release may leave a flight running, seen through
 * bTranslating and v3Delta, which needs further frames to play out. Tests therefore step the host
 * before they read a resting position.
 */
using Moonpetal.Game.Level;
using System.Numerics;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Map;

public class MapScrollTests
{
    /// <summary>
    /// The expected values follow from a view at least 9.6 units wide and 16 high: size is the
    /// larger of 8 and 4.8 * height / width. Then bottom = 8 - size and top = size - 138.4. For 600
    /// x 1200 that gives 9.6, -1.6 and -128.8.
    /// </summary>
    [Theory]
    [InlineData(960, 1600, 8f, 0f, -130.4f)]
    [InlineData(1080, 1920, 8.5333f, -0.5333f, -129.8667f)]
    [InlineData(600, 1200, 9.6f, -1.6f, -128.8f)]
    [InlineData(1600, 900, 8f, 0f, -130.4f)]     // wider: the walk keeps its height, the garden goes on at the sides
    [InlineData(2592, 1080, 8f, 0f, -130.4f)]
    public void The_camera_fits_the_screen_and_the_clamps_follow(int width, int height, float size, float bottom, float top)
    {
        var world = MapWorld.Open(width: width, height: height);
        Assert.Equal(size, world.Camera.OrthographicSize, 3);
        Assert.Equal(bottom, world.Scroll.bottom, 3);
        Assert.Equal(top, world.Scroll.top, 3);
        // With only the first level unlocked, the map opens resting on its lower clamp.
        Assert.Equal(bottom, world.ContentY, 3);
    }

    [Theory]
    [InlineData(1, 600f)]
    [InlineData(1, -600f)]
    [InlineData(201, -600f)]
    public void A_drag_moves_the_map_with_the_pointer_inside_its_clamps(int lastUnlock, float pixels)
    {
        var world = MapWorld.Open(lastUnlock);
        if (lastUnlock > 200) world.Centre(200);
        var host = world.Host;
        var start = world.ContentY;
        var from = new Vector2(480, 800);

        host.PointerAt(from).Frame();
        host.PointerDown().Frame();
        host.PointerAt(from + new Vector2(0, pixels / 2)).Frame();
        host.PointerAt(from + new Vector2(0, pixels)).Frame();

        var unitsPerPixel = 2 * world.Camera.OrthographicSize / 1600f;
        // One pixel is 16 / 1600 = 0.01 units, so 600 pixels ask for 6. From level 1 the upward
        // drag is clamped back to 0, while the downward one reaches -6.
        var expected = Math.Clamp(start + pixels * unitsPerPixel, world.Scroll.top, world.Scroll.bottom);
        Assert.Equal(expected, world.ContentY, 3);
        host.PointerUp().Frame();
        host.RunSeconds(2);
        // The release may start a flight, so only the range is checked after it.
        Assert.InRange(world.ContentY, world.Scroll.top, world.Scroll.bottom);
    }

    [Fact]
    public void A_flick_flies_on_and_slows_by_a_tenth_each_frame_until_the_step_is_tiny()
    {
        var world = MapWorld.Open(100);
        var host = world.Host;
        var scroll = world.Scroll;
        host.PointerAt(new(480, 700)).Frame();
        host.PointerDown().Frame();
        host.PointerAt(new(480, 760)).Frame();
        host.PointerAt(new(480, 820)).Frame();
        host.PointerUp().Frame();

        // The whole gesture's average speed as a step per frame: 1.2 units from press to release,
        // three frames apart. The release frame has already taken one step and slowed once.
        const float elapsed = 3f / 48f;
        // This is 1.2 / 0.0625 / 48 = 0.4 units a frame, slowed once to 0.36.
        var firstStep = 1.2f / elapsed / 48f * 0.9f;
        var steps = new List<(float Y, float Step)>();
        Assert.Equal(firstStep, scroll.v3Delta.Y, 3);
        // The cap of 200 makes a flight that never ends fail the count below instead of hanging
        // the test.
        while (scroll.bTranslating && steps.Count < 200)
        {
            // Sampled before the frame runs, so each Step is the move that leads to the next Y.
            steps.Add((world.ContentY, scroll.v3Delta.Y));
            host.Frame();
        }
        steps.Add((world.ContentY, scroll.v3Delta.Y));

        // Stops short of the last sample, whose step has been set to zero and would break the 0.9
        // ratio.
        for (var k = 0; k + 2 < steps.Count; k++)
        {
            Assert.Equal(steps[k].Step, steps[k + 1].Y - steps[k].Y, 1e-4f);
            Assert.Equal(0.9f, steps[k + 1].Step / steps[k].Step, 3);
        }
        // It stops on the first step shorter than 0.01, having flown that step's way.
        Assert.Equal(Math.Ceiling(Math.Log(0.01 / firstStep) / Math.Log(0.9)), steps.Count - 1);
        Assert.Equal(0f, scroll.v3Delta.Y);
        var stoppedAt = world.ContentY;
        host.RunFrames(10);
        Assert.Equal(stoppedAt, world.ContentY);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(201, -1)]
    public void A_fling_never_carries_the_map_past_an_end(int lastUnlock, int direction)
    {
        var world = MapWorld.Open(lastUnlock);
        if (lastUnlock > 200) world.Centre(200);
        var host = world.Host;
        host.PointerAt(new(480, 800)).Frame();
        host.PointerDown().Frame();
        host.PointerAt(new(480, 800 + direction * 500)).Frame();
        host.PointerUp().Frame();
        var seen = new List<float>();
        // The condition doubles as a recorder, so positions during the flight are checked and not
        // only the final one.
        host.RunUntil(() =>
        {
            seen.Add(world.ContentY);
            return !world.Scroll.bTranslating;
        }, 500);
        Assert.All(seen, y => Assert.InRange(y, world.Scroll.top, world.Scroll.bottom));
        // Compared exactly: the map must come to rest on the clamp itself, not near it.
        Assert.Equal(direction > 0 ? world.Scroll.bottom : world.Scroll.top, world.ContentY);
    }

    [Fact]
    public void A_release_in_its_press_frame_gives_no_fling_and_stops_a_running_one()
    {
        var world = MapWorld.Open(100);
        var host = world.Host;
        host.PointerAt(new(480, 700)).Frame();
        host.PointerDown().Frame();
        host.PointerAt(new(480, 900)).Frame();
        host.PointerUp().Frame();
        // Makes sure a flight is running, or the stop below would prove nothing.
        Assert.True(world.Scroll.bTranslating);

        // No frame runs between the two calls, so no time passes; a speed taken as distance over
        // time would be 0 / 0, the NaN ruled out below.
        world.Scroll.Press();
        world.Scroll.Release();
        var y = world.ContentY;
        host.RunFrames(20);
        Assert.False(world.Scroll.bTranslating);
        Assert.Equal(y, world.ContentY);
        Assert.False(float.IsNaN(world.Scroll.v3Delta.Y));
    }

    [Fact]
    public void The_wheel_climbs_the_map_smoothly_and_stops_at_the_ends()
    {
        var world = MapWorld.Open(100);
        var host = world.Host;
        var start = world.ContentY;

        host.Scroll(1).Frame();
        var afterOne = world.ContentY;
        host.RunFrames(60);
        // Away from the player climbs: the content moves down, a little each frame.
        Assert.Equal(-SmoothScrollScr.wheelStep, afterOne - start, 3);
        Assert.InRange(start - world.ContentY, 1.3f, 1.5f);

        var before = world.ContentY;
        host.Scroll(-2).Frame();
        host.RunFrames(80);
        // Two notches the other way must travel twice the 1.3 to 1.5 units of one.
        Assert.InRange(world.ContentY - before, 2.6f, 3f);

        // Starts close to the lower end, so three notches push against the clamp.
        world.Centre(1);
        host.Scroll(-3).Frame();
        host.RunFrames(80);
        Assert.Equal(world.Scroll.bottom, world.ContentY);
    }

    [Fact]
    public void While_a_popup_is_open_the_map_neither_drags_nor_turns()
    {
        var world = MapWorld.Open(100);
        var host = world.Host;
        world.ClickNode(100);
        host.RunSeconds(1);
        Assert.True(world.Map.HasPopup());
        var y = world.ContentY;

        host.Drag(new(100, 500), new(100, 1100));
        host.Scroll(2).Frame();
        // Calling Press directly bypasses the pointer's hit test, so the scroll itself must refuse
        // while a popup is open, not merely be covered by it.
        world.Scroll.Press();
        host.RunFrames(30);
        Assert.Equal(y, world.ContentY);
    }

    [Fact]
    public void A_drag_that_starts_on_a_node_scrolls_the_map_instead_of_opening_the_level()
    {
        var world = MapWorld.Open(100);
        var host = world.Host;
        var node = world.ScreenOf(world.Anchor(100).Transform.Position);
        var y = world.ContentY;

        host.Drag(node, node + new Vector2(0, -300));
        host.RunSeconds(1);
        Assert.Empty(world.Popups());
        // 300 pixels are 3 units; flight after the release can only add to that, so there is no
        // upper limit.
        Assert.True(world.ContentY < y - 2.9f);

        // A press that wobbles a little is still a tap.
        world.Centre(100);
        host.RunFrames(1);
        // The map has moved since the first drag, so the node's pixel is worked out again.
        node = world.ScreenOf(world.Anchor(100).Transform.Position);
        // This wobble is 10 pixels long, against 300 for the drag above.
        host.Drag(node, node + new Vector2(6, 8));
        host.RunSeconds(0.2);
        Assert.Equal([Defines.PrefabName.selectBooster], world.Popups());
    }
}
