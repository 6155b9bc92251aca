/*
 * Builds the ranking popup: a framed box with a total line, a fixed set of score rows and a label
 * for the empty case. Build makes every row up front through Row, with placeholder values, and
 * then adds RankingScr, which is handed no references to the parts.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>"Prefabs/Popup/ranking": the player's own best scores, a row per level won, newest first.</summary>
public static class RankingTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("ranking", parent, new(860, 1200), "ranking.title");
        // The sample arguments are the largest case the rows below assume: 200 levels at three
        // stars each give 600.
        LocalizedKit.Label(UiKit.Rect("total", box.Transform, new(0, 430), new(740, 56)), "ranking.total", 36, UiKit.Cream, FontFace.Text,
            args: [200, 600]);
        // The count comes from RankingScr, so the rows built here keep to the number that class
        // declares.
        for (var i = 0; i < RankingScr.rowCount; i++) Row(box.Transform, i);
        LocalizedKit.Label(UiKit.Rect("empty", box.Transform, new(0, 0), new(640, 160)), "ranking.empty", 38, UiKit.Cream, FontFace.Text);
        root.AddComponent<RankingScr>();
        return root;
    }

    private static void Row(Transform box, int index)
    {
        // Names count from 1 while the index counts from 0: index 0 is "row1" at y 340, index 1 is
        // "row2" at 236. A pitch of 104 with a height of 92 leaves gaps of 12.
        var row = UiKit.Rect("row" + (index + 1), box, new(0, 340 - index * 104), new(740, 92));
        row.Image(UiArt.Sprite("plate_row"), sliced: true);
        // The widest number a level can have, so the fit of the longest label is what the template shows.
        LocalizedKit.Label(UiKit.Rect("level", row.Transform, new(-215, 0), new(260, 60)), "ranking.level", 36, UiKit.Gold,
            alignment: TextAnchor.MiddleLeft, args: 200);
        // Three empty stars, centred at -20, 36 and 92, which leaves 4 units between pictures 52
        // wide.
        for (var s = 1; s <= 3; s++)
            UiKit.Rect("star" + s, row.Transform, new(-20 + 56 * (s - 1), 2), new(52, 52)).Image(BoardArt.Sprite("starEmpty")).PreserveAspect = true;
        var score = UiKit.Rect("score", row.Transform, new(240, 0), new(200, 60)).Label("0", 40, UiKit.Cream, alignment: TextAnchor.MiddleRight);
        score.OutlineColor = UiKit.Shade;
        score.OutlineWidth = 2;
    }
}
