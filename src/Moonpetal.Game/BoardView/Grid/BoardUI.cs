using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>One board of the level: its grids of tiles and obstacles, its draw orders and its random tile picker.</summary>
public sealed partial class BoardUI
{
    public BoardManager? bm;
    public BoardData boardData = new();
    public int boardNumber;

    /// <summary>Row, then column. "nouse" positions hold a tile with data only.</summary>
    public List<List<CellOnBoard>> lstCell = [];

    /// <summary>Same shape as <see cref="lstCell"/>; null at "nouse" positions.</summary>
    public List<List<CellBgObstacle?>> lstBgObstacle = [];

    public List<List<CellTileObstacle?>> lstTileObstacle = [];
    public int maxRow;
    public int maxCol;
    public int cellOrderInPlayer;
    public int maskFontOrderInPlayer;
    public int maskBackOrderInPlayer;

    /// <summary>Makes an empty slot for every position of the board's start grids; the loader fills them.</summary>
    public void InitMe(BoardManager? bm, BoardData boardData, int boardNumber)
    {
        this.bm = bm;
        this.boardData = boardData;
        this.boardNumber = boardNumber;
        lstCell = Slots<CellOnBoard>(boardData.cellsStartLevel);
        lstBgObstacle = Slots<CellBgObstacle?>(boardData.lstBgObstacleTypeStartLevel);
        lstTileObstacle = Slots<CellTileObstacle?>(boardData.lstTileObstacleTypeStartLevel);
        maxRow = boardData.cellsStartLevel.Count;
        maxCol = 0;
        foreach (var r in boardData.cellsStartLevel) maxCol = Math.Max(maxCol, r.Count);
        colours = new byte[maxRow * maxCol];
    }

    // The match colour of every position, row by row. A match search reads a tile's neighbours
    // here, in a few bytes that stay in the cache, instead of through each neighbour's objects.
    private byte[] colours = [];

    /// <summary>The match colour (1-6) of the tile at a position; 0 for none, a nouse position or a place off the board.</summary>
    public int ColourAt(int r, int c) => (uint)r < (uint)maxRow && (uint)c < (uint)maxCol ? colours[r * maxCol + c] : 0;

    /// <summary>Takes a tile's colour into the colour grid; a tile not standing in its own slot here changes nothing.</summary>
    public void NoteColour(CellOnBoard cell)
    {
        int r = cell.row, c = cell.col;
        if ((uint)r >= (uint)lstCell.Count || (uint)c >= (uint)lstCell[r].Count || !ReferenceEquals(lstCell[r][c], cell)) return;
        var colour = BoardManager.ToNormalType(cell.cellType);
        colours[r * maxCol + c] = colour == CellType.notNormalCell ? (byte)0 : (byte)colour;
    }

    private static List<List<T>> Slots<T>(IEnumerable<System.Collections.ICollection> shape)
    {
        var rows = new List<List<T>>();
        foreach (var source in shape)
        {
            var row = new List<T>(source.Count);
            for (var i = 0; i < source.Count; i++) row.Add(default!);
            rows.Add(row);
        }
        return rows;
    }

    // ---- random kinds ----

    public CellType RandomCellType() => Pick(boardData.lstAvalibleCellType);

    public CellType RandomCellType(CellType exclude) => RandomCellType([exclude]);

    /// <summary>A kind of the board's available kinds that is not excluded, uniformly. When every
    /// kind is excluded, any available kind: a tile must have a kind.</summary>
    public CellType RandomCellType(List<CellType> excludes)
    {
        if (excludes.Count == 0) return RandomCellType();
        var candidates = new List<CellType>(boardData.lstAvalibleCellType.Count);
        foreach (var type in boardData.lstAvalibleCellType)
            if (!excludes.Contains(type)) candidates.Add(type);
        if (candidates.Count > 0) return Pick(candidates);
        Log.Error("RandomCellType: every kind is excluded [boardNumber:" + boardNumber + "]");
        return RandomCellType();
    }

    private CellType Pick(List<CellType> kinds)
    {
        if (kinds.Count == 0)
        {
            // A board without kinds cannot make tiles; the first colour keeps play going.
            Log.Error("RandomCellType: the board has no available kinds [boardNumber:" + boardNumber + "]");
            return CellType.type01;
        }
        return kinds[GameHost.Current.Random.Range(0, kinds.Count)];
    }

    // ---- access ----

    public CellData GetCellStartLevel(int row, int col) => boardData.GetCellStartLevel(row, col);

    public CellTileObstacle? GetTileObstacle(CellOnBoard cell) => GetTileObstacle(cell.row, cell.col);

    public CellTileObstacle? GetTileObstacle(int row, int col) =>
        row >= 0 && row < lstTileObstacle.Count && col >= 0 && col < lstTileObstacle[row].Count ? lstTileObstacle[row][col] : null;

    public CellBgObstacle? GetBgObstacle(int row, int col) =>
        row >= 0 && row < lstBgObstacle.Count && col >= 0 && col < lstBgObstacle[row].Count ? lstBgObstacle[row][col] : null;

    public bool HasTileObstacle(CellOnBoard cell) => GetTileObstacle(cell) is { obstacleType: not TileObstacleType.notSet };

    /// <summary>The first tile, in row then column order, whose picture contains the point (at the tile's own depth).</summary>
    public CellOnBoard? IsTouchTile(System.Numerics.Vector3 point)
    {
        for (var r = 0; r < lstCell.Count; r++)
        {
            var row = lstCell[r];
            for (var c = 0; c < row.Count; c++)
            {
                var cell = row[c];
                if (cell?.gameObject is null || cell.cellType is CellType.notSet or CellType.nouse) continue;
                var box = cell.spriteTile.GetBounds();
                if (box.Contains(point with { Z = box.center.Z })) return cell;
            }
        }
        return null;
    }
}
