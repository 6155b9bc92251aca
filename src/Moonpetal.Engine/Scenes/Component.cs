namespace Moonpetal.Engine.Scenes;

/// <summary>A part of a scene object. Behaviours add lifecycle steps.</summary>
public abstract class Component
{
    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>Set when the component was removed on its own with <see cref="GameObject.Destroy(Component)"/>.</summary>
    public bool IsRemoved { get; internal set; }

    internal void Attach(GameObject go)
    {
        GameObject = go;
        OnAttached();
    }

    /// <summary>Called once when the component joins its object (engine parts register here).</summary>
    protected virtual void OnAttached() { }

    /// <summary>Called once when the component has been taken off its object.</summary>
    protected virtual void OnRemoved() { }

    internal void Detached() => OnRemoved();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
}
