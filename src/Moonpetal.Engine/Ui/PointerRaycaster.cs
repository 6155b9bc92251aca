using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Physics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>The topmost thing under the pointer: a user-interface graphic or a collider, or nothing.</summary>
public readonly record struct PointerHit(Graphic? Graphic, Collider2D? Collider, Camera? Camera, Vector3 WorldPosition)
{
    public GameObject? GameObject => Graphic?.GameObject ?? Collider?.GameObject;
}

/// <summary>
/// Finds what the pointer hits by walking the frame's draw order from the top down, so the
/// element drawn on top takes the press. Graphics are hit inside their rectangle when they are
/// raycast targets and no canvas group above them lets rays through; colliders by their shape.
/// </summary>
public sealed class PointerRaycaster
{
    private readonly GameHost host;
    private readonly DrawList drawList = new() { PointerTargetsOnly = true };

    public PointerRaycaster(GameHost host) => this.host = host;

    /// <summary>Rebuilds the draw order from the scenes and returns the topmost hit at a viewport point.</summary>
    public PointerHit Cast(Vector2 viewportPixels)
    {
        drawList.Build(host);
        var screen = new Vector3(viewportPixels, 0);
        var entries = drawList.Entries;
        var items = drawList.CanvasItems;
        // The main camera is looked up only when something needs it.
        Camera? main = null;
        var mainKnown = false;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            var camera = entry.Kind == DrawEntryKind.Canvas ? entry.Canvas!.WorldCamera : null;
            if (camera is null)
            {
                if (!mainKnown) { main = host.FindMainCamera(); mainKnown = true; }
                camera = main;
            }
            if (camera is null) continue;
            var world = camera.ScreenToWorldPoint(screen);
            if (entry.Kind == DrawEntryKind.Collider)
            {
                if (entry.Collider!.OverlapPoint(world)) return new PointerHit(null, entry.Collider, camera, world);
                continue;
            }
            for (var k = entry.FirstItem + entry.ItemCount - 1; k >= entry.FirstItem; k--)
                if (Hits(items[k], world)) return new PointerHit(items[k].Graphic, null, camera, world);
        }
        return default;
    }

    private static bool Hits(in CanvasItem item, Vector3 world)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget || !item.BlocksRaycasts) return false;
        var rt = g.RectTransform;
        // Not laid out yet (made this frame): it has not been drawn, so it cannot be hit.
        if (rt is null || !rt.HasLayout) return false;
        // A graphic scaled to nothing has no inverse; the NaN point lies in no rectangle.
        var local = g.Transform.InverseTransformPoint(world);
        return rt.Rect.Contains(new Vector2(local.X, local.Y));
    }
}
