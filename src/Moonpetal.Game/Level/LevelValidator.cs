using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>
/// Every rule a level file must keep, checked on its JSON tree before anything is built from it.
/// A fault is reported once, where it starts (a missing row is one problem, not one per row after it).
/// </summary>
public static class LevelValidator
{
    /// <summary>The shared screen grid that every board of a level lies on.</summary>
    public const int ScreenRows = 9;
    public const int ScreenCols = 9;

    /// <summary>The goal slots the board shows; a goal without a slot could never be counted.</summary>
    public const int MaxGoals = 4;

    public static List<LevelProblem> Validate(JsonNode? root)
    {
        var walker = new Walker();
        walker.Level(root);
        return walker.problems;
    }

    /// <summary>A cell type a level file may hold: any kind of the catalogue, or 0 for a random colour.</summary>
    public static bool IsFileCellType(int t) => t >= 0 && Enum.IsDefined((CellType)t);

    private sealed class BoardShape(int[] rowLengths, bool[][] nouse, int[][] types)
    {
        public int TypeAt(int r, int c) => types[r][c];

        public int Rows => rowLengths.Length;
        public int Cols => rowLengths.Length == 0 ? 0 : rowLengths.Max();

        public bool Contains(int r, int c) => r >= 0 && r < rowLengths.Length && c >= 0 && c < rowLengths[r];

        public bool IsNouse(int r, int c) => nouse[r][c];

        public string Size => $"{Rows} rows × {Cols} columns";
    }

    private sealed class Walker
    {
        public readonly List<LevelProblem> problems = [];
        // Which board covers each cell of the screen grid, 0 for none.
        private readonly int[,] screenOwner = new int[ScreenRows, ScreenCols];
        // What the goals can draw on: cats leave only at collect points, a bottle sends a ball per layer.
        private int collectPoints;
        private long bottleLayers;

        private void Add(string where, string message) => problems.Add(new(LevelFault.Invalid, where, message));

        public void Level(JsonNode? node)
        {
            if (Object(node, "", "the level") is not { } root) return;
            var teleports = Array(root, "teleport", "");
            var boards = Array(root, "boards", "");
            var goals = Array(root, "goal", "");

            var shapes = new List<BoardShape?>();
            if (LevelJson.Count(boards) == 0) Add("", "the level has no boards (\"boards\" is empty or missing)");
            for (var i = 0; i < LevelJson.Count(boards); i++) shapes.Add(Board(boards![i], i + 1));
            for (var i = 0; i < LevelJson.Count(teleports); i++) Teleport(teleports![i], i + 1, shapes);
            for (var i = 0; i < LevelJson.Count(goals); i++) Goal(goals![i], i + 1);
            if (LevelJson.Count(goals) > MaxGoals)
                Add("", $"the level has {LevelJson.Count(goals)} goals; the board shows at most {MaxGoals}");

            var move = Int(root, "move", "");
            if (move < 1) Add("", $"\"move\" is {move}; a level needs at least 1 move");
            var s1 = Int(root, "score1Star", "");
            var s2 = Int(root, "score2Star", "");
            var s3 = Int(root, "score3Star", "");
            if (s1 < 0 || s1 > s2 || s2 > s3 || s3 <= 0)
                Add("", $"the star scores {s1}, {s2}, {s3} must rise (0 ≤ score1Star ≤ score2Star ≤ score3Star, and score3Star above 0)");
            foreach (var key in (ReadOnlySpan<string>)["magicChargeNeed", "magicChargePointPerTile"])
            {
                var value = Int(root, key, "");
                if (value < 0) Add("", $"\"{key}\" is {value}; it must not be negative");
            }
        }

