using System.Numerics;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>
/// A user-interface rectangle placed in its parent's rectangle by anchors (0..1 of the parent),
/// a pivot (0..1 of itself), a position of the pivot relative to the anchors, and a size added to
/// the anchors' span. Units are canvas units (the 960 x 1600 design screen). The canvas layout
/// writes the resulting pivot point into the object's local position each frame.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The rectangle in the parent's local units, relative to the parent's pivot; set by layout.</summary>
    public UiRect Rect { get; internal set; }

    // What layout last wrote into the transform, so a move of the transform itself (a tween on
    // the object's position) is taken into the anchored position instead of being overwritten.
    internal Vector3 LaidOutPosition;
    internal bool HasLayout;

    protected override void OnAttached() => Transform.MarkLayoutDirty();

    protected override void OnRemoved() => Transform.MarkLayoutDirty();

    // Settings may be given before the component joins an object.
    // Writing the same value again (a behaviour that re-applies its layout each frame) is no change.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        GameObject?.Transform.MarkLayoutDirty();
    }

    /// <summary>Sets anchors, pivot, position and size in one call (builders).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }
}

/// <summary>A rectangle in local units: x, y of the bottom-left corner relative to the pivot.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
