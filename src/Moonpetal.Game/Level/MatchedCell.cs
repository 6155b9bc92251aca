using Moonpetal.Game.BoardView;

namespace Moonpetal.Game.Level;

/// <summary>A booster set off by a match, and what it hits.</summary>
public sealed class MatchedCellData
{
    public CellOnBoard? rootCell;
    public List<CellOnBoard> lstMatchedCell = [];
}

/// <summary>A booster that a match shape creates on its root tile.</summary>
public sealed class MatchedCreateBoosterData
{
    public CellOnBoard? rootCell;
    /// <summary>Every cell of the shape, the root included.</summary>
    public List<CellOnBoard> lstMatchedCell = [];
    /// <summary>How many of the other cells have finished flying into the root.</summary>
    public int totalMoveToRootCell;
    public BoosterType boosterType;

    /// <summary>Every cell but the root has arrived.</summary>
    public bool IsAllMoveToRoot() => lstMatchedCell.Count == totalMoveToRootCell + 1;
}

/// <summary>The outcome of one match search.</summary>
public sealed class MatchedCellResult
{
    /// <summary>Every cell to explode.</summary>
    public List<CellOnBoard> lstAllMatched = [];
    public List<MatchedCellData> lstMatchedBooster = [];
    public List<MatchedCreateBoosterData> lstMatchedCreateBooster = [];
}
