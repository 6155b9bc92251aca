using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>
/// Places every canvas over its camera and every rect transform inside its parent's rectangle.
/// The canvas always holds the whole 960 x 1600 design screen and grows along the viewport's longer
/// side: a taller viewport gives a taller canvas, a wider one a wider canvas, so anchors keep bars
/// at the edges and popups at the same share of the height in either shape.
/// Runs at the end of each frame so that what is drawn and what the pointer hits agree. Only
/// what changed since the last layout is placed again: a rect transform whose own settings,
/// transform or parent changed, and everything below one whose rectangle changed. A frame in
/// which nothing of that kind happened, and nothing a canvas hangs on moved, places nothing.
/// </summary>
public sealed class CanvasLayout
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = [];

    // Bumped whenever an object changes parent or a canvas comes or goes: until then each
    // canvas's answer to whether it lies inside another stands.
    private int hierarchyVersion;

    public CanvasLayout(GameHost host) => this.host = host;

    internal void Add(Canvas canvas)
    {
        canvases.Add(canvas);
        HierarchyChanged();
    }

    internal void HierarchyChanged() => hierarchyVersion++;

    // Set after a pass that left every canvas as placed; cleared by anything that could need a
    // canvas placed again: a change on a canvas's object or marked below it, a canvas switched
    // on, added or given a new limit. Such a quiet layout only checks what it hangs on from
    // outside (the viewport, the scene, the parents, the main camera) to stand.
    private bool quiet;
    private (int Width, int Height, Scene Scene, int Hierarchy, Rendering.Camera? Camera, float CameraSize, int CameraStamp) quietOn;

    // A canvas with a camera of its own follows that camera, which a quiet layout does not watch.
    private bool ownCameras;

    internal void Wake() => quiet = false;

    internal void FollowsOwnCameras() => ownCameras = true;

    public void Run()
    {
        if (quiet && quietOn == Inputs()) return;
        LayOutAll();
        quiet = !ownCameras;
        quietOn = Inputs();
    }

    private (int, int, Scene, int, Rendering.Camera?, float, int) Inputs()
    {
        var camera = host.FindMainCamera();
        return (host.ViewportWidth, host.ViewportHeight, host.Scenes.ActiveScene, hierarchyVersion, camera,
            camera?.OrthographicSize ?? 0f, camera?.Transform.WorldStamp ?? 0);
    }

    private void LayOutAll()
    {
        var scenes = host.Scenes;
        var viewportWidth = Math.Max(1, host.ViewportWidth);
        var viewportHeight = Math.Max(1, host.ViewportHeight);
        var size = Canvas.SizeFor(viewportWidth, viewportHeight);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var go = canvas.GameObject;
            if (go.IsDestroyed || canvas.IsRemoved)
            {
                canvases.RemoveAt(i--);
                continue;
            }
            if (!go.ActiveInHierarchy || (go.Scene != scenes.ActiveScene && go.Scene != scenes.PersistentScene)) continue;
            if (canvas.NestingVersion != hierarchyVersion)
            {
                // A canvas inside another is laid out as a plain rect transform of the outer one.
                canvas.IsNested = go.GetComponent<Canvas>() != canvas || IsInsideCanvas(go.Transform);
                canvas.NestingVersion = hierarchyVersion;
            }
            if (canvas.IsNested)
            {
                canvas.HasLayout = false;
                continue;
            }
            LayOutCanvas(canvas, viewportWidth, viewportHeight, size);
        }
    }

    private static bool IsInsideCanvas(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    private void LayOutCanvas(Canvas canvas, int width, int height, (float Width, float Height) size)
    {
        var (canvasWidth, canvasHeight) = size;
        if (width > height && height > canvas.MaxWideScale * canvasHeight)
        {
            var grow = height / (canvas.MaxWideScale * canvasHeight);
            canvasWidth *= grow;
            canvasHeight *= grow;
        }
        var resized = !canvas.HasLayout || canvas.Width != canvasWidth || canvas.Height != canvasHeight;
        canvas.Width = canvasWidth;
        canvas.Height = canvasHeight;

        var t = canvas.Transform;
        var camera = canvas.WorldCamera ?? host.FindMainCamera();
        // Nothing it hangs on moved since the last layout, and nothing below it is marked: it stands as placed.
        if (!resized && !t.LayoutDirty && !t.LayoutBelowDirty && camera == canvas.LaidOutCamera && t.WorldStamp == canvas.LaidOutStamp
            && (camera is null || (camera.OrthographicSize == canvas.LaidOutCameraSize && camera.Transform.WorldStamp == canvas.LaidOutCameraStamp)))
            return;
        if (camera is not null)
        {
            var unitsPerCanvasUnit = 2f * camera.OrthographicSize / canvas.Height;
            var c = camera.Transform.Position;
            t.Position = new Vector3(c.X, c.Y, t.Position.Z);
            t.LocalScale = new Vector3(unitsPerCanvasUnit, unitsPerCanvasUnit, 1f);
            t.RotationZ = 0f;
        }
        var rect = new UiRect(-canvas.Width * 0.5f, -canvas.Height * 0.5f, canvas.Width, canvas.Height);
        var own = canvas.GetComponent<RectTransform>();
        if (own is not null) own.Rect = rect;
        // Every changed transform marks its ancestors, so an unmarked canvas of the same size has nothing to place.
        if (resized || t.LayoutDirty || t.LayoutBelowDirty) LayOutChildren(t, rect, resized);
        t.LayoutDirty = false;
        t.LayoutBelowDirty = false;
        canvas.HasLayout = true;
        canvas.LaidOutCamera = camera;
        canvas.LaidOutCameraSize = camera?.OrthographicSize ?? 0f;
        canvas.LaidOutCameraStamp = camera?.Transform.WorldStamp ?? 0;
        canvas.LaidOutStamp = t.WorldStamp;
    }

    /// <summary>Places the changed children of a transform; with <paramref name="all"/> every one, as when the parent's rectangle changed.</summary>
    private static void LayOutChildren(Transform parent, UiRect parentRect, bool all)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!all && !child.LayoutDirty && !child.LayoutBelowDirty) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            // A plain object inside a canvas passes on an empty rectangle at its own origin.
            var rect = default(UiRect);
            var resized = false;
            if (rt is not null)
            {
                if (all || child.LayoutDirty)
                {
                    var before = rt.Rect;
                    var hadLayout = rt.HasLayout;
                    rect = Place(rt, child, parentRect);
                    resized = !hadLayout || rect != before;
                }
                else rect = rt.Rect;
            }
            child.LayoutDirty = false;
            LayOutChildren(child, rect, all || resized);
            child.LayoutBelowDirty = false;
        }
    }

    private static UiRect Place(RectTransform rt, Transform t, UiRect parent)
    {
        if (rt.HasLayout && t.LocalPosition != rt.LaidOutPosition)
        {
            var moved = t.LocalPosition - rt.LaidOutPosition;
            rt.AnchoredPosition += new Vector2(moved.X, moved.Y);
        }
        var min = new Vector2(parent.X + rt.AnchorMin.X * parent.Width, parent.Y + rt.AnchorMin.Y * parent.Height);
        var max = new Vector2(parent.X + rt.AnchorMax.X * parent.Width, parent.Y + rt.AnchorMax.Y * parent.Height);
        var size = max - min + rt.SizeDelta;
        var anchorPoint = min + (max - min) * rt.Pivot;
        var pivotPoint = anchorPoint + rt.AnchoredPosition;
        var local = new Vector3(pivotPoint.X, pivotPoint.Y, t.LocalPosition.Z);
        if (t.LocalPosition != local) t.LocalPosition = local;
        rt.LaidOutPosition = local;
        rt.HasLayout = true;
        var rect = new UiRect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        rt.Rect = rect;
        return rect;
    }
}
