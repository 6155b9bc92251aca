/*
 * Works out which cells a fired booster clears, follows the chain of further boosters it hits, and
 * shows the effects. GetAllMatchCell_ProcessBooster drives the search: BlastOf picks the shape
 * method for a booster, the cells go into the caller's lists, and the boosters hit are passed to a
 * deeper call of the same method. Callers start it at depth 0 and hand the filled result to
 * ExploreCell. The CreateBoosterFx methods take a finished MatchedCellData, so they need the
 * search done first, and they end by hiding its root cell. The chain keeps its working lists in
 * boostersHitAtDepth, so only one chain may run at a time.
 */
using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Logging;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

// Booster blasts, their chain reactions and their effects.
public sealed partial class BoardManager
{
    /// <summary>
    /// Bounds the recursion: callers pass 0, so levels 1 to 20 run and level 21 returns at once.
    /// </summary>
    private const int maxCallDeep = 20;
    /// <summary>
    /// Shared by the root dot, the beams and the child dots, so all the pieces of one blast are
    /// shown for the same time.
    /// </summary>
    private const float effectLiveTime = 0.5f;

    /// <summary>
    /// Fires the given boosters: one <c>MatchedCellData</c> each, their blast cells joining the
    /// matched list, and boosters they hit firing in turn, at most 20 levels deep.
    /// </summary>
    public void GetAllMatchCell_ProcessBooster(int iCallDeep, ref List<CellOnBoard> allMatched,
        ref List<MatchedCellData> boosterGroups, List<CellOnBoard> boosterCells)
    {
        iCallDeep++;
        if (iCallDeep > maxCallDeep)
        {
            // Boosters passed to this level are already in the matched list, so they still count
            // as hit, but they get no blast and no group.
            Log.Write($"iCallDeep is {iCallDeep}");
            return;
        }
        // Each depth of the chain keeps its own list of the boosters it hit, handed to the next.
        while (boostersHitAtDepth.Count < iCallDeep) boostersHitAtDepth.Add([]);
        // This must not be the list passed in as boosterCells: the Clear below would empty the
        // input before it is read.
        var newlyHit = boostersHitAtDepth[iCallDeep - 1];
        newlyHit.Clear();
        foreach (var booster in boosterCells)
        {
            var blast = BlastOf(booster);
            // A booster fires once.
            var kept = 0;
            // Compacts the list in place: plain cells stay even when already matched, so
            // overlapping blasts keep their full shape for the effects, while boosters already
            // matched drop out. With [plain, matched booster, plain], kept ends at 2 and
            // RemoveRange cuts the last slot.
            for (var i = 0; i < blast.Count; i++)
                if (!blast[i].isBooster || !IsCellInList(allMatched, blast[i])) blast[kept++] = blast[i];
            blast.RemoveRange(kept, blast.Count - kept);
            if (blast.Count > 0)
            {
                foreach (var cell in blast)
                {
                    AddCellToListIgnoreDuplicate(ref allMatched, cell);
                    // A booster under a tile obstacle is matched like any other cell but does not
                    // go off.
                    if (cell.isBooster && !HasTileObstacle(cell)) AddCellToListIgnoreDuplicate(ref newlyHit, cell);
                }
                if (booster.isRubikBooster)
                {
                    // Two rubiks meeting clear every matchable cell of every board.
                    for (var i = 0; i < newlyHit.Count; i++)
                    {
                        // newlyHit gathers the hits of the whole depth, so the other rubik may
                        // have been hit by an earlier booster of this loop.
                        var other = newlyHit[i];
                        if (!other.isRubikBooster) continue;
                        // Clearing the type and removing the cell from newlyHit keeps the second
                        // rubik from firing its own blast at the next depth.
                        other.cellData.boosterType = BoosterType.notSet;
                        NoteBoardChange();
                        var everything = BoosterExploreAllNormalTileGetTile();
                        AddCellListToListIgnoreDuplicate(ref blast, everything);
                        AddCellToListIgnoreDuplicate(ref blast, other);
                        // Boosters found only by this scan join the matched list without entering
                        // newlyHit, so they are cleared without going off.
                        AddCellListToListIgnoreDuplicate(ref allMatched, everything);
                        AddCellToListIgnoreDuplicate(ref allMatched, other);
                        // Stepping i back keeps the next entry from being skipped: after removing
                        // index 2, the old index 3 sits at 2 and is looked at next.
                        newlyHit.RemoveAt(i--);
                    }
                }
            }
            // Added even when the blast is empty, so a booster that hits nothing still has a group
            // with its root cell.
            boosterGroups.Add(new MatchedCellData { rootCell = booster, lstMatchedCell = blast });
        }
        if (newlyHit.Count > 0) GetAllMatchCell_ProcessBooster(iCallDeep, ref allMatched, ref boosterGroups, newlyHit);
        newlyHit.Clear();
    }

