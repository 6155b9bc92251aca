/*
 * Puts two or three simulated fingers on the screen and checks the pinch they make, its
 * measurements, and how it passes to and from a drag. Most tests start from Pinching, which sets
 * two fingers down in a single frame and returns the recording GestureWorld. Finger numbers
 * identify a touch from frame to frame, so a test moves or lifts one finger while the others stay
 * where they were. Distances are compared as fractions of the 960-pixel screen width.
 */
using System.Numerics;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Ui;

public class PinchTests
{
    private static readonly Vector2 Left = new(380, 800);
    private static readonly Vector2 Right = new(580, 800);

    private static GestureWorld Pinching()
    {
        var world = new GestureWorld();
        // Both fingers land in the same frame, so the pinch starts without a FingerDown. Landing
        // them one after the other would put that event into the journal, as in the drag test
        // below.
        world.Host.TouchAt(0, Left).TouchAt(1, Right).Frame();
        return world;
    }

    [Fact]
    public void Two_fingers_pinch_at_once_and_the_finger_left_carries_on_as_a_drag()
    {
        var world = Pinching();
        var (center, distance) = Assert.Single(world.PinchStarts);
        Assert.Equal(new Vector3(480, 800, 0), center);
        Assert.Equal(200f / 960, distance, 1e-6f);

        world.Host.TouchAt(1, new(680, 800)).Frame();
        var update = Assert.Single(world.PinchUpdates);
        Assert.Equal(300f / 960, update.Distance, 1e-6f);
        Assert.Equal(200f / 960, update.StartDistance, 1e-6f);
        // Delta is the earlier distance less the new one, so spreading the fingers from 200 to 300
        // pixels gives a negative value.
        Assert.Equal(-100f / 960, update.Delta, 1e-6f);

        world.Host.TouchUp(0).Frame();
        // The drag begins in the frame of the lift, at the remaining finger's place, without
        // waiting for the usual movement threshold.
        Assert.Equal(new Vector3(680, 800, 0), world.DragStarts[0].Pos);
        world.Host.TouchAt(1, new(700, 800)).Frame();
        world.Host.TouchUp(1).Frame();

        Assert.Equal("PinchStart, PinchStop, DragStart, DragStop", world.Journal);
        var (stopPos, momentum) = Assert.Single(world.DragStops);
        Assert.Equal(new Vector3(700, 800, 0), stopPos);
        // The jump from the lifted finger to the one left is no movement of the drag.
        Assert.Equal(new Vector3(20, 0, 0), momentum);
    }

    [Fact]
    public void A_third_finger_freezes_the_pinch_until_it_is_lifted()
    {
        var world = Pinching();
        world.Host.TouchAt(1, new(600, 800)).Frame();

        world.Host.TouchAt(2, new(480, 300)).Frame();
        // This move happens during the freeze and must raise no update. It is not lost: once the
        // third finger lifts, a single update reports the whole distance, 700 - 380 = 320 pixels.
        world.Host.TouchAt(1, new(700, 800)).Frame();
        world.Host.RunFrames(3);
        Assert.Single(world.PinchUpdates);

        world.Host.TouchUp(2).Frame();

        Assert.Equal(2, world.PinchUpdates.Count);
        Assert.Equal(320f / 960, world.PinchUpdates[^1].Distance, 1e-6f);
        Assert.Equal("PinchStart", world.Journal);
    }

    /// <summary>
    /// Travel adds up the lengths of both fingers' paths, with x divided by 960 and y by 1600. In
    /// the quarter turn each finger moves 100 pixels on both axes, which is 0.1042 and 0.0625, a
    /// length of 0.1215, and twice that is 0.24296. The angle is the turn of the line from finger 0
    /// to finger 1: a drop of 60 over 200 pixels gives -16.7 degrees.
    /// </summary>
    [Theory]
    // Finger 0 and finger 1 move from either side of the centre to these points in one frame.
    [InlineData(480, 700, 480, 900, 90, 0, 0, 0.24296)]             // the line turns a quarter counter-clockwise
    [InlineData(480, 900, 480, 700, -90, 0, 0, 0.24296)]            // and clockwise
    [InlineData(380, 840, 580, 840, 0, 0, 0.025, 0.05)]             // both slide up side by side: a tilt
    [InlineData(380, 760, 580, 760, 0, 0, -0.025, 0.05)]            // and down
    [InlineData(380, 840, 580, 780, -16.6992, -1.89632, 0, 0.0375)] // one up, one down: a turn, no tilt
    [InlineData(330, 800, 630, 800, 0, 0, 0, 0.10417)]              // spread apart: neither
    public void A_pinch_measures_its_turn_tilt_and_travel(float x0, float y0, float x1, float y1,
        float angle, float angleNormalized, float tilt, float travel)
    {
        var world = Pinching();

        world.Host.TouchAt(0, new(x0, y0)).TouchAt(1, new(x1, y1)).Frame();

        var data = Assert.Single(world.PinchData);
        Assert.Equal(angle, data.PinchAngleDelta, 1e-3f);
        Assert.Equal(angleNormalized, data.PinchAngleDeltaNormalized, 1e-4f);
        Assert.Equal(tilt, data.PinchTiltDelta, 1e-6f);
        Assert.Equal(travel, data.PinchTotalFingerMovement, 1e-4f);
        Assert.Equal(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0), data.PinchCenter);
        Assert.Equal(world.PinchUpdates[0].Distance, data.PinchDistance);
    }

    [Fact]
    public void A_second_finger_during_a_drag_ends_the_drag_before_the_pinch_begins()
    {
        var world = new GestureWorld();
        world.Host.TouchAt(0, Left).Frame();
        // Six steps of 20 pixels make 120, past the 80 that start an upward drag, so a drag is
        // running when the second finger lands.
        for (var i = 1; i <= 6; i++) world.Host.TouchAt(0, Left + new Vector2(0, 20 * i)).Frame();

        world.Host.TouchAt(1, Right).Frame();
        world.Host.TouchUp(1).Frame();
        world.Host.TouchUp(0).Frame();

        Assert.Equal("FingerDown, DragStart, DragStop, PinchStart, PinchStop, DragStart, DragStop, FingerUp", world.Journal);
        Assert.Equal(new Vector3(Left + new Vector2(0, 120), 0), world.DragStops[0].Pos);
    }
}
