using System.Collections;
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Time;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// One explosion wave: booster effects, hits on cells and obstacles, merging into new boosters,
// then question marks and butterflies, and the hand-over to gravity.
public sealed partial class BoardManager : IDeadlineSource
{
    public bool isDoneExploreCell;
    public MatchedCellResult? matchedCellResult;
    public float timeBeginExplore;
    public bool hasProcessCellSpecialEffect;
    public int totalButterFly, totalButterFlyMoveToGoal;
    public List<CellOnBoard> lstCellExploreByButterFly = [];
    public List<CellOnBoard> lstMachineWillMakeCandy = [];

    private const float boosterEffectWait = 0.5f;
    private const float exploreSettleTime = 0.5f;

    // A long chain reaction speeds up: after the first waves of a move the waits between waves
    // shorten, so no move keeps the player watching for a minute. The waves and their order stay
    // the same, and nothing of the rules waits on time, so the game is the same game.
    private const int wavesPerPaceStep = 3, slowestPaceSteps = 4;
    private const int boostersAtFullPace = 3, boostersAtHalfPace = 6;
    private const float maxBoosterWaitPerWave = 1.5f;

    // Within one wave a long chain of boosters speeds up in the same way, and waits 1.5 s at most.
    private float ChainPace(int boostersFired) =>
        !gameConfig.shortenLongCascades || boostersFired <= boostersAtFullPace ? 1f : boostersFired <= boostersAtHalfPace ? 0.5f : 0.25f;

    /// <summary>
    /// The share of the usual waits and motion times the current wave takes: full for the first
    /// three waves of a move, then halved every three waves down to a sixteenth.
    /// </summary>
    public float WavePace => !gameConfig.shortenLongCascades || roundCombo <= wavesPerPaceStep
        ? 1f
        : 1f / (1 << Math.Min(slowestPaceSteps, (roundCombo - 1) / wavesPerPaceStep));

    private readonly List<CellOnBoard> handledBoosterRoots = [];

    /// <summary>Starts a wave over a search result.</summary>
    public void ExploreCell(MatchedCellResult result)
    {
        isDoneExploreCell = false;
        // Cells of a group merge into the new booster; they do not explode.
        var groups = result.lstMatchedCreateBooster;
        if (groups.Count > 0)
        {
            var all = result.lstAllMatched;
            var kept = 0;
            for (var i = 0; i < all.Count; i++)
                if (!IsInMatchedCreateBooster(groups, all[i])) all[kept++] = all[i];
            all.RemoveRange(kept, all.Count - kept);
        }
        // Only boosters make a wave wait; without them it runs through at once, routine or not.
        if (result.lstMatchedBooster.Count > 0) StartCoroutine(ExploreCellByTime(result));
        else FinishWave(result);
        roundCombo++;
        ProcessComboText();
        ProcessComboSound();
        gameBoardState = GameBoardState.exploringCell;
    }

    private IEnumerator ExploreCellByTime(MatchedCellResult result)
    {
        yield return ExploreCell_ProcessMatchedBooster(result);
        FinishWave(result);
    }

    private void FinishWave(MatchedCellResult result)
    {
        ExploreCell_ProcessMatchedCell(result);
        ExploreCell_ProcessMatchCreateBooster(result);
        // The wave before is over: its merges arrived before gravity ran.
        if (matchedCellResult is { } previous && previous != result) ReleaseMatchResult(previous);
        matchedCellResult = result;
        isDoneExploreCell = true;
        timeBeginExplore = Time.realtimeSinceStartup;
        AudioManager.me.PlaySound(SoundName.gameMatchTile);
    }

    private IEnumerator ExploreCell_ProcessMatchedBooster(MatchedCellResult result)
    {
        handledBoosterRoots.Clear();
        var waited = 0f;
        var mostWait = maxBoosterWaitPerWave * WavePace;
        foreach (var data in result.lstMatchedBooster)
        {
            var root = data.rootCell!;
            if (IsHandledBoosterRoot(root)) continue;
            PlayBoosterEffect(data);
            handledBoosterRoots.Add(root);
            // Past the wave's share of waiting, the rest of the chain goes off together.
            if (gameConfig.shortenLongCascades && waited >= mostWait) continue;
            var wait = boosterEffectWait * WavePace * ChainPace(handledBoosterRoots.Count);
            waited += wait;
            yield return new WaitForSeconds(wait);
        }
    }

    private bool IsHandledBoosterRoot(CellOnBoard root)
    {
        foreach (var h in handledBoosterRoots)
            if (h.cellType == root.cellType && h.row == root.row && h.col == root.col) return true;
        return false;
    }

