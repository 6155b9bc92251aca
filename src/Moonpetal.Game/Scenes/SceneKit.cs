using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Scenes;

/// <summary>What every scene has: a camera, a background layer, a popup layer, an effect container
/// and the scene's tuning record.</summary>
public static class SceneKit
{
    public const int backgroundOrder = -100;
    public const int popupOrder = 100;

    /// <summary>A popup on a wide screen is at most this many times its design size.</summary>
    public const float popupMaxWideScale = 1.25f;

    public static Camera Camera(float orthographicSize)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        return camera;
    }

    /// <summary>A full-screen picture that covers the layer, cropped rather than stretched.</summary>
    public static Canvas Background(string texture)
    {
        var layer = UiKit.Layer("canvasBackground", null, backgroundOrder);
        Cover("background", layer.Transform, texture);
        return layer;
    }

    /// <summary>A picture covering its parent's rectangle, cropped rather than stretched.</summary>
    public static RectTransform Cover(string name, Transform parent, string texture)
    {
        var rt = UiKit.Stretch(name, parent);
        var image = rt.Image(UiArt.Texture(texture), UiArt.Texture(texture) is null ? UiKit.Shade : null);
        image.PreserveAspect = true;
        rt.GameObject.AddComponent<CoverParent>();
        return rt;
    }

    /// <summary>The popup layer and the effect container, registered in a fresh tuning record.</summary>
    public static GameConfig Config(out Canvas popupLayer)
    {
        popupLayer = UiKit.Layer("canvasPopup", null, popupOrder);
        popupLayer.MaxWideScale = popupMaxWideScale;
        var fx = new GameObject("fxContainer");
        var config = new GameConfig { tfPopup = popupLayer.Transform, tfFxContainer = fx.Transform };
        GameConfig.me = config;
        return config;
    }
}
