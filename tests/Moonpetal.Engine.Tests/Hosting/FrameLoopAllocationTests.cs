/*
 * Measures that a warmed-up frame loop and draw list build allocate no managed memory. A scene of
 * 1000 sprites, each moved every frame by a Spinner, is run for 10,000 frames and then drawn 1,000
 * times, with the thread's allocation counter read before and after.
 */
using System.Diagnostics;
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Xunit.Abstractions;

namespace Moonpetal.Engine.Tests.Hosting;

public sealed class Spinner : Behaviour
{
    protected internal override void Update()
    {
        Transform.LocalRotationZ += 90f * Moonpetal.Engine.Time.Time.deltaTime;
        Transform.LocalPosition = new Vector3(MathF.Sin(Transform.LocalRotationZ), 0, 0);
    }
}

public class FrameLoopAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Ten_thousand_frames_of_a_thousand_objects_allocate_nothing_in_the_loop()
    {
        var host = Hosts.WithScene(_ =>
        {
            var atlas = new TextureRef("t.png", 64, 64);
            var sprite = new Sprite("s", atlas, 0, 0, 64, 64, new Vector2(0.5f), 64);
            for (var i = 0; i < 1000; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Spinner>();
                go.AddComponent<SpriteRenderer>().Sprite = sprite;
            }
        });
        var drawList = new DrawList();
        // Warm-up: one-time allocations, such as buffers growing to size, must happen before the
        // counter is first read.
        host.RunFrames(10);
        drawList.Build(host);

        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) host.Frame();
        var afterFrames = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000; i++) drawList.Build(host);
        watch.Stop();
        // Read before the report line is put together, because formatting that text allocates. The
        // counter covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{10_000 / watch.Elapsed.TotalSeconds:F0} frames/s with 1000 behaviours; {allocated} bytes allocated ({afterFrames - before} in frames)");
        Assert.Equal(0, allocated);
        // Shows that the builds had real work to do, one entry per object.
        Assert.Equal(1000, drawList.Entries.Count);
    }
}
