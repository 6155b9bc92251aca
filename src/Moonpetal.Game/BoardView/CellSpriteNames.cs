using System.Collections.Concurrent;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// The names under which the board atlas holds its pictures. They are built from the identifiers of
/// the catalogues letter for letter, so renaming an enumeration member renames a sprite.
/// </summary>
public static class CellSpriteNames
{
    public const string board1Rect = "board1_rect";
    public const string board2Rect = "board2_rect";

    // Borders and walls are centred on the edge of the square they belong to; the cell templates
    // place them half a cell out. A horizontal wall lies on a square's bottom edge, a vertical one on its right.
    public const string borderLeft = "border_left";
    public const string borderRight = "border_right";
    public const string borderTop = "border_top";
    public const string borderBottom = "border_bottom";
    public const string barHorizontal = "bar_horizontal";
    public const string barVertical = "bar_vertical";
    public const string tileMask = "tileMask";
    public const string tileTeleport = "tileTeleport";
    public const string catCollectPoint = "catCollectPoint";
    public const string circleNumberAddTurn = "circleNumberAddTurn";

    public const string rocketHorizontalLeft = "RocketHorizontal_Left";
    public const string rocketHorizontalRight = "RocketHorizontal_Right";
    public const string rocketVerticalTop = "RocketVertical_Top";
    public const string rocketVerticalBottom = "RocketVertical_Bottom";

    /// <summary>Reward and settings icons that live in the board atlas because the atlas manager only knows that one.</summary>
    public static readonly IReadOnlyList<string> uiIcons =
    [
        "booster_ui_2ball", "booster_ui_randomBomb",
        "coin_1", "coin_2", "coin_7", "star", "starEmpty", "mapNodeIcon2", "mapNodeIcon3",
        "iconMusic", "iconMusicOff", "iconSound", "iconSoundOff", "button_4", "button_4_deactive",
    ];

    /// <summary>Boosters a tile can carry on the board; the player's hammer never sits on a tile, and the
    /// start-of-level kinds become one of these before they are shown.</summary>
    public static readonly IReadOnlyList<BoosterType> tileBoosters =
    [
        BoosterType.cross, BoosterType.rubik, BoosterType.bomb,
        BoosterType.rocketHorizontal, BoosterType.rocketVertical, BoosterType.bombHalf,
    ];

    /// <summary>The player's boosters shown on the board's buttons.</summary>
    public static readonly IReadOnlyList<BoosterType> playerBoosters = [BoosterType.hammer, BoosterType.cross, BoosterType.rubik];

    private static readonly ConcurrentDictionary<(CellType, BoosterType), string> tileNames = new();

    /// <summary>The tile picture of a cell. Kept once per kind and booster: tiles ask on every change of look.</summary>
    public static string GetSpriteNameTile(CellType cellType, BoosterType boosterType) =>
        tileNames.GetOrAdd((cellType, boosterType), static key =>
            key.Item2 == BoosterType.notSet ? GetSpriteNameCellType(key.Item1) : GetSpriteNameBooster(key.Item1, key.Item2));

    /// <summary>A cell kind without booster: its identifier alone.</summary>
    public static string GetSpriteNameCellType(CellType cellType) => cellType.ToString();

    /// <summary>
    /// A booster carried by a cell of that kind. Question marks and butterflies show the plain
    /// colour's booster, so "_questionmark_" and "_butterfly_" fold into "_".
    /// </summary>
    public static string GetSpriteNameBooster(CellType cellType, BoosterType boosterType) => boosterType switch
    {
        BoosterType.cross => "booster_ui_cross",
        BoosterType.rubik => "rubik",
        _ => (cellType + "_booster_" + boosterType).Replace("_butterfly_", "_").Replace("_questionmark_", "_"),
    };

    /// <summary>The icon of one of the player's boosters: "booster_ui_" + identifier.</summary>
    public static string GetSpriteNamePlayerBooster(BoosterType boosterType) => "booster_ui_" + boosterType;

    public static string GetSpriteNameBgObstacle(BgObstacleType type) => "bgObstacle_" + type;

    public static string GetSpriteNameTileObstacle(TileObstacleType type) => "tileObstacle_" + type;

    /// <summary>Light squares for the first colour of the checker pattern, dark for the second.</summary>
    public static string GetSpriteNameBoardSquare(bool light) => light ? board1Rect : board2Rect;

    /// <summary>The two halves of a rocket blast: first the one flying left (or up), then right (or down).</summary>
    public static (string first, string second) GetSpriteNameRockets(bool horizontal) =>
        horizontal ? (rocketHorizontalLeft, rocketHorizontalRight) : (rocketVerticalTop, rocketVerticalBottom);

    /// <summary>Cell kinds that are drawn as a tile: everything but the markers for "no tile here".</summary>
    public static bool ShowsTile(CellType cellType) =>
        cellType is not (CellType.notNormalCell or CellType.notSet or CellType.random or CellType.empty or CellType.nouse);

    /// <summary>Kinds that can hold a booster: the tiles that take part in matches (the roots of new boosters).</summary>
    public static bool CanCarryBooster(CellType cellType) =>
        (int)cellType is (>= 1 and <= 6) or (>= 1401 and <= 1406) or (>= 1501 and <= 1506) or (>= 1621 and <= 1626);

    /// <summary>Every sprite name that the board and its surroundings can ask the board atlas for.</summary>
    public static IReadOnlyList<string> AllBoardSpriteNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var cellType in Enum.GetValues<CellType>())
        {
            if (!ShowsTile(cellType)) continue;
            names.Add(GetSpriteNameTile(cellType, BoosterType.notSet));
            if (!CanCarryBooster(cellType)) continue;
            foreach (var booster in tileBoosters) names.Add(GetSpriteNameTile(cellType, booster));
        }
        foreach (var booster in playerBoosters) names.Add(GetSpriteNamePlayerBooster(booster));
        foreach (var type in Enum.GetValues<BgObstacleType>())
            if (type != BgObstacleType.notSet) names.Add(GetSpriteNameBgObstacle(type));
        foreach (var type in Enum.GetValues<TileObstacleType>())
            if (type != TileObstacleType.notSet) names.Add(GetSpriteNameTileObstacle(type));
        names.Add(GetSpriteNameBoardSquare(true));
        names.Add(GetSpriteNameBoardSquare(false));
        foreach (var horizontal in (bool[])[true, false])
        {
            var (first, second) = GetSpriteNameRockets(horizontal);
            names.Add(first);
            names.Add(second);
        }
        foreach (var name in (string[])[borderLeft, borderRight, borderTop, borderBottom, barHorizontal, barVertical,
                     tileMask, tileTeleport, catCollectPoint, circleNumberAddTurn])
            names.Add(name);
        foreach (var name in uiIcons) names.Add(name);
        return [.. names];
    }
}
