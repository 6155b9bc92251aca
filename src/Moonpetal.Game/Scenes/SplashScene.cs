/*
 * Builds the first scene: camera, title picture, logo and loading label, then the service objects
 * and the "GameManager" object with its curtain layer and input behaviours. The SplashScr comes
 * last because it is handed pieces made before it: the label to write to and the transform for
 * singletons. It also gets the name of the scene to go to next and the list of templates to load.
 */
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Scenes;

/// <summary>"Splash": the title picture, the loading line, and the objects start-up keeps.</summary>
public static class SplashScene
{
    public const string name = "Splash";
    public const int curtainOrder = 1000;

    /// <summary>The service templates start-up loads, in order.</summary>
    public static readonly string[] serviceTemplates = [SplashScr.curtainName, ServiceTemplates.atlasManagerPath];

    public static void Build(Scene scene)
    {
        SceneKit.Camera(Defines.dCamera2dSize);
        var background = SceneKit.Background("bg_splash");
        SceneKit.Config(out _);

        // Both anchors are the same point, 62% up the layer, so the logo keeps its 820 by 420 size
        // whatever the screen's shape.
        var logo = UiKit.Rect("logo", background.Transform, new(0.5f, 0.62f), new(0.5f, 0.62f), UiKit.Centre, Vector2.Zero, new(820, 420));
        logo.Image(UiArt.Texture("logo")).PreserveAspect = true;
        logo.GameObject.AddComponent(new ButtonAnimator { _period = 4f, _scaleMult = 1.03f });

        var loading = UiKit.Rect("lblLoading", background.Transform, new(0.5f, 0.12f), new(0.5f, 0.12f), UiKit.Centre, Vector2.Zero, new(860, 80))
            .Label("", 42, UiKit.Cream);
        loading.OutlineColor = UiKit.Shade;
        loading.OutlineWidth = 2;

        // The ads and social services live beside the game from its first scene on; consent is asked here.
        new GameObject("MySdkManager").AddComponent<Services.Ads.MySdkManager>();
        new GameObject("AdsInitializer").AddComponent<Services.Ads.AdsInitializer>();
        new GameObject("ConsentManager").AddComponent<Services.Ads.ConsentManager>();

        var manager = new GameObject("GameManager");
        // The curtain's order of 1000 puts it over the popup layer, which SceneKit sets at 100.
        var changeLayer = UiKit.Layer("canvasChangeScreen", manager.Transform, curtainOrder);
        var singletons = new GameObject("goGameSingleton", manager.Transform);
        manager.AddComponent(new GameManager { canvasChangeScreen = changeLayer.Transform });
        manager.AddComponent<BackKeyScr>();
        manager.AddComponent<PopupFocusScr>();
        manager.AddComponent<GlobalTouchInputController>();

        // The spread hands over a new list, so changes to it can't reach the shared
        // serviceTemplates array.
        new GameObject("SplashScr").AddComponent(new SplashScr
        {
            lblLoading = loading,
            nextSceneName = MapScene.name,
            lstSingletonPrefabName = [.. serviceTemplates],
            goGameSingleton = singletons.Transform,
        });
    }
}
