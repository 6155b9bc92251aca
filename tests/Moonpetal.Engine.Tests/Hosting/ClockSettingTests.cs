/*
 * Checks when a host lets its clock be set to an earlier reading. Each test runs a host for 30
 * seconds and then calls TrySetClock. With only frame waits and leftovers of destroyed objects,
 * the reading is taken and the waits carry on from it; with timed work pending, the call returns
 * false and the clock stays put.
 */
using System.Collections;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Tweens;

namespace Moonpetal.Engine.Tests.Hosting;

public class ClockSettingTests
{
    /// <summary>
    /// Its frame count is 13, so the next two frames must be numbered 14 and 15.
    /// </summary>
    private static readonly ClockReading earlier = new(0.65, 0.6, 0.7, 13, 1f);

    private static HeadlessHost RunFor(double seconds)
    {
        var host = Hosts.WithScene(_ => { });
        host.RunSeconds(seconds);
        return host;
    }

    /// <summary>
    /// Waits for two frames and only then for time, so no timed wait is pending while the clock is
    /// being set.
    /// </summary>
    private static IEnumerator FramesThenWait(List<int> frames, GameTime time)
    {
        yield return null;
        frames.Add(time.FrameCount);
        yield return null;
        frames.Add(time.FrameCount);
        yield return new WaitForSeconds(0.5f);
        frames.Add(time.FrameCount);
    }

    [Fact]
    public void A_host_at_rest_takes_the_reading_and_its_waits_for_frames_move_along()
    {
        var host = RunFor(30);
        // Left over from a scene that is gone: a tween on it and its delayed destroy.
        var gone = new GameObject("gone");
        gone.Transform.MoveTo(new(1, 0, 0), 5f);
        GameObject.Destroy(gone, 9f);
        // Destroys the object ahead of its 9-second destroy and 5-second tween, so neither may
        // count as timed work any more.
        GameObject.Destroy(gone);
        host.Frame();
        var frames = new List<int>();
        new GameObject("owner").AddComponent<Recorder>().StartCoroutine(FramesThenWait(frames, host.Time));

        Assert.True(host.TrySetClock(earlier));
        Assert.Equal(earlier, host.Time.Reading);
        host.SkipToDeadlines = true;
        Assert.Equal(double.PositiveInfinity, host.SecondsToNextDeadline());
        host.Frame();
        host.Frame();
        Assert.Equal([14, 15], frames);
        host.Frame();
        // Two frames of the normal step, then one jump over the whole half-second wait, all
        // counted from the new reading.
        Assert.Equal(earlier.UnscaledTime + 2 * HeadlessHost.DefaultStep + 0.5, host.Time.UnscaledTimeAsDouble, 9);
        Assert.Equal(3, frames.Count);
    }

    /// <summary>
    /// Each row starts one kind of work tied to a point in time, which moving the clock back would
    /// upset.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>> TimedWork => new()
    {
        { "a routine waiting for game time", h => new GameObject("w").AddComponent<Recorder>().StartCoroutine(Wait(new WaitForSeconds(1))) },
        { "a routine waiting for real time", h => new GameObject("w").AddComponent<Recorder>().StartCoroutine(Wait(new WaitForSecondsRealtime(1))) },
        { "a tween of a live object", h => new GameObject("t").Transform.MoveTo(new(1, 0, 0), 1f) },
        { "a delayed destroy of a live object", h => GameObject.Destroy(new GameObject("d"), 1f) },
        { "a deadline source", h => new GameObject("m").AddComponent(new Mover { Destination = new(5, 0, 0) }) },
    };

    private static IEnumerator Wait(object wait) { yield return wait; }

    [Theory]
    [MemberData(nameof(TimedWork))]
    public void A_host_with_timed_work_keeps_its_clock(string work, Action<HeadlessHost> start)
    {
        var host = RunFor(30);
        start(host);
        var before = host.Time.Reading;

        Assert.False(host.TrySetClock(earlier), work);
        Assert.Equal(before, host.Time.Reading);
    }
}
