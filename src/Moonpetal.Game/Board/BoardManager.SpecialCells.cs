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
    private bool hasCollectedCat, hasSeenCat, hasSeenBombCountDown;

    // The kinds the end-of-move checks look for, which most levels never have: a check scans the
    // board only while its kind may be on it. A tile that becomes one marks its kind; a scan that
    // finds none clears it. Tiles only move and swap otherwise, which neither adds nor removes one.
    [Flags]
    private enum SpecialKinds
    {
        none = 0,
        cat = 1,
        ghost = 2,
        spread = 4,
        bombCountDown = 8,
        bombHalf = 16,
        all = cat | ghost | spread | bombCountDown | bombHalf,
    }

    private SpecialKinds mayHoldKinds = SpecialKinds.all;

    /// <summary>A tile has just changed kind: the colour grid of its board takes its new colour.</summary>
    public void NoteTileColour(CellOnBoard cell)
    {
        if ((uint)(cell.boardNumber - 1) < (uint)lstBoardUI.Count) GetBoardUI(cell.boardNumber).NoteColour(cell);
    }

    /// <summary>A tile of the board has just become this kind, or this booster.</summary>
    public void NoteTileKind(CellType type, BoosterType booster)
    {
        NoteBoardChange();
        if (booster == BoosterType.bombHalf) mayHoldKinds |= SpecialKinds.bombHalf;
        mayHoldKinds |= type switch
        {
            CellType.catBlack or CellType.catWhite => SpecialKinds.cat,
            CellType.ghost => SpecialKinds.ghost,
            CellType.spread1 or CellType.spread2 => SpecialKinds.spread,
            >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown => SpecialKinds.bombCountDown,
            _ => SpecialKinds.none,
        };
    }

    private bool MayHold(SpecialKinds kind) => (mayHoldKinds & kind) != 0;

    // After a scan for the kind: none found means none is on the board until a tile becomes one.
    private void Scanned(SpecialKinds kind, bool found)
    {
        if (!found) mayHoldKinds &= ~kind;
    }

    /// <summary>Collects cats at their collect points; true when that started a fall.</summary>
    public bool CheckCatAtBottom()
    {
        if (!MayHold(SpecialKinds.cat)) return false;
        hasCollectedCat = hasSeenCat = false;
        EnumeratorCellBottomToTop(this, static (bm, cell) => bm.CollectCatAtPoint(cell), false);
        Scanned(SpecialKinds.cat, hasSeenCat);
        if (!hasCollectedCat) return false;
        AudioManager.me.PlaySound(SoundName.giftGet);
        FallDownCellAfterExplore();
        return true;
    }

    private bool CollectCatAtPoint(CellOnBoard cell)
    {
        if (cell.cellType is not (CellType.catBlack or CellType.catWhite)) return false;
        hasSeenCat = true;
        if (!cell.cellData.catCollectPoint) return false;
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
        if (!MayHold(SpecialKinds.bombCountDown)) return lstBombCountDownWillExplore;
        hasSeenBombCountDown = false;
        EnumeratorCellBottomToTop(this, static (bm, cell) =>
        {
            if (!cell.cellData.isBombCountDown) return false;
            bm.hasSeenBombCountDown = true;
            cell.cellData.bombCountDown = Math.Max(0, cell.cellData.bombCountDown - 1);
            cell.ShowTextBombCountDownIfAny();
            cell.PulseBombCountDown();
            if (cell.cellData.bombCountDown <= 0) bm.lstBombCountDownWillExplore.Add(cell);
            return false;
        }, false);
        Scanned(SpecialKinds.bombCountDown, hasSeenBombCountDown);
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
