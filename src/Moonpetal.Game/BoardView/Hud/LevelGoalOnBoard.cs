using System.Globalization;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>One goal slot of the display: the goal's icon and what remains to collect.</summary>
public sealed class LevelGoalOnBoard : Behaviour
{
    public const string noSpriteName = "------";

    public ImageMe? imgCellType;
    public Text? txtRemain;
    /// <summary>What the rules still need: a piece counts the moment it is collected, whenever its icon lands.</summary>
    public int remainRequire;

    /// <summary>What the slot shows: a piece counts when its icon lands here.</summary>
    public int remainShown;
    public CellType cellType = CellType.notSet;
    public BgObstacleType bgObstacleType = BgObstacleType.notSet;
    public TileObstacleType tileObstacleType = TileObstacleType.notSet;

    protected override void Awake() => FindParts();

    private void FindParts()
    {
        imgCellType ??= GameObject.Find("iconContainer/icon")?.GetComponent<ImageMe>();
        txtRemain ??= GameObject.Find("txtRemain")?.GetComponent<Text>();
    }

    public void InitMe(LevelGoalData levelGoalData)
    {
        FindParts();
        remainRequire = remainShown = Math.Max(0, levelGoalData.require);
        cellType = levelGoalData.cellType;
        bgObstacleType = levelGoalData.bgObstacleType;
        tileObstacleType = levelGoalData.tileObstacleType;
        ShowRemain();
        UpdateCurrentSpriteUI();
    }

    /// <summary>Pieces collected: the rules count them now, so nothing of the game waits on a flight.</summary>
    public void ClaimTile(int numberTile) => remainRequire = Math.Max(0, remainRequire - numberTile);

    /// <summary>Pieces whose icons have landed: the slot counts down.</summary>
    public void DeductTile(int numberTile)
    {
        remainShown = Math.Max(0, remainShown - numberTile);
        ShowRemain();
    }

    private void ShowRemain()
    {
        if (txtRemain is not null) txtRemain.Value = remainShown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The tile's own sprite name, or the obstacle's for an obstacle goal.</summary>
    public string GetSpriteName()
    {
        if (cellType != CellType.notSet) return CellSpriteNames.GetSpriteNameTile(cellType, BoosterType.notSet);
        if (bgObstacleType != BgObstacleType.notSet) return CellBgObstacle.GetSpriteName(bgObstacleType);
        if (tileObstacleType != TileObstacleType.notSet) return CellTileObstacle.GetSpriteName(tileObstacleType);
        Log.Error("LevelGoalOnBoard => GetSpriteName => Unprocessed");
        return noSpriteName;
    }

    public void UpdateCurrentSpriteUI()
    {
        if (cellType == CellType.empty) return;
        imgCellType?.UpdateSprite(GetSpriteName());
    }
}
