using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// Whether a world sprite can show in, or is about to scroll into, the camera's view. A sprite
/// outside the view is not drawn; one outside the view and its surroundings needs no texture.
/// </summary>
internal static class SpriteReach
{
    /// <summary>The camera's view in world units.</summary>
    public static UiRect View(Camera camera)
    {
        var (left, bottom, width, height) = camera.WorldView;
        return new UiRect(left, bottom, width, height);
    }

    /// <summary>The view grown by its own size on every side: what one quick scroll can bring in.</summary>
    public static UiRect Surroundings(UiRect view) => new(view.X - view.Width, view.Y - view.Height, 3 * view.Width, 3 * view.Height);

    /// <summary>The sprite's rectangle in its own units, as it is drawn.</summary>
    public static UiRect LocalRect(SpriteRenderer s)
    {
        var sprite = s.Sprite!;
        var size = s.DrawMode == SpriteDrawMode.Sliced ? s.Size : sprite.WorldSize;
        return new UiRect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
    }

    public static bool Overlaps(SpriteRenderer s, UiRect area)
    {
        var r = LocalRect(s);
        var m = s.Transform.LocalToWorld2D;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X > area.X && min.X < area.X + area.Width && max.Y > area.Y && min.Y < area.Y + area.Height;
    }
}
