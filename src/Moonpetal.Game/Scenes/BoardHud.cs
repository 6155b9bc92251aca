using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Scenes;

/// <summary>
/// The display around the board, in the background layer: level, score, moves, star bar and goals
/// above the board; the player's boosters, the magic charge and the pause button below it.
/// The 9 x 9 board leaves about 460 design pixels above it and 270 below.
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
        var top = UiKit.Rect("TopContent", layer, new(0, 1), new(1, 1), TopCentre, Vector2.Zero, new(0, topHeight));
        var goals = Top(top.Transform);
        var bottom = UiKit.Rect("BottomContent", layer, new(0, 0), new(1, 0), BottomCentre, Vector2.Zero, new(0, bottomHeight));
        var boosters = Bottom(bottom.Transform);
        return (goals, boosters);
    }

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
        UiKit.Rect("topBar", top, TopCentre, TopCentre, TopCentre, Vector2.Zero, new(960, 250)).Image(UiArt.Sprite("hud_topbar"), sliced: true);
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
            var star = UiKit.Rect("star" + i, stars, new(starBarX - starBarWidth / 2 + starBarWidth * (i / 3f) - (i == 3 ? 24 : 0), -10), new(76, 76));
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
        UiKit.Rect("bottomBar", bottom, BottomCentre, BottomCentre, BottomCentre, Vector2.Zero, new(960, 230)).Image(UiArt.Sprite("hud_bottombar"), sliced: true);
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
