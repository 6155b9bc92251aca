/*
 * Tests clip playback and particle emission on headless hosts, advancing game time with Frame,
 * RunFrames and RunSeconds instead of waiting. The animator tests share a box built in the
 * constructor, which starts inactive so that each test chooses when its entry clip begins. The
 * particle tests build their own hosts and check lifetimes, allocations, the random source and a
 * host that draws nothing.
 */
using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;

namespace Moonpetal.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so hosts and boxes are not shared
    /// between tests.
    /// </summary>
    private readonly HeadlessHost host = Hosts.WithScene(_ => { });
    private readonly GameObject box;
    private readonly Animator animator;

    public AnimatorTests()
    {
        host.Frame();
        box = new GameObject("Box");
        box.SetActive(false);
        // The clips find this child by its name, so it has to be called "title" as in the tracks
        // below.
        new GameObject("title", box.Transform);
        animator = box.AddComponent<Animator>();
        // The box grows from 0.5 to 1 over half a second, while the title waits 0.25 seconds and
        // then moves up by 2 in the remaining 0.25.
        animator.AddState(new AnimationClip("Open", 0.5f).Scale("", 0.5f, 1f, 0, 0.5f, Ease.Linear).Move("title", Vector3.Zero, new Vector3(0, 2, 0), 0.25f, 0.25f, Ease.Linear), isEntry: true);
        animator.AddState(new AnimationClip("Close", 0.25f).Scale("", 1f, 0f, 0, 0.25f, Ease.Linear));
    }

    [Fact]
    public void The_entry_state_plays_each_time_the_object_becomes_active()
    {
        box.SetActive(true);
        Assert.Equal("Open", animator.CurrentStateName);
        // The clip's first value is applied on activation itself, before any frame has run.
        Assert.Equal(0.5f, box.Transform.LocalScale.X);
        host.RunSeconds(0.25);
        // Halfway through the linear track: 0.5 + 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, box.Transform.LocalScale.X, 2);
        host.RunSeconds(0.5);
        Assert.Equal(1f, box.Transform.LocalScale.X);
        Assert.Equal(2f, box.Find("title")!.Transform.LocalPosition.Y);

        animator.Play("Close");
        host.RunSeconds(0.3);
        Assert.Equal(0f, box.Transform.LocalScale.X);

        box.SetActive(false);
        box.SetActive(true);
        Assert.True(animator.IsInState("Open"));
        Assert.Equal(0.5f, box.Transform.LocalScale.X);
    }

    [Fact]
    public void With_reduced_motion_a_clip_plays_its_calm_variant_from_its_next_start()
    {
        // The normal clip scales from 0.2 to 1 and the calm one holds the scale at 1, so the scale
        // alone tells which is playing. After 0.25 seconds the normal clip gives 0.2 + 0.8 * 0.5 =
        // 0.6.
        var pop = new AnimationClip("Pop", 0.5f).Scale("", 0.2f, 1f, 0, 0.5f, Ease.Linear)
            .WithCalm(new AnimationClip("Pop", 0.5f).Scale("", 1f, 1f, 0, 0).Fade("title", 0f, 1f, 0, 0.5f, Ease.Linear));
        animator.AddState(pop);
        box.SetActive(true);
        host.Presentation.ReducedMotion = true;
        animator.Play("Pop");
        host.RunSeconds(0.25);
        Assert.Equal((1f, "Pop"), (box.Transform.LocalScale.X, animator.CurrentStateName));

        host.Presentation.ReducedMotion = false;
        // The clip playing keeps its look; the next start shows the change.
        Assert.Equal(1f, box.Transform.LocalScale.X);
        animator.Play("Pop");
        host.RunSeconds(0.25);
        Assert.Equal(0.6f, box.Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// Each case differs from the clip in one respect only, so each of the three checks must throw
    /// by itself.
    /// </summary>
    [Theory]
    [InlineData("Other", 0.5f, false)]
    [InlineData("Pop", 0.4f, false)]
    [InlineData("Pop", 0.5f, true)]
    public void A_calm_variant_keeps_the_name_length_and_looping_of_its_clip(string name, float length, bool loop) =>
        Assert.Throws<ArgumentException>(() => new AnimationClip("Pop", 0.5f).WithCalm(new AnimationClip(name, length, loop)));

    [Fact]
    public void A_finished_clip_holds_its_end_values_and_leaves_later_changes_alone()
    {
        box.SetActive(true);
        host.RunSeconds(0.6);
        Assert.Equal(1f, box.Transform.LocalScale.X);

        // The clip ended at 0.5 seconds; if it still wrote its end value each frame, this scale
        // would be back at 1 after the next run.
        box.Transform.LocalScale = new Vector3(3, 3, 1);
        host.RunSeconds(0.5);
        Assert.Equal(3f, box.Transform.LocalScale.X);

        // Playing again starts the clip over.
        animator.Play("Open");
        Assert.Equal(0.5f, box.Transform.LocalScale.X);
    }

    [Fact]
    public void A_track_that_has_not_begun_leaves_its_object_alone()
    {
        var title = box.Find("title")!.Transform;
        // The title's track begins at 0.25 seconds and from zero, so at 0.1 seconds a track
        // applied too early would show as a lost position.
        title.LocalPosition = new Vector3(5, 5, 0);
        box.SetActive(true);
        host.RunSeconds(0.1);
        Assert.Equal(new Vector3(5, 5, 0), title.LocalPosition);
    }
}

public class ParticleEmitterTests
{
    [Fact]
    public void A_burst_emits_then_every_particle_dies_within_its_lifetime_without_allocating()
    {
        var host = Hosts.WithScene(_ => { });
        host.Frame();
        var fx = new GameObject("fx");
        // Inactive while it is set up, so the burst on activation uses these settings.
        fx.SetActive(false);
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.Burst = 20;
        emitter.Lifetime = new Vector2(0.2f, 0.5f);
        emitter.Gravity = new Vector2(0, -9);

        fx.SetActive(true);
        host.Frame();
        Assert.Equal(20, emitter.Count);
        // Measured after the burst, so the figure covers only ageing and dying. The counter
        // belongs to this thread, which is also the one that runs the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // More than twice the longest lifetime of 0.5 seconds.
        host.RunSeconds(1.1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, emitter.Count);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Particles_never_draw_from_the_games_random_source()
    {
        var host = Hosts.WithScene(_ => { });
        var quiet = Hosts.WithScene(_ => { });
        quiet.MakeCurrent();
        // Matches the 1 + 10 frames of the other host, so the two random sources can differ only
        // through what the emitter draws.
        quiet.RunFrames(11);
        var expected = quiet.Random.Range(0, 1_000_000);

        // Makes this host current again before the emitter's object is created, as the quiet host
        // was current until now.
        host.MakeCurrent();
        host.RunFrames(1);
        var fx = new GameObject("fx");
        fx.SetActive(false);
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.Burst = 50;
        emitter.RatePerSecond = 100;
        emitter.Loop = true;
        fx.SetActive(true);
        host.RunFrames(10);

        // Without living particles the comparison below would prove nothing.
        Assert.True(emitter.Count > 0);
        Assert.Equal(expected, host.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_host_that_does_not_simulate_particles_never_takes_an_emitter_in()
    {
        var host = new HeadlessHost(new HostOptions { DrawsNothing = true });
        host.Scenes.Register("Test", _ => { });
        host.Scenes.LoadScene("Test");
        host.Frame();
        var emitter = new GameObject("fx").AddComponent<ParticleEmitter>();
        emitter.Loop = true;
        host.RunFrames(10);
        // A direct call must be ignored too, not only the emitter's own looping.
        emitter.Emit(5);

        Assert.Equal(0, host.Particles.EmitterCount);
        Assert.Equal(0, emitter.Count);
        Assert.False(emitter.IsAlive);
    }
}
