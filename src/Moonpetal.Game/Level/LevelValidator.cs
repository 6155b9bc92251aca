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

    /// <summary>The most moves a level gives, and the most extra moves a tile gives; the move counter shows three digits.</summary>
    public const int MaxMoves = 999;

    /// <summary>Random tiles need this many colours: with fewer, every refill matches and the fall never settles.</summary>
    public const int MinColours = 3;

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
        public int Cols { get; } = rowLengths.Length == 0 ? 0 : rowLengths.Max();

        public bool Contains(int r, int c) => r >= 0 && r < rowLengths.Length && c >= 0 && c < rowLengths[r];

        public bool IsNouse(int r, int c) => nouse[r][c];

        public string Size => $"{Rows} rows × {Cols} columns";
    }

    /// <summary>A position on a numbered board; its text is how refusals name it.</summary>
    private readonly record struct Spot(int Board, int R, int C)
    {
        public override string ToString() => $"(board {Board}, row {R}, col {C})";
    }

    private sealed record TeleportEnds(Spot From, Spot To);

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
            var ends = new List<TeleportEnds?>();
            for (var i = 0; i < LevelJson.Count(teleports); i++) ends.Add(Teleport(teleports![i], i + 1, shapes));
            for (var i = 0; i < LevelJson.Count(goals); i++) Goal(goals![i], i + 1);
            if (LevelJson.Count(goals) > MaxGoals)
                Add("", $"the level has {LevelJson.Count(goals)} goals; the board shows at most {MaxGoals}");

            var move = Int(root, "move", "");
            if (move is < 1 or > MaxMoves) Add("", $"\"move\" is {move}; a level gives from 1 to {MaxMoves} moves");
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
            // Loops are looked for on a sound level only: they need every board and teleport end in place.
            if (problems.Count == 0) TeleportLoops(ends, shapes);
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
                    var adt = Int(cell, "adt", cellWhere);
                    if (adt is < 0 or > MaxMoves) Add(cellWhere, $"\"adt\" is {adt}; a tile gives from 0 to {MaxMoves} extra moves");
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
            // In long: a start near int.MaxValue must not wrap round to a place on the grid.
            var rowEnd = (long)startAtRow + shape.Rows;
            var colEnd = (long)startAtCol + shape.Cols;
            if (rowEnd > ScreenRows)
            {
                Add(where, $"startAtRow {startAtRow} + {shape.Rows} rows = {rowEnd}, more than the {ScreenRows} rows of the screen grid");
                fits = false;
            }
            if (colEnd > ScreenCols)
            {
                Add(where, $"startAtCol {startAtCol} + {shape.Cols} columns = {colEnd}, more than the {ScreenCols} columns of the screen grid");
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
            var colours = new HashSet<int>();
            for (var i = 0; i < LevelJson.Count(available); i++)
            {
                var node = available![i];
                if (!LevelJson.TryAsInt(node, out var t) || t < (int)CellType.type01 || t > (int)CellType.type06)
                    Add(where, $"\"avalibleType\" element {i + 1} is {Describe(node)}; random tiles are drawn from the colours 1 to 6");
                else colours.Add(t);
            }
            if (colours.Count < MinColours && drawsColours)
                Add(where, $"\"avalibleType\" has {colours.Count} colour{(colours.Count == 1 ? "" : "s")}, but the board has random cells (\"t\": 0) or spawn positions, "
                    + $"which need at least {MinColours}: with fewer every refill matches and the fall never settles");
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

        private TeleportEnds? Teleport(JsonNode? node, int number, List<BoardShape?> shapes)
        {
            var where = $"teleport {number}";
            if (Object(node, where, "a teleport") is not { } teleport) return null;
            var from = new Spot(Int(teleport, "fromBoard", where), Int(teleport, "fromRow", where), Int(teleport, "fromCol", where));
            var to = new Spot(Int(teleport, "toBoard", where), Int(teleport, "toRow", where), Int(teleport, "toCol", where));
            End("from", from);
            End("to", to);
            return new(from, to);

            void End(string end, Spot spot)
            {
                var (board, r, c) = spot;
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

        /// <summary>
        /// Refuses every teleport whose exit can bring a tile back into its own entry. From an exit a
        /// tile may reach any position below it in its column (walls, holes, blockers and entries
        /// whose exit is full are cleared in play or got round by diagonal slides), and every entry
        /// it reaches sends it on to that entry's exit.
        /// </summary>
        private void TeleportLoops(List<TeleportEnds?> ends, List<BoardShape?> shapes)
        {
            // The entries as the board reader marks them: in file order, a later exit mark clears an entry.
            var entryOf = new Dictionary<Spot, int>();
            for (var i = 0; i < ends.Count; i++)
            {
                if (ends[i] is not { } t) continue;
                if (t.From == t.To)
                {
                    Add($"teleport {i + 1}", $"leads from {t.From} to itself; a teleport's exit is another position");
                    continue;
                }
                entryOf[t.From] = i;
                entryOf.Remove(t.To);
            }
            foreach (var (entry, index) in entryOf)
            {
                if (PathBack(entry, index, ends, shapes, entryOf) is not { } via) continue;
                var through = via.Count switch
                {
                    0 => "",
                    1 => $" through teleport {via[0] + 1}",
                    _ => $" through teleports {string.Join(", ", via.Select(v => v + 1))}",
                };
                Add($"teleport {index + 1}", $"a tile that leaves its exit {ends[index]!.To} can fall back into its entry {entry}{through}, so the fall never settles");
            }
        }

        /// <summary>The other teleports a tile passes on its way from this entry's exit back to it, or null when it cannot get back.</summary>
        private static List<int>? PathBack(Spot entry, int index, List<TeleportEnds?> ends, List<BoardShape?> shapes, Dictionary<Spot, int> entryOf)
        {
            // Breadth first over teleports; each is queued once, so the search ends.
            var cameFrom = new Dictionary<int, int> { [index] = -1 };
            var queue = new Queue<int>([index]);
            while (queue.TryDequeue(out var current))
            {
                var exit = ends[current]!.To;
                var shape = shapes[exit.Board - 1]!;
                for (var r = exit.R; r >= 0; r--)
                {
                    var below = exit with { R = r };
                    if (!shape.Contains(r, exit.C) || !entryOf.TryGetValue(below, out var next)) continue;
                    if (below == entry)
                    {
                        var via = new List<int>();
                        for (var step = current; step != index; step = cameFrom[step]) via.Add(step);
                        via.Reverse();
                        return via;
                    }
                    if (cameFrom.TryAdd(next, current)) queue.Enqueue(next);
                }
            }
            return null;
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
                JsonValueKind.String => $"the text {Shorten(Raw(v))}",
                _ => Shorten(Raw(v)),
            },
            _ => "a value",
        };

        // The value as the file spells it; decoding a string could fail on an escaped lone surrogate.
        private static string Raw(JsonValue v) => v.TryGetValue<JsonElement>(out var e) ? e.GetRawText() : v.ToJsonString();

        private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

        /// <summary>The row length most rows share (row 0's on a tie), so one odd row is the one reported.</summary>
        private static int CommonLength(int[] lengths)
        {
            // Counted in one pass: a huge file may list many thousands of rows.
            var counts = new Dictionary<int, int>();
            foreach (var l in lengths) counts[l] = counts.GetValueOrDefault(l) + 1;
            int best = lengths[0], bestCount = counts[best];
            foreach (var (length, count) in counts)
                if (count > bestCount) (best, bestCount) = (length, count);
            return best;
        }
    }
}
