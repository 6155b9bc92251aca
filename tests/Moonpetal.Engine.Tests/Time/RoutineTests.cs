/*
 * Checks when coroutines resume: after a frame, after game or real time, at the end of a frame,
 * after a nested routine, and when they are stopped. The constructor runs one frame and then makes
 * an owner, so tests begin at frame 1 with an owner that has not started yet. Routines write
 * entries such as "a@1", a word and the frame count, and comparing those lists shows both the
 * order and the exact frame of each resumption.
 */
using System.Collections;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Tests.Time;

public class RoutineTests
{
    private readonly HeadlessHost host = Hosts.WithScene(_ => { });
    private readonly Recorder owner;
    private readonly List<string> log = [];

    public RoutineTests()
    {
        // Brings the frame count to 1, the number the expected stamps start from. The owner is
        // made afterwards, so its Start falls in frame 2.
        host.Frame();
        owner = new GameObject("owner").AddComponent<Recorder>();
    }

    private string Stamp(string what) => $"{what}@{host.Time.FrameCount}";

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_then_once_per_frame()
    {
        owner.StartCoroutine(Frames());
        // Already logged with no frame run since: StartCoroutine itself carries the body to its
        // first yield.
        Assert.Equal(["a@1"], log);
        host.RunFrames(2);
        Assert.Equal(["a@1", "b@2", "c@3"], log);

        IEnumerator Frames()
        {
            log.Add(Stamp("a"));
            yield return null;
            log.Add(Stamp("b"));
            yield return null;
            log.Add(Stamp("c"));
        }
    }

    /// <summary>
    /// The wait of 0.02 s ends after one frame because a frame of 1/48 s lasts about 0.0208 s.
    /// </summary>
    [Theory]
    [InlineData(0.5, 24)]  // 24 frames of 1/48 s
    [InlineData(1.0, 48)]
    [InlineData(0.02, 1)]
    public void Waits_in_game_time_end_in_the_first_frame_that_reaches_them(double seconds, int frames)
    {
        // Stands for "not resumed yet", as frame counts here start at 1.
        var resumedAt = -1;
        owner.StartCoroutine(Wait());
        // Stops one frame short to prove that the wait does not end early. For a single frame this
        // runs none at all.
        host.RunFrames(frames - 1);
        Assert.Equal(-1, resumedAt);
        host.Frame();
        // The wait began in frame 1, so 24 frames later it ends in frame 25.
        Assert.Equal(1 + frames, resumedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds((float)seconds);
            resumedAt = host.Time.FrameCount;
        }
    }

