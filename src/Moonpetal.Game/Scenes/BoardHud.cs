using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Scenes;

/// <summary>
/// The display around the board, in the background layer. Portrait: level, score, moves, star bar
/// and goals above the board; the player's boosters, the magic charge and the pause button below
/// it; the 9 x 9 board leaves about 460 design pixels above it and 270 below. Landscape: the same
/// objects in two columns beside the board, the level's account on the left, the player's tools
/// and the witch on the right. One object per element serves both layouts; each layout only
/// places them (<see cref="LayoutPlacements"/>) and brings its own frames.
/// </summary>
public static class BoardHud
{
    public const int goalSlots = LevelValidator.MaxGoals;
    public const float topHeight = 460f;
    public const float bottomHeight = 270f;

    private const float starBarX = 80f;
    private const float starBarWidth = 440f;

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static (List<LevelGoalOnBoard> Goals, List<UserBoosterOnBoard> Boosters) Build(Transform layer)
    {
        // The layouts' frames come first, so they are drawn under the display.
        var layouts = UiKit.Stretch("hudLayouts", layer);
        var top = UiKit.Rect("TopContent", layer, new(0, 1), new(1, 1), TopCentre, Vector2.Zero, new(0, topHeight));
        var goals = Top(top.Transform);
        var bottom = UiKit.Rect("BottomContent", layer, new(0, 0), new(1, 0), BottomCentre, Vector2.Zero, new(0, bottomHeight));
        var boosters = Bottom(bottom.Transform);
        BoardWitch.Build(layer);
        Layouts(layouts.Transform, layer);
        return (goals, boosters);
    }

    private static RectTransform Rt(Transform layer, string path) =>
        layer.Find(path)?.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("No display element " + path);

    // Everything a layout moves, by its path under the background layer.
    private static readonly string[] placed =
    [
        "TopContent", "TopContent/levelInfoContainer", "TopContent/levelInfoContainer/levelCaption", "TopContent/levelInfoContainer/txtLevel",
        "TopContent/levelInfoContainer/scoreBar", "TopContent/levelInfoContainer/freeCoin", "TopContent/levelInfoContainer/starContainer",
        "TopContent/levelInfoContainer/starContainer/movesPlate", "TopContent/levelInfoContainer/starContainer/movesCaption",
        "TopContent/levelInfoContainer/starContainer/txtMoves", "TopContent/levelInfoContainer/starContainer/starScoreBarBg",
        "TopContent/levelInfoContainer/starContainer/star1", "TopContent/levelInfoContainer/starContainer/star2",
        "TopContent/levelInfoContainer/starContainer/star3", "TopContent/goalContainer",
        "TopContent/goalContainer/goal1", "TopContent/goalContainer/goal2", "TopContent/goalContainer/goal3", "TopContent/goalContainer/goal4",
        "BottomContent", "BottomContent/skillContainer", "BottomContent/skillContainer/booster1", "BottomContent/skillContainer/booster2",
        "BottomContent/skillContainer/booster3", "BottomContent/skillContainer/magicCharge", "BottomContent/setting", "BottomContent/btnAutoPlay",
        "Witch",
    ];

