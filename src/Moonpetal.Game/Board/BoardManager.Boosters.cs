using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// The player's booster buttons, start-of-level boosters and the magic charge. Using a booster
// from its button comes with the player boosters; the buttons show the profile's counts.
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
        for (var i = 0; i < boosters.Count && i < lstUserBoosterOnBoard.Count; i++) lstUserBoosterOnBoard[i].InitMe(boosters[i]);
    }

    /// <summary>A random rocket: vertical when a number from 0 to 99 is odd.</summary>
    public static BoosterType GetRandomBoosterHorizalVertical() =>
        GameHost.Current.Random.Range(0, 100) % 2 == 1 ? BoosterType.rocketVertical : BoosterType.rocketHorizontal;

    public bool IsCellValidChangeToBoosterAtStart(CellOnBoard cell) =>
        cell.cellData is { } d && !d.isBooster && IsNormalCellType(d.cellType);

    /// <summary>Places the boosters chosen before the level on random plain tiles.</summary>
    public void CheckBoosterAtStart()
    {
        var candidates = new List<CellOnBoard>();
        EnumeratorAllCell(cell =>
        {
            if (IsCellValidChangeToBoosterAtStart(cell)) candidates.Add(cell);
            return false;
        });
        var chosen = lstChoosenBooster;
        Log.Write("Booster at start level -> lstChoosenBooster:" + Num(chosen.Count));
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
            Log.Write("totalMagicChargeWaitForProcess:" + Num(totalMagicChargeWaitForProcess) + ":" + Num(magicChargeValue));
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
