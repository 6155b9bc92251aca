using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>
/// The root of a user-interface layer. Its object is aligned with the camera every frame so that
/// the 960 x 1600 reference screen fits the viewport and the canvas extends beyond it along the
/// viewport's spare side; so a UI element's world position is where it appears, and effects can fly between
/// labels and tiles. The whole canvas draws at <see cref="SortingOrder"/> among world renderers.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 960f;
    public const float ReferenceHeight = 1600f;

    public bool Enabled { get; set; } = true;
    public int SortingOrder { get; set; }

    /// <summary>
    /// In a viewport wider than tall, the most pixels one canvas unit may take; on a larger screen
    /// the canvas grows instead, so what it holds keeps to that size. No limit by default.
    /// </summary>
    public float MaxWideScale
    {
        get => maxWideScale;
        set
        {
            maxWideScale = value;
            GameObject?.Host.Layout.Wake();
        }
    }

    private float maxWideScale = float.PositiveInfinity;

    /// <summary>The camera it is aligned with; the main camera when none is set.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set
        {
            worldCamera = value;
            if (GameObject is null) return;
            GameObject.Host.Layout.Wake();
            if (value is not null) GameObject.Host.Layout.FollowsOwnCameras();
        }
    }

    private Camera? worldCamera;

    /// <summary>Canvas units across a viewport: the reference size, made taller or wider to the viewport's shape.</summary>
    public static (float Width, float Height) SizeFor(int viewportWidth, int viewportHeight)
    {
        var w = Math.Max(1, viewportWidth);
        var h = Math.Max(1, viewportHeight);
        // Integer cross-multiplication decides the side, so the design shape itself is exact both ways.
        return (long)w * (long)ReferenceHeight <= (long)h * (long)ReferenceWidth
            ? (ReferenceWidth, ReferenceWidth * h / w)
            : (ReferenceHeight * w / h, ReferenceHeight);
    }

    /// <summary>Canvas units across the viewport, set by layout (960 x 1600, taller or wider to the viewport's shape).</summary>
    public float Width { get; internal set; } = ReferenceWidth;
    public float Height { get; internal set; } = ReferenceHeight;

    public bool IsVisible => Enabled && GameObject.ActiveInHierarchy;

    // Whether layout has placed the children in the current Width x Height.
    internal bool HasLayout;

    // What the last layout placed the canvas by: its camera, the camera's size, and the world
    // stamps of the camera and of the canvas itself just after.
    internal Camera? LaidOutCamera;
    internal float LaidOutCameraSize;
    internal int LaidOutCameraStamp, LaidOutStamp;

    // Whether it lies inside another canvas (or is not its object's first), as of the layout's hierarchy version.
    internal bool IsNested;
    internal int NestingVersion = -1;

    protected override void OnAttached()
    {
        Transform.IsCanvasRoot = true;
        if (worldCamera is not null) GameObject.Host.Layout.FollowsOwnCameras();
        GameObject.Host.Layout.Add(this);
    }

    protected override void OnRemoved() => GameObject.Host.Layout.HierarchyChanged();
}

/// <summary>Fades and locks a part of the user interface.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every canvas group on the object and above it lets its controls be used.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            var components = at.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Interactable: false }) return false;
        }
        return true;
    }
}
