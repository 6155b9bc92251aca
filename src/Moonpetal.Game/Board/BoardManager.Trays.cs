using System.Collections;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// A cake tray whose four pieces are down to their last level is finished: it leaves the board and
// every plain tile of every board explodes. One tray per move.
public sealed partial class BoardManager
{
    private const float trayFinishWait = 1f;
    private const float trayGlowScale = 1.15f;
    private readonly List<CellOnBoard> lstCompleteTray = [];

    public void CheckCompleteTray()
    {
        hasCheckCompleteTray = true;
        var tray = GetCompleteTray();
        if (tray.Count == 0)
        {
            CheckAndChangeToReadyState();
            return;
        }
        gameBoardState = GameBoardState.runningTrayEffect;
        StartCoroutine(StartTrayEffect([.. tray]));
    }

    /// <summary>The cells of the first tray, board by board, whose every piece is at level 1; empty for none.</summary>
    public List<CellOnBoard> GetCompleteTray()
    {
        var cells = lstCompleteTray;
        foreach (var board in lstBoardUI)
        {
            foreach (var tray in board.boardData.lstTray)
            {
                cells.Clear();
                foreach (var p in tray)
                {
                    if (Utils.SafeGetCell(board.lstCell, p.r, p.c) is not { } cell || !IsTrayPieceDone(cell.cellType)) break;
                    cells.Add(cell);
                }
                // A tray without pieces is never finished: it would clear the board after every move.
                if (tray.Count > 0 && cells.Count == tray.Count) return cells;
            }
        }
        cells.Clear();
        return cells;
    }

    private static bool IsTrayPieceDone(CellType type) => type is CellType.trayCakeBottomLeft1 or CellType.trayCakeBottomRight1
        or CellType.trayCakeTopLeft1 or CellType.trayCakeTopRight1;

    public IEnumerator StartTrayEffect(List<CellOnBoard> tray)
    {
        // The finished cake swells once and settles back as it leaves.
        foreach (var piece in tray)
        {
            var tf = piece.spriteTile.Transform;
            TweenExtensions.Value(0f, 1f, trayFinishWait, t =>
            {
                var s = 1f + (trayGlowScale - 1f) * MathF.Sin(MathF.PI * t);
                tf.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            }, tf);
        }
        AudioManager.me.PlaySound(SoundName.giftGet);
        yield return new WaitForSeconds(trayFinishWait);
        foreach (var piece in tray)
        {
            piece.ShowExploreEffect();
            piece.ChangeCellType(CellType.empty);
            piece.HideMe();
        }
        var result = new MatchedCellResult();
        foreach (var board in lstBoardUI)
        {
            for (var c = 0; c < board.maxCol; c++)
            {
                for (var r = 0; r < board.lstCell.Count; r++)
                {
                    if (c >= board.lstCell[r].Count) break;
                    if (Utils.SafeGetCellFallDown(board, r, c) is { } cell && CanExplore(cell)) result.lstAllMatched.Add(cell);
                }
            }
        }
        AudioManager.me.PlaySound(SoundName.fxRubik);
        ExploreCell(result);
    }
}
