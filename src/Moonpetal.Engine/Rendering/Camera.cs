using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down -z at its object's position. <see cref="OrthographicSize"/>
/// is half the viewport's height in world units.
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.FromHex("#1b1442");

    /// <summary>The camera game code means by "the camera": the active scene's first enabled one.</summary>
    public static Camera? main => GameHost.Current.FindMainCamera();

    public float Aspect => (float)GameHost.Current.ViewportWidth / GameHost.Current.ViewportHeight;

    /// <summary>Viewport pixels (origin bottom left) to a world point at z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var host = GameHost.Current;
        var unitsPerPixel = 2f * OrthographicSize / host.ViewportHeight;
        var p = Transform.Position;
        return new Vector3(
            p.X + (screen.X - host.ViewportWidth * 0.5f) * unitsPerPixel,
            p.Y + (screen.Y - host.ViewportHeight * 0.5f) * unitsPerPixel,
            0f);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var host = GameHost.Current;
        var pixelsPerUnit = host.ViewportHeight / (2f * OrthographicSize);
        var p = Transform.Position;
        return new Vector3(
            (world.X - p.X) * pixelsPerUnit + host.ViewportWidth * 0.5f,
            (world.Y - p.Y) * pixelsPerUnit + host.ViewportHeight * 0.5f,
            0f);
    }

    /// <summary>The world rectangle the camera sees: (left, bottom, width, height).</summary>
    public (float Left, float Bottom, float Width, float Height) WorldView
    {
        get
        {
            var h = 2f * OrthographicSize;
            var w = h * Aspect;
            var p = Transform.Position;
            return (p.X - w / 2, p.Y - h / 2, w, h);
        }
    }
}