    [Fact]
    public void No_game_time_wait_passes_while_the_time_scale_is_zero_but_real_time_waits_do()
    {
        var game = false;
        var real = false;
        owner.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => game = true));
        owner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), () => real = true));
        host.Time.TimeScale = 0;

        // A hundred times the length of the waits, so the game-time one is truly held and not
        // merely late.
        host.RunSeconds(10);
        Assert.False(game);
        Assert.True(real);

        host.Time.TimeScale = 1;
        // The wait of 0.1 s needs five frames of 1/48 s, about 0.104 s, so 0.11 s is just enough.
        host.RunSeconds(0.11);
        Assert.True(game);

        // Reports through a callback, since an iterator cannot have ref or out parameters.
        static IEnumerator Wait(object instruction, Action done)
        {
            yield return instruction;
            done();
        }
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_goes_on()
    {
        owner.StartCoroutine(Outer());
        host.RunFrames(5);
        // Starting or finishing a nested routine costs no frame of its own: the inner one ends in
        // frame 2, and the outer goes on to start the handle in that same frame.
        Assert.Equal(["outer@1", "inner@1", "inner@2", "handle@2", "after-handle@3", "after-nested@3"], log);

        IEnumerator Inner(string name)
        {
            log.Add(Stamp(name));
            yield return null;
            log.Add(Stamp(name));
        }

        IEnumerator Outer()
        {
            log.Add(Stamp("outer"));
            // Yields the bare enumerator, while the next line yields what StartCoroutine returns.
            // Both make the outer routine wait.
            yield return Inner("inner");
            yield return owner.StartCoroutine(Handle());
            log.Add(Stamp("after-nested"));
        }

        IEnumerator Handle()
        {
            log.Add(Stamp("handle"));
            yield return null;
            log.Add(Stamp("after-handle"));
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frames_updates()
    {
        // The owner's lifecycle and the routine write to the same list, so their order can be
        // compared.
        owner.Journal = log;
        host.Frame(); // owner starts
        log.Clear();
        owner.StartCoroutine(EndOfFrame());
        host.Frame();
        // "yield" is logged as the routine starts, before the frame runs; the rest comes after
        // that frame's Update.
        Assert.Equal(["yield", "owner.Update", "end@3"], log);

        IEnumerator EndOfFrame()
        {
            log.Add("yield");
            yield return new WaitForEndOfFrame();
            log.Add(Stamp("end"));
        }
    }

    [Fact]
    public void Routines_can_be_stopped_one_or_all_and_stop_with_their_object()
    {
        var ticks = new int[3];
        var first = owner.StartCoroutine(Tick(0));
        owner.StartCoroutine(Tick(1));
        var other = new GameObject("other").AddComponent<Recorder>();
        other.StartCoroutine(Tick(2));
        host.Frame();

        owner.StopCoroutine(first);
        host.Frame();
        // Starting counts 1 for each routine and the first frame makes it 2; only the two still
        // running reach 3.
        Assert.Equal([2, 3, 3], ticks);

        owner.StopAllCoroutines();
        other.GameObject.SetActive(false);
        host.RunFrames(3);
        Assert.Equal([2, 3, 3], ticks);
        // A routine that was stopped counts as done, although its loop never ended by itself.
        Assert.True(first.IsDone);

        // After routines that ended and were stopped, a new one still stops with its object, destroyed or switched off.
        other.GameObject.SetActive(true);
        // Ends during this very call, so the next routine starts right after one that is already
        // finished.
        other.StartCoroutine(Once());
        var again = other.StartCoroutine(Tick(2));
        var kept = owner.StartCoroutine(Tick(0));
        GameObject.Destroy(other.GameObject);
        // Destroy takes effect at the end of a frame, so frames have to run before the check.
        host.RunFrames(2);
        Assert.True(again.IsDone);
        owner.GameObject.SetActive(false);
        // No frame lies between this and switching the owner off, so the routine must end inside
        // SetActive.
        Assert.True(kept.IsDone);

        // Never ends by itself, so a count that stands still means the routine was stopped.
        IEnumerator Tick(int i)
        {
            while (true)
            {
                ticks[i]++;
                yield return null;
            }
        }

        static IEnumerator Once()
        {
            yield break;
        }
    }

    [Fact]
    public void Waiting_on_an_async_operation_resumes_when_it_completes()
    {
        host.Scenes.Register("Next", _ => new GameObject("there"));
        var persistent = new GameObject("keeper");
        // The routine has to outlive the scene it started in. On an ordinary object it would be
        // stopped with the old scene before it could set done.
        GameObject.DontDestroyOnLoad(persistent);
        var keeper = persistent.AddComponent<Recorder>();
        var progress = new List<float>();
        var done = false;
        keeper.StartCoroutine(Load());
        host.RunFrames(10);
        Assert.True(done);
        Assert.Equal("Next", host.Scenes.ActiveScene.Name);
        // Needs two readings or more that never fall, and prints them if the check fails.
        Assert.True(progress.Count >= 2 && progress.SequenceEqual(progress.Order()), string.Join(",", progress));

        IEnumerator Load()
        {
            var op = host.Scenes.LoadSceneAsync("Next");
            // Looks at the operation once per frame, which collects its progress on the way to
            // completion.
            while (!op.IsDone)
            {
                progress.Add(op.Progress);
                yield return null;
            }
            done = true;
        }
    }
}
