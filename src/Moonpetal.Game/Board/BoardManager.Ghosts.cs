using System.Collections;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Board;

// Ghosts climb one row after each player's move by trading places with the tile above; one that
// stands in the top cell of its column when a move ends loses the level.
public sealed partial class BoardManager
{
    /// <summary>Pairs (ghost, the cell above it) whose swap is running, ghost first.</summary>
    public List<CellOnBoard> lstCellSwapWithGhost = [];
    public List<CellOnBoard> lstGhostAtTop = [];

    private readonly List<CellOnBoard> lstGhost = [];

    private const float ghostAtTopScale = 1.25f, ghostAtTopGrowTime = 0.5f, ghostAtTopLoseDelay = 0.55f;

    public void CheckGhost()
    {
        hasCheckGhost = true;
        var ghosts = GetListGhost();
        if (ghosts.Count == 0)
        {
            CheckAndChangeToReadyState();
            return;
        }
        lstCellSwapWithGhost = [];
        lstGhostAtTop = [];
        foreach (var ghost in ghosts)
        {
            if (IsCellAtTop(ghost)) lstGhostAtTop.Add(ghost);
            // Once a ghost is at the top no other starts to climb; the rest are still tested for the top.
            if (lstGhostAtTop.Count > 0) continue;
            if (SafeGetCell(ghost.boardNumber, ghost.row + 1, ghost.col) is not { } above || !CanSwapWhenGhostMoveUp(above)) continue;
            var ghostPos = ghost.transform.position;
            ghost.StartMoveToDestSwapCell(above.transform.position);
            above.StartMoveToDestSwapCell(ghostPos);
            lstCellSwapWithGhost.Add(ghost);
            lstCellSwapWithGhost.Add(above);
        }
        if (lstGhostAtTop.Count > 0)
        {
            gameBoardState = GameBoardState.runningGhostAtTopEffect;
            StartCoroutine(StartGhostAtTopEffect());
        }
        else if (lstCellSwapWithGhost.Count > 0) gameBoardState = GameBoardState.cellSwapWithGhost;
        else CheckAndChangeToReadyState();
    }

    /// <summary>Every ghost, columns from 0 and each column from the top down.</summary>
    public List<CellOnBoard> GetListGhost()
    {
        lstGhost.Clear();
        if (!MayHold(SpecialKinds.ghost)) return lstGhost;
        EnumeratorCellTopToBottom(lstGhost, static (list, cell) =>
        {
            if (cell.cellType == CellType.ghost) list.Add(cell);
            return false;
        }, false);
        Scanned(SpecialKinds.ghost, lstGhost.Count > 0);
        return lstGhost;
    }

    /// <summary>An ordinary tile above with no wall on its lower edge; a tile obstacle on it does not stop the climb.</summary>
    public bool CanSwapWhenGhostMoveUp(CellOnBoard? cell)
    {
        if (cell?.cellData is not { } d || HasHorizalBar(cell)) return false;
        return d.isBooster || IsNormalCellType(d.cellType) || d.isQuestionmark || d.isButterFly || d.isBombCountDown;
    }

    public IEnumerator StartGhostAtTopEffect()
    {
        foreach (var ghost in lstGhostAtTop)
        {
            // The ghost swells out over the board's edge: it has got away.
            ghost.spriteTile.MaskInteraction = SpriteMaskInteraction.None;
            ghost.spriteTile.Transform.ScaleTo(ghostAtTopScale, ghostAtTopGrowTime).SetEase(Ease.OutBack);
        }
        yield return new WaitForSeconds(ghostAtTopLoseDelay);
        ChangeToLoseState();
    }

    /// <summary>Every frame in <c>cellSwapWithGhost</c>: when the climbs are done, the tiles brought down are searched.</summary>
    public void ProcessCellSwapWithGhost()
    {
        if (!AllGhostSwapsArrived()) return;
        var brought = new List<CellOnBoard>(lstCellSwapWithGhost.Count / 2);
        for (var i = 0; i + 1 < lstCellSwapWithGhost.Count; i += 2)
        {
            SwapCellData(lstCellSwapWithGhost[i], lstCellSwapWithGhost[i + 1]);
            brought.Add(lstCellSwapWithGhost[i + 1]);
        }
        lstCellSwapWithGhost.Clear();
        ExploreCell(GetAllMatchCell(brought, false));
    }

    private bool AllGhostSwapsArrived()
    {
        foreach (var cell in lstCellSwapWithGhost)
            if (!cell.isMoveToDestComplete) return false;
        return true;
    }
}
