using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// The high-contrast outline of a tile: a light ring outside a dark one, both in the tile's own
/// shape, so every tile's edge reads on light and dark squares alike. The rings follow the tile
/// picture ("icon") each frame and are shown only while the player has outlines on; the board
/// refreshes its tiles when the setting changes.
/// </summary>
public sealed class TileOutline : Behaviour
{
    public const string lightName = "outlineLight";
    public const string darkName = "outlineDark";
    public const float lightScale = 1.14f;
    public const float darkScale = 1.07f;

    public static readonly Color lightColor = Color.FromHex("#fff6e0");
    public static readonly Color darkColor = Color.FromHex("#1b1442");

    private SpriteRenderer? icon, light, dark;

    protected override void Awake()
    {
        icon = GameObject.Find(CellOnBoard.iconName)?.GetComponent<SpriteRenderer>();
        light = GameObject.Find(lightName)?.GetComponent<SpriteRenderer>();
        dark = GameObject.Find(darkName)?.GetComponent<SpriteRenderer>();
        Refresh();
    }

    internal void Refresh()
    {
        var on = AccessibilitySettings.me.tileOutline;
        Enabled = on;
        light?.GameObject.SetActive(on);
        dark?.GameObject.SetActive(on);
        if (on) LateUpdate();
    }

    // After the tweens of the frame, so the rings sit where the tile is drawn.
    protected override void LateUpdate()
    {
        if (icon is null) return;
        Follow(light, lightScale);
        Follow(dark, darkScale);
    }

    private void Follow(SpriteRenderer? ring, float scale)
    {
        if (ring is null || icon is null) return;
        var shown = icon.IsVisible && icon.Sprite is not null;
        ring.Enabled = shown;
        if (!shown) return;
        ring.Sprite = icon.Sprite;
        ring.SortingOrder = icon.SortingOrder;
        ring.MaskInteraction = icon.MaskInteraction;
        ring.FlipX = icon.FlipX;
        ring.FlipY = icon.FlipY;
        ring.Color = ring.Color.WithAlpha(icon.Color.A);
        var t = icon.Transform;
        ring.Transform.LocalPosition = t.LocalPosition;
        ring.Transform.LocalRotationZ = t.LocalRotationZ;
        ring.Transform.LocalScale = t.LocalScale * new Vector3(scale, scale, 1f);
    }
}
