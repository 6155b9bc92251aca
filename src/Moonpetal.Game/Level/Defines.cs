/*
 * Holds compile-time constants only, with no state and no order of calls. A constant's value is
 * copied into the code that uses it, so an assembly that reads one must be rebuilt after a change
 * here. Resource paths are split in two: a folder prefix and a bare name that are joined by plain
 * concatenation.
 */
namespace Moonpetal.Game.Level;

/// <summary>Static paths, template names, the design screen and the map size.</summary>
public static class Defines
{
    /// <summary>
    /// Portrait format: 960 / 1600 gives a width of 0.6 times the height.
    /// </summary>
    public const int designScreenWidth = 960;
    public const int designScreenHeight = 1600;
    public const float dCamera2dSizeGamePlay = 8.4f;
    public const float dCamera2dSize = 8.0f;
    public const int userInitGold = 100;
    /// <summary>
    /// LevelData.LoadLevel appends the invariant decimal level number directly, so level 12 is read
    /// from "Data/Levels/12". The closing slash is needed and no extension is added.
    /// </summary>
    public const string levelPath = "Data/Levels/";
    /// <summary>
    /// LoadLevel does not check its number against this; a level without a file comes back as a
    /// failed result.
    /// </summary>
    public const int totalMapNode = 200;

    /// <summary>Template folders.</summary>
    public static class PrefabPath
    {
        /// <summary>
        /// Keep the closing slash in these folders, so that a name can follow directly: common +
        /// cell gives "Prefabs/Common/cell".
        /// </summary>
        public const string common = "Prefabs/Common/";
        public const string fx = "Prefabs/Fx/";
        public const string popup = "Prefabs/Popup/";
    }

    /// <summary>Template names; each field bears the name of its text.</summary>
    public static class PrefabName
    {
        // common
        public const string audioManager = nameof(audioManager);
        /// <summary>
        /// Because of nameof, renaming a field also changes its text, and the compiler cannot tell
        /// whether a template of the new name exists.
        /// </summary>
        public const string cell = nameof(cell);
        public const string cellBgObstacle = nameof(cellBgObstacle);
        public const string cellTileObstacle = nameof(cellTileObstacle);
        public const string tileMask = nameof(tileMask);
        public const string tileMoveToGoal = nameof(tileMoveToGoal);
        public const string spriteMoveDest = nameof(spriteMoveDest);
        public const string cellBackground = nameof(cellBackground);
        /// <summary>
        /// Spelled with a capital F, unlike the "_butterfly" members of CellType.
        /// </summary>
        public const string butterFlyMoveToGoal = nameof(butterFlyMoveToGoal);
        public const string whiteBottleBallMoveToGoal = nameof(whiteBottleBallMoveToGoal);
        public const string mapNode = nameof(mapNode);
        public const string catCollectPoint = nameof(catCollectPoint);
        public const string tileTeleport = nameof(tileTeleport);

        // fx
        public const string boosterFxHorizal = nameof(boosterFxHorizal);
        public const string frostWaveMobile = nameof(frostWaveMobile);
        public const string sameTypeFxBeam = nameof(sameTypeFxBeam);
        public const string sameTypeFxBeamDotRoot = nameof(sameTypeFxBeamDotRoot);
        public const string sameTypeFxBeamDotChild = nameof(sameTypeFxBeamDotChild);
        public const string tileExploreFx = nameof(tileExploreFx);
        public const string fxGetReward = nameof(fxGetReward);
        public const string fxGetRewardList = nameof(fxGetRewardList);
        public const string magicChargeFxMove = nameof(magicChargeFxMove);
        public const string bonusWinFxMove = nameof(bonusWinFxMove);
        public const string tileHint = nameof(tileHint);

        // popup
        public const string outOfMove = nameof(outOfMove);
        /// <summary>
        /// Nothing in the constant records its folder; only the group headings do.
        /// </summary>
        public const string messageBox = nameof(messageBox);
        public const string levelLose = nameof(levelLose);
        public const string levelWin = nameof(levelWin);
        public const string levelTask = nameof(levelTask);
        public const string levelPause = nameof(levelPause);
        public const string confirmLeave = nameof(confirmLeave);
        public const string howToPlay = nameof(howToPlay);
        public const string setting = nameof(setting);
        public const string achievement = nameof(achievement);
        public const string turnTable = nameof(turnTable);
        public const string selectBooster = nameof(selectBooster);
        public const string rateGame = nameof(rateGame);
        public const string dailyBonus = nameof(dailyBonus);
        public const string fastBuyBooster = nameof(fastBuyBooster);
        public const string ranking = nameof(ranking);
    }
}
