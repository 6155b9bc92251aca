/*
 * Holds a scene's parentless objects in sibling order; Transform updates the list as parents
 * change, and path lookups start here and continue in Transform.Find.
 */
namespace Moonpetal.Engine.Scenes;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene(string name)
{
    private readonly List<GameObject> roots = [];

    public string Name { get; } = name;
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        // Sets only the root's own scene; callers update its descendants through
        // SetSceneRecursive.
        go.Scene = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        // Clamped after the removal: with three roots, int.MaxValue becomes 2, the end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Finds an object by path from the roots ("canvasUI/btnSetting").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            // Otherwise keep looking, since a later root may share the name.
            if (found is not null) return found.GameObject;
        }
        return null;
    }
}