        private BoardShape? Board(JsonNode? node, int number)
        {
            var where = $"board {number}";
            if (Object(node, where, "a board") is not { } board) return null;
            var rows = Array(board, "cells", where);
            var startAtRow = Int(board, "startAtRow", where);
            var startAtCol = Int(board, "startAtCol", where);
            var rowCount = LevelJson.Count(rows);
            if (rowCount == 0)
            {
                Add(where, "has no rows (\"cells\" is empty or missing)");
                return null;
            }

            // Row r of the board is the row object that stands r places from the end.
            var rowObjects = new JsonObject?[rowCount];
            var cellArrays = new JsonArray?[rowCount];
            var lengths = new int[rowCount];
            var orderReported = false;
            for (var r = 0; r < rowCount; r++)
            {
                var index = rowCount - 1 - r;
                var objectWhere = $"{where}, row object {index + 1} of {rowCount}";
                if (Object(rows![index], objectWhere, "a row") is not { } row) continue;
                rowObjects[r] = row;
                var fileRow = Int(row, "r", objectWhere);
                if (fileRow != r && !orderReported)
                {
                    Add(objectWhere, $"\"r\" is {fileRow}, expected {r}: \"cells\" lists the rows from the top row down to row 0");
                    orderReported = true;
                }
                cellArrays[r] = Array(row, "cs", $"{where}, row {r}");
                lengths[r] = LevelJson.Count(cellArrays[r]);
            }

            var width = CommonLength(lengths);
            var nouse = new bool[rowCount][];
            var types = new int[rowCount][];
            var drawsColours = false;
            for (var r = 0; r < rowCount; r++)
            {
                var rowWhere = $"{where}, row {r}";
                nouse[r] = new bool[lengths[r]];
                types[r] = new int[lengths[r]];
                if (rowObjects[r] is null) continue;
                if (lengths[r] == 0) Add(rowWhere, "lists no cells (\"cs\" is empty or missing)");
                else if (lengths[r] != width)
                    Add(rowWhere, $"has {lengths[r]} cells where the other rows have {width}: every row lists the same number of cells (200 marks an unused position)");
                var columnReported = false;
                for (var c = 0; c < lengths[r]; c++)
                {
                    var cellWhere = $"{rowWhere}, col {c}";
                    if (Object(cellArrays[r]![c], cellWhere, "a cell") is not { } cell) continue;
                    var fileCol = Int(cell, "c", cellWhere);
                    if (fileCol != c && !columnReported)
                    {
                        Add(cellWhere, $"\"c\" is {fileCol}, expected {c}: a row lists its cells in column order from 0");
                        columnReported = true;
                    }
                    var t = Int(cell, "t", cellWhere);
                    if (!IsFileCellType(t)) Add(cellWhere, $"\"t\" is {t}, which is not a cell type");
                    nouse[r][c] = t == (int)CellType.nouse;
                    types[r][c] = t;
                    if (t is >= (int)CellType.whiteBottle1 and <= (int)CellType.whiteBottle5) bottleLayers += t - (int)CellType.whiteBottleBall;
                    if (LevelJson.Flag(cell, "ccpoint")) collectPoints++;
                    drawsColours |= t == (int)CellType.random || LevelJson.Flag(cell, "spos");
                    Catalogue<BoosterType>(cell, "bt", cellWhere, "a booster type");
                    Catalogue<BgObstacleType>(cell, "bgot", cellWhere, "an obstacle under a tile");
                    Catalogue<TileObstacleType>(cell, "tot", cellWhere, "an obstacle over a tile");
                    NotNegative(cell, "adt", cellWhere);
                    NotNegative(cell, "bcd", cellWhere);
                }
            }

            var shape = new BoardShape(lengths, nouse, types);
            ScreenPlace(where, number, startAtRow, startAtCol, shape);
            AvailableColours(board, where, drawsColours);
            Trays(board, where, shape);
            return shape;
        }

