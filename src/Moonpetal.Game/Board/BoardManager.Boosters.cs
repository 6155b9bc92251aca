using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// The player's boosters used from their buttons, start-of-level boosters and the magic charge.
public sealed partial class BoardManager
{
    /// <summary>The booster buttons of the display, set in the scene, one per player booster.</summary>
    public List<UserBoosterOnBoard> lstUserBoosterOnBoard = [];
    public int magicChargeValue;
    public int totalMagicChargeWaitForProcess;
    public Image? imgMagicChargeCircle;

    private const string rubikSprite = "rubik";

    public void InitUserBooster()
    {
        var boosters = UserData.me.lstBooster;
        for (var i = 0; i < boosters.Count && i < lstUserBoosterOnBoard.Count; i++)
        {
            var button = lstUserBoosterOnBoard[i];
            button.InitMe(boosters[i]);
            var idx = i;
            button.btn?.OnClick.RemoveAllListeners();
            button.btn?.OnClick.AddListener(() => SelectUserBoosterOnBoard(idx));
        }
    }

    /// <summary>Shows the profile's count again on every button of that booster.</summary>
    public void UpdateUserBooster(BoosterType boosterType)
    {
        foreach (var button in lstUserBoosterOnBoard)
            if (button.userBooster?.boosterType == boosterType) button.InitMe(UserData.me.GetBooster(boosterType));
    }

    /// <summary>A press on a booster button: unselects it, offers to buy an empty one, or selects it.</summary>
    public void SelectUserBoosterOnBoard(int idx)
    {
        if (idx < 0 || idx >= lstUserBoosterOnBoard.Count || lstUserBoosterOnBoard[idx].userBooster is not { } booster) return;
        if (idx == selectedBoosterIdx)
        {
            UnselectUserBooster();
            return;
        }
        if (booster.totalInBag <= 0)
        {
            var type = booster.boosterType;
            FastBuyBoosterScr.OpenMeAsPopup(type, gameConfig.tfPopup, () => UpdateUserBooster(type), null);
            return;
        }
        foreach (var button in lstUserBoosterOnBoard) button.DeSelectMe();
        lstUserBoosterOnBoard[idx].SelectMe();
        selectedBoosterIdx = idx;
        WitchChangeToHint();
    }

