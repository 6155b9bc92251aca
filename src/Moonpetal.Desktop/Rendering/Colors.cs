using XnaColor = Microsoft.Xna.Framework.Color;

namespace Moonpetal.Desktop.Rendering;

internal static class Colors
{
    /// <summary>The engine's straight-alpha colour, faded by <paramref name="alpha"/>, as a premultiplied vertex colour.</summary>
    public static XnaColor Premultiplied(this Engine.Rendering.Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
