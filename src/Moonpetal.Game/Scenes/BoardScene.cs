using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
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

    // Each banner's word in the player's language, in its picture's colours: a bright face with a white rim
    // over a dark rim, on the glow and sparkles of its art.
    private static readonly (Color Face, Color Dark)[] bannerColours =
    [
        (Color.FromHex("#7fd6ff"), Color.FromHex("#1c3a8e")),
        (Color.FromHex("#ff9fbf"), Color.FromHex("#6e1a46")),
        (Color.FromHex("#ffd25a"), Color.FromHex("#7e3608")),
        (Color.FromHex("#ffb3d1"), Color.FromHex("#7e1f55")),
        (Color.FromHex("#a8f078"), Color.FromHex("#175c2a")),
        (Color.FromHex("#ffb04a"), Color.FromHex("#7a2a06")),
        (Color.FromHex("#c9a0ff"), Color.FromHex("#2f1582")),
    ];

    /// <summary>The key of a banner's word.</summary>
    public static string BannerKey(string banner) => "banner." + banner;

    public static void Build(Scene scene)
    {
        if (SplashScr.SendBackToSplashIfNeeded()) return;
        SceneKit.Camera(Defines.dCamera2dSizeGamePlay).GameObject.AddComponent<BoardCameraFit>();
        var background = SceneKit.Background("bg_board");
        var (goals, boosters) = BoardHud.Build(background.Transform);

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

    private static void Word(Transform banner, string name, string key, Color fill, Color outline, float outlineWidth, Vector2 offset)
    {
        var rt = UiKit.Rect(name, banner, offset, new(700, 190));
        rt.Transform.LocalRotationZ = 3f;
        var text = rt.Label("", 112, fill);
        text.OutlineColor = outline;
        text.OutlineWidth = outlineWidth;
        text.Localize(BannerKey(key));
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
        for (var i = 0; i < bannerNames.Length; i++)
        {
            var banner = bannerNames[i];
            var rt = UiKit.Rect(banner, layer.Transform, new(0, 80), new(760, 240));
            rt.Image(UiArt.Sprite(banner)).PreserveAspect = true;
            // The fade takes the word with the glow.
            rt.GameObject.AddComponent<CanvasGroup>();
            // The word is only ever read by the player: a host that draws nothing shows the banner without it.
            if (!GameHost.Current.DrawsNothing)
            {
                var (face, dark) = bannerColours[i];
                Word(rt.Transform, "shadow", banner, dark.WithAlpha(0.6f), dark.WithAlpha(0.6f), 10f, new(0, -8));
                Word(rt.Transform, "rim", banner, dark, dark, 9f, Vector2.Zero);
                Word(rt.Transform, "Text", banner, face, Color.White, 4f, Vector2.Zero);
            }
            var animator = new Animator();
            animator.AddState(bannerShow, isEntry: true);
            rt.GameObject.AddComponent(animator);
            rt.GameObject.AddComponent<BigImageTextScr>();
            rt.GameObject.SetActive(false);
        }
    }
}
