using System.Collections;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Scenes;

/// <summary>
/// A component with lifecycle steps. Awake runs once when the object is first active (after the
/// whole scene or template it belongs to exists), Start once before its first Update, Update every
/// frame while active and enabled. Routines run while the object is active.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool EnabledCalled;
    internal bool DestroyCalled;
    internal bool InUpdateList;

    // Where the behaviour stands in the lifecycle's update and late-update lists; -1 in none.
    internal int UpdateSlot = -1, LateUpdateSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Host.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && !IsRemoved;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// False for a behaviour whose LateUpdate has nothing to do on its host, which then never
    /// calls it; asked once, when the behaviour is first enabled.
    /// </summary>
    protected internal virtual bool NeedsLateUpdate => true;
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Pointer events on a collider of this object; the event system calls them on every active,
    // enabled behaviour of the object that is topmost under the pointer.

    /// <summary>The pointer went down over this object's collider.</summary>
    protected internal virtual void OnMouseDown() { }

    /// <summary>Every frame after <see cref="OnMouseDown"/> while the button stays held, wherever the pointer is.</summary>
    protected internal virtual void OnMouseDrag() { }

    /// <summary>The button that went down over this object was released, wherever the pointer is.</summary>
    protected internal virtual void OnMouseUp() { }

    /// <summary>The button that went down over this object was released over it again.</summary>
    protected internal virtual void OnMouseUpAsButton() { }

    /// <summary>Starts a resumable routine owned by this behaviour; it stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Host.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameObject.Host.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Host.Routines.StopAll(this);

    /// <summary>Calls a method after a delay in game seconds (a small routine).</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
