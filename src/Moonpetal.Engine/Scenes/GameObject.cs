using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Scenes;

/// <summary>
/// A scene object: a name, a transform in a hierarchy, an active flag and components.
/// Destroying is deferred to the end of the frame, as game code expects.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(2);
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Host = GameHost.Current;
        Name = name;
        InstanceId = Host.NewInstanceId();
        Transform = new Transform(this);
        Scene = Host.Scenes.ActiveScene;
        if (parent is not null) Transform.SetParent(parent, false);
        else Scene.AddRoot(this);
        ActiveInHierarchy = activeSelf && (parent?.GameObject.ActiveInHierarchy ?? true);
    }

    public string Name { get; set; }

    /// <summary>Unique among the objects of its host.</summary>
    public int InstanceId { get; }
    public Transform Transform { get; }
    public GameHost Host { get; }

    /// <summary>The scene that owns this object (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set by <see cref="Destroy"/>; the object is removed at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True once the object has been removed from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Routines of this object's behaviours that have not ended or been stopped.</summary>
    internal int LiveRoutines;

    /// <summary>Behaviours among the components: with none, switching the object on or off tells the lifecycle nothing.</summary>
    internal int BehaviourCount;

    public IReadOnlyList<Component> Components => components;

    public override string ToString() => Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = activeSelf && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // A canvas switched on may have been changed while it was off.
        if (now && Transform.IsCanvasRoot) Host.Layout.Wake();
        Host.Lifecycle.OnActiveChanged(this, now);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (builders that set fields before it wakes).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.GameObject is not null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to {c.GameObject.Name}.");
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b)
        {
            BehaviourCount++;
            Host.Lifecycle.OnBehaviourAdded(b);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>First component of type T on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    internal void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectComponents(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of child names ("Box/btnClose").</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(GameObject? go, float delaySeconds = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        go.Host.Lifecycle.RequestDestroy(go, delaySeconds);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component?.GameObject is null) return;
        component.GameObject.Host.Lifecycle.RequestDestroy(component);
    }

    /// <summary>Keeps the object (a root) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.Host.Scenes.MakePersistent(root);
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c) && c is Behaviour) BehaviourCount--;
    }
}

public static class GameObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? go) => go is not null && !go.IsDestroyed && !go.IsDestroying;

    public static bool IsAlive(this Component? c) => c?.GameObject is not null && c.GameObject.IsAlive() && !c.IsRemoved;
}
