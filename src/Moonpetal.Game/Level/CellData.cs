using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>
/// The data of one board position. Walls, the spawn and collect flags and the teleport ends belong
/// to the position; type, booster, extra moves and count-down travel with the tile.
/// </summary>
public sealed class CellData
{
    public CellPos p = new();
    public CellType cellType = CellType.notSet;
    public BoosterType boosterType = BoosterType.notSet;
    /// <summary>A wall on the right edge, between column c and c + 1.</summary>
    public bool hasVerticalBar;
    /// <summary>A wall on the bottom edge, between row r and r - 1.</summary>
    public bool hasHorizalBar;
    public TeleportPos? teleportEntry;
    public TeleportPos? teleportExit;
    /// <summary>Moves given to the player when this tile is removed.</summary>
    public int additionalTurn;
    public int bombCountDown;
    public bool spawnPos;
    public bool catCollectPoint;

    public string dictKey => p.key;

    public bool isBooster => boosterType != BoosterType.notSet;
    public bool isRubikBooster => boosterType == BoosterType.rubik;
    public bool isButterFly => cellType is >= CellType.type01_butterfly and <= CellType.type06_butterfly;
    public bool isQuestionmark => cellType is >= CellType.type01_questionmark and <= CellType.type06_questionmark;
    public bool isBombCountDown => cellType is >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown;
    public bool isSpread => cellType is CellType.spread1 or CellType.spread2;

    /// <summary>A candy machine at its third stage.</summary>
    public bool isMachineCanMakeCandy => cellType is CellType.type01_candyMachine3 or CellType.type02_candyMachine3
        or CellType.type03_candyMachine3 or CellType.type04_candyMachine3 or CellType.type05_candyMachine3
        or CellType.type06_candyMachine3;

    /// <summary>The bottle itself, not its ball.</summary>
    public bool isWhiteBottle => cellType is >= CellType.whiteBottle1 and <= CellType.whiteBottle5;

    /// <summary>An entry knows both ends of its teleport.</summary>
    public bool IsTeleportEntry => teleportEntry is not null && teleportExit is not null;

    /// <summary>An exit knows only its own end.</summary>
    public bool IsTeleportExit => teleportEntry is null && teleportExit is not null;

    /// <summary>Removes the tile; what belongs to the position stays.</summary>
    public void ChangeToEmpty()
    {
        additionalTurn = 0;
        bombCountDown = 0;
        cellType = CellType.empty;
        boosterType = BoosterType.notSet;
    }

    /// <summary>A copy with its own teleport ends; the position record is shared with this cell.</summary>
    public CellData Clone() => new()
    {
        p = p,
        cellType = cellType,
        boosterType = boosterType,
        hasVerticalBar = hasVerticalBar,
        hasHorizalBar = hasHorizalBar,
        teleportEntry = teleportEntry?.Clone(),
        teleportExit = teleportExit?.Clone(),
        additionalTurn = additionalTurn,
        bombCountDown = bombCountDown,
        spawnPos = spawnPos,
        catCollectPoint = catCollectPoint,
    };

    /// <summary>Reads a cell object of a level file; its column ("c") is set by the board reader.</summary>
    public void ParseFromJson(JsonNode? node)
    {
        cellType = (CellType)LevelJson.Int(node, "t");
        boosterType = (BoosterType)LevelJson.Int(node, "bt");
        hasVerticalBar = LevelJson.Flag(node, "hvb");
        hasHorizalBar = LevelJson.Flag(node, "hhb");
        additionalTurn = LevelJson.Int(node, "adt");
        bombCountDown = LevelJson.Int(node, "bcd");
        spawnPos = LevelJson.Flag(node, "spos");
        catCollectPoint = LevelJson.Flag(node, "ccpoint");
    }
}
