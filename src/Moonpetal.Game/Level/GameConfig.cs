using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Level;

/// <summary>The tuning record of a scene. The board scene sets <see cref="me"/> to its own instance.</summary>
public sealed class GameConfig
{
    /// <summary>The running scene's record, one per host; a record with the defaults until a scene sets one.</summary>
    public static GameConfig me
    {
        get => GameHost.Current.Services.GetOrCreate<GameConfig>();
        set => GameHost.Current.Services.Set(value);
    }

    /// <summary>The record of that host: per-frame code reads it through its object's host, not the thread's.</summary>
    public static GameConfig Of(GameHost host) => host.Services.GetOrCreate<GameConfig>();

    public bool isAutoPlay = false;

    /// <summary>Later waves of a long cascade wait less (see the board's wave pace); off only to compare the two.</summary>
    public bool shortenLongCascades = true;
    public bool isInDebugMode = false;
    public ShopInfo shopInfo = new();
    /// <summary>Swap tween time in seconds.</summary>
    public float swapCellSpeed = 0.2f;
    /// <summary>World units per second.</summary>
    public float falldownCellSpeed = 8f;
    /// <summary>Seconds of delay per unit of <c>Pos2Point.delayMultiplyBeforeMove</c>.</summary>
    public float falldownDelayEachCell = 0.12f;
    public float createBoosterSpeed = 0.3f;
    public float moveCellToGoalSpeed = 2f;
    public float moveButterFlyCellToGoalSpeed = 2f;
    public float whiteBottleBallMoveToGoalSpeed = 2f;
    public float boosterHorizalFxSpeed = 0.5f;
    public float magicChargeFxMoveSpeed = 10f;
    public float bonusWinFxMoveSpeed = 30f;
    /// <summary>Parent of effects; set when the scene starts.</summary>
    public Transform? tfFxContainer;
    /// <summary>Parent of popups; set when the scene starts.</summary>
    public Transform? tfPopup;
    /// <summary>Distance at which a moving object counts as arrived.</summary>
    public float distanctStopMoveToDest = 0.001f;
    public int cellZ = -10;
    /// <summary>Shortest line that counts as a match.</summary>
    public int minTotalCellValid = 3;
    public float cellWidth = 1f;
    public float cellHeight = 1f;
    public int boardTotalRow = 9;
    public int boardTotalCol = 9;
    public int totalButterFlyCreate = 3;
    public int totalCandyCreateByMachine = 3;
    public int goldPerSpin = 50;
}
