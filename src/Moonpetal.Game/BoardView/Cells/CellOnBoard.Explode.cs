using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

public sealed partial class CellOnBoard
{
    public const float exploreFxLiveTime = 1f;

    public void ChangeCellType(CellType cellType)
    {
        cellData.cellType = cellType;
        boardManager?.NoteTileKind(cellType, cellData.boosterType);
        boardManager?.NoteTileColour(this);
        UpdateCurrentSpriteUI();
        if (cellType == CellType.empty)
        {
            if (cellData.additionalTurn > 0)
            {
                // The only call a tile makes into the board: a removed tile hands over its extra moves.
                if (boardManager is null) Log.Error("boardManager is null");
                else
                {
                    boardManager.AddMove(cellData.additionalTurn);
                    Log.Write($"additionalTurn:{cellData.additionalTurn}");
                }
            }
            cellData.ChangeToEmpty();
            ShowCircleNumberAddTurn(false);
            ShowTextBombCountDown(false);
            return;
        }
        ShowCircleNumberAddTurnIfAny();
        ShowTextBombCountDownIfAny();
    }

    /// <summary>The tile's own explode step: the effect, then one layer less or gone.</summary>
    public void ExploreMe()
    {
        ShowExploreEffect();
        var next = TypeAfterHit(cellData.cellType);
        if (next == cellData.cellType) return;
        ChangeCellType(next);
        if (next == CellType.empty) HideMe();
    }

    /// <summary>What a tile of a kind becomes when it is hit: one layer less, the next machine stage, itself, or empty.</summary>
    public static CellType TypeAfterHit(CellType type)
    {
        var n = (int)type;
        switch (type)
        {
            case CellType.heart2: return CellType.heart1;
            case CellType.spread2: return CellType.spread1;
            case >= CellType.flowerStand2 and <= CellType.flowerStand5: return type - 1;
            case >= CellType.type01_questionmark and <= CellType.type06_questionmark: return type;
            case >= CellType.type01_butterfly and <= CellType.type06_butterfly: return type;
            case >= CellType.trayCakeBottomLeft1 and <= CellType.trayCakeTopRight3:
                // Each corner has stages 1 to 3; stage 1 stays until the tray is complete.
                return (n - (int)CellType.trayCakeBottomLeft1) % 3 == 0 ? type : type - 1;
            case >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3 when (n - 1631) % 10 < 3:
                // A machine never empties: stage 3 goes back to stage 1.
                return (n - 1631) % 10 == 2 ? type - 2 : type + 1;
            case >= CellType.whiteBottle2 and <= CellType.whiteBottle5: return type - 1;
            default: return CellType.empty;
        }
    }

    public void ShowExploreEffect()
    {
        if (gameObject is null) return;
        var fx = ResourceManager.ShowEffectFromPool(Defines.PrefabName.tileExploreFx, transform.position, exploreFxLiveTime);
        if (fx is null) return;
        var order = currentSortingOrder;
        var particles = fx.Find("1")?.GetComponent<ParticleEmitter>();
        if (particles is not null) particles.SortingOrder = order + 2;
        var flash = fx.Find("2")?.GetComponent<Renderer>();
        if (flash is not null) flash.SortingOrder = order + 1;
    }
}