    private void PlayBoosterEffect(MatchedCellData data)
    {
        switch (data.rootCell!.cellData.boosterType)
        {
            case BoosterType.rocketHorizontal: CreateBoosterFxHorizal(data); break;
            case BoosterType.rocketVertical: CreateBoosterFxVertical(data); break;
            case BoosterType.cross: CreateBoosterFxCross(data); break;
            case BoosterType.bomb:
            case BoosterType.bombHalf: CreateBoosterFxBomb(data); break;
            case BoosterType.rubik: CreateBoosterFxRubik(data); break;
            default: Log.Error("Unknown:" + data.rootCell.cellData.boosterType); break;
        }
    }

    /// <summary>Hits every matched cell in order: obstacles first, then neighbours, then the cell itself.</summary>
    public void ExploreCell_ProcessMatchedCell(MatchedCellResult result)
    {
        var all = result.lstAllMatched;
        for (var i = 0; i < all.Count; i++)
        {
            var cell = all[i];
            var board = GetBoardUI(cell.boardNumber);
            int r = cell.row, c = cell.col;
            if (ExploreCell_TileObstacleOnCell(board, r, c))
            {
                // The obstacle took the hit; the tile under it stays.
                all.RemoveAt(i--);
                continue;
            }
            if (CanBgObstacleExplore(cell)) ExploreCell_BgObstacleOnCell(board, r, c);

            ExploreCell_TileObstacleOnCell(board, r, c + 1);
            ExploreCell_TileObstacleOnCell(board, r, c - 1);
            ExploreCell_TileObstacleOnCell(board, r + 1, c);
            ExploreCell_TileObstacleOnCell(board, r - 1, c);

            if (CanCellCheckExploreNextTo(cell))
            {
                ExploreCell_NextToMe(board, r, c + 1);
                ExploreCell_NextToMe(board, r, c - 1);
                ExploreCell_NextToMe(board, r + 1, c);
                ExploreCell_NextToMe(board, r - 1, c);
            }
            ExploreOneCell(cell);
        }
    }

    /// <summary>A next-to hit on a special cell beside a matched tile.</summary>
    public void ExploreCell_NextToMe(BoardUI boardUI, int row, int col)
    {
        var next = Utils.SafeGetCell(boardUI.lstCell, row, col);
        if (next is null || !ValidForExploreNextTo(next)) return;
        if (next.cellData.isSpread) stopCheckSpread = true;
        ExploreOneCell(next);
    }

    public bool ExploreCell_TileObstacleOnCell(CellOnBoard cell) => ExploreCell_TileObstacleOnCell(GetBoardUI(cell.boardNumber), cell.row, cell.col);

    /// <summary>One hit on the tile obstacle at a position; true when there was one.</summary>
    public bool ExploreCell_TileObstacleOnCell(BoardUI boardUI, int row, int col)
    {
        var obstacle = boardUI.GetTileObstacle(row, col);
        if (obstacle is null || obstacle.obstacleType == TileObstacleType.notSet) return false;
        var pos = GetCellPos(boardUI.boardData, row, col);
        Score_ExploreTileObstacle(pos);
        ProcessGoalWhenExploreCellTileObstacle(obstacle, pos);
        obstacle.ExploreMe();
        return true;
    }

    private void ExploreCell_BgObstacleOnCell(BoardUI boardUI, int row, int col)
    {
        var obstacle = boardUI.lstBgObstacle[row][col];
        if (obstacle is null || obstacle.obstacleType == BgObstacleType.notSet) return;
        var pos = GetCellPos(boardUI.boardData, row, col);
        Score_ExploreBgObstacle(pos);
        ProcessGoalWhenExploreCellBgObstacle(obstacle, pos);
        obstacle.ExploreMe();
    }

    /// <summary>One hit on a cell: score, goal, then its damage (a bomb stays as a spent bomb).</summary>
    public void ExploreOneCell(CellOnBoard cell)
    {
        var wasWhiteBottle = cell.cellData.isWhiteBottle;
        var pos = cell.transform.position;
        Score_ExploreCell(cell, pos);
        if (!cell.isBooster) ProcessGoalWhenExploreCell(cell, pos);

        if (cell.cellData.boosterType == BoosterType.bomb) cell.UpgradeToBooster(BoosterType.bombHalf);
        else cell.ExploreMe();

        if (cell.cellData.isMachineCanMakeCandy) lstMachineWillMakeCandy.Add(cell);
        else if (wasWhiteBottle) ExploreWhiteBottle(cell);
    }

