using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>Sizes a picture to cover its parent's rectangle keeping its shape; the overflow is cut by the screen.</summary>
public sealed class CoverParent : Behaviour
{
    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var image = GetComponent<Image>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt is null || image?.Sprite is null || parent is null) return;
        var area = parent.Rect;
        var scale = MathF.Max(area.Width / image.Sprite.Width, area.Height / image.Sprite.Height);
        rt.AnchorMin = rt.AnchorMax = new(0.5f, 0.5f);
        rt.SizeDelta = new(image.Sprite.Width * scale, image.Sprite.Height * scale);
    }
}
