using Moonpetal.Engine.Hosting;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Board;

// Where the special cells (cats, count-down bombs, spreading cells, ghosts, butterflies, candy
// machines, white bottles, cake trays) join the flow. Their own rules come with those cells; until
// then each check finds nothing of its kind and the flow goes straight on, as it does on a board
// without them.
public sealed partial class BoardManager
{
    /// <summary>Collects cats at their collect points; true when that started a fall.</summary>
    public bool CheckCatAtBottom() => false;

    public void CheckBombCountDown()
    {
        hasCheckBombCountDown = true;
        CheckAndChangeToReadyState();
    }

    public void CheckSpread()
    {
        hasCheckSpread = true;
        stopCheckSpread = true;
        CheckAndChangeToReadyState();
    }

    public void CheckGhost()
    {
        hasCheckGhost = true;
        CheckAndChangeToReadyState();
    }

    public void CheckCompleteTray()
    {
        hasCheckCompleteTray = true;
        CheckAndChangeToReadyState();
    }

    public void CheckCompleteMachine()
    {
        lstMachineWillMakeCandy.Clear();
        CheckAndChangeToReadyState();
    }

    /// <summary>A hit butterfly leaves its cell; its flights to targets come with the butterflies.</summary>
    public void ButterFlyMoveToGoal(CellOnBoard butterFlyCell)
    {
        butterFlyCell.HideMe();
        butterFlyCell.ChangeCellType(CellType.empty);
    }

    /// <summary>A hit white bottle sends a ball to its goal; the balls come with the bottles.</summary>
    public void ExploreWhiteBottle(CellOnBoard cell)
    {
    }

    public CellTileObstacle? GetTileObstacleType(CellOnBoard cell) => GetTileObstacleType(GetBoardUI(cell.boardNumber), cell.row, cell.col);

    public CellTileObstacle? GetTileObstacleType(BoardUI boardUI, int row, int col) => boardUI.GetTileObstacle(row, col);

    public bool HasTileObstacle(CellOnBoard cell) => GetTileObstacleType(cell) is { obstacleType: not TileObstacleType.notSet };

    public bool HasCellBgObstacle(CellOnBoard cell)
    {
        var grid = GetBoardUI(cell.boardNumber).lstBgObstacle;
        return cell.row >= 0 && cell.row < grid.Count && cell.col >= 0 && cell.col < grid[cell.row].Count
               && grid[cell.row][cell.col] is { obstacleType: not BgObstacleType.notSet };
    }

    /// <summary>Removes and returns a uniformly random element; none for an empty list.</summary>
    public static CellOnBoard? TakeRandomCellAndRemoteFromList(List<CellOnBoard> list)
    {
        if (list.Count == 0) return null;
        var index = GameHost.Current.Random.Range(0, list.Count);
        var cell = list[index];
        list.RemoveAt(index);
        return cell;
    }
}
