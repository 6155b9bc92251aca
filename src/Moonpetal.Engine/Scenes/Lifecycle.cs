using System.Collections.Concurrent;
using System.Reflection;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Scenes;

/// <summary>
/// Calls the behaviour steps of one host in the order game code relies on: while a scene or
/// template is being built, wake-ups wait until the whole tree exists; Start runs before a
/// behaviour's first Update; destroys happen at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly List<Behaviour> pendingAwake = [];
    private readonly List<Behaviour> pendingStart = [];
    // Only behaviours that have an Update (or a LateUpdate) of their own are called each frame.
    private readonly StepList updatables = new(late: false);
    private readonly StepList lateUpdatables = new(late: true);
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> stepsByType = new();
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(GameObject Go, double At)> delayedDestroys = [];
    private readonly RoutineScheduler routines;
    private readonly GameTime time;
    private int buildDepth;
    private bool updatablesDirty;

    internal Lifecycle(RoutineScheduler routines, GameTime time)
    {
        this.routines = routines;
        this.time = time;
    }

    /// <summary>Behaviours called each frame for their Update (for tests and diagnostics).</summary>
    public int BehaviourCount => updatables.Count;

    private static (bool Update, bool LateUpdate) StepsOf(Type type) =>
        stepsByType.GetOrAdd(type, static t => (HasOwn(t, nameof(Behaviour.Update)), HasOwn(t, nameof(Behaviour.LateUpdate))));

    private static bool HasOwn(Type type, string step) =>
        type.GetMethod(step, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    /// <summary>
    /// Defers wake-ups until the returned scope ends, so every object of a scene or template
    /// exists before any of them wakes.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndBuild();
    }

    private void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Wake-ups may create objects of their own; those wake at once (depth is 0 now).
        for (var i = 0; i < pendingAwake.Count; i++)
        {
            var b = pendingAwake[i];
            if (!b.AwakeCalled && !b.IsRemoved && b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed) Wake(b);
        }
        pendingAwake.Clear();
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        if (buildDepth > 0) pendingAwake.Add(b);
        else Wake(b);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        var components = go.Components;
        // Most objects switched on and off (a tile's pictures, pooled effects) carry no behaviour.
        for (var i = 0; go.BehaviourCount > 0 && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsRemoved) continue;
            if (active)
            {
                if (!b.AwakeCalled)
                {
                    if (buildDepth > 0) pendingAwake.Add(b);
                    else Wake(b);
                }
                else if (b.Enabled && !b.EnabledCalled) Enable(b);
            }
            else if (b.EnabledCalled)
            {
                Disable(b);
            }
        }
        // Routines do not survive their object being switched off.
        if (!active) routines.StopAllOf(go);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.AwakeCalled || b.IsRemoved) return;
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.EnabledCalled) Enable(b);
        else if (!b.Enabled && b.EnabledCalled) Disable(b);
    }

    private void Wake(Behaviour b)
    {
        b.AwakeCalled = true;
        b.Awake();
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.EnabledCalled && !b.IsRemoved) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        if (!b.InUpdateList)
        {
            b.InUpdateList = true;
            var (update, lateUpdate) = StepsOf(b.GetType());
            if (update) updatables.Add(b);
            if (lateUpdate && b.NeedsLateUpdate) lateUpdatables.Add(b);
        }
        else StepsChanged(b);
        if (!b.StartCalled) pendingStart.Add(b);
        b.OnEnable();
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        StepsChanged(b);
        b.OnDisable();
    }

    private void StepsChanged(Behaviour b)
    {
        updatables.Refresh(b);
        lateUpdatables.Refresh(b);
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var count = pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var b = pendingStart[i];
            if (b.StartCalled || !b.IsActiveAndEnabled || b.GameObject.IsDestroyed) continue;
            b.StartCalled = true;
            StepsChanged(b);
            b.Start();
        }
        pendingStart.RemoveRange(0, count);
    }

    internal void RunUpdates()
    {
        var count = updatables.Count;
        for (var i = 0; i < count; i++)
            if (updatables.DueAt(i) is { } b) b.Update();
    }

    internal void RunLateUpdates()
    {
        var count = lateUpdatables.Count;
        for (var i = 0; i < count; i++)
            if (lateUpdatables.DueAt(i) is { } b) b.LateUpdate();
    }

    internal void RequestDestroy(GameObject go, float delaySeconds)
    {
        if (delaySeconds > 0)
        {
            delayedDestroys.Add((go, time.TimeAsDouble + delaySeconds));
            return;
        }
        if (go.IsDestroying) return;
        go.IsDestroying = true;
        destroyQueue.Add(go);
    }

    internal void RequestDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>The end of the frame: delayed destroys that are due, then every queued destroy.</summary>
    internal void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (go, at) = delayedDestroys[i];
                if (time.TimeAsDouble + 1e-9 < at) continue;
                delayedDestroys.RemoveAt(i);
                RequestDestroy(go, 0);
            }
        }
        // A destroy may queue more (OnDestroy destroying a sibling); those go in the same frame.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        for (var i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        if (updatablesDirty)
        {
            updatables.RemoveGone();
            lateUpdatables.RemoveGone();
            updatablesDirty = false;
        }
    }

    /// <summary>Destroys an object and its children immediately (scene unloads, end of frame).</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroying = true;
        go.Transform.DetachForDestroy();
        MarkDestroyed(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        if (go.ActiveInHierarchy) go.RefreshActiveInHierarchy(); // OnDisable for the subtree
        routines.StopAllOf(go);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { DestroyCalled: false } b)
            {
                b.DestroyCalled = true;
                updatablesDirty = true;
                if (b.AwakeCalled) b.OnDestroy();
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsRemoved || c.GameObject.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) Disable(b);
            routines.StopAll(b);
            b.DestroyCalled = true;
            updatablesDirty = true;
            if (b.AwakeCalled) b.OnDestroy();
        }
        c.IsRemoved = true;
        c.GameObject.RemoveComponent(c);
        c.Detached();
    }

    /// <summary>
    /// The behaviours one step calls, in the order they were first enabled, each with whether it
    /// is due (started and enabled) kept beside it: a frame tests a flag per entry instead of
    /// reaching into every behaviour, most of which (the movers of tiles at rest) sleep.
    /// </summary>
    private sealed class StepList(bool late)
    {
        private Behaviour[] items = [];
        private bool[] due = [];

        public int Count { get; private set; }

        public void Add(Behaviour b)
        {
            if (Count == items.Length)
            {
                var size = Math.Max(16, Count * 2);
                Array.Resize(ref items, size);
                Array.Resize(ref due, size);
            }
            SetSlot(b, Count);
            items[Count] = b;
            due[Count] = IsDue(b);
            Count++;
        }

        /// <summary>Takes in a change of the behaviour's started or enabled state.</summary>
        public void Refresh(Behaviour b)
        {
            var slot = late ? b.LateUpdateSlot : b.UpdateSlot;
            if (slot >= 0) due[slot] = IsDue(b);
        }

        public Behaviour? DueAt(int i) => due[i] ? items[i] : null;

        /// <summary>Drops destroyed and removed behaviours, keeping the order of the rest.</summary>
        public void RemoveGone()
        {
            var kept = 0;
            for (var i = 0; i < Count; i++)
            {
                var b = items[i];
                if (b.DestroyCalled || b.IsRemoved)
                {
                    SetSlot(b, -1);
                    continue;
                }
                SetSlot(b, kept);
                items[kept] = b;
                due[kept] = due[i];
                kept++;
            }
            Array.Clear(items, kept, Count - kept);
            Count = kept;
        }

        private static bool IsDue(Behaviour b) => b.StartCalled && b.EnabledCalled;

        private void SetSlot(Behaviour b, int slot)
        {
            if (late) b.LateUpdateSlot = slot;
            else b.UpdateSlot = slot;
        }
    }

    /// <summary>Drops the delayed destroys of objects that are gone already (with their scene).</summary>
    internal void ForgetDeadDelayedDestroys() => delayedDestroys.RemoveAll(static d => d.Go.IsDestroyed);

    /// <summary>The earliest delayed destroy, as unscaled time from now, for hosts that skip idle time.</summary>
    internal double NextDeadline()
    {
        var next = double.PositiveInfinity;
        if (time.TimeScale <= 0) return next;
        foreach (var (_, at) in delayedDestroys)
            next = Math.Min(next, time.UnscaledTimeAsDouble + Math.Max(0, at - time.TimeAsDouble) / time.TimeScale);
        return next;
    }
}
