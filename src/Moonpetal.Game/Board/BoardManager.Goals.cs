/*
 * Turns what happens on the board into goal progress, points, stars and praise. InitGoal must run
 * before the goal methods, because it ties the display slots to the level's goals, and those slots
 * then hold the counters that the lookups and IsReachGoal read. A hit feeds two separate paths:
 * the ProcessGoal methods look for a slot that still needs the piece and send an icon to it, while
 * the Score methods work out points and end in AddScore, which raises totalScore and then
 * re-evaluates the stars. The score label is written by its own update method, not while points
 * are added.
 */
using System.Numerics;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// The level's account: goal counters, score, stars, moves and the praise of long cascades.
public sealed partial class BoardManager
{
    /// <summary>The goal slots of the display, set in the scene; after set-up one per goal, in goal order.</summary>
    public List<LevelGoalOnBoard> lstLevelGoalOnBoard = [];
    /// <summary>
    /// AddScore caps this at int.MaxValue, and both the stars and the bar are derived from it.
    /// </summary>
    public int totalScore;
    private bool scoreLabelStale;
    /// <summary>Stars earned so far, 0 to 3.</summary>
    public int startAchieve;
    /// <summary>
    /// The star bar is optional: without it the stars are still counted and their marks still fly.
    /// </summary>
    public Image? imgStarScore;
    public List<Image> lstImgStarArchieve = [];

    private const int pointsPerBoosterCell = 20;
    private const int pointsPerObstacleLayer = 100;

    /// <summary>
    /// Shrinks the slot list to the goals in use, so a second call can only fill the slots the
    /// first one kept.
    /// </summary>
    public void InitGoal()
    {
        foreach (var slot in lstLevelGoalOnBoard) slot.GameObject.SetActive(false);
        var goals = levelData.goals;
        // Goals beyond the last slot are logged and get no counter; the loop below stops at
        // whichever runs out first.
        if (goals.Count > lstLevelGoalOnBoard.Count)
            Log.Error("Too many goals for the display:" + Num(goals.Count));
        for (var i = 0; i < goals.Count && i < lstLevelGoalOnBoard.Count; i++)
        {
            lstLevelGoalOnBoard[i].GameObject.SetActive(true);
            lstLevelGoalOnBoard[i].InitMe(goals[i]);
        }
        // The lookups and IsReachGoal walk the whole list, so slots that InitMe did not fill must
        // not stay in it.
        lstLevelGoalOnBoard.RemoveAll(slot => !slot.GameObject.ActiveSelf);
    }

    /// <summary>One piece of a goal was collected at <paramref name="startPos"/>: counted now, shown when its icon lands.</summary>
    public void AchieveGoal(LevelGoalOnBoard goal, Vector3 startPos)
    {
        // Claimed before the icon sets off, so the rules need not wait for the flight; DeductTile
        // follows on arrival.
        goal.ClaimTile(1);
        var go = ResourceManager.me.GetCommonFromPool(Defines.PrefabName.tileMoveToGoal);
        // Without a pooled icon there is no flight to wait for, so the arrival is handled at once
        // and the display still follows the claim.
        if (go is null)
        {
            OnGoalPieceArrived(goal);
            return;
        }
        go.SetActive(true);
        go.Transform.SetParent(gameConfig.tfFxContainer, true);
        go.GetComponent<TileMoveToGoal>()?.StartMoveToGoal(goal, goal.GetSpriteName(), startPos, OnGoalPieceArrived);
    }

    // The rules counted the piece when it was collected; its landing only shows it.
    private static void OnGoalPieceArrived(LevelGoalOnBoard goal) => goal.DeductTile(1);

    /// <summary>The first goal that still needs this tile kind.</summary>
    public LevelGoalOnBoard? IsTileInGoalList(CellType cellType)
    {
        // A slot with nothing remaining is passed over, so of two goals for one kind the second is
        // served once the first is done. The notSet test keeps slots for other sorts of goal from
        // matching.
        foreach (var goal in lstLevelGoalOnBoard)
            if (goal.cellType != CellType.notSet && goal.cellType == cellType && goal.remainRequire > 0) return goal;
        return null;
    }

