using System.Numerics;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Moonpetal.Desktop.Tests.Rendering;

/// <summary>
/// A 100 x 100 pixel view of a 10 x 10 unit world centred on the origin (ten pixels per unit),
/// on a black background, with solid-colour sprites of one unit.
/// </summary>
internal sealed class TestWorld
{
    public const int Size = 100;
    public static readonly XnaColor Background = XnaColor.Black;

    private TestWorld(HeadlessHost host, XnaColor[] pixels)
    {
        Host = host;
        Pixels = pixels;
    }

    public HeadlessHost Host { get; }
    public XnaColor[] Pixels { get; }

    /// <summary>Builds a scene on the render thread, runs one frame (load, start, layout) and draws it.</summary>
    public static TestWorld Draw(GraphicsFixture graphics, Action<GeneratedPictures> build) =>
        graphics.Run(renderer =>
        {
            var host = new HeadlessHost(new HostOptions { ViewportWidth = Size, ViewportHeight = Size });
            host.Scenes.Register("Test", _ =>
            {
                new GameObject("Camera").AddComponent(new Camera { OrthographicSize = 5f, BackgroundColor = Color.Black });
                build(host.Services.GetOrCreate<GeneratedPictures>());
            });
            host.Scenes.LoadScene("Test");
            host.RunFrames(1);
            return new TestWorld(host, GraphicsFixture.Render(renderer, host, Size, Size));
        });

    /// <summary>The pixel under a world point.</summary>
    public XnaColor At(float worldX, float worldY)
    {
        var x = (int)MathF.Floor((worldX + 5f) * 10f);
        var y = (int)MathF.Floor((5f - worldY) * 10f);
        return Pixels[Math.Clamp(y, 0, Size - 1) * Size + Math.Clamp(x, 0, Size - 1)];
    }

    public static Sprite Solid(GeneratedPictures pictures, string name, Color color)
    {
        var rgba = new byte[8 * 8 * 4];
        for (var i = 0; i < rgba.Length; i += 4) Pictures.Put(rgba, i, color.R, color.G, color.B, color.A);
        return pictures.AddSprite(name, 8, 8, rgba, 8f);
    }

    /// <summary>A hard disc of one unit across: opaque inside, fully transparent in the corners.</summary>
    public static Sprite Disc(GeneratedPictures pictures, string name) => pictures.AddSprite(name, 64, 64, Pictures.SoftDisc(64, 0.97f), 64f);

    public static SpriteRenderer Square(Sprite sprite, float x, float y, float size, int order, Transform? parent = null)
    {
        var go = new GameObject(sprite.Name, parent);
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.LocalScale = new Vector3(size, size, 1);
        return go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
    }
}