    /// <summary>Starts the merge of every group into its root; the last arrival scores it and makes the booster.</summary>
    public void ExploreCell_ProcessMatchCreateBooster(MatchedCellResult result)
    {
        var groups = result.lstMatchedCreateBooster;
        foreach (var group in groups)
        {
            Log.Write($"lstMatchedCreateBooster.Count:{groups.Count}");
            foreach (var cell in group.lstMatchedCell)
            {
                if (IsSameCell(cell, group.rootCell!)) continue;
                cell.StartMoveToDestCreateBooster(group, onBoosterGroupMerged ??= OnBoosterGroupMerged, WavePace);
            }
        }
    }

    private Action<MatchedCreateBoosterData>? onBoosterGroupMerged;

    private void OnBoosterGroupMerged(MatchedCreateBoosterData group)
    {
        Score_MatchedCreateBooster(group);
        AddMagicCharge(group);
    }

    /// <summary>Every frame in <c>exploringCell</c>: waits for the wave, its merges and butterflies, then hands over.</summary>
    public void ProcessExploreCell()
    {
        if (!isDoneExploreCell || SecondsUntilExploreSettles() > 0) return;
        if (!AllMergesArrived() || totalButterFlyMoveToGoal < totalButterFly) return;
        if (!hasProcessCellSpecialEffect)
        {
            totalButterFly = 0;
            totalButterFlyMoveToGoal = 0;
            lstCellExploreByButterFly.Clear();
            ProcessCellSpecialEffect();
            hasProcessCellSpecialEffect = true;
            return;
        }
        hasProcessCellSpecialEffect = false;
        if (lstCellExploreByButterFly.Count == 0) FallDownCellAfterExplore();
        else ExploreCellByButterFly();
    }

    // Real seconds left of the wave's settle time; a hair of slack absorbs the float start stamp.
    private double SecondsUntilExploreSettles()
    {
        var scale = Time.timeScale;
        if (scale <= 0) return double.PositiveInfinity;
        var elapsed = GameHost.Current.Time.RealtimeAsDouble - timeBeginExplore;
        var left = exploreSettleTime * WavePace / scale - elapsed;
        return left <= 1e-3 ? 0 : left;
    }

    /// <summary>
    /// For hosts that skip idle time: when the current state's poll will act on the next frame it
    /// is due now; while the wave settles, when the settle time ends; the idle hint when ready.
    /// </summary>
    double IDeadlineSource.SecondsToNextDeadline => gameBoardState switch
    {
        GameBoardState.ready => SecondsToHint(),
        GameBoardState.exploringCell when isDoneExploreCell => SecondsUntilExploreSettles() is var left and > 0
            ? left * Time.timeScale
            : AllMergesArrived() && totalButterFlyMoveToGoal >= totalButterFly ? 0 : double.PositiveInfinity,
        GameBoardState.falldownAfterExplore => AllFallingArrived() ? 0 : double.PositiveInfinity,
        GameBoardState.animateFalldownAfterExplore => 0,
        GameBoardState.cellSwapWithGhost => AllGhostSwapsArrived() ? 0 : double.PositiveInfinity,
        GameBoardState.swappingTile or GameBoardState.swappingTileAndAutoBack or GameBoardState.unSwappingTile =>
            BothSelectedArrived() ? 0 : double.PositiveInfinity,
        _ => double.PositiveInfinity,
    };

    private bool AllMergesArrived()
    {
        if (matchedCellResult is null) return true;
        foreach (var group in matchedCellResult.lstMatchedCreateBooster)
            foreach (var cell in group.lstMatchedCell)
                if (!cell.isMoveToDestComplete) return false;
        return true;
    }

    private readonly List<CellOnBoard> revealed = [];

    /// <summary>Reveals the wave's question marks and releases its butterflies.</summary>
    public void ProcessCellSpecialEffect()
    {
        var result = matchedCellResult;
        if (result is null) return;
        var collected = revealed;
        collected.Clear();
        var all = result.lstAllMatched;
        for (var i = 0; i < all.Count; i++)
        {
            if (!all[i].isQuestionmark && !all[i].isButterFly) continue;
            collected.Add(all[i]);
            all.RemoveAt(i--);
        }
        foreach (var data in result.lstMatchedBooster)
            foreach (var cell in data.lstMatchedCell)
                if (!IsSameCell(cell, data.rootCell!) && (cell.isQuestionmark || cell.isButterFly)) collected.Add(cell);

        ButterFlyTargets? targets = null;
        foreach (var cell in collected)
        {
            if (cell.isQuestionmark)
            {
                cell.ShowMe();
                cell.ChangeCellType(RandomCellType(cell.boardNumber));
            }
            else if (cell.isButterFly)
            {
                targets ??= GetButterFlyTargets();
                ButterFlyMoveToGoal(cell, targets.plain, targets.special, targets.obstacle, targets.questionMark);
            }
        }
    }

