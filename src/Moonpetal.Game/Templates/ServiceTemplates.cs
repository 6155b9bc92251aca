using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>The long-lived objects start-up makes: the curtain and the atlas service.</summary>
public static class ServiceTemplates
{
    public const string atlasManagerPath = "Services/AtlasManager";

    /// <summary>"ChangeScreenPrefab": two panels that meet in the middle, and the loading line.</summary>
    public static GameObject Curtain(Transform? parent)
    {
        var root = UiKit.Stretch(SplashScr.curtainName, parent);
        // Each panel is a little more than half the screen so the seam is hidden under the clasp.
        var left = Panel("goLeft", root.Transform, new(0, 0), "curtain_left");
        var right = Panel("goRight", root.Transform, new(1, 0), "curtain_right");
        // The curtain writes its own progress line.
        var text = UiKit.Rect("txtLoading", root.Transform, Vector2.Zero, new(800, 90)).Label("", 42, UiKit.Cream);
        text.OutlineColor = UiKit.Shade;
        text.OutlineWidth = 3;
        const float hidden = 560f;
        root.GameObject.AddComponent(new ChangeScreenScr
        {
            goLeft = left,
            goRight = right,
            txtLoading = text,
            goLeftHidePos = new Vector3(-hidden, 0, 0),
            goLeftShowPos = Vector3.Zero,
            goRightHidePos = new Vector3(hidden, 0, 0),
            goRightShowPos = Vector3.Zero,
        });
        return root.GameObject;
    }

    private static GameObject Panel(string name, Transform parent, Vector2 side, string sprite)
    {
        // Anchored to its own edge, stretched over the full height, 540 of the 960 units wide.
        var rt = UiKit.Rect(name, parent, side, new(side.X, 1), new(side.X, 0.5f), Vector2.Zero, new(540, 0));
        var picture = UiArt.Texture(sprite);
        rt.Image(picture, picture is null ? UiKit.Shade : null);
        return rt.GameObject;
    }

    /// <summary>"AdsManager": the ads library with its settings.</summary>
    public static GameObject AdsService(Transform? parent)
    {
        var go = new GameObject("AdsManager", parent);
        go.AddComponent(new Services.Ads.AdsManager { _forceDebug = false, _openAppAdsDelay = 0.2f });
        return go;
    }

    /// <summary>"Services/AtlasManager": the board atlas, loaded during start-up.</summary>
    public static GameObject AtlasService(Transform? parent)
    {
        var go = new GameObject("AtlasManager", parent);
        go.AddComponent<AtlasManager>();
        return go;
    }
}
