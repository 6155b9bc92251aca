namespace Moonpetal.Game.BoardView;

/// <summary>One tile object of a board position: it owns the position's cell data and its scene object.</summary>
public partial class CellOnBoard
{
}
