using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Physics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Rendering;

public enum DrawEntryKind { Renderer, Canvas, Collider }

/// <summary>One top-level entry in draw order: a world renderer, a whole canvas, or a pointer target.</summary>
public struct DrawEntry
{
    public DrawEntryKind Kind;
    public int SortingOrder;
    public int Sequence;
    public Renderer? Renderer;
    public Collider2D? Collider;
    public Canvas? Canvas;

    /// <summary>For a canvas: its graphics in <see cref="DrawList.CanvasItems"/>.</summary>
    public int FirstItem;
    public int ItemCount;
}

/// <summary>A user-interface graphic of a canvas, with the fade of its canvas groups.</summary>
public struct CanvasItem
{
    public Graphic Graphic;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
}

/// <summary>
/// The order in which a frame is drawn, shared by the renderer and by hit testing so the topmost
/// thing drawn is the thing the pointer hits. World renderers and canvases sort by draw order;
/// ties keep hierarchy order (the active scene, then the persistent one). A canvas draws its
/// graphics in hierarchy order. Rebuilt each frame into reused lists.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawEntry> entries = new(256);
    private readonly List<DrawEntry> unsorted = new(256);
    private long[] keys = new long[256];
    private readonly List<CanvasItem> canvasItems = new(256);
    private readonly List<SpriteMask> masks = new(8);
    private int sequence;

    /// <summary>
    /// Keeps only what the pointer can hit (canvases with their raycast targets, colliders), for
    /// hit testing: leaving out the renderers keeps the per-frame sort small.
    /// </summary>
    public bool PointerTargetsOnly { get; init; }

    public List<DrawEntry> Entries => entries;
    public List<CanvasItem> CanvasItems => canvasItems;

    /// <summary>Visible sprite masks in hierarchy order.</summary>
    public List<SpriteMask> Masks => masks;

    public void Build(GameHost host)
    {
        unsorted.Clear();
        canvasItems.Clear();
        masks.Clear();
        sequence = 0;
        AddScene(host.Scenes.ActiveScene);
        AddScene(host.Scenes.PersistentScene);
        SortEntries();
    }

    // Sorting packed (order, sequence) keys as plain longs keeps the sort stable and allocation-free.
    private void SortEntries()
    {
        var n = unsorted.Count;
        if (keys.Length < n) keys = new long[Math.Max(n, keys.Length * 2)];
        for (var i = 0; i < n; i++)
            keys[i] = ((long)unsorted[i].SortingOrder << 32) | (uint)i;
        Array.Sort(keys, 0, n);
        entries.Clear();
        for (var i = 0; i < n; i++) entries.Add(unsorted[(int)(keys[i] & 0xFFFFFFFF)]);
    }

    private void AddScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], null, -1, 1f, true, true);
    }

    private void Visit(GameObject go, Canvas? canvas, int canvasEntry, float alpha, bool interactable, bool blocks)
    {
        if (!go.ActiveInHierarchy || go.IsDestroying) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when canvas is null && c.IsVisible:
                    canvas = c;
                    canvasEntry = unsorted.Count;
                    unsorted.Add(new DrawEntry { Kind = DrawEntryKind.Canvas, Canvas = c, SortingOrder = c.SortingOrder, Sequence = sequence++, FirstItem = canvasItems.Count });
                    break;
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when canvas is not null && g.Enabled && (g.RaycastTarget || !PointerTargetsOnly):
                    canvasItems.Add(new CanvasItem { Graphic = g, Alpha = alpha, Interactable = interactable, BlocksRaycasts = blocks });
                    var e = unsorted[canvasEntry];
                    e.ItemCount = canvasItems.Count - e.FirstItem;
                    unsorted[canvasEntry] = e;
                    break;
                case Renderer r when r.Enabled && !PointerTargetsOnly:
                    unsorted.Add(new DrawEntry { Kind = DrawEntryKind.Renderer, Renderer = r, SortingOrder = r.SortingOrder, Sequence = sequence++ });
                    break;
                case Collider2D col when col.Enabled:
                    unsorted.Add(new DrawEntry { Kind = DrawEntryKind.Collider, Collider = col, SortingOrder = col.EffectiveSortingOrder, Sequence = sequence++ });
                    break;
                case SpriteMask m when m.Enabled && !PointerTargetsOnly:
                    masks.Add(m);
                    break;
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, canvas, canvasEntry, alpha, interactable, blocks);
    }
}