    private static readonly KeyCode[] boosterKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3];

    // Keys 1 to 3 press the booster buttons while the level is played.
    private void ProcessBoosterKeys()
    {
        if (!input.AnyKeyDown || HasPopup() || gameBoardState is GameBoardState.win or GameBoardState.lose or GameBoardState.gameOver) return;
        for (var i = 0; i < boosterKeys.Length; i++)
            if (input.GetKeyDown(boosterKeys[i])) SelectUserBoosterOnBoard(i);
    }

    /// <summary>The back key on the board with no popup: it lets go of the cursor's tile or a selected booster, else it pauses.</summary>
    public void OnBackKey()
    {
        if (LetGoOfCursorTile()) return;
        if (selectedBoosterIdx >= 0) UnselectUserBooster();
        else OnPauseClick();
    }

    public void UnselectUserBooster()
    {
        if (selectedBoosterIdx >= 0 && selectedBoosterIdx < lstUserBoosterOnBoard.Count) lstUserBoosterOnBoard[selectedBoosterIdx].DeSelectMe();
        selectedBoosterIdx = -1;
    }

    /// <summary>The selected booster takes the pressed tile, if the tile is one it can be used on.</summary>
    public void UseSelectedBooster(CellOnBoard cell)
    {
        if (selectedBoosterIdx < 0 || selectedBoosterIdx >= lstUserBoosterOnBoard.Count) return;
        var button = lstUserBoosterOnBoard[selectedBoosterIdx];
        if (button.userBooster is not { } booster) return;
        Log.Write($"User use booster -> {booster.boosterType}");
        switch (booster.boosterType)
        {
            case BoosterType.rubik: AcceptUseBooster_Rubik(button, cell); break;
            case BoosterType.cross: AcceptUseBooster_Cross(button, cell); break;
            case BoosterType.hammer: AcceptUseBooster_Hammber(button, cell); break;
            default: Log.Error("Unprocessed booster:" + booster.boosterType); break;
        }
    }

    /// <summary>The hammer hits the tile once; a booster on it goes off.</summary>
    public void AcceptUseBooster_Hammber(UserBoosterOnBoard booster, CellOnBoard cell)
    {
        if (!CanCastBoosterHammberOnMe(cell) || !TakeBoosterFromBag(booster)) return;
        AudioManager.me.PlaySound(SoundName.fxHorizal);
        var result = new MatchedCellResult();
        var all = result.lstAllMatched;
        var groups = result.lstMatchedBooster;
        all.Add(cell);
        if (cell.isBooster && !HasTileObstacle(cell)) GetAllMatchCell_ProcessBooster(0, ref all, ref groups, [cell]);
        ExploreCell(result);
    }

    /// <summary>The tile becomes a cross and goes off: its whole row and column.</summary>
    public void AcceptUseBooster_Cross(UserBoosterOnBoard booster, CellOnBoard cell)
    {
        if (!CanCastBoosterCrossOnMe(cell) || !TakeBoosterFromBag(booster)) return;
        FireAsBooster(cell, BoosterType.cross);
    }

    /// <summary>The tile becomes a rubik and goes off: every cell of its colour on every board.</summary>
    public void AcceptUseBooster_Rubik(UserBoosterOnBoard booster, CellOnBoard cell)
    {
        Log.Write("CanCastBoosterRubikOnMe");
        if (!CanCastBoosterRubikOnMe(cell)) return;
        Log.Write("UseBooster");
        if (!TakeBoosterFromBag(booster)) return;
        FireAsBooster(cell, BoosterType.rubik);
        Log.Write("End ExploreCell");
    }

    private void FireAsBooster(CellOnBoard cell, BoosterType type)
    {
        cell.UpgradeToBooster(type);
        var result = new MatchedCellResult();
        var all = result.lstAllMatched;
        var groups = result.lstMatchedBooster;
        Log.Write("GetAllMatchCell_ProcessBooster");
        GetAllMatchCell_ProcessBooster(0, ref all, ref groups, [cell]);
        AddCellToListIgnoreDuplicate(ref all, cell);
        Log.Write("ExploreCell");
        ExploreCell(result);
    }

    // The count leaves the profile only when the booster really acts.
    private bool TakeBoosterFromBag(UserBoosterOnBoard booster)
    {
        if (booster.userBooster is not { } userBooster || !UserData.me.UseBooster(userBooster))
        {
            Log.Error("Must check before use booster");
            return false;
        }
        UseBooster(booster);
        return true;
    }

    /// <summary>After a use: the button shows the new count and the selection is cleared.</summary>
    public void UseBooster(UserBoosterOnBoard booster)
    {
        booster.UpdateBoosterValue();
        selectedBoosterIdx = -1;
        booster.DeSelectMe();
    }

    public bool CanCastBoosterHammberOnMe(CellOnBoard cell)
    {
        if (cell.cellData is not { } d) return false;
        if (d.cellType is CellType.catBlack or CellType.catWhite or CellType.ghost
            or CellType.trayCakeBottomLeft1 or CellType.trayCakeBottomRight1 or CellType.trayCakeTopLeft1 or CellType.trayCakeTopRight1) return false;
        if (HasTileObstacle(cell) || HasCellBgObstacle(cell)) return true;
        return d.cellType is not (CellType.notSet or CellType.empty or CellType.nouse);
    }

    // A tile held by ice or a chain stays where it is when its obstacle takes the hit, so it could
    // not become a booster that goes off: it would stay behind, hidden, as a booster under the obstacle.
    public bool CanCastBoosterCrossOnMe(CellOnBoard cell) =>
        cell.cellData is { } d && !HasTileObstacle(cell)
        && (IsNormalCellType(d.cellType) || d.isQuestionmark || d.isButterFly || d.isBombCountDown);

    public bool CanCastBoosterRubikOnMe(CellOnBoard cell) => CanCastBoosterCrossOnMe(cell);

    /// <summary>A random rocket: vertical when a number from 0 to 99 is odd.</summary>
    public static BoosterType GetRandomBoosterHorizalVertical() =>
        GameHost.Current.Random.Range(0, 100) % 2 == 1 ? BoosterType.rocketVertical : BoosterType.rocketHorizontal;

    public bool IsCellValidChangeToBoosterAtStart(CellOnBoard cell) =>
        cell.cellData is { } d && !d.isBooster && IsNormalCellType(d.cellType);

    /// <summary>Places the boosters chosen before the level on random plain tiles.</summary>
    public void CheckBoosterAtStart()
    {
        var candidates = ListCells(IsCellValidChangeToBoosterAtStart);
        var chosen = lstChoosenBooster;
        Log.Write($"Booster at start level -> lstChoosenBooster:{chosen.Count}");
        foreach (var type in chosen)
        {
            if (candidates.Count < 1)
            {
                Log.Error("lstCells.Count < 1");
                break;
            }
            if (!UserData.me.UseBoosterAtStartGame(type)) continue;
            var cell = candidates[GameHost.Current.Random.Range(0, candidates.Count)];
            switch (type)
            {
                case BoosterType.randomHorizalVericalStartGame:
                    cell.UpgradeToBooster(GetRandomBoosterHorizalVertical());
                    break;
                case BoosterType.randomBombStartGame:
                    cell.ChangeCellType(RandomCellType(cell.boardNumber));
                    cell.UpgradeToBooster(BoosterType.bomb);
                    break;
                case BoosterType.rubikStartGame:
                    cell.UpgradeToBooster(BoosterType.rubik);
                    break;
            }
            candidates.Remove(cell);
        }
        lstChoosenBooster = [];
    }

    /// <summary>A booster made by a match fills the gauge; a full gauge waits to become a rubik.</summary>
    public void AddMagicCharge(MatchedCreateBoosterData boosterData)
    {
        Log.Write("AddMagicCharge");
        magicChargeValue += boosterData.lstMatchedCell.Count * levelData.magicChargePointPerTile;
        AudioManager.me.PlaySound(SoundName.addCharge);
        if (imgMagicChargeCircle is not null)
        {
            var from = boosterData.rootCell!.transform.position;
            var to = imgMagicChargeCircle.Transform.Position;
            MagicChargeFxMoveScr.CreateFx(gameConfig.tfFxContainer, from, new(to.X, to.Y, from.Z), null);
        }
        if (levelData.magicChargeNeed > 0 && magicChargeValue >= levelData.magicChargeNeed)
        {
            totalMagicChargeWaitForProcess++;
            Log.Write($"totalMagicChargeWaitForProcess:{totalMagicChargeWaitForProcess}:{magicChargeValue}");
            magicChargeValue -= levelData.magicChargeNeed;
            Log.Write("Full energy");
        }
        UpdateMagicChargeUI();
    }

    public void UpdateMagicChargeUI()
    {
        if (imgMagicChargeCircle is not null)
            imgMagicChargeCircle.FillAmount = levelData.magicChargeNeed > 0 ? (float)magicChargeValue / levelData.magicChargeNeed : 0f;
    }

    /// <summary>Each full gauge flies a rubik onto a random plain tile; the board is ready when all have landed.</summary>
    public void ChangeToExecuteMagicChargeState()
    {
        Log.Write("ChangeToExecuteMagicChargeState");
        gameBoardState = GameBoardState.executeMagicCharge;
        var candidates = GetListCellForUpgradeToBooster();
        var launched = 0;
        var landed = 0;
        var from = imgMagicChargeCircle?.Transform.Position ?? System.Numerics.Vector3.Zero;
        for (var i = 0; i < totalMagicChargeWaitForProcess; i++)
        {
            if (TakeRandomCellAndRemoteFromList(candidates) is not { } cell) break;
            launched++;
            var to = cell.transform.position;
            SpriteMoveDest.CreateAndStartMoveToGoal(rubikSprite, new(from.X, from.Y, to.Z), to, gameConfig.moveCellToGoalSpeed, () =>
            {
                cell.UpgradeToBooster(BoosterType.rubik);
                // The achievement of magic counts each charge the player turned into a rubik.
                UserData.me.UserUseMagicCharge();
                if (++landed == launched) ChangeToReadyState();
            });
        }
        totalMagicChargeWaitForProcess = 0;
        // A full gauge that finds no tile must not leave the board waiting for a flight that never starts.
        if (launched == 0) ChangeToReadyState();
    }
}
