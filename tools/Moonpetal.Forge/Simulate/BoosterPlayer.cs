using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Simulate;

/// <summary>
/// How a sensible player spends boosters from the bag on a ready board: on a count-down bomb about
/// to go off, under a ghost about to escape, and in the last moves to finish the goals. Choices are
/// made by fixed rules, so a seed still replays the same game.
/// </summary>
public static class BoosterPlayer
{
    private const int Hammer = 0, Cross = 1, Rubik = 2;

    /// <summary>In this many moves before the end the goals are worth a booster.</summary>
    public const int FinishingMoves = 3;

    /// <summary>Uses one booster if one helps now; true when it acted.</summary>
    public static bool TryUse(BoardManager bm)
    {
        var cells = bm.lstBoardUI.SelectMany(b => b.lstCell.SelectMany(r => r)).Where(c => c is { cellType: not CellType.nouse }).ToList();
        if (cells.Find(c => c.cellData.isBombCountDown && c.cellData.bombCountDown <= 1) is { } bomb
            && (Use(bm, Hammer, bomb) || Use(bm, Cross, bomb))) return true;
        foreach (var ghost in cells.Where(c => c.cellType == CellType.ghost && NearTop(bm, c)))
            if (bm.SafeGetCell(ghost.boardNumber, ghost.row - 1, ghost.col) is { } below && Use(bm, Cross, below)) return true;
        if (bm.levelData.remainMoves > FinishingMoves || bm.IsReachGoal()) return false;

        var colour = bm.lstLevelGoalOnBoard.Where(g => g.remainRequire > 0 && BoardManager.IsNormalCellType(g.cellType))
            .Select(g => g.cellType).FirstOrDefault(CellType.notSet);
        if (colour != CellType.notSet && cells.Find(c => BoardManager.ToNormalType(c) == colour && bm.CanCastBoosterRubikOnMe(c)) is { } tile
            && Use(bm, Rubik, tile)) return true;
        var best = cells.Where(bm.CanCastBoosterCrossOnMe).MaxBy(c => cells.Count(o => (o.row == c.row || o.col == c.col) && o.boardNumber == c.boardNumber && Wanted(bm, o)));
        if (best is not null && Use(bm, Cross, best)) return true;
        return cells.Find(c => Wanted(bm, c) && bm.CanCastBoosterHammberOnMe(c)) is { } target && Use(bm, Hammer, target);
    }

    // A ghost at the top, or one climb from it: clearing the tile under it lets it fall.
    private static bool NearTop(BoardManager bm, CellOnBoard ghost) =>
        bm.IsCellAtTop(ghost) || (bm.SafeGetCell(ghost.boardNumber, ghost.row + 1, ghost.col) is { } above && bm.IsCellAtTop(above));

    // A cell whose hit counts toward a goal still open: its kind, or the obstacle over or under it.
    private static bool Wanted(BoardManager bm, CellOnBoard cell)
    {
        if (bm.IsTileInGoalList(cell.cellType) is not null) return true;
        var board = bm.GetBoardUI(cell.boardNumber);
        if (board.GetTileObstacle(cell.row, cell.col) is { obstacleType: not TileObstacleType.notSet } tile && bm.IsBgTileInGoalList(tile.obstacleType) is not null) return true;
        return board.lstBgObstacle[cell.row][cell.col] is { obstacleType: not BgObstacleType.notSet } bg && bm.IsBgTileInGoalList(bg.obstacleType) is not null;
    }

    // Through the buttons and the pressed tile, as a player would; a booster the tile does not take stays unused.
    private static bool Use(BoardManager bm, int button, CellOnBoard cell)
    {
        if (button >= bm.lstUserBoosterOnBoard.Count || bm.lstUserBoosterOnBoard[button].userBooster is not { totalInBag: > 0 }) return false;
        bm.SelectUserBoosterOnBoard(button);
        bm.UseSelectedBooster(cell);
        if (bm.gameBoardState != GameBoardState.ready) return true;
        bm.UnselectUserBooster();
        return false;
    }
}