    public LevelGoalOnBoard? IsBgTileInGoalList(BgObstacleType type)
    {
        foreach (var goal in lstLevelGoalOnBoard)
            if (goal.bgObstacleType != BgObstacleType.notSet && goal.bgObstacleType == type && goal.remainRequire > 0) return goal;
        return null;
    }

    /// <summary>
    /// Despite its name, this overload matches obstacles lying over tiles; the argument's enum type
    /// selects it.
    /// </summary>
    public LevelGoalOnBoard? IsBgTileInGoalList(TileObstacleType type)
    {
        foreach (var goal in lstLevelGoalOnBoard)
            if (goal.tileObstacleType != TileObstacleType.notSet && goal.tileObstacleType == type && goal.remainRequire > 0) return goal;
        return null;
    }

    /// <summary>
    /// Credits at most one goal per call, and does nothing when no slot still needs the kind.
    /// </summary>
    public void ProcessGoalWhenExploreCell(CellOnBoard cell, Vector3 pos)
    {
        if (IsTileInGoalList(cell.cellType) is { } goal) AchieveGoal(goal, pos);
    }

    public void ProcessGoalWhenExploreCellBgObstacle(CellBgObstacle obstacle, Vector3 pos)
    {
        if (IsBgTileInGoalList(obstacle.obstacleType) is { } goal) AchieveGoal(goal, pos);
    }

    public void ProcessGoalWhenExploreCellTileObstacle(CellTileObstacle obstacle, Vector3 pos)
    {
        if (IsBgTileInGoalList(obstacle.obstacleType) is { } goal) AchieveGoal(goal, pos);
    }

    /// <summary>Every goal is reached; true for a level without goals.</summary>
    public bool IsReachGoal()
    {
        foreach (var goal in lstLevelGoalOnBoard)
            if (goal.remainRequire > 0) return false;
        return true;
    }

    /// <summary>Points of one hit on a cell, by its type before the hit.</summary>
    public static int ScoreOfCell(CellType type) => type switch
    {
        >= CellType.type01 and <= CellType.type06 => 20,
        >= CellType.type01_questionmark and <= CellType.type06_questionmark => 20,
        >= CellType.type01_butterfly and <= CellType.type06_butterfly => 20,
        >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown => 20,
        CellType.heart1 or CellType.heart2 or CellType.rock => 100,
        >= CellType.flowerStand1 and <= CellType.flowerStand5 => 100,
        >= CellType.trayCakeBottomLeft1 and <= CellType.trayCakeTopRight3 => 100,
        >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3 => 100,
        CellType.spread1 or CellType.spread2 => 200,
        >= CellType.whiteBottle1 and <= CellType.whiteBottle5 => 200,
        _ => 0,
    };

    /// <summary>
    /// Reads the type from the cell itself, so it must run before the hit changes that type.
    /// </summary>
    public void Score_ExploreCell(CellOnBoard cell, Vector3 pos)
    {
        var type = cell.cellType;
        if (type == CellType.empty) return;
        var points = ScoreOfCell(type);
        // Cats are worth 0 by design of this test; any other kind worth 0 is logged, and the call
        // carries on with 0 points.
        if (points == 0 && type is not (CellType.catBlack or CellType.catWhite))
            Log.Error("Score_ExploreCell => Unprocessed cellType:" + type);
        AddScore(points, pos);
    }

    public void Score_ExploreBgObstacle(Vector3 pos) => AddScore(pointsPerObstacleLayer, pos);

    public void Score_ExploreTileObstacle(Vector3 pos) => AddScore(pointsPerObstacleLayer, pos);

    /// <summary>
    /// A group of 5 matched cells gives 5 * 20 = 100 points. The group needs its rootCell, whose
    /// position is where a new star starts flying.
    /// </summary>
    public void Score_MatchedCreateBooster(MatchedCreateBoosterData group) =>
        AddScore(pointsPerBoosterCell * group.lstMatchedCell.Count, group.rootCell!.transform.position);

