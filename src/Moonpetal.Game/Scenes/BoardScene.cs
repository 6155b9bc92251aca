using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Scenes;

/// <summary>"Board": one level being played. The board engine finds everything here by name.</summary>
public static class BoardScene
{
    public const string name = "Board";

    /// <summary>Banners show over the board's tiles and flights; popups over everything.</summary>
    public const int bannerOrder = 9000;
    public const int boardPopupOrder = 20000;

    public static readonly string[] bannerNames = ["shuffing", "noMoreMove", "bonusTime", "sweet", "amazing", "exciting", "incredible"];

    public static void Build(Scene scene)
    {
        if (SplashScr.SendBackToSplashIfNeeded()) return;
        SceneKit.Camera(Defines.dCamera2dSizeGamePlay);
        var background = SceneKit.Background("bg_board");
        var (goals, boosters) = BoardHud.Build(background.Transform);
        BoardWitch.Build(background.Transform);

        SceneKit.Config(out var popupLayer);
        popupLayer.SortingOrder = boardPopupOrder;
        var loading = UiKit.Rect("loading", popupLayer.Transform, Vector2.Zero, new(600, 120)).Label("", 56, UiKit.Cream).Localize("board.loading");
        loading.OutlineColor = UiKit.Shade;
        loading.OutlineWidth = 3f;
        loading.GameObject.SetActive(false);

        Banners();
        new GameObject("boardListContainer");

        new GameObject("BoardManager").AddComponent(new BoardManager
        {
            lstLevelGoalOnBoard = goals,
            lstUserBoosterOnBoard = boosters,
        });
    }

    // A pop and a drift, or, with reduced motion, a still word that fades in and out over the same time.
    private static readonly AnimationClip bannerShow = new AnimationClip("Show", 1.4f)
        .Scale("", 0.3f, 1f, 0f, 0.35f, Ease.OutBack)
        .Move("", new Vector3(0, 80, 0), new Vector3(0, 110, 0), 0.35f, 0.9f, Ease.Linear)
        .Fade("", 1f, 0f, 1.15f, 0.25f)
        .WithCalm(new AnimationClip("Show", 1.4f)
            .Scale("", 1f, 1f, 0f, 0f)
            .Move("", new Vector3(0, 95, 0), new Vector3(0, 95, 0), 0f, 0f)
            .Fade("", 0f, 1f, 0f, 0.25f)
            .Fade("", 1f, 0f, 1.15f, 0.25f));

    private static void Banners()
    {
        var layer = UiKit.Layer("bigImageText", null, bannerOrder);
        foreach (var banner in bannerNames)
        {
            var rt = UiKit.Rect(banner, layer.Transform, new(0, 80), new(760, 240));
            rt.Image(UiArt.Sprite(banner)).PreserveAspect = true;
            var animator = new Animator();
            animator.AddState(bannerShow, isEntry: true);
            rt.GameObject.AddComponent(animator);
            rt.GameObject.AddComponent<BigImageTextScr>();
            rt.GameObject.SetActive(false);
        }
    }
}
