using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Board;

// A candy machine filled by hits paints plain tiles in its colour when the board settles; the
// painted tiles are searched for lines in a wave of their own.
public sealed partial class BoardManager
{
    /// <summary>Tiles chosen to receive candy in the current candy step.</summary>
    public List<CellOnBoard> lstCellCreateByMachineCandy = [];
    public int totalCellCreateByMachineMoveToGoal;

    public bool hasMovingCellByMachine => totalCellCreateByMachineMoveToGoal < lstCellCreateByMachineCandy.Count;

    public void CheckCompleteMachine()
    {
        lstCellCreateByMachineCandy = [];
        totalCellCreateByMachineMoveToGoal = 0;
        var candidates = GetListCellForMachineTarget();
        gameBoardState = GameBoardState.candyCreateByMachineMoveToDest;
        foreach (var machine in lstMachineWillMakeCandy) MachineTargetMoveToGoal(machine, candidates);
        if (lstCellCreateByMachineCandy.Count == 0)
        {
            // Full machines and no tile to paint: nothing would ever end the candy step.
            lstMachineWillMakeCandy.Clear();
            CheckAndChangeToReadyState();
            return;
        }
        if (!hasMovingCellByMachine) ExploreCellByMachine();
    }

    /// <summary>Every shown plain or empty tile without a booster or tile obstacle, in the usual scan.</summary>
    public List<CellOnBoard> GetListCellForMachineTarget() => ListCells(IsCellValidForMachineTarget);

    public bool IsCellValidForMachineTarget(CellOnBoard cell) =>
        !cell.IsHideMe() && cell.cellData is { isBooster: false } d && !HasTileObstacle(cell)
        && (IsNormalCellType(d.cellType) || d.cellType == CellType.empty);

    /// <summary>One machine's candies, each flown to a random candidate taken out of the list.</summary>
    public void MachineTargetMoveToGoal(CellOnBoard machineCell, List<CellOnBoard> targets)
    {
        var colour = ToNormalTypeForCandyMachine(machineCell.cellType);
        if (colour == CellType.notNormalCell) return;
        for (var i = 0; i < gameConfig.totalCandyCreateByMachine; i++)
        {
            if (TakeRandomCellAndRemoteFromList(targets) is not { } target) break;
            lstCellCreateByMachineCandy.Add(target);
            var flyer = StartFlight<ButterFlyMoveToGoal>(Defines.PrefabName.butterFlyMoveToGoal);
            if (flyer is null)
            {
                PaintCandy(target, colour);
                continue;
            }
            flyer.StartMoveToGoal(machineCell, target, colour, _ =>
            {
                PaintCandy(target, colour);
                if (!hasMovingCellByMachine) ExploreCellByMachine();
            }, WavePace);
        }
    }

    private void PaintCandy(CellOnBoard target, CellType colour)
    {
        target.ShowMe();
        target.ChangeCellType(colour);
        target.PopIn();
        totalCellCreateByMachineMoveToGoal++;
    }

    public void ExploreCellByMachine()
    {
        var result = GetAllMatchCell(lstCellCreateByMachineCandy, false);
        lstMachineWillMakeCandy.Clear();
        ExploreCell(result);
    }

    /// <summary>The colour a machine makes; <c>notNormalCell</c> for anything that is not a machine.</summary>
    public static CellType ToNormalTypeForCandyMachine(CellType type)
    {
        // Machines of one colour are numbered 1-3 inside a block of ten, one block per colour.
        var n = (int)type - (int)CellType.type01_candyMachine1;
        var last = (int)CellType.type06_candyMachine3 - (int)CellType.type01_candyMachine1;
        if (n < 0 || n > last || n % 10 > 2) return CellType.notNormalCell;
        return (CellType)(n / 10 + 1);
    }
}