    /// <summary>
    /// Index 0 belongs to depth 1. The lists are reused from chain to chain and are emptied when
    /// their level ends; results never point to them, since the groups hold the blast lists
    /// instead.
    /// </summary>
    private readonly List<List<CellOnBoard>> boostersHitAtDepth = [];

    /// <summary>
    /// Must return a new list on every call, because the caller trims and extends it and then
    /// stores it in the group. Types without a blast of their own, such as notSet, give an empty
    /// one.
    /// </summary>
    private List<CellOnBoard> BlastOf(CellOnBoard booster) => booster.cellData.boosterType switch
    {
        BoosterType.cross => BoosterCrossGetTile(booster),
        BoosterType.rubik => BoosterSameTypeGetTile(booster),
        BoosterType.bomb or BoosterType.bombHalf => BoosterBombGetTile(booster),
        BoosterType.rocketHorizontal => BoosterHorialGetTile(booster),
        BoosterType.rocketVertical => BoosterVerticalGetTile(booster),
        _ => [],
    };

    /// <summary>
    /// Leaves out the booster itself, so a caller that wants its cell cleared adds it to the
    /// matched list, as FireAsBooster does.
    /// </summary>
    private void AddBlastCandidate(List<CellOnBoard> list, CellOnBoard booster, CellOnBoard? cell)
    {
        if (cell is null || IsSameCell(cell, booster) || !IsCellValidForBoosterExplore(cell)) return;
        AddCellToListIgnoreDuplicate(ref list, cell);
    }

    /// <summary>The booster's row, from column 0 to the last.</summary>
    public List<CellOnBoard> BoosterHorialGetTile(CellOnBoard cell)
    {
        var list = new List<CellOnBoard>();
        var grid = GetListCellOnBoard(cell.boardNumber);
        var length = grid[cell.row].Count;
        for (var c = 0; c < length; c++) AddBlastCandidate(list, cell, Utils.SafeGetCell(grid, cell.row, c));
        return list;
    }

    /// <summary>The booster's column, from row 0 to the top.</summary>
    public List<CellOnBoard> BoosterVerticalGetTile(CellOnBoard cell)
    {
        var list = new List<CellOnBoard>();
        var grid = GetListCellOnBoard(cell.boardNumber);
        for (var r = 0; r < grid.Count; r++) AddBlastCandidate(list, cell, Utils.SafeGetCell(grid, r, cell.col));
        return list;
    }

    /// <summary>
    /// Row and column cross only at the booster's own cell, which neither list contains.
    /// </summary>
    public List<CellOnBoard> BoosterCrossGetTile(CellOnBoard cell)
    {
        var list = BoosterVerticalGetTile(cell);
        AddCellListToListIgnoreDuplicate(ref list, BoosterHorialGetTile(cell));
        return list;
    }

