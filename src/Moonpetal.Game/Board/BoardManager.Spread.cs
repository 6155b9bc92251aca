using System.Collections;
using Moonpetal.Engine.Time;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Board;

// Spreading cells take over one neighbouring tile after a player's move in which none of them
// was hit beside a match; growth goes on from the newest one while it has room.
public sealed partial class BoardManager
{
    /// <summary>The spreading cell that grew last; it is tried first next time.</summary>
    public CellOnBoard? currentUsingSpread;

    private const float spreadGrowTime = 0.5f;
    private readonly List<CellOnBoard> lstSpread = [], lstCellWillBeSpread = [];

    public void CheckSpread()
    {
        hasCheckSpread = true;
        if (stopCheckSpread)
        {
            CheckAndChangeToReadyState();
            return;
        }
        stopCheckSpread = true;
        if (GetCurrentUsingSpread() is not { } target)
        {
            CheckAndChangeToReadyState();
            return;
        }
        gameBoardState = GameBoardState.runningSperadEffect;
        StartCoroutine(RunSperadEffect(target));
    }

    /// <summary>The tile to grow into: beside the newest spreading cell, else beside a random one that has room.</summary>
    public CellOnBoard? GetCurrentUsingSpread()
    {
        if (currentUsingSpread is { cellData.isSpread: true } current && GetCellWillBeSpread(current) is { } next) return next;
        currentUsingSpread = null;
        lstSpread.Clear();
        if (!MayHold(SpecialKinds.spread)) return null;
        EnumeratorCellBottomToTop(lstSpread, static (list, cell) =>
        {
            if (cell.cellData.isSpread) list.Add(cell);
            return false;
        }, false);
        Scanned(SpecialKinds.spread, lstSpread.Count > 0);
        while (TakeRandomCellAndRemoteFromList(lstSpread) is { } spread)
            if (GetCellWillBeSpread(spread) is { } target) return target;
        return null;
    }

    /// <summary>A random one of the left, right, upper and lower neighbours that can be taken over.</summary>
    public CellOnBoard? GetCellWillBeSpread(CellOnBoard cell)
    {
        var candidates = lstCellWillBeSpread;
        candidates.Clear();
        CheckAndAddCellWillBeSpread(ref candidates, cell.boardNumber, cell.row, cell.col - 1);
        CheckAndAddCellWillBeSpread(ref candidates, cell.boardNumber, cell.row, cell.col + 1);
        CheckAndAddCellWillBeSpread(ref candidates, cell.boardNumber, cell.row + 1, cell.col);
        CheckAndAddCellWillBeSpread(ref candidates, cell.boardNumber, cell.row - 1, cell.col);
        return TakeRandomCellAndRemoteFromList(candidates);
    }

    public void CheckAndAddCellWillBeSpread(ref List<CellOnBoard> list, int boardNumber, int row, int col)
    {
        if (SafeGetCell(boardNumber, row, col) is { } cell && IsCellValidForSpread(cell)) list.Add(cell);
    }

    /// <summary>Plain tiles, question marks and butterflies, free of boosters and tile obstacles.</summary>
    public bool IsCellValidForSpread(CellOnBoard cell) =>
        cell.cellData is { isBooster: false } d && !HasTileObstacle(cell)
        && (IsNormalCellType(d.cellType) || d.isQuestionmark || d.isButterFly);

    // The tile bursts, and the spreading cell swells into its place.
    public IEnumerator RunSperadEffect(CellOnBoard cell)
    {
        cell.ShowExploreEffect();
        cell.HideMe();
        yield return new WaitForSeconds(spreadGrowTime);
        cell.ShowMe();
        cell.ChangeCellType(CellType.spread1);
        cell.PopIn();
        currentUsingSpread = cell;
        CheckAndChangeToReadyState();
    }
}
