/*
 * Drives tweens through a headless host and checks their timing, easing, completion callbacks,
 * killing and reuse. The tests count in frames, and the expected numbers rest on 48 frames to the
 * second, so 0.5 s is 24 frames. The constructor readies an empty scene and one object, go, which
 * most tests move, scale or turn. A test starts a tween, runs a number of frames and then looks at
 * the value and at what the callbacks recorded.
 */
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;

namespace Moonpetal.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly HeadlessHost host = Hosts.WithScene(_ => { });
    private readonly GameObject go;

    public TweenTests()
    {
        // One frame has already run when a test begins, so the tests that check frame numbers
        // first read a start value and count from there.
        host.Frame();
        go = new GameObject("mover");
    }

    [Fact]
    public void Completion_runs_once_exactly_at_the_end_with_the_final_value()
    {
        var calls = new List<(int Frame, Vector3 At)>();
        var target = new Vector3(12, 0, 0);
        go.Transform.MoveTo(target, 0.5f).OnComplete(() => calls.Add((host.Time.FrameCount, go.Transform.Position)));
        var start = host.Time.FrameCount;

        // Stops one frame short of the 24 that 0.5 s takes. The further 10 frames run past the end
        // and would expose a second callback.
        host.RunFrames(23);
        Assert.Empty(calls);
        Assert.NotEqual(target, go.Transform.Position);

        host.RunFrames(10);
        Assert.Equal([(start + 24, target)], calls);
    }

    [Fact]
    public void A_reused_move_starts_afresh_and_a_tween_someone_holds_is_never_reused()
    {
        // Delay and duration add up to 0.3 s, under 15 frames, so this tween is complete after the
        // 20 frames below. The next move needs 24 and is therefore killed while still running.
        var held = go.Transform.MoveTo(new Vector3(1, 0, 0), 0.1f).SetDelay(0.2f);
        var killedDone = 0;
        go.Transform.MoveTo(new Vector3(5, 0, 0), 0.5f, () => killedDone++);
        host.RunFrames(20);
        Assert.True(held.IsComplete);
        go.Transform.KillTweens();
        host.Frame();

        // The killed move's tween comes back for this one: its time, end and completion are this one's.
        var done = new List<int>();
        var start = host.Time.FrameCount;
        go.Transform.MoveTo(new Vector3(0, 2, 0), 0.25f, () => done.Add(host.Time.FrameCount));
        // The negative sign tells this callback from the move's in the shared list: 0.25 s gives
        // start + 12, and 0.5 s gives -(start + 24).
        TweenExtensions.After(0.5f, go, () => done.Add(-host.Time.FrameCount));
        host.RunFrames(30);
        Assert.Equal([start + 12, -(start + 24)], done);
        Assert.Equal(new Vector3(0, 2, 0), go.Transform.Position);
        Assert.Equal(0, killedDone);
        Assert.True(held.IsComplete);
        Assert.Equal(0.2f, held.Delay);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    public void Easing_shapes_the_value_half_way(Ease ease, float expectedHalf)
    {
        float value = 0;
        TweenExtensions.Value(0, 1, 1f, v => value = v).SetEase(ease);
        // Half of the one second. At 0.5, InQuad gives 0.5 squared, 0.25, and OutQuad gives 1 -
        // 0.25, 0.75.
        host.RunFrames(24);
        Assert.Equal(expectedHalf, value, 3);
    }

    [Fact]
    public void The_default_easing_is_out_quad()
    {
        var tween = go.Transform.ScaleTo(2f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just before the end the curve must already be near one, so a jump hidden by the exact
        // end value would show.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void Back_easing_overshoots_and_comes_back()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_the_callback_kill_with_completing_runs_it_once()
    {
        var done = 0;
        var a = go.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        host.RunFrames(12);
        a.Kill();
        var at = go.Transform.LocalPosition;
        host.RunFrames(60);
        Assert.Equal(0, done);
        Assert.Equal(at, go.Transform.LocalPosition);

        var b = go.Transform.LocalMoveTo(new Vector3(-5, 0, 0), 1f).OnComplete(() => done++);
        // Completing sets the end value and runs the callback at once. The Kill on b after it
        // meets a finished tween and must not run it again, so done stays at 1.
        go.Transform.KillTweens(complete: true);
        b.Kill(complete: true);
        host.RunFrames(60);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(-5, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Delays_and_time_scale_hold_a_tween_unless_it_runs_on_real_time()
    {
        float scaled = 0, real = 0;
        TweenExtensions.Value(0, 1, 0.5f, v => scaled = v).SetDelay(0.5f);
        TweenExtensions.Value(0, 1, 0.5f, v => real = v).SetUpdate(true);
        // These 24 frames only use up the scaled tween's delay. The 48 at time scale 0 add nothing
        // to it, and the last 24 play its 0.5 s.
        host.RunFrames(24);
        Assert.Equal(0f, scaled);
        host.Time.TimeScale = 0;
        host.RunFrames(48);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
        host.Time.TimeScale = 1;
        host.RunFrames(24);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_its_callback()
    {
        var done = false;
        go.Transform.MoveTo(Vector3.One, 0.5f).OnComplete(() => done = true);
        GameObject.Destroy(go);
        host.RunFrames(48);
        Assert.False(done);
        // The tween must also leave the active list, not merely fall silent.
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Rotation_tweens_do_not_wrap()
    {
        // The target is -1845 degrees. It must be reached as that number, not as the equal
        // direction -45, or the five full turns would be lost.
        go.Transform.RotateZTo(-(5 * 360 + 45), 5f).SetEase(Ease.InOutCirc);
        host.RunSeconds(5.1);
        Assert.Equal(-1845f, go.Transform.LocalRotationZ, 3);
    }
}