    private static void Layouts(Transform layouts, Transform layer)
    {
        var portrait = UiKit.Stretch("portrait", layouts);
        portrait.GameObject.SetActive(false);
        UiKit.Rect("topBar", portrait.Transform, TopCentre, TopCentre, TopCentre, Vector2.Zero, new(960, 250)).Image(UiArt.Sprite("hud_topbar"), sliced: true);
        UiKit.Rect("bottomBar", portrait.Transform, BottomCentre, BottomCentre, BottomCentre, Vector2.Zero, new(960, 230)).Image(UiArt.Sprite("hud_bottombar"), sliced: true);
        portrait.GameObject.AddComponent<LayoutPlacements>().Keep([.. placed.Select(p => Rt(layer, p))]);

        var landscape = UiKit.Stretch("landscape", layouts);
        landscape.GameObject.SetActive(false);
        // The portrait picture's arch would only show in pieces round a wide board.
        SceneKit.Cover("backgroundWide", landscape.Transform, "bg_board_wide");
        var left = Column(landscape.Transform, "leftColumn");
        var right = Column(landscape.Transform, "rightColumn");
        var place = landscape.GameObject.AddComponent<LayoutPlacements>();
        void At(string path, Vector2 position, Vector2 size, float scale = 1f) => place.Place(Rt(layer, path), Placement.At(position, size, scale));
        void Along(string path, Vector2 anchor, Vector2 position, Vector2 size) =>
            place.Place(Rt(layer, path), new Placement(anchor, anchor, UiKit.Centre, position, size));

        // Left: the level's account, from the level number at the top down to the goals.
        var column = new Vector2(BoardCameraFit.columnWidth, 0);
        place.Place(Rt(layer, "TopContent"), new Placement(new(0.5f, 0f), new(0.5f, 1f), UiKit.Centre, Vector2.Zero, column));
        const string info = "TopContent/levelInfoContainer/";
        place.Place(Rt(layer, "TopContent/levelInfoContainer"), new Placement(TopCentre, TopCentre, TopCentre, new(0, -40), new(BoardCameraFit.columnWidth, 760)));
        // The column has room to show the level and the moves a little larger than the portrait bar does.
        At(info + "levelCaption", new(0, 335), new(160, 40), 1.3f);
        At(info + "txtLevel", new(0, 275), new(160, 70), 1.3f);
        At(info + "freeCoin", new(-180, 300), new(92, 92));
        At(info + "starContainer", new(0, 10), new(BoardCameraFit.columnWidth, 400));
        At(info + "starContainer/movesPlate", new(0, 84), new(190, 190), 1.2f);
        At(info + "starContainer/movesCaption", new(0, 146), new(150, 40), 1.2f);
        At(info + "starContainer/txtMoves", new(0, 72), new(160, 96), 1.2f);
        At(info + "starContainer/starScoreBarBg", new(0, -110), new(starBarWidth, 52));
        for (var i = 1; i <= 3; i++) At(info + "starContainer/star" + i, new(StarX(0f, i), -110), new(76, 76));
        At(info + "scoreBar", new(0, -290), new(360, 76));
        // The goals in a column under the account, first at the top, as many as the level has.
        At("TopContent/goalContainer", new(0, -300), new(160, 560));
        for (var i = 0; i < goalSlots; i++) At("TopContent/goalContainer/goal" + (i + 1), new(0, 216 - 144 * i), new(136, 128));

        // Right: pause at the top, the witch, then the boosters and the magic charge.
        place.Place(Rt(layer, "BottomContent"), new Placement(new(0.5f, 0f), new(0.5f, 1f), UiKit.Centre, Vector2.Zero, column));
        Along("BottomContent/setting", TopCentre, new(180, -100), new(110, 114));
        Along("BottomContent/btnAutoPlay", TopCentre, new(-150, -100), new(110, 64));
        At("BottomContent/skillContainer", new(0, -330), new(BoardCameraFit.columnWidth, 420));
        for (var i = 0; i < 3; i++) At("BottomContent/skillContainer/booster" + (i + 1), new(-170 + 170 * i, 90), new(150, 150));
        At("BottomContent/skillContainer/magicCharge", new(0, -110), new(170, 170));
        place.Place(Rt(layer, "Witch"), new Placement(UiKit.Centre, UiKit.Centre, new(0.5f, 0f), new(0, 140), new(220, 240), 1.2f));

        landscape.GameObject.AddComponent(new BesideBoard
        {
            left = [left, Rt(layer, "TopContent")],
            right = [right, Rt(layer, "BottomContent"), Rt(layer, "Witch")],
        });
        // The portrait picture is not drawn under the wide one.
        var background = layer.Find("background")!.GameObject;
        layouts.GameObject.AddComponent(new OrientationLayoutSwitch { _verticalLayouts = [background, portrait.GameObject], _horizontalLayouts = [landscape.GameObject] });
    }

    // A soft frame behind a landscape column.
    private static RectTransform Column(Transform landscape, string name)
    {
        var rt = UiKit.Rect(name, landscape, Vector2.Zero, new(BoardCameraFit.columnWidth + 20, 1540));
        rt.Image(UiArt.Sprite("popup_inner"), sliced: true).RaycastTarget = false;
        return rt;
    }

    // The three stars along the bar, the last drawn in from the bar's end.
    private static float StarX(float barX, int i) => barX - starBarWidth / 2 + starBarWidth * (i / 3f) - (i == 3 ? 24 : 0);

    private static Text Number(Transform parent, string name, Vector2 pos, Vector2 size, float fontSize, Color? color = null)
    {
        var text = UiKit.Rect(name, parent, pos, size).Label("0", fontSize, color ?? UiKit.Cream);
        text.OutlineColor = UiKit.Shade;
        text.OutlineWidth = 3f;
        return text;
    }

    private static void Caption(Transform parent, string name, string key, Vector2 pos, float width) =>
        UiKit.Rect(name, parent, pos, new(width, 40)).Label("", 30, UiKit.Gold, FontFace.TextBold).Localize(key);

