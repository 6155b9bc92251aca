/*
 * Measures the managed memory allocated while the map is dragged, flung and turned by the wheel,
 * and requires it to be zero. The paths are run once as a warm-up, then the same kinds of input
 * are repeated between two readings of the allocation counter.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Moonpetal.Game.Tests.Map;

public class MapFrameCostTests(ITestOutputHelper output)
{
    [Fact]
    public void Scrolling_frames_between_two_countdown_ticks_allocate_nothing()
    {
        var world = MapWorld.Open(100);
        var host = world.Host;
        var label = world.Label("canvasUI/btnTurnTable/text");
        // A drag, a fling and the wheel once each first, so every path has run before it is measured.
        host.Drag(new(480, 600), new(480, 700));
        host.Scroll(1).Frame();
        host.RunFrames(60);
        var shown = label.Value;
        // Starts right after the countdown text has changed, so that its next change, which needs
        // new text, falls outside the measured frames.
        host.RunUntil(() => label.Value != shown, 100);

        // Created before the first reading, so the stopwatch object itself is not counted. The
        // speed is only printed; the test does not judge it.
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.PointerAt(new(480, 600)).Frame();
        host.PointerDown().Frame();
        for (var i = 0; i < 6; i++) host.PointerAt(new(480, 620 + 20 * i)).Frame();
        host.PointerUp().Frame();
        host.RunFrames(12);
        host.Scroll(-1).Frame();
        host.RunFrames(15);
        // Read before the report line is built, because formatting that string allocates.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();

        output.WriteLine($"{36 / watch.Elapsed.TotalMilliseconds * 1000:F0} map frames/s; {allocated} bytes allocated");
        Assert.Equal(0, allocated);
    }
}
