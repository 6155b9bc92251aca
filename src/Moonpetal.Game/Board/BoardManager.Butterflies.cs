using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Board;

// A hit butterfly flies off in several butterflies, each to a target it hits in a follow-up wave:
// tiles under obstacles first, then special cells, question marks and plain tiles.
public sealed partial class BoardManager
{
    /// <summary>The four target lists of one wave, shared by all its butterflies so an entry is taken once.</summary>
    public sealed class ButterFlyTargets
    {
        public readonly List<CellOnBoard> plain = [], special = [], obstacle = [], questionMark = [];
    }

    public ButterFlyTargets GetButterFlyTargets()
    {
        var targets = new ButterFlyTargets();
        EnumeratorAllCell(cell =>
        {
            if (cell.IsHideMe() || cell.isButterFly) return false;
            if (HasTileObstacle(cell)) targets.obstacle.Add(cell);
            if (IsCellMicsForButterFlyTarget(cell)) targets.special.Add(cell);
            if (cell.isQuestionmark) targets.questionMark.Add(cell);
            if (IsCellValidForButterFlyTarget(cell)) targets.plain.Add(cell);
            return false;
        });
        return targets;
    }

    public static bool IsCellMicsForButterFlyTarget(CellOnBoard cell) => cell.cellType is CellType.heart1 or CellType.heart2
        or CellType.spread1 or CellType.spread2 or CellType.rock
        or >= CellType.flowerStand1 and <= CellType.flowerStand5
        or >= CellType.whiteBottle1 and <= CellType.whiteBottle5
        or CellType.trayCakeBottomLeft2 or CellType.trayCakeBottomLeft3 or CellType.trayCakeBottomRight2 or CellType.trayCakeBottomRight3
        or CellType.trayCakeTopLeft2 or CellType.trayCakeTopLeft3 or CellType.trayCakeTopRight2 or CellType.trayCakeTopRight3;

    public bool IsCellValidForButterFlyTarget(CellOnBoard cell) =>
        !HasTileObstacle(cell) && !cell.isQuestionmark && (IsNormalCellType(cell.cellType) || IsCellMicsForButterFlyTarget(cell));

    /// <summary>The next target: a random entry of the first list that is not empty, taken out of it.</summary>
    public static CellOnBoard? TakeCellForButterFly(List<CellOnBoard> plainList, List<CellOnBoard> specialList, List<CellOnBoard> obstacleList,
        List<CellOnBoard> questionMarkList)
    {
        var list = obstacleList.Count > 0 ? obstacleList
            : specialList.Count > 0 ? specialList
            : questionMarkList.Count > 0 ? questionMarkList
            : plainList;
        return TakeRandomCellAndRemoteFromList(list);
    }

    /// <summary>Releases one butterfly cell's butterflies; the cell is left empty.</summary>
    public void ButterFlyMoveToGoal(CellOnBoard butterFlyCell, List<CellOnBoard> plainList, List<CellOnBoard> specialList,
        List<CellOnBoard> obstacleList, List<CellOnBoard> questionMarkList)
    {
        var icon = butterFlyCell.cellType;
        for (var i = 0; i < gameConfig.totalButterFlyCreate; i++)
        {
            if (TakeCellForButterFly(plainList, specialList, obstacleList, questionMarkList) is not { } target) break;
            var flyer = StartFlight<ButterFlyMoveToGoal>(Defines.PrefabName.butterFlyMoveToGoal);
            if (flyer is null)
            {
                lstCellExploreByButterFly.Add(target);
                continue;
            }
            totalButterFly++;
            flyer.StartMoveToGoal(butterFlyCell, target, icon, _ =>
            {
                lstCellExploreByButterFly.Add(target);
                totalButterFlyMoveToGoal++;
            }, WavePace);
        }
        butterFlyCell.HideMe();
        butterFlyCell.ChangeCellType(CellType.empty);
    }
}
