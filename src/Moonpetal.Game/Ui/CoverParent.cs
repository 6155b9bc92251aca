using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>Sizes a picture to cover its parent's rectangle keeping its shape; the overflow is cut by the screen.</summary>
public sealed class CoverParent : Behaviour
{
    // Looked up again only when gone or re-parented: this runs every frame for the whole scene.
    private RectTransform? rt, parent;
    private Image? image;
    private Transform? parentTransform;

    protected override void LateUpdate()
    {
        if (!rt.IsAlive()) rt = GetComponent<RectTransform>();
        if (!image.IsAlive()) image = GetComponent<Image>();
        if (Transform.Parent != parentTransform || !parent.IsAlive())
        {
            parentTransform = Transform.Parent;
            parent = parentTransform?.GameObject.GetComponent<RectTransform>();
        }
        if (rt is null || image?.Sprite is null || parent is null) return;
        var area = parent.Rect;
        var scale = MathF.Max(area.Width / image.Sprite.Width, area.Height / image.Sprite.Height);
        rt.AnchorMin = rt.AnchorMax = new(0.5f, 0.5f);
        rt.SizeDelta = new(image.Sprite.Width * scale, image.Sprite.Height * scale);
    }
}
