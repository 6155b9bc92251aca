/*
 * Checks that a host set to skip to deadlines steps straight to the next moment at which something
 * is due. Waiting routines, tweens and the Mover, which reports its own arrival time, all offer
 * deadlines, and each must be met at its exact time. Other tests cover the normal step when
 * nothing is due and a wall clock that advances with the frames.
 */
using System.Collections;
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Tweens;

namespace Moonpetal.Engine.Tests.Hosting;

/// <summary>Moves toward a point at a fixed speed and tells the host when it will arrive.</summary>
public sealed class Mover : Behaviour, IDeadlineSource
{
    public Vector3 Destination;
    public float Speed = 8f;
    /// <summary>
    /// Negative while still moving, afterwards the game time of arrival. Update and the deadline
    /// both branch on the sign.
    /// </summary>
    public double ArrivedAt = -1;

    /// <summary>
    /// Worked out afresh from the distance left, so it stays right after a partial step: 10 units
    /// at 8 per second give 1.25. Infinity means nothing is due.
    /// </summary>
    public double SecondsToNextDeadline =>
        ArrivedAt >= 0 ? double.PositiveInfinity : Vector3.Distance(Transform.Position, Destination) / Speed;

    protected internal override void Awake() => GameObject.Host.AddDeadlineSource(this);
    /// <summary>
    /// Pairs with Awake, so that the host stops asking a destroyed object for its deadline.
    /// </summary>
    protected internal override void OnDestroy() => GameObject.Host.RemoveDeadlineSource(this);

    protected internal override void Update()
    {
        if (ArrivedAt >= 0) return;
        var left = Vector3.Distance(Transform.Position, Destination);
        var step = Speed * GameObject.Host.Time.DeltaAsDouble;
        // Positions are single precision, so a step meant to land exactly can fall a hair short.
        // The tolerance counts that as arrival and saves an extra tiny step.
        if (step >= left - 1e-6)
        {
            Transform.Position = Destination;
            ArrivedAt = GameObject.Host.Time.TimeAsDouble;
        }
        else Transform.Position += Vector3.Normalize(Destination - Transform.Position) * (float)step;
    }
}

public class DeadlineStepTests
{
    private static HeadlessHost SkippingHost()
    {
        var host = Hosts.WithScene(_ => { });
        host.SkipToDeadlines = true;
        host.Frame();
        return host;
    }

    [Fact]
    public void Each_routine_wakes_tween_ends_and_mover_lands_at_its_exact_time()
    {
        var host = SkippingHost();
        var events = new List<(string What, double At)>();
        var owner = new GameObject("owner").AddComponent<Recorder>();
        var t0 = host.Time.TimeAsDouble;
        owner.StartCoroutine(Waits());
        new GameObject("tweened").Transform.MoveTo(new Vector3(12, 0, 0), 0.7f)
            .OnComplete(() => events.Add(("tween", host.Time.TimeAsDouble - t0)));
        var mover = new GameObject("tile").AddComponent<Mover>();
        mover.Destination = new Vector3(0, -10, 0); // 10 units at 8 per second: 1.25 s

        // The cap of 100 frames turns a missed deadline into a failed assertion instead of an
        // endless loop.
        var frames = 0;
        while ((events.Count < 3 || mover.ArrivedAt < 0) && frames++ < 100) host.Frame();

        Assert.Equal(1.25, mover.ArrivedAt - t0, 9);
        Assert.Equal(new Vector3(0, -10, 0), mover.Transform.Position);
        // Exactly at the durations as given (single precision), not a frame later.
        Assert.Equal(["wait", "tween", "wait"], events.Select(e => e.What));
        Assert.Equal(0.5, events[0].At, 9);
        // The float 0.7f is about 0.699999988 as a double, so comparing with plain 0.7 would fail
        // at nine decimals.
        Assert.Equal((double)0.7f, events[1].At, 9);
        Assert.Equal(0.5 + (double)1.3f, events[2].At, 9);
        Assert.True(frames <= 6, $"took {frames} frames"); // one per deadline, plus the first

        IEnumerator Waits()
        {
            yield return new WaitForSeconds(0.5f);
            events.Add(("wait", host.Time.TimeAsDouble - t0));
            yield return new WaitForSeconds(1.3f);
            events.Add(("wait", host.Time.TimeAsDouble - t0));
        }
    }

    [Fact]
    public void With_nothing_scheduled_the_host_takes_its_normal_step()
    {
        var host = SkippingHost();
        Assert.Equal(HeadlessHost.DefaultStep, host.Frame(), 12);
    }

    [Fact]
    public void Wall_and_real_clocks_follow_the_steps()
    {
        // Starts two seconds before midnight, so three seconds of frames must also carry the date
        // over to the next day.
        var clock = new SteppedWallClock(new DateTime(2026, 3, 1, 23, 59, 58));
        var host = new HeadlessHost(new HostOptions { Clock = clock });
        host.RunSeconds(3);
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 1), clock.Now, TimeSpan.FromMilliseconds(30));
        Assert.Equal(3.0, host.Time.RealtimeAsDouble, 1);
    }
}
