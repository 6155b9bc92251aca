/*
 * Checks how scripted fingers appear in the touch list from frame to frame. Each step changes the
 * fingers, runs one frame and compares the whole list as text, covering order, phase and position
 * together.
 */
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;

namespace Moonpetal.Engine.Tests.Input;

public class ScriptedTouchTests
{
    /// <summary>
    /// Runs the frame first, because scripted touches show up only in the next one. A finger reads
    /// like "7:Began@10,10".
    /// </summary>
    private static string Frame(HeadlessHost host)
    {
        host.Frame();
        var parts = new List<string>();
        for (var i = 0; i < Engine.Input.Input.touchCount; i++)
        {
            var t = Engine.Input.Input.GetTouch(i);
            parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void Fingers_report_their_phases_in_the_order_they_went_down()
    {
        var host = new HeadlessHost();
        // The pointer is held down throughout, yet it must stay out of the list while fingers are
        // there.
        host.PointerAt(new(5, 5)).PointerDown();

        host.TouchAt(7, new(10, 10));
        Assert.Equal("7:Began@10,10", Frame(host));
        host.TouchAt(3, new(50, 50));
        Assert.Equal("7:Stationary@10,10 3:Began@50,50", Frame(host));
        host.TouchAt(7, new(20, 10));
        Assert.Equal("7:Moved@20,10 3:Stationary@50,50", Frame(host));
        Assert.Equal(new Vector2(10, 0), Engine.Input.Input.GetTouch(0).DeltaPosition);
        host.TouchUp(7);
        Assert.Equal("7:Ended@20,10 3:Stationary@50,50", Frame(host));
        // An ended finger is reported for one frame and is then gone.
        Assert.Equal("3:Stationary@50,50", Frame(host));

        // Down and up between two frames: the finger is still seen, down one frame and up the next.
        host.TouchAt(4, new(70, 70)).TouchUp(4);
        Assert.Equal("3:Stationary@50,50 4:Began@70,70", Frame(host));
        host.TouchUp(3);
        Assert.Equal("3:Ended@50,50 4:Ended@70,70", Frame(host));

        // With every finger gone the pointer is the touch list again.
        Assert.Equal("0:Stationary@5,5", Frame(host));
    }
}