        private void ScreenPlace(string where, int number, int startAtRow, int startAtCol, BoardShape shape)
        {
            var fits = true;
            if (startAtRow < 0 || startAtCol < 0)
            {
                Add(where, $"startAtRow {startAtRow} and startAtCol {startAtCol} must not be negative");
                fits = false;
            }
            if (startAtRow + shape.Rows > ScreenRows)
            {
                Add(where, $"startAtRow {startAtRow} + {shape.Rows} rows = {startAtRow + shape.Rows}, more than the {ScreenRows} rows of the screen grid");
                fits = false;
            }
            if (startAtCol + shape.Cols > ScreenCols)
            {
                Add(where, $"startAtCol {startAtCol} + {shape.Cols} columns = {startAtCol + shape.Cols}, more than the {ScreenCols} columns of the screen grid");
                fits = false;
            }
            if (!fits) return;
            for (var r = 0; r < shape.Rows; r++)
            {
                for (var c = 0; c < shape.Cols; c++)
                {
                    if (!shape.Contains(r, c) || shape.IsNouse(r, c)) continue;
                    ref var owner = ref screenOwner[startAtRow + r, startAtCol + c];
                    if (owner != 0)
                    {
                        Add($"{where}, row {r}, col {c}", $"lies on screen cell (row {startAtRow + r}, col {startAtCol + c}), which board {owner} already uses");
                        return;
                    }
                    owner = number;
                }
            }
        }

        private void AvailableColours(JsonObject board, string where, bool drawsColours)
        {
            var available = Array(board, "avalibleType", where);
            for (var i = 0; i < LevelJson.Count(available); i++)
            {
                var node = available![i];
                if (!LevelJson.TryAsInt(node, out var t) || t < (int)CellType.type01 || t > (int)CellType.type06)
                    Add(where, $"\"avalibleType\" element {i + 1} is {Describe(node)}; random tiles are drawn from the colours 1 to 6");
            }
            if (LevelJson.Count(available) == 0 && drawsColours)
                Add(where, "\"avalibleType\" is empty, but the board has random cells (\"t\": 0) or spawn positions that draw from it");
        }

        private void Trays(JsonObject board, string where, BoardShape shape)
        {
            var trays = Array(board, "tray", where);
            for (var i = 0; i < LevelJson.Count(trays); i++)
            {
                var trayWhere = $"{where}, tray {i + 1}";
                if (Object(trays![i], trayWhere, "a tray") is not { } tray) continue;
                var nodes = Array(tray, "node", trayWhere);
                // A tray with no pieces would count as finished after every move and clear the board each time.
                if (LevelJson.Count(nodes) == 0) Add(trayWhere, "lists no positions (\"node\" is empty or missing)");
                for (var j = 0; j < LevelJson.Count(nodes); j++)
                {
                    var nodeWhere = $"{trayWhere}, node {j + 1}";
                    if (Object(nodes![j], nodeWhere, "a tray position") is not { } pos) continue;
                    var r = Int(pos, "r", nodeWhere);
                    var c = Int(pos, "c", nodeWhere);
                    if (!shape.Contains(r, c)) Add(nodeWhere, $"(row {r}, col {c}) is not a position of the board ({shape.Size})");
                    else if (shape.TypeAt(r, c) is < (int)CellType.trayCakeBottomLeft1 or > (int)CellType.trayCakeTopRight3)
                        Add(nodeWhere, $"(row {r}, col {c}) holds \"t\": {shape.TypeAt(r, c)}, not a cake tray piece (1601 to 1612), so the tray could never be finished");
                }
            }
        }

        private void Teleport(JsonNode? node, int number, List<BoardShape?> shapes)
        {
            var where = $"teleport {number}";
            if (Object(node, where, "a teleport") is not { } teleport) return;
            End("from", Int(teleport, "fromBoard", where), Int(teleport, "fromRow", where), Int(teleport, "fromCol", where));
            End("to", Int(teleport, "toBoard", where), Int(teleport, "toRow", where), Int(teleport, "toCol", where));

            void End(string end, int board, int r, int c)
            {
                if (board < 1 || board > shapes.Count)
                {
                    Add(where, $"{end} board {board} does not exist (the level has {shapes.Count} board{(shapes.Count == 1 ? "" : "s")})");
                    return;
                }
                if (shapes[board - 1] is not { } shape) return;
                if (!shape.Contains(r, c))
                    Add(where, $"{end} (board {board}, row {r}, col {c}) is not a position of board {board} ({shape.Size})");
                else if (shape.IsNouse(r, c))
                    Add(where, $"{end} (board {board}, row {r}, col {c}) is an unused position (200)");
            }
        }