    private static List<LevelGoalOnBoard> Top(Transform top)
    {
        var info = UiKit.Rect("levelInfoContainer", top, TopCentre, TopCentre, TopCentre, Vector2.Zero, new(960, 250)).Transform;

        // The level, top right, its number level with the score and inside the bar's rim.
        Caption(info, "levelCaption", "common.level", new(370, -12), 160);
        Number(info, "txtLevel", new(370, -62), new(160, 70), 62, UiKit.Gold);

        // The score on its plate, above the star bar.
        var score = UiKit.Rect("scoreBar", info, new(90, -62), new(360, 76));
        score.Image(UiArt.Sprite("plate_pill"), sliced: true);
        Caption(score.Transform, "scoreCaption", "common.score", new(-105, 0), 120);
        Number(score.Transform, "txtScore", new(55, 0), new(210, 64), 46);

        // The moves left: the one number the player watches, big on the left.
        var stars = UiKit.Rect("starContainer", info, new(-40, -150), new(860, 200)).Transform;
        var plate = UiKit.Rect("movesPlate", stars, new(-320, 20), new(190, 190));
        plate.Image(UiArt.Sprite("hud_moves_plate"));
        Caption(stars, "movesCaption", "hud.moves", new(-320, 72), 150);
        Number(stars, "txtMoves", new(-320, 10), new(160, 96), 86);

        // The bar ends short of the witch's hat.
        var track = UiKit.Rect("starScoreBarBg", stars, new(starBarX, -10), new(starBarWidth, 52));
        track.Image(UiArt.Sprite("star_bar_track"), sliced: true);
        var fill = UiKit.Rect("starScoreBar", track.Transform, Vector2.Zero, new(starBarWidth - 16, 36)).Image(UiArt.Sprite("star_bar_fill"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        for (var i = 1; i <= 3; i++)
        {
            var star = UiKit.Rect("star" + i, stars, new(StarX(starBarX, i), -10), new(76, 76));
            star.Image(UiArt.Sprite("star_mark_dim"));
            UiKit.Stretch("archieve", star.Transform).Image(UiArt.Sprite("star_mark_lit")).GameObject.SetActive(false);
        }

        // Between the moves ring and the star bar: the witch stands over the right-hand corner.
        var freeCoin = UiKit.Rect("freeCoin", info, new(-222, -190), new(92, 92));
        UiKit.MakeButton(freeCoin, "btn_round", "btn_round", "btn_round_pressed", "btn_round");
        UiKit.Rect("icon", freeCoin.Transform, new(0, 6), new(60, 60)).Image(UiArt.Sprite("icon_video"));
        UiKit.Rect("Text", freeCoin.Transform, new(0, -48), new(120, 40)).Label("+10", 30, UiKit.Gold);
        freeCoin.GameObject.SetActive(false);

        // The goals, in a row under the bar, low enough to clear the moves ring and short enough to end
        // above a nine-row board.
        var row = UiKit.Rect("goalContainer", top, TopCentre, TopCentre, TopCentre, new(-110, -334), new(640, 128)).Transform;
        var goals = new List<LevelGoalOnBoard>(goalSlots);
        for (var i = 0; i < goalSlots; i++)
            goals.Add(BoardTemplates.GoalSlot(row, i));
        return goals;
    }

    private static List<UserBoosterOnBoard> Bottom(Transform bottom)
    {
        var skills = UiKit.Rect("skillContainer", bottom, BottomCentre, BottomCentre, BottomCentre, new(-60, 20), new(760, 200)).Transform;
        var boosters = new List<UserBoosterOnBoard>(3);
        for (var i = 0; i < 3; i++)
        {
            var rt = UiKit.Rect("booster" + (i + 1), skills, new(-280 + 170 * i, 0), new(150, 150));
            UiKit.MakeButton(rt, "booster_frame", "booster_frame_selected", "booster_frame_selected", "booster_frame");
            UiKit.Rect("icon", rt.Transform, Vector2.Zero, new(110, 110)).Image(null).PreserveAspect = true;
            var badge = UiKit.Rect("circleNumber", rt.Transform, new(52, -52), new(60, 60));
            badge.Image(UiArt.Sprite("badge_count"));
            Number(badge.Transform, "txtValue", Vector2.Zero, new(56, 50), 32);
            boosters.Add(rt.GameObject.AddComponent<UserBoosterOnBoard>());
        }

        var magic = UiKit.Rect("magicCharge", skills, new(270, 0), new(170, 170));
        magic.Image(UiArt.Sprite("magic_ring_frame"));
        var ring = UiKit.Rect("magicChargeCircle", magic.Transform, Vector2.Zero, new(170, 170)).Image(UiArt.Sprite("magic_ring_fill"));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0f;
        UiKit.Rect("icon", magic.Transform, Vector2.Zero, new(90, 90)).Image(UiArt.Sprite("fx_spark_star"), FlightTemplates.moonlight);

        var setting = UiKit.Rect("setting", bottom, BottomCentre, BottomCentre, BottomCentre, new(395, 110), new(110, 114));
        UiKit.MakeButton(setting, "btn_pause", "btn_pause", "btn_pause_pressed", "btn_pause");

        // Development runs only: lets the board play itself, to watch long flows.
        var auto = UiKit.Rect("btnAutoPlay", bottom, BottomCentre, BottomCentre, BottomCentre, new(395, 230), new(110, 64));
        UiKit.MakeButton(auto, "btn_secondary_normal", "btn_secondary_hover", "btn_secondary_pressed", "btn_secondary_disabled", sliced: true);
        UiKit.TextChild(auto.Transform, "", 30);
        auto.GameObject.SetActive(Engine.Application.isEditor);
        return boosters;
    }
}
