/*
 * Pins down when component callbacks run and in what order, across activation, destruction, scene
 * changes and switching behaviours on and off. Most tests build a scene through Hosts.WithScene,
 * step the host frame by frame, and compare a shared journal with the exact sequence expected.
 * Because whole lists are compared, an extra or missing call fails as surely as a misplaced one.
 * Several tests clear the journal after the opening frames so that only the step under test is
 * left in it.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Every_object_of_a_scene_wakes_before_any_starts_and_starts_before_its_first_update()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene(scene =>
        {
            // The recorders are added in the order a, c, b, although b is created before its child
            // c. The expected journal follows that order of adding, not the hierarchy.
            new GameObject("a").AddRecorder(journal);
            var b = new GameObject("b");
            new GameObject("c", b.Transform).AddRecorder(journal);
            b.AddRecorder(journal);
        });

        // The first frame holds both the Start calls and the first updates. The second adds
        // updates only, which shows that Start is not repeated.
        host.Frame();
        host.Frame();

        Assert.Equal(
            ["a.Awake", "a.OnEnable", "c.Awake", "c.OnEnable", "b.Awake", "b.OnEnable",
             "a.Start", "c.Start", "b.Start",
             "a.Update", "c.Update", "b.Update",
             "a.Update", "c.Update", "b.Update"],
            journal);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_switch_off_with_their_parent()
    {
        var journal = new List<string>();
        GameObject parent = null!, child = null!;
        var host = Hosts.WithScene(_ =>
        {
            parent = new GameObject("p");
            child = new GameObject("k", parent.Transform);
            // Switched off before the recorder is added, so that not even Awake may run until the
            // activation below.
            child.SetActive(false);
            child.AddRecorder(journal);
        });
        host.Frame();
        Assert.Empty(journal);

        child.SetActive(true);
        host.Frame();
        // Only the parent is switched, so the child keeps ActiveSelf true while ActiveInHierarchy
        // turns false. The frame after it must add no k.Update.
        parent.SetActive(false);
        host.Frame();

        Assert.Equal(["k.Awake", "k.OnEnable", "k.Start", "k.Update", "k.OnDisable"], journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    /// <summary>
    /// A component that is not a Behaviour, so the removal below covers both kinds.
    /// </summary>
    private sealed class Plain : Component;

    [Fact]
    public void A_behaviour_still_hears_its_object_switch_off_and_on_after_other_components_were_removed()
    {
        var journal = new List<string>();
        GameObject go = null!;
        Recorder gone = null!;
        Plain plain = null!;
        var host = Hosts.WithScene(_ =>
        {
            go = new GameObject("o");
            go.AddRecorder(journal);
            gone = go.AddComponent(new Recorder());
            plain = go.AddComponent<Plain>();
        });
        host.Frame();
        // Destruction waits for the end of a frame, so the next Frame call is what really removes
        // the two. The journal is cleared only after that.
        GameObject.Destroy(gone);
        GameObject.Destroy(plain);
        host.Frame();
        journal.Clear();

        // No frame runs between or after these calls, so both callbacks have to come from within
        // SetActive itself.
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(["o.OnDisable", "o.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var journal = new List<string>();
        GameObject root = null!;
        var host = Hosts.WithScene(_ =>
        {
            root = new GameObject("r");
            root.AddRecorder(journal);
            new GameObject("kid", root.Transform).AddRecorder(journal);
        });
        host.Frame();
        journal.Clear();

        GameObject.Destroy(root);
        // Between the Destroy call and the end of the frame the object is in a middle state:
        // IsAlive already says no, while IsDestroyed is still false and the scene still finds its
        // child.
        Assert.False(root.IsDestroyed);
        Assert.NotNull(host.Scenes.Find("r/kid"));
        Assert.False(root.IsAlive());

        // Within this one frame the updates come first, then OnDisable for parent and child, and
        // only then OnDestroy for parent and child.
        host.Frame();

        Assert.True(root.IsDestroyed);
        Assert.True(root.Transform.Find("kid")!.GameObject.IsDestroyed);
        Assert.Null(host.Scenes.Find("r"));
        // The frame still updated both before the end-of-frame destroy.
        Assert.Equal(["r.Update", "kid.Update", "r.OnDisable", "kid.OnDisable", "r.OnDestroy", "kid.OnDestroy"], journal);
    }

    [Fact]
    public void A_scene_change_destroys_the_old_scene_but_keeps_persistent_objects()
    {
        var host = new HeadlessHost();
        GameObject kept = null!, dropped = null!;
        host.Scenes.Register("One", _ =>
        {
            kept = new GameObject("kept");
            // Exempts the object from the scene change. Afterwards it must still be found by name
            // while "Two" is the active scene.
            GameObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("dropped");
        });
        host.Scenes.Register("Two", _ => new GameObject("fresh"));
        host.Scenes.LoadScene("One");
        host.Frame();

        host.Scenes.LoadScene("Two");
        host.Frame();

        Assert.Equal("Two", host.Scenes.ActiveScene.Name);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, host.Scenes.Find("kept"));
        Assert.NotNull(host.Scenes.Find("fresh"));
    }

    [Fact]
    public void Objects_made_during_a_frame_start_in_the_next_frame()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene(_ => { });
        host.Frame();
        // Awake and OnEnable run while the recorder is being added, without waiting for a frame.
        // Start waits for the next frame and comes just before the first Update.
        new GameObject("late").AddRecorder(journal);
        Assert.Equal(["late.Awake", "late.OnEnable"], journal);
        host.Frame();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update"], journal);
    }

    /// <summary>
    /// Notes its name before running OnUpdate, so the switches an object makes show only in the
    /// entries after its own. Journal must be set before the first frame, since Update uses it
    /// unchecked.
    /// </summary>
    private sealed class Acting : Behaviour
    {
        public List<string> Journal = null!;
        public Action? OnUpdate;
        protected internal override void Update()
        {
            Journal.Add(GameObject.Name);
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void A_switch_made_during_the_updates_counts_for_the_rest_of_that_frame_and_the_order_outlives_destroys()
    {
        var journal = new List<string>();
        Acting a = null!, b = null!, c = null!, d = null!;
        var host = Hosts.WithScene(_ =>
        {
            // The order of these calls sets the update order a, b, c, d that the rest of the test
            // relies on.
            Acting Make(string name) => new GameObject(name).AddComponent<Acting>();
            (a, b, c, d) = (Make("a"), Make("b"), Make("c"), Make("d"));
            foreach (var x in new[] { a, b, c, d }) x.Journal = journal;
        });
        host.Frame();
        c.Enabled = false;
        host.Frame();
        journal.Clear();

        // a switches b off and c back on before their turns; then b's object goes.
        a.OnUpdate = () => (b.Enabled, c.Enabled) = (false, true);
        host.Frame();
        a.OnUpdate = null;
        GameObject.Destroy(b.GameObject);
        host.Frame();
        // After the destroy the others still switch on and off where they stand.
        d.Enabled = false;
        host.Frame();
        d.Enabled = true;
        host.Frame();

        // By frame: a, c, d with b just switched off and c back on; a, c, d as b is destroyed; a,
        // c with d off; a, c, d with d on again. Both c and d return to their old places, not to
        // the end.
        Assert.Equal(["a", "c", "d", "a", "c", "d", "a", "c", "a", "c", "d"], journal);
    }

    private class Stepper : Behaviour
    {
        public readonly List<string> Steps = [];
        protected internal override void Update() => Steps.Add("Update");
    }

    /// <summary>
    /// Declares no Update of its own, so it is reached only if the engine also counts an override
    /// found in a base class.
    /// </summary>
    private sealed class InheritedStepper : Stepper;

    private sealed class LateStepper : Behaviour
    {
        public readonly List<string> Steps = [];
        protected internal override void LateUpdate() => Steps.Add("LateUpdate");
    }

    [Fact]
    public void Update_and_late_update_reach_behaviours_that_have_them_of_their_own_or_inherited()
    {
        Stepper own = null!, inherited = null!;
        LateStepper late = null!;
        var host = Hosts.WithScene(_ =>
        {
            own = new GameObject("own").AddComponent<Stepper>();
            inherited = new GameObject("inherited").AddComponent<InheritedStepper>();
            late = new GameObject("late").AddComponent<LateStepper>();
        });
        host.RunFrames(2);
        Assert.Equal(["Update", "Update"], own.Steps);
        Assert.Equal(["Update", "Update"], inherited.Steps);
        Assert.Equal(["LateUpdate", "LateUpdate"], late.Steps);
    }
}