    private void AddScore(int points, Vector3 pos)
    {
        // Added as long, so a huge total stops at the limit instead of wrapping negative:
        // 2147483600 + 100 becomes 2147483647.
        totalScore = (int)Math.Min(int.MaxValue, (long)totalScore + points);
        scoreLabelStale = true;
        Score_CalculateStar(pos);
    }

    /// <summary>Stars for a score: 3, 2 or 1 at their thresholds, else 0.</summary>
    public int StarsForScore(int score) =>
        score >= levelData.score3Star ? 3 : score >= levelData.score2Star ? 2 : score >= levelData.score1Star ? 1 : 0;

    /// <summary>Updates the star bar; each newly reached star mark flies in from where the points were made.</summary>
    public void Score_CalculateStar(Vector3 tfMakeScore)
    {
        // The bar is full at the third star: with score3Star 2000, a score of 500 fills 0.25. A
        // threshold of 0 or less gives a full bar and avoids the division, and the float cast
        // keeps it from being an integer one.
        if (imgStarScore is not null)
            imgStarScore.FillAmount = levelData.score3Star <= 0 || totalScore > levelData.score3Star ? 1f : (float)totalScore / levelData.score3Star;
        var stars = StarsForScore(totalScore);
        if (stars == startAchieve) return;
        startAchieve = stars;
        // Starts from the first mark because one gain can pass several thresholds: going from 0 to
        // 2 stars launches two marks, while those already active are skipped.
        for (var i = 0; i < stars && i < lstImgStarArchieve.Count; i++)
        {
            var mark = lstImgStarArchieve[i];
            if (mark.GameObject.ActiveSelf) continue;
            mark.GameObject.SetActive(true);
            // The mark is active but transparent while its copy flies, so it counts as launched;
            // the callback makes it visible.
            mark.Color = new Color(1, 1, 1, 0);
            SpriteMoveDest.CreateAndStartMoveToGoal(mark.Sprite?.Name ?? "", tfMakeScore, mark.Transform.Position, gameConfig.moveCellToGoalSpeed,
                () => mark.Color = Color.White, mark.Transform);
        }
        Log.Write("Next star");
    }

    public void UpdateTotalScoreUI()
    {
        if (txtScore is not null) txtScore.Value = Num(totalScore);
    }

    public void UpdateRemainTurnUI()
    {
        if (txtMoves is not null) txtMoves.Value = Num(levelData.remainMoves);
    }

    /// <summary>
    /// The label prints levelData.remainMoves, so it is refreshed after the level data has changed.
    /// </summary>
    public void AddMove(int move)
    {
        levelData.AddRemainTurn(move);
        UpdateRemainTurnUI();
    }

    /// <summary>
    /// Praise comes at waves 4, 5 and 7 and at every wave from 9 on; 6, 8 and anything below 4
    /// leave the screen as it is.
    /// </summary>
    public void ProcessComboText()
    {
        Log.Write($"ProcessComboText:{roundCombo}");
        var (banner, sound) = roundCombo switch
        {
            4 => (bigTextSweet, SoundName.wordSweet),
            5 => (bigTextAmazing, SoundName.wordAmazing),
            7 => (bigTextExciting, SoundName.wordExciting),
            >= 9 => (bigTextIncredible, SoundName.wordIncredible),
            _ => ((BigImageTextScr?)null, (SoundName?)null),
        };
        // Tests the sound rather than the banner, because a banner may be missing from the scene;
        // the word and the witch's clap still follow then.
        if (sound is not { } word) return;
        // One praise at a time: the newer word replaces one still on screen.
        foreach (var shown in (ReadOnlySpan<BigImageTextScr?>)[bigTextSweet, bigTextAmazing, bigTextExciting, bigTextIncredible])
            if (shown != banner) shown?.HideMeImedialy();
        banner?.ShowMeAndAutoHide();
        AudioManager.me.PlaySound(word);
        WitchChangeToClap();
    }

    public void ProcessComboSound()
    {
        Log.Write($"ProcessComboSound:{roundCombo}");
        // The first wave is silent; from the second on, the wave number is passed to the audio.
        if (roundCombo > 1) AudioManager.me.PlaySoundCombo(roundCombo);
    }
}
