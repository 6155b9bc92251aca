using System.Collections;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// Special cells that act on their own: cats leaving at collect points, count-down bombs ticking,
// white bottles sending balls; and the lookups the special cells share.
public sealed partial class BoardManager
{
    private const float bombCountDownLoseDelay = 0.5f;

    // The end-of-move checks run on every move; what they find goes into lists of the board's own.
    private readonly List<CellOnBoard> lstBombCountDownWillExplore = [];
    private bool hasCollectedCat;

    /// <summary>Collects cats at their collect points; true when that started a fall.</summary>
    public bool CheckCatAtBottom()
    {
        hasCollectedCat = false;
        EnumeratorCellBottomToTop(this, static (bm, cell) => bm.CollectCatAtPoint(cell), false);
        if (!hasCollectedCat) return false;
        AudioManager.me.PlaySound(SoundName.giftGet);
        FallDownCellAfterExplore();
        return true;
    }

    private bool CollectCatAtPoint(CellOnBoard cell)
    {
        if (cell.cellType is not (CellType.catBlack or CellType.catWhite) || !cell.cellData.catCollectPoint) return false;
        var pos = cell.transform.position;
        Score_ExploreCell(cell, pos);
        ProcessGoalWhenExploreCell(cell, pos);
        cell.ShowExploreEffect();
        cell.ChangeCellType(CellType.empty);
        cell.HideMe();
        hasCollectedCat = true;
        return false;
    }

    /// <summary>After a player's move every count-down bomb ticks; one at 0 goes off and the level is lost.</summary>
    public void CheckBombCountDown()
    {
        hasCheckBombCountDown = true;
        var bombs = GetListBombCountDownWillExplore();
        if (bombs.Count == 0)
        {
            CheckAndChangeToReadyState();
            return;
        }
        gameBoardState = GameBoardState.runningBombCountDownExploreEffect;
        StartCoroutine(RunBombCountDownExploreEffect([.. bombs]));
    }

    public List<CellOnBoard> GetListBombCountDownWillExplore()
    {
        lstBombCountDownWillExplore.Clear();
        EnumeratorCellBottomToTop(lstBombCountDownWillExplore, static (list, cell) =>
        {
            if (!cell.cellData.isBombCountDown) return false;
            cell.cellData.bombCountDown = Math.Max(0, cell.cellData.bombCountDown - 1);
            cell.ShowTextBombCountDownIfAny();
            cell.PulseBombCountDown();
            if (cell.cellData.bombCountDown <= 0) list.Add(cell);
            return false;
        }, false);
        return lstBombCountDownWillExplore;
    }

    public IEnumerator RunBombCountDownExploreEffect(List<CellOnBoard> bombs)
    {
        AudioManager.me.PlaySound(SoundName.fxBomb);
        foreach (var bomb in bombs) bomb.ExploreMe();
        yield return new WaitForSeconds(bombCountDownLoseDelay);
        ChangeToLoseState();
    }

    /// <summary>A hit white bottle sends a ball to the bottle-ball goal while that goal still wants one.</summary>
    public void ExploreWhiteBottle(CellOnBoard cell)
    {
        if (IsTileInGoalList(CellType.whiteBottleBall) is not { } goal) return;
        goal.ClaimTile(1);
        var flyer = StartFlight<WhiteBottleBallMoveToGoal>(Defines.PrefabName.whiteBottleBallMoveToGoal);
        if (flyer is null)
        {
            goal.DeductTile(1);
            return;
        }
        flyer.StartMoveToGoal(cell.transform.position, goal.Transform, () => goal.DeductTile(1));
    }

    /// <summary>
    /// A flying object from the common pool, active under the effect container; none when its
    /// template cannot be made, and then the caller lands it at once, so nothing waits on a flight
    /// that never started.
    /// </summary>
    private T? StartFlight<T>(string template) where T : Behaviour
    {
        var go = ResourceManager.me.GetCommonFromPool(template);
        if (go is null) return null;
        if (go.GetComponent<T>() is not { } flyer)
        {
            ResourceManager.me.ReturnCommonToPool(template, go);
            return null;
        }
        go.SetActive(true);
        go.Transform.SetParent(gameConfig.tfFxContainer, true);
        return flyer;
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
