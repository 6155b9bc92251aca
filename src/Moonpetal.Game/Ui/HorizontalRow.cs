/*
 * Lays the row out anew each frame in two passes over the children: one sums the widths, the other
 * places them from left to right.
 */
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>Lines up the active children side by side, centred, with a gap between them.</summary>
public sealed class HorizontalRow : Behaviour
{
    public float spacing;

    protected override void LateUpdate()
    {
        var t = Transform;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rt is null || !rt.GameObject.ActiveSelf) continue;
            total += rt.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        // Widths 100 and 50 with spacing 10 span 160, so the left edge starts at -80.
        var x = -(total + spacing * (count - 1)) / 2f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            // Must skip the same children as the first pass, or the row loses its centring.
            if (rt is null || !rt.GameObject.ActiveSelf) continue;
            rt.AnchoredPosition = new Vector2(x + rt.SizeDelta.X * rt.Pivot.X, rt.AnchoredPosition.Y);
            x += rt.SizeDelta.X + spacing;
        }
    }
}
