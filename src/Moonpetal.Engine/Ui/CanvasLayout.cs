using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>
/// Places every canvas over its camera and every rect transform inside its parent's rectangle.
/// One canvas unit is one pixel of the 960-wide design screen scaled to the viewport's width; a
/// taller viewport gives a taller canvas, so anchors keep the bars at the top and bottom edges.
/// Runs at the end of each frame so that what is drawn and what the pointer hits agree.
/// </summary>
public sealed class CanvasLayout
{
    private readonly GameHost host;

    public CanvasLayout(GameHost host) => this.host = host;

    public void Run()
    {
        RunScene(host.Scenes.ActiveScene);
        RunScene(host.Scenes.PersistentScene);
    }

    private void RunScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            LayOutCanvas(canvas);
            return;
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }

    private void LayOutCanvas(Canvas canvas)
    {
        var width = Math.Max(1, host.ViewportWidth);
        var height = Math.Max(1, host.ViewportHeight);
        canvas.Width = Canvas.ReferenceWidth;
        canvas.Height = Canvas.ReferenceWidth * height / width;

        var t = canvas.Transform;
        var camera = canvas.WorldCamera ?? host.FindMainCamera();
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
        LayOutChildren(t, rect);
    }

    private static void LayOutChildren(Transform parent, UiRect parentRect)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rt = child.GameObject.GetComponent<RectTransform>();
            // A plain object inside a canvas passes on an empty rectangle at its own origin.
            LayOutChildren(child, rt is null ? default : Place(rt, child, parentRect));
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
