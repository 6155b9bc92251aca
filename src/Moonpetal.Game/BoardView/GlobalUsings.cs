// The matched-cell records of the level model are generic over the tile type; the board's tile
// is CellOnBoard, closed here once for the whole game.
global using MatchedCellData = Moonpetal.Game.Level.MatchedCellData<Moonpetal.Game.BoardView.CellOnBoard>;
global using MatchedCreateBoosterData = Moonpetal.Game.Level.MatchedCreateBoosterData<Moonpetal.Game.BoardView.CellOnBoard>;
global using MatchedCellResult = Moonpetal.Game.Level.MatchedCellResult<Moonpetal.Game.BoardView.CellOnBoard>;
