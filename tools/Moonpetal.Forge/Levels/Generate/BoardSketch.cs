using System.Text.Json.Nodes;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels.Generate;

/// <summary>One position of a board being drawn up, with the level file's fields.</summary>
internal sealed class SketchCell
{
    public CellType Type = CellType.random;
    public BgObstacleType Under;
    public TileObstacleType Over;
    public bool WallRight, WallBelow, Spawn, Collect;
    public int CountDown;

    public bool Used => Type != CellType.nouse;

    /// <summary>A random tile with nothing on or under it: free for any pattern.</summary>
    public bool Free => Type == CellType.random && Under == BgObstacleType.notSet && Over == TileObstacleType.notSet;

    /// <summary>Never leaves its place and never breaks: what falls has to go around it.</summary>
    public bool Permanent => !Used || Type is >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3;

    /// <summary>
    /// A tile of a colour with nothing over it: it swaps, lines up and is what a shuffle moves.
    /// A chain or a frozen cover pins it in place though it still lines up.
    /// </summary>
    public bool Loose => Over == TileObstacleType.notSet
        && (Type == CellType.random
            || Type is >= CellType.type01_questionmark and <= CellType.type06_questionmark
            || Type is >= CellType.type01_butterfly and <= CellType.type06_butterfly
            || Type is >= CellType.type01_bombCountDown and <= CellType.type06_bombCountDown);

    /// <summary>Stays in place until it is broken (gravity's rule of what can move).</summary>
    public bool Fixed => Type is CellType.spread1 or CellType.spread2 or CellType.rock
        || Type is >= CellType.flowerStand1 and <= CellType.flowerStand5
        || Type is >= CellType.trayCakeBottomLeft1 and <= CellType.trayCakeTopRight3
        || Type is >= CellType.type01_candyMachine1 and <= CellType.type06_candyMachine3
        || Type is >= CellType.whiteBottleBall and <= CellType.whiteBottle5;
}

/// <summary>A board of a level being drawn up: its shape, cells, colours and trays.</summary>
internal sealed class BoardSketch
{
    public readonly int Rows, Cols, StartRow, StartCol;
    public readonly SketchCell[,] Cells;
    public readonly List<CellType> Colours = [];
    public readonly List<List<(int R, int C)>> Trays = [];

    public BoardSketch(int rows, int cols, int startRow, int startCol, Func<int, int, bool> used)
    {
        (Rows, Cols, StartRow, StartCol) = (rows, cols, startRow, startCol);
        Cells = new SketchCell[rows, cols];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                Cells[r, c] = new SketchCell { Type = used(r, c) ? CellType.random : CellType.nouse };
    }

    public SketchCell this[int r, int c] => Cells[r, c];

    public bool Has(int r, int c) => r >= 0 && r < Rows && c >= 0 && c < Cols && Cells[r, c].Used;

    public int Mirror(int c) => Cols - 1 - c;

    public IEnumerable<(int R, int C)> Positions()
    {
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Cols; c++)
                if (Cells[r, c].Used) yield return (r, c);
    }

    /// <summary>The highest used row of a column, or -1.</summary>
    public int Top(int c)
    {
        for (var r = Rows - 1; r >= 0; r--)
            if (Cells[r, c].Used) return r;
        return -1;
    }

    /// <summary>The lowest used row of a column, or -1.</summary>
    public int Bottom(int c)
    {
        for (var r = 0; r < Rows; r++)
            if (Cells[r, c].Used) return r;
        return -1;
    }

    public JsonObject ToJson()
    {
        var rows = new JsonArray();
        for (var r = Rows - 1; r >= 0; r--)
        {
            var cells = new JsonArray();
            for (var c = 0; c < Cols; c++) cells.Add(CellJson(c, Cells[r, c]));
            rows.Add(new JsonObject { ["r"] = r, ["cs"] = cells });
        }
        var board = new JsonObject
        {
            ["startAtRow"] = StartRow,
            ["startAtCol"] = StartCol,
            ["avalibleType"] = new JsonArray([.. Colours.Select(t => JsonValue.Create((int)t))]),
            ["cells"] = rows,
        };
        if (Trays.Count > 0)
            board["tray"] = new JsonArray([.. Trays.Select(t => (JsonNode)new JsonObject
            {
                ["node"] = new JsonArray([.. t.Select(p => (JsonNode)new JsonObject { ["r"] = p.R, ["c"] = p.C })]),
            })]);
        return board;
    }

    private static JsonObject CellJson(int c, SketchCell cell)
    {
        var json = new JsonObject { ["c"] = c, ["t"] = (int)cell.Type };
        if (cell.Under != BgObstacleType.notSet) json["bgot"] = (int)cell.Under;
        if (cell.Over != TileObstacleType.notSet) json["tot"] = (int)cell.Over;
        if (cell.WallRight) json["hvb"] = 1;
        if (cell.WallBelow) json["hhb"] = 1;
        if (cell.Spawn) json["spos"] = 1;
        if (cell.Collect) json["ccpoint"] = 1;
        if (cell.CountDown > 0) json["bcd"] = cell.CountDown;
        return json;
    }
}
