namespace Moonpetal.Game.Level;

// The records take the tile type as a parameter because the tile object belongs to the board
// view, which builds on the level data and not the other way round. The board closes them over
// its tile type once, with a global using alias.

/// <summary>A booster set off by a match, and what it hits.</summary>
/// <typeparam name="TCell">The board's tile object.</typeparam>
public sealed class MatchedCellData<TCell> where TCell : class
{
    /// <summary>The booster tile.</summary>
    public TCell? rootCell;
    public List<TCell> lstMatchedCell = [];
}

/// <summary>A booster that a match shape creates on its root tile.</summary>
/// <typeparam name="TCell">The board's tile object.</typeparam>
public sealed class MatchedCreateBoosterData<TCell> where TCell : class
{
    /// <summary>The tile on which the new booster is placed.</summary>
    public TCell? rootCell;
    /// <summary>Every cell of the shape, the root included.</summary>
    public List<TCell> lstMatchedCell = [];
    /// <summary>How many of the other cells have finished flying into the root.</summary>
    public int totalMoveToRootCell;
    public BoosterType boosterType;

    /// <summary>Every cell but the root has arrived.</summary>
    public bool IsAllMoveToRoot() => lstMatchedCell.Count == totalMoveToRootCell + 1;
}

/// <summary>The outcome of one match search.</summary>
/// <typeparam name="TCell">The board's tile object.</typeparam>
public sealed class MatchedCellResult<TCell> where TCell : class
{
    /// <summary>Every cell to explode.</summary>
    public List<TCell> lstAllMatched = [];
    public List<MatchedCellData<TCell>> lstMatchedBooster = [];
    public List<MatchedCreateBoosterData<TCell>> lstMatchedCreateBooster = [];
}