    /// <summary>The 3 × 3 square around the booster, row by row from below.</summary>
    public List<CellOnBoard> BoosterBombGetTile(CellOnBoard cell)
    {
        if (cell.cellType == CellType.empty) Log.Write("This is empty celltype");
        var list = new List<CellOnBoard>();
        var grid = GetListCellOnBoard(cell.boardNumber);
        // Gives at most 8 cells. For a booster at row 0, column 0 the loops run from -1 to 1 and
        // lean on SafeGetCell for positions outside the grid.
        for (var r = cell.row - 1; r <= cell.row + 1; r++)
            for (var c = cell.col - 1; c <= cell.col + 1; c++)
                AddBlastCandidate(list, cell, Utils.SafeGetCell(grid, r, c));
        return list;
    }

    /// <summary>Every matchable cell of the booster's colour on every board, boosters included.</summary>
    public List<CellOnBoard> BoosterSameTypeGetTile(CellOnBoard cell)
    {
        var list = new List<CellOnBoard>();
        var colour = ToNormalType(cell);
        // Without a colour to compare, the blast is empty instead of matching other colourless
        // cells.
        if (colour == CellType.notNormalCell) return list;
        EnumeratorAllCell(other =>
        {
            if (IsCellValidForMatch3(other) && ToNormalType(other) == colour) AddBlastCandidate(list, cell, other);
            return false;
        });
        return list;
    }

    /// <summary>Every matchable cell of every board; the scan meets each tile once, so none twice.</summary>
    public List<CellOnBoard> BoosterExploreAllNormalTileGetTile() =>
        ListCells(other => IsCellValidForMatch3(other) && IsCellValidForBoosterExplore(other));

    // Effects. Their look is the templates'; here is where and when they show.

    public void CreateBoosterFxHorizal(MatchedCellData data)
    {
        AudioManager.me.PlaySound(SoundName.fxHorizal);
        var cell = data.rootCell!;
        var w = gameConfig.cellWidth;
        var p = cell.transform.position;
        var left = GetFirstCellInLeft(cell).transform.position;
        var right = GetFirstCellInRight(cell).transform.position;
        // The ends lie half a cell width beyond the outermost cells: with w = 4 and the left cell
        // at X = 10, the effect reaches X = 8.
        RunRocketEffect(cell, true,
            new Vector3(left.X - w * 0.5f, p.Y, gameConfig.cellZ), At(p, gameConfig.cellZ), new Vector3(right.X + w * 0.5f, p.Y, gameConfig.cellZ));
    }

    public void CreateBoosterFxVertical(MatchedCellData data)
    {
        AudioManager.me.PlaySound(SoundName.fxVertical);
        var cell = data.rootCell!;
        var h = gameConfig.cellHeight;
        // The vertical effect sits 10 lower in Z than the horizontal one, and its ends reach a
        // whole cell height past the column.
        var z = gameConfig.cellZ - 10;
        var p = cell.transform.position;
        var top = GetFirstCellInTop(cell).transform.position;
        var bottom = GetFirstCellInBottom(cell).transform.position;
        RunRocketEffect(cell, false, new Vector3(p.X, top.Y + h, z), At(p, z), new Vector3(p.X, bottom.Y - h, z));
    }

    /// <summary>
    /// Both directions use the same pooled prefab and differ only in the flag and the end points.
    /// </summary>
    private void RunRocketEffect(CellOnBoard cell, bool horizontal, Vector3 pos1, Vector3 spawnPos, Vector3 pos2)
    {
        var go = ResourceManager.me.GetFxFromPool(Defines.PrefabName.boosterFxHorizal);
        if (go is not null)
        {
            go.SetActive(true);
            go.Transform.Position = Vector3.Zero;
            go.GetComponent<BoosterFxHorizal>()?.RunMe(cell, horizontal, pos1, spawnPos, pos2);
            go.Transform.SetParent(gameConfig.tfFxContainer, true);
        }
        // Runs even when the pool gives no object, so the fired booster disappears with or without
        // its effect.
        cell.HideMe();
    }

    public void CreateBoosterFxCross(MatchedCellData data)
    {
        // Both calls play their sound and hide the same root cell, so HideMe runs twice on it.
        CreateBoosterFxHorizal(data);
        CreateBoosterFxVertical(data);
    }

