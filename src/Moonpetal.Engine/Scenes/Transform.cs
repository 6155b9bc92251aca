using System.Numerics;

namespace Moonpetal.Engine.Scenes;

/// <summary>
/// Position, scale and z-rotation of an object relative to its parent, and its place among the
/// parent's children. World values are computed through the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotationZ;

    // The world mapping is kept until this transform or one above it changes. A change marks the
    // transform and everything below it stale, so reading a world value that is still good costs
    // no walk up the chain. A stale transform has only stale ones below it: marking stops at one
    // already marked. Objects move far more often than their containers, and a moving tile has
    // few children, so the marking stays short. Every recomputation bumps worldVersion.
    private bool worldStale = true;
    private int worldVersion;
    private Matrix3x2 world;
    private float worldZ;
    private int inverseOfWorld = -1;
    private Matrix3x2 inverse;

    internal Transform(GameObject go) => GameObject = go;

    // Canvas layout marks: this transform needs placing (never placed yet, or its own values,
    // parent or rectangle settings changed), and some transform below it does. A marked transform
    // has every ancestor marked below, so layout finds changes without walking unchanged branches.
    internal bool LayoutDirty = true;
    internal bool LayoutBelowDirty;

    // The transform of a canvas's object: a move of it or above it, or a mark from below, wakes the layout.
    internal bool IsCanvasRoot;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public string Name => GameObject.Name;
    public int ChildCount => children.Count;
    internal List<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Writing the value it has is no change: nothing above or below needs work again.
            if (localPosition == value) return;
            localPosition = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            // Layout places by position alone: a scale or a turn (a pulse, a wobble) leaves it be.
            MarkWorldStale();
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotationZ
    {
        get => localRotationZ;
        set
        {
            if (localRotationZ == value) return;
            localRotationZ = value;
            MarkWorldStale();
        }
    }

    private void Changed()
    {
        MarkWorldStale();
        MarkLayoutDirty();
    }

    private void MarkWorldStale()
    {
        if (worldStale) return;
        worldStale = true;
        if (IsCanvasRoot) GameObject.Host.Layout.Wake();
        for (var i = 0; i < children.Count; i++) children[i].MarkWorldStale();
    }

    internal void MarkLayoutDirty()
    {
        if (LayoutDirty) return;
        LayoutDirty = true;
        MarkAncestorsBelowDirty();
    }

    private void MarkAncestorsBelowDirty()
    {
        for (var p = Parent; p is not null && !p.LayoutBelowDirty; p = p.Parent)
        {
            p.LayoutBelowDirty = true;
            if (p.IsCanvasRoot) p.GameObject.Host.Layout.Wake();
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float RotationZ
    {
        get => Parent is null ? localRotationZ : Parent.RotationZ + localRotationZ;
        set => LocalRotationZ = Parent is null ? value : value - Parent.RotationZ;
    }

    /// <summary>The product of the scales up the chain (no skew is kept).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>The 2D part of the local-to-world mapping.</summary>
    public Matrix3x2 LocalToWorld2D
    {
        get
        {
            UpdateWorld();
            return world;
        }
    }

    private void UpdateWorld()
    {
        if (!worldStale) return;
        var parent = Parent;
        parent?.UpdateWorld();
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotationZ * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        world = parent is null ? local : local * parent.world;
        worldZ = parent is null ? localPosition.Z : parent.worldZ + localPosition.Z;
        worldStale = false;
        worldVersion++;
    }

    /// <summary>Changes whenever the world mapping is computed anew, so a reader can tell that nothing above or here has moved since.</summary>
    internal int WorldStamp
    {
        get
        {
            UpdateWorld();
            return worldVersion;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), world);
        return new Vector3(p, worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        if (inverseOfWorld != worldVersion)
        {
            Matrix3x2.Invert(this.world, out inverse);
            inverseOfWorld = worldVersion;
        }
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inverse);
        return new Vector3(p, world.Z - worldZ);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.Scene.SetRootIndex(GameObject, index); return; }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves the object under a new parent (null: a root of its scene). With worldPositionStays the
    /// world position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent.Name}.");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (worldPositionStays) { worldPos = Position; worldScale = LossyScale; worldRot = RotationZ; }

        if (Parent is not null) Parent.RemoveChild(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }
        else GameObject.Scene.AddRoot(GameObject);

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            localRotationZ = parent is null ? worldRot : worldRot - parent.RotationZ;
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        MarkWorldStale();
        // Already marked or not, the new ancestors must learn of it.
        LayoutDirty = true;
        MarkAncestorsBelowDirty();
        // Only a canvas that moved can now lie inside another, or no longer: it is placed again
        // whether it moved itself or was carried. Moves of anything else reach the layout through
        // the marks above.
        if (MarkCarriedCanvases()) GameObject.Host.Layout.HierarchyChanged();
        GameObject.RefreshActiveInHierarchy();
    }

    private bool MarkCarriedCanvases()
    {
        var holds = false;
        for (var i = 0; i < children.Count; i++)
            holds |= children[i].MarkCarriedCanvases();
        if (holds) LayoutBelowDirty = true;
        if (!IsCanvasRoot) return holds;
        LayoutDirty = true;
        return true;
    }

    // Objects leaving a parent are mostly its latest children (pooled effects going back, a
    // flight ending), so the search runs from the end.
    private void RemoveChild(Transform child)
    {
        for (var i = children.Count - 1; i >= 0; i--)
            if (ReferenceEquals(children[i], child)) { children.RemoveAt(i); return; }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        for (var i = 0; i < children.Count; i++) children[i].SetSceneRecursive(scene);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var span = path.AsSpan();
        while (span.Length > 0)
        {
            var slash = span.IndexOf('/');
            var part = slash < 0 ? span : span[..slash];
            span = slash < 0 ? default : span[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in t.children)
            {
                if (part.SequenceEqual(child.GameObject.Name)) { next = child; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null) { Parent.RemoveChild(this); Parent = null; MarkWorldStale(); }
        else GameObject.Scene.RemoveRoot(GameObject);
    }
}