    /// <summary>A follow-up wave over the cells the butterflies reached.</summary>
    public void ExploreCellByButterFly()
    {
        var result = RentMatchResult();
        result.lstAllMatched.AddRange(lstCellExploreByButterFly);
        var boosters = lstCellExploreByButterFly.FindAll(c => c.isBooster);
        var all = result.lstAllMatched;
        var groups = result.lstMatchedBooster;
        GetAllMatchCell_ProcessBooster(0, ref all, ref groups, boosters);
        ExploreCell(result);
    }

    /// <summary>Second blast of every spent bomb when the board is about to settle; true when there was one.</summary>
    public bool ExploreAllBombHalf()
    {
        if (!MayHold(SpecialKinds.bombHalf)) return false;
        var bombs = ListCells(static cell => cell.cellData.boosterType == BoosterType.bombHalf);
        Scanned(SpecialKinds.bombHalf, bombs.Count > 0);
        if (bombs.Count == 0) return false;
        isUserSwapCell = true;
        ExploreCell(GetAllMatchCell(bombs, true));
        return true;
    }

    // Cell predicates of the wave.

    public bool IsCellValidForBoosterExplore(CellOnBoard? cell)
    {
        if (cell?.cellData is not { } d) return false;
        if (d.cellType is CellType.catBlack or CellType.catWhite or CellType.ghost) return false;
        if (d.isBooster || HasCellBgObstacle(cell) || HasTileObstacle(cell)) return true;
        return d.cellType is not (CellType.empty or CellType.notSet or CellType.nouse);
    }

    public bool CanBgObstacleExplore(CellOnBoard cell) =>
        HasCellBgObstacle(cell) && !HasTileObstacle(cell)
        && (cell.cellType is CellType.empty || IsMatchColourType(cell.cellType));

    public static bool CanCellCheckExploreNextTo(CellOnBoard cell) => !cell.isBooster && IsNormalCellType(cell.cellType);

    public static bool ValidForExploreNextTo(CellOnBoard cell) => cell.cellType is CellType.heart1 or CellType.heart2
        or CellType.spread1 or CellType.spread2 or CellType.rock
        or >= CellType.flowerStand1 and <= CellType.flowerStand5
        or CellType.trayCakeBottomLeft2 or CellType.trayCakeBottomLeft3 or CellType.trayCakeBottomRight2 or CellType.trayCakeBottomRight3
        or CellType.trayCakeTopLeft2 or CellType.trayCakeTopLeft3 or CellType.trayCakeTopRight2 or CellType.trayCakeTopRight3
        or >= CellType.type01_candyMachine1 and <= CellType.type01_candyMachine3
        or >= CellType.type02_candyMachine1 and <= CellType.type02_candyMachine3
        or >= CellType.type03_candyMachine1 and <= CellType.type03_candyMachine3
        or >= CellType.type04_candyMachine1 and <= CellType.type04_candyMachine3
        or >= CellType.type05_candyMachine1 and <= CellType.type05_candyMachine3
        or >= CellType.type06_candyMachine1 and <= CellType.type06_candyMachine3
        or >= CellType.whiteBottle1 and <= CellType.whiteBottle5;

    public static bool IsNormalCellType(CellType type) => type is >= CellType.type01 and <= CellType.type06;

    public bool CanExplore(CellOnBoard? cell) => IsCellValidForMatch3(cell);

    public bool HasHorizalBar(CellOnBoard cell) => GetBoardUI(cell.boardNumber).GetCellStartLevel(cell.row, cell.col).hasHorizalBar;

    public bool HasVerticalBar(CellOnBoard cell) => GetBoardUI(cell.boardNumber).GetCellStartLevel(cell.row, cell.col).hasVerticalBar;

    /// <summary>The colour a rubik takes from this cell; <c>notSet</c> for a booster or a colourless cell.</summary>
    public static CellType GetCellTypeForMatchExploreRandomBooster(CellOnBoard cell)
    {
        if (cell.isBooster) return CellType.notSet;
        var colour = ToNormalType(cell.cellType);
        return colour == CellType.notNormalCell ? CellType.notSet : colour;
    }

    private static Vector3 At(Vector3 p, float z) => new(p.X, p.Y, z);
}