    public void CreateBoosterFxBomb(MatchedCellData data)
    {
        AudioManager.me.PlaySound(SoundName.fxBomb);
        BeamsToBlast(data);
    }

    public void CreateBoosterFxRubik(MatchedCellData data)
    {
        AudioManager.me.PlaySound(SoundName.fxRubik);
        BeamsToBlast(data);
    }

    /// <summary>
    /// One beam per cell in the group's blast; with an empty blast only the root dot shows.
    /// </summary>
    private void BeamsToBlast(MatchedCellData data)
    {
        var root = data.rootCell!;
        ResourceManager.ShowEffectFromPool(Defines.PrefabName.sameTypeFxBeamDotRoot, root.transform.position, effectLiveTime);
        foreach (var dest in data.lstMatchedCell) CreateBeamFx(root, dest);
        root.HideMe();
    }

    public void CreateBeamFx(CellOnBoard rootCell, CellOnBoard destCell)
    {
        // Placed at the origin because the two named end points are positioned on their own below;
        // an end the prefab lacks is skipped.
        var beam = ResourceManager.ShowEffectFromPool(Defines.PrefabName.sameTypeFxBeam, Vector3.Zero, effectLiveTime);
        if (beam is not null)
        {
            if (beam.Find("LightningStart") is { } start) start.Transform.Position = rootCell.transform.position;
            if (beam.Find("LightningEnd") is { } end) end.Transform.Position = destCell.transform.position;
            if (beam.GetComponentInChildren<Animator>() is { EntryState: { } entry } lightning) lightning.Play(entry);
        }
        ResourceManager.ShowEffectFromPool(Defines.PrefabName.sameTypeFxBeamDotChild, destCell.transform.position, effectLiveTime);
    }

    /// <summary>
    /// Tests only for a missing cell, not for its type: if columns 0 and 1 hold null, the cell in
    /// column 2 is returned even when its type is empty.
    /// </summary>
    public CellOnBoard GetFirstCellInLeft(CellOnBoard cell)
    {
        if (cell.cellType == CellType.empty) Log.Write("This is empty celltype");
        var grid = GetListCellOnBoard(cell.boardNumber);
        for (var c = 0; c < grid[cell.row].Count; c++)
            if (Utils.SafeGetCell(grid, cell.row, c) is { } found) return found;
        throw EdgeNotFound("left", cell);
    }

    public CellOnBoard GetFirstCellInRight(CellOnBoard cell)
    {
        if (cell.cellType == CellType.empty) Log.Write("This is empty celltype");
        var grid = GetListCellOnBoard(cell.boardNumber);
        for (var c = grid[cell.row].Count - 1; c >= 0; c--)
            if (Utils.SafeGetCell(grid, cell.row, c) is { } found) return found;
        throw EdgeNotFound("right", cell);
    }

    /// <summary>
    /// Row 0 is the bottom. Unlike the left and right searches, a column without cells gives back
    /// the cell itself instead of throwing.
    /// </summary>
    public CellOnBoard GetFirstCellInBottom(CellOnBoard cell)
    {
        if (cell.cellType == CellType.empty) Log.Write("This is empty celltype");
        var grid = GetListCellOnBoard(cell.boardNumber);
        for (var r = 0; r < grid.Count; r++)
            if (Utils.SafeGetCell(grid, r, cell.col) is { } found) return found;
        return cell;
    }

    /// <summary>
    /// Logs and returns the exception instead of throwing it, so the throw stays in the caller and
    /// the compiler sees that path end there.
    /// </summary>
    private static InvalidOperationException EdgeNotFound(string side, CellOnBoard cell)
    {
        var text = "Can not find first cell in " + side + " [row:" + Num(cell.row) + "] [col:" + Num(cell.col) + "]";
        Log.Error(text);
        return new InvalidOperationException(text);
    }
}