        private void Goal(JsonNode? node, int number)
        {
            var where = $"goal {number}";
            if (Object(node, where, "a goal") is not { } goal) return;
            var t = Int(goal, "t", where);
            if (t != 0 && (!IsFileCellType(t) || t is (int)CellType.empty or (int)CellType.nouse))
                Add(where, $"\"t\" is {t}, which is not a kind of tile to collect");
            var bg = Catalogue<BgObstacleType>(goal, "bgot", where, "an obstacle under a tile");
            var tile = Catalogue<TileObstacleType>(goal, "tot", where, "an obstacle over a tile");
            var require = Int(goal, "require", where);
            var kinds = (t != 0 ? 1 : 0) + (bg != 0 ? 1 : 0) + (tile != 0 ? 1 : 0);
            if (kinds == 0 && require > 0) Add(where, "names nothing to collect: set one of \"t\", \"bgot\" or \"tot\"");
            if (kinds > 1) Add(where, "names more than one kind to collect (\"t\", \"bgot\", \"tot\"); give each its own goal");
            if (require < 0) Add(where, $"\"require\" is {require}; it must not be negative");
            if (require > 0 && t is (int)CellType.catBlack or (int)CellType.catWhite && collectPoints == 0)
                Add(where, "asks for cats, but no cell of the level is a collect point (\"ccpoint\") where cats leave the board");
            if (t == (int)CellType.whiteBottleBall && require > bottleLayers)
                Add(where, $"asks for {require} bottle balls, but the white bottles of the level hold {bottleLayers} (one ball per layer)");
        }

        private int Catalogue<TEnum>(JsonObject obj, string key, string where, string what) where TEnum : struct, Enum
        {
            var value = Int(obj, key, where);
            if (!Enum.IsDefined(typeof(TEnum), value)) Add(where, $"\"{key}\" is {value}, which is not {what}");
            return value;
        }

        private void NotNegative(JsonObject obj, string key, string where)
        {
            var value = Int(obj, key, where);
            if (value < 0) Add(where, $"\"{key}\" is {value}; it must not be negative");
        }

        /// <summary>An integer key; absent reads as 0, anything else that is not a 32-bit integer is a fault.</summary>
        private int Int(JsonObject obj, string key, string where)
        {
            if (!obj.TryGetPropertyValue(key, out var node)) return 0;
            if (LevelJson.TryAsInt(node, out var value)) return value;
            Add(where, $"\"{key}\" must be a whole number from {int.MinValue} to {int.MaxValue}, not {Describe(node)}");
            return 0;
        }

        private JsonArray? Array(JsonObject obj, string key, string where)
        {
            if (!obj.TryGetPropertyValue(key, out var node)) return null;
            if (node is JsonArray array) return array;
            Add(where, $"\"{key}\" must be an array, not {Describe(node)}");
            return null;
        }

        private JsonObject? Object(JsonNode? node, string where, string what)
        {
            if (node is JsonObject obj) return obj;
            Add(where, $"{what} must be a JSON object, not {Describe(node)}");
            return null;
        }

        private static string Describe(JsonNode? node) => node switch
        {
            null => "null",
            JsonObject => "an object",
            JsonArray => "an array",
            JsonValue v => v.GetValueKind() switch
            {
                JsonValueKind.String => $"the text {Shorten(v.ToJsonString())}",
                JsonValueKind.Number => Shorten(v.ToJsonString()),
                _ => v.ToJsonString(),
            },
            _ => node.ToJsonString(),
        };

        private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

        /// <summary>The row length most rows share (row 0's on a tie), so one odd row is the one reported.</summary>
        private static int CommonLength(int[] lengths)
        {
            int best = lengths[0], bestCount = 0;
            foreach (var candidate in lengths)
            {
                var count = 0;
                foreach (var l in lengths) if (l == candidate) count++;
                if (count > bestCount) (best, bestCount) = (candidate, count);
            }
            return best;
        }
    }
}
