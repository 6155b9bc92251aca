using System.Text.Json.Nodes;
using Moonpetal.Engine.Randomness;
using Moonpetal.Forge.Levels.Plan;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels.Generate;

/// <summary>
/// Builds a level from its plan row: a symmetric board shape, spawns on every column's top,
/// features placed by pattern and goals the board can deliver. The same seed gives the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The level's JSON text; what could not be placed as planned goes to <paramref name="log"/>.</summary>
    public static string Generate(LevelPlanRow row, int seed, Action<string> log) =>
        new Builder(row, new RandomSource(SeedFor(seed, row.Level)), log).Build().ToJsonString();

    /// <summary>The goal amounts of the level the generator makes: the plan's, cut to what its board delivers.</summary>
    public static IReadOnlyList<int> Requires(LevelPlanRow row, int seed) =>
        [.. new Builder(row, new RandomSource(SeedFor(seed, row.Level)), _ => { }).Build()["goal"]!.AsArray().Select(g => (int)g!["require"]!)];

    /// <summary>The keys that calibration measures in play and writes into a level file.</summary>
    public static readonly IReadOnlyList<string> BudgetKeys = ["move", "score1Star", "score2Star", "score3Star"];

    /// <summary>
    /// A copy of the level without its budget and its goals' amounts, which calibration may also
    /// move to land a level on its pass rate, to compare two levels' boards and goal kinds.
    /// </summary>
    public static JsonObject WithoutBudget(JsonObject level)
    {
        var copy = level.DeepClone().AsObject();
        foreach (var key in BudgetKeys) copy.Remove(key);
        if (copy["goal"] is JsonArray goals)
            foreach (var goal in goals.OfType<JsonObject>()) goal.Remove("require");
        return copy;
    }

    private static int SeedFor(int seed, int level) => LevelPlan.Mix(level, seed ^ 0x5bd1e995);

    private sealed record Teleport(int FromBoard, int FromRow, int FromCol, int ToBoard, int ToRow, int ToCol);

    private sealed class Builder(LevelPlanRow row, RandomSource random, Action<string> log)
    {
        private readonly List<BoardSketch> boards = [];
        private readonly List<Teleport> teleports = [];

        private bool Uses(Feature f) => row.Uses(f);

        private int Level => row.Level;

        // A feature met for the first time stands in the open, where matches reach it from every side.
        private bool Teaching => row.Teaches is not null;

        private T OneOf<T>(params T[] choices) => choices[random.Range(0, choices.Length)];

        private int ByDifficulty(int easy, int normal, int hard) => row.Difficulty switch
        {
            Difficulty.Easy => easy,
            Difficulty.Normal => normal,
            _ => hard,
        };

        private int? Planned(Func<PlannedGoal, bool> kind) => row.Goals.FirstOrDefault(kind)?.Require;

        public JsonObject Build()
        {
            MakeBoards();
            ChooseColours();
            foreach (var board in boards)
                for (var c = 0; c < board.Cols; c++)
                    if (board.Top(c) is var top and >= 0 && !IsTeleportExit(board, top, c)) board[top, c].Spawn = true;
            PlaceFeatures();
            MakeReachable();
            var goals = DeliverableGoals();
            var moves = EstimateMoves(goals);
            var oneStar = (int)Math.Round((moves * 30 + 400) / 100.0) * 100;
            return new JsonObject
            {
                ["move"] = moves,
                ["score1Star"] = oneStar,
                ["score2Star"] = oneStar * 2,
                ["score3Star"] = oneStar * 3,
                ["magicChargeNeed"] = 60,
                ["magicChargePointPerTile"] = 5,
                ["goal"] = new JsonArray([.. goals.Select(GoalJson)]),
                ["teleport"] = new JsonArray([.. teleports.Select(t => (JsonNode)new JsonObject
                {
                    ["fromBoard"] = t.FromBoard, ["fromRow"] = t.FromRow, ["fromCol"] = t.FromCol,
                    ["toBoard"] = t.ToBoard, ["toRow"] = t.ToRow, ["toCol"] = t.ToCol,
                })]),
                ["boards"] = new JsonArray([.. boards.Select(b => (JsonNode)b.ToJson())]),
            };
        }

        private static JsonNode GoalJson(PlannedGoal goal)
        {
            var json = new JsonObject();
            if (goal.CellType != CellType.notSet) json["t"] = (int)goal.CellType;
            if (goal.Under != BgObstacleType.notSet) json["bgot"] = (int)goal.Under;
            if (goal.Over != TileObstacleType.notSet) json["tot"] = (int)goal.Over;
            json["require"] = goal.Require;
            return json;
        }

        private void MakeBoards()
        {
            switch (row.Shape)
            {
                case BoardShape.Stacked:
                    // One board of nine columns and one of seven, either way up, each refilled from its own top.
                    var wideTop = random.Value < 0.5;
                    boards.Add(new BoardSketch(4, wideTop ? 9 : 7, 5, wideTop ? 0 : 1, (_, _) => true));
                    boards.Add(new BoardSketch(4, wideTop ? 7 : 9, 0, wideTop ? 1 : 0, (_, _) => true));
                    break;
                case BoardShape.SideBySide:
                    // Tiles fall down the left board and come out at the top of the right one.
                    boards.Add(new BoardSketch(9, 4, 0, 0, (_, _) => true));
                    boards.Add(new BoardSketch(9, 4, 0, 5, (_, _) => true));
                    for (var c = 0; c < 4; c++) teleports.Add(new Teleport(1, 0, c, 2, 8, c));
                    break;
                default:
                    // Ghosts get the full height to climb; otherwise easy levels keep a row of sky.
                    var rows = Uses(Feature.Ghosts) ? 9 : row.Difficulty == Difficulty.Easy || random.Value < 0.5 ? 8 : 9;
                    var shape = row.Shape;
                    boards.Add(new BoardSketch(rows, 9, 9 - rows, 0, (r, c) => InShape(shape, rows, r, c)));
                    break;
            }
        }

        private static bool InShape(BoardShape shape, int rows, int r, int c)
        {
            var fromTop = rows - 1 - r;
            var side = Math.Min(c, 8 - c);
            var dc = Math.Abs(c - 4);
            var dr = Math.Abs(r - (rows - 1) / 2.0);
            return shape switch
            {
                BoardShape.Notched => !((fromTop == 0 && side <= 1) || (fromTop == 1 && side == 0) || (r == 0 && side == 0)),
                BoardShape.Diamond => dc + dr <= 6,
                BoardShape.Hourglass => !(dr <= 1 && side == 0),
                BoardShape.Cross => !(side <= 1 && (r <= 1 || fromTop <= 1)),
                BoardShape.Arch => !(r <= 1 && dc <= 1),
                // A hole, three wide, that narrows at its foot, so every place under it is reached by a slide.
                BoardShape.Frame => !(dr <= 1 && dc <= Math.Min(1, r - Math.Ceiling((rows - 1) / 2.0 - 1))),
                BoardShape.Pillars => !(side == 2 && dr <= 1.5 && r > 0 && fromTop > 0),
                _ => true,
            };
        }

        private bool IsTeleportExit(BoardSketch board, int r, int c) =>
            teleports.Exists(t => boards[t.ToBoard - 1] == board && t.ToRow == r && t.ToCol == c);

        private bool IsTeleportEntry(BoardSketch board, int r, int c) =>
            teleports.Exists(t => boards[t.FromBoard - 1] == board && t.FromRow == r && t.FromCol == c);

        private CellType candyColour;

        private void ChooseColours()
        {
            var count = ByDifficulty(4, Level < 30 ? 4 : 5, 5);
            var wanted = row.Goals.Select(g => g.CellType).Where(IsColour).ToList();
            candyColour = wanted.Count > 0 ? wanted[0] : LevelPlan.ColourOf(Level);
            if (Uses(Feature.CandyMachines)) wanted.Add(candyColour);
            var others = Enumerable.Range(1, 6).Select(i => (CellType)i).Except(wanted).OrderBy(_ => random.Next()).ToList();
            var colours = wanted.Distinct().Concat(others).Take(Math.Max(count, wanted.Distinct().Count())).Order().ToList();
            foreach (var board in boards) board.Colours.AddRange(colours);
        }

        private static bool IsColour(CellType t) => t is >= CellType.type01 and <= CellType.type06;

        private CellType RandomColour() => boards[0].Colours[random.Range(0, boards[0].Colours.Count)];

        // A free tile below the spawn row: blockers there would stop the refill at its source.
        private static bool Open(Spot s) => s.Cell.Free && !s.Cell.Spawn && s.R < s.Board.Top(s.C);

        // A blocker is broken by matches beside it: it needs two neighbours where tiles stand and
        // that nothing else keeps from the board (a hole, a candy machine, a cake tray).
        private static bool Exposed(Spot s)
        {
            (int R, int C)[] around = [(s.R + 1, s.C), (s.R - 1, s.C), (s.R, s.C + 1), (s.R, s.C - 1)];
            return around.Count(p => s.Board.Has(p.R, p.C) && s.Board[p.R, p.C] is { Permanent: false } n
                && n.Type is not (>= CellType.trayCakeBottomLeft1 and <= CellType.trayCakeTopRight3)) >= 2;
        }

        private static bool OpenAndExposed(Spot s) => Open(s) && Exposed(s);

        // The features still to place that pin the tiles they take, each of which needs room for a pair.
        private int pinningLeft;

        private static bool Pins(Feature f) => f is Feature.Rocks or Feature.FlowerStands or Feature.WhiteBottles or Feature.Spread
            or Feature.CandyMachines or Feature.Hearts or Feature.Cats or Feature.Ghosts or Feature.IceOver or Feature.Chains;

        // Pinning a pair takes two tiles that swap and may leave a neighbour of each with none to swap with.
        private const int RoomForAPair = 4;

        private List<Spot[]> Pick(int count, Func<Spot, bool> allowed, PatternStyle style, bool blocks, bool pins) =>
            Patterns.Pick(boards, count, allowed, style, random,
                perRow: blocks ? Math.Max(2, boards.Min(b => b.Cols) - 3) : int.MaxValue,
                counted: blocks ? cell => cell.Fixed : null, pins: pins, reserve: pins ? Math.Max(0, --pinningLeft) * RoomForAPair : 0);

        // What is put takes its tiles out of the loose ones unless it says it does not (a coloured
        // special tile still swaps and lines up; ice under a tile holds nothing).
        private int Place(string what, int count, Func<Spot, bool> allowed, PatternStyle style, Action<Spot, int> put, bool blocks = false, bool pins = true)
        {
            var groups = Pick(count, allowed, style, blocks, pins);
            var placed = 0;
            for (var g = 0; g < groups.Count; g++)
                foreach (var spot in groups[g])
                {
                    put(spot, g);
                    placed++;
                }
            if (placed < count) log($"level {Level}: room for {placed} of {count} {what}");
            return placed;
        }

        private void PlaceFeatures()
        {
            // A feature placed early leaves room for those after it, so every planned one shows.
            pinningLeft = row.Features.Count(Pins);
            if (Uses(Feature.Cats)) PlaceCats();
            if (Uses(Feature.CakeTrays)) PlaceTrays();
            if (Uses(Feature.CandyMachines))
            {
                var machine = (CellType)(1631 + 10 * ((int)candyColour - 1));
                Place("candy machines", ByDifficulty(1, 2, 2), s => OpenAndExposed(s) && s.R > 0 && Math.Min(s.C, s.Board.Mirror(s.C)) >= 1,
                    PatternStyle.Middle, (s, _) => s.Cell.Type = machine, blocks: true);
            }
            if (Planned(g => g.CellType == CellType.rock) is { } rocks)
                Place("rocks", rocks, OpenAndExposed, Teaching ? PatternStyle.Middle : OneOf(PatternStyle.Bottom, PatternStyle.Ring, PatternStyle.Stripes, PatternStyle.Checker),
                    (s, _) => s.Cell.Type = CellType.rock, blocks: true);
            if (Planned(g => g.CellType == CellType.flowerStand1) is { } stands)
            {
                var (low, high) = row.Difficulty switch { Difficulty.Easy => (1, 2), Difficulty.Normal => (2, 3), _ => (3, 5) };
                Place("flower stands", stands, OpenAndExposed, OneOf(PatternStyle.Centre, PatternStyle.Diagonals, PatternStyle.Middle),
                    (s, g) => s.Cell.Type = CellType.flowerStand1 + (low + g % (high - low + 1)) - 1, blocks: true);
            }
            if (Planned(g => g.CellType == CellType.whiteBottleBall) is { } balls)
            {
                var layers = ByDifficulty(2, 3, 4);
                Place("white bottles", (balls + layers - 1) / layers, OpenAndExposed, OneOf(PatternStyle.Middle, PatternStyle.Centre, PatternStyle.Ring),
                    (s, _) => s.Cell.Type = CellType.whiteBottleBall + layers, blocks: true);
            }
            if (Planned(g => g.CellType == CellType.spread1) is { } spread)
                Place("spreading cells", spread, OpenAndExposed, OneOf(PatternStyle.Bottom, PatternStyle.Centre),
                    (s, g) => s.Cell.Type = row.Difficulty == Difficulty.Hard && g % 2 == 0 ? CellType.spread2 : CellType.spread1, blocks: true);
            if (Uses(Feature.Walls)) PlaceWalls();
            if (Uses(Feature.Ghosts)) PlaceGhosts();
            if (Planned(g => g.CellType == CellType.heart1) is { } hearts)
                Place("hearts", Math.Min(hearts, ByDifficulty(4, 6, 8)), Open, OneOf(PatternStyle.Upper, PatternStyle.Diagonals, PatternStyle.Checker),
                    (s, g) => s.Cell.Type = row.Difficulty == Difficulty.Hard && g % 2 == 1 ? CellType.heart2 : CellType.heart1);
            if (Uses(Feature.QuestionMarks))
                Place("question marks", ByDifficulty(6, 8, 10), Open, OneOf(PatternStyle.Checker, PatternStyle.Ring, PatternStyle.Diagonals),
                    (s, _) => s.Cell.Type = RandomColour() + 1400, pins: false);
            if (Uses(Feature.Butterflies))
                Place("butterflies", ByDifficulty(2, 3, 3), Open, OneOf(PatternStyle.Middle, PatternStyle.Upper),
                    (s, _) => s.Cell.Type = RandomColour() + 1500, pins: false);
            if (Uses(Feature.CountDownBombs))
            {
                var fuse = ByDifficulty(18, 14, 11) + random.Range(0, 4);
                Place("count-down bombs", ByDifficulty(2, 3, 4), Open, PatternStyle.Upper, (s, _) =>
                {
                    s.Cell.Type = RandomColour() + 1620;
                    s.Cell.CountDown = fuse;
                }, pins: false);
            }
            if (Planned(g => g.Over == TileObstacleType.ice1) is { } frozen)
                Place("frozen tiles", frozen, Open, OneOf(PatternStyle.Middle, PatternStyle.Stripes, PatternStyle.Diagonals),
                    (s, g) => s.Cell.Over = row.Difficulty == Difficulty.Hard && g % 2 == 0 ? TileObstacleType.ice2 : TileObstacleType.ice1);
            if (Planned(g => g.Over == TileObstacleType.chainLeft) is { } chains)
                Place("chains", chains, Open, OneOf(PatternStyle.Ring, PatternStyle.Stripes, PatternStyle.Checker, PatternStyle.Middle),
                    (s, _) => s.Cell.Over = TileObstacleType.chainLeft);
            // Ice goes under what is left: a board of it would leave no tile free to freeze or chain.
            if (Planned(g => g.Under == BgObstacleType.ice1) is { } ice)
                Place("ice", ice, s => s.Cell.Free, OneOf(PatternStyle.Bottom, PatternStyle.Centre, PatternStyle.Checker, PatternStyle.Ring, PatternStyle.Diagonals),
                    (s, g) => s.Cell.Under = g % 3 < ByDifficulty(0, 1, 2) ? BgObstacleType.ice2 : BgObstacleType.ice1, pins: false);
        }

        private void PlaceCats()
        {
            foreach (var board in boards)
                for (var c = 0; c < board.Cols; c++)
                    if (board.Bottom(c) is var bottom and >= 0 && !IsTeleportEntry(board, bottom, c)) board[bottom, c].Collect = true;
            // The refill brings one cat at a time, and not at once: the first two wait on the board.
            var goal = row.Goals.First(g => g.CellType is CellType.catBlack or CellType.catWhite);
            Place("cats", Math.Min(goal.Require, 2), s => Open(s) && s.Board == boards[0] && s.R >= s.Board.Rows / 2, PatternStyle.Middle,
                (s, _) => s.Cell.Type = goal.CellType);
        }

        private void PlaceTrays()
        {
            // Two trays of four quarters, mirrored; each quarter takes two hits before the tray is ready.
            var stage = ByDifficulty(2, 3, 3) - 1;
            var board = boards.MaxBy(b => b.Rows * b.Cols)!;
            var mid = board.Rows / 2;
            foreach (var r0 in new[] { mid - 1, mid, mid - 2, mid + 1 })
                foreach (var c0 in new[] { 1, 2, 0 })
                {
                    (int R, int C)[] left = [(r0, c0), (r0, c0 + 1), (r0 + 1, c0), (r0 + 1, c0 + 1)];
                    var mirrored = left.Select(p => (p.R, board.Mirror(p.C))).ToArray();
                    (int R, int C)[] right = [mirrored[1], mirrored[0], mirrored[3], mirrored[2]];
                    if (c0 + 1 >= board.Mirror(c0 + 1) || !left.Concat(right).All(p => board.Has(p.R, p.C) && Open(new Spot(board, p.R, p.C)))) continue;
                    foreach (var tray in new[] { left, right })
                    {
                        CellType[] quarters = [CellType.trayCakeBottomLeft1, CellType.trayCakeBottomRight1, CellType.trayCakeTopLeft1, CellType.trayCakeTopRight1];
                        for (var i = 0; i < 4; i++) board[tray[i].R, tray[i].C].Type = quarters[i] + stage;
                        board.Trays.Add([.. tray]);
                    }
                    return;
                }
            log($"level {Level}: no room for cake trays");
        }

        private void PlaceWalls()
        {
            foreach (var board in boards)
            {
                Func<BoardSketch, int>[] designs = board.Cols >= 7 ? [Shelves, Corridor, Cup] : [Shelves];
                // A design may find no place on this shape (a corridor beside holes); the next one is tried.
                if (!designs.OrderBy(_ => random.Next()).Any(design => design(board) > 0)) log($"level {Level}: no walls fit board {boards.IndexOf(board) + 1}");
            }
        }

        // Shelves along both sides: tiles under them arrive sliding in from the middle.
        private static int Shelves(BoardSketch board)
        {
            var mid = board.Rows / 2;
            var placed = 0;
            for (var c = 0; c < board.Cols; c++)
                if (Math.Min(c, board.Mirror(c)) <= (board.Cols >= 7 ? 1 : 0) && board.Has(mid, c) && board.Has(mid - 1, c))
                {
                    board[mid, c].WallBelow = true;
                    placed++;
                }
            return placed;
        }

        // A corridor down the middle three columns.
        private static int Corridor(BoardSketch board)
        {
            var mid = board.Rows / 2;
            var left = board.Cols / 2 - 2;
            var placed = 0;
            for (var r = Math.Max(0, mid - 2); r <= Math.Min(board.Rows - 2, mid + 1); r++)
                if (board.Has(r, left) && board.Has(r, left + 1) && board.Has(r, board.Mirror(left)) && board.Has(r, board.Mirror(left + 1)))
                {
                    board[r, left].WallRight = true;
                    board[r, board.Mirror(left + 1)].WallRight = true;
                    placed += 2;
                }
            return placed;
        }

        // A cup in the middle: a floor with two low sides.
        private static int Cup(BoardSketch board)
        {
            var floor = Math.Max(1, board.Rows / 2 - 1);
            var inner = board.Cols / 2 - 1;
            if (!Enumerable.Range(inner, board.Mirror(inner) - inner + 1).All(c => board.Has(floor, c) && board.Has(floor - 1, c) && board.Has(floor + 1, c))
                || !board.Has(floor + 1, inner - 1) || !board.Has(floor + 1, board.Mirror(inner - 1)))
                return 0;
            for (var c = inner; c <= board.Mirror(inner); c++) board[floor, c].WallBelow = true;
            board[floor + 1, inner - 1].WallRight = true;
            board[floor + 1, board.Mirror(inner)].WallRight = true;
            return board.Mirror(inner) - inner + 3;
        }

        private void PlaceGhosts()
        {
            // Ghosts start on the floor of the lowest board, where the player can keep them down.
            var board = boards[^1];
            Place("ghosts", ByDifficulty(1, 1, 2), s => s.Board == board && s.Cell.Free && s.R == s.Board.Bottom(s.C) && Math.Min(s.C, board.Mirror(s.C)) >= 1,
                PatternStyle.Centre, (s, _) => s.Cell.Type = CellType.ghost);
        }

        /// <summary>
        /// Every place a tile can stand must be refillable after it is cleared: from a spawn, straight
        /// down, diagonally past a blocker, or through a teleport. A place that is not gets a spawn.
        /// </summary>
        private void MakeReachable()
        {
            var reach = boards.Select(b => new bool[b.Rows, b.Cols]).ToList();
            for (var pass = 0; ; pass++)
            {
                var changed = false;
                for (var bi = 0; bi < boards.Count; bi++)
                {
                    var b = boards[bi];
                    for (var r = b.Rows - 1; r >= 0; r--)
                        for (var c = 0; c < b.Cols; c++)
                        {
                            if (reach[bi][r, c] || b[r, c].Permanent) continue;
                            if (b[r, c].Spawn || Fed(bi, r, c, reach) || teleports.Exists(t => t.ToBoard == bi + 1 && t.ToRow == r && t.ToCol == c && reach[t.FromBoard - 1][t.FromRow, t.FromCol]))
                            {
                                reach[bi][r, c] = true;
                                changed = true;
                            }
                        }
                }
                if (changed) continue;
                if (pass > 1000)
                {
                    log($"level {Level}: the refill check did not settle");
                    return;
                }
                var stuck = boards.SelectMany((b, bi) => b.Positions().Where(p => !b[p.R, p.C].Permanent && !reach[bi][p.R, p.C]).Select(p => (b, p))).FirstOrDefault();
                if (stuck.b is null) return;
                log($"level {Level}: ({stuck.p.R}, {stuck.p.C}) cannot be refilled; it spawns");
                stuck.b[stuck.p.R, stuck.p.C].Spawn = true;
            }
        }

        private bool Fed(int bi, int r, int c, List<bool[,]> reach)
        {
            var b = boards[bi];
            if (r + 1 >= b.Rows) return false;
            bool Source(int cc) => b.Has(r + 1, cc) && !b[r + 1, cc].Permanent && reach[bi][r + 1, cc] && !IsTeleportEntry(b, r + 1, cc);
            if (Source(c) && !b[r + 1, c].WallBelow) return true;
            // A slide from the column on the left crosses that column's right edge, and the other way round.
            if (c > 0 && Source(c - 1) && !(b.Has(r + 1, c) && b[r + 1, c - 1].WallRight)) return true;
            return c + 1 < b.Cols && Source(c + 1) && !(b.Has(r + 1, c) && b[r + 1, c].WallRight);
        }

        private List<PlannedGoal> DeliverableGoals()
        {
            var cells = boards.SelectMany(b => b.Positions().Select(p => b[p.R, p.C])).ToList();
            var goals = new List<PlannedGoal>();
            foreach (var goal in row.Goals)
            {
                var available = Available(goal, cells);
                if (available < goal.Require) log($"level {Level}: the board delivers {available} for the goal {goal}");
                if (available > 0) goals.Add(goal with { Require = Math.Min(goal.Require, available) });
            }
            if (goals.Count == 0) goals.Add(PlannedGoal.Collect(boards[0].Colours[0], 20));
            return goals;
        }

        /// <summary>How many pieces the board can give a goal; colours, hearts and cats keep coming from the spawns.</summary>
        internal static int Available(PlannedGoal goal, List<SketchCell> cells) => goal switch
        {
            { Under: not BgObstacleType.notSet } => cells.Count(c => c.Under != BgObstacleType.notSet),
            { Over: TileObstacleType.ice1 } => cells.Count(c => c.Over is TileObstacleType.ice1 or TileObstacleType.ice2),
            { Over: not TileObstacleType.notSet } => cells.Count(c => c.Over == goal.Over),
            { CellType: CellType.rock } => cells.Count(c => c.Type == CellType.rock),
            { CellType: CellType.flowerStand1 } => cells.Count(c => c.Type is >= CellType.flowerStand1 and <= CellType.flowerStand5),
            { CellType: CellType.spread1 } => cells.Count(c => c.Type is CellType.spread1 or CellType.spread2),
            { CellType: CellType.whiteBottleBall } => cells.Where(c => c.Type is >= CellType.whiteBottle1 and <= CellType.whiteBottle5).Sum(c => c.Type - CellType.whiteBottleBall),
            _ => int.MaxValue,
        };

        /// <summary>A first budget from what the goals ask; calibration replaces it with one measured in play.</summary>
        private int EstimateMoves(List<PlannedGoal> goals)
        {
            var colours = boards[0].Colours.Count;
            var efforts = goals.Select(g => g switch
            {
                { Under: not BgObstacleType.notSet } => g.Require / 2.5,
                { Over: not TileObstacleType.notSet } => g.Require / 1.8,
                { CellType: CellType.heart1 } => g.Require * 1.0,
                { CellType: CellType.catBlack or CellType.catWhite } => g.Require * 6.0,
                { CellType: CellType.rock } => g.Require / 2.0,
                { CellType: CellType.flowerStand1 } => g.Require * 1.2,
                { CellType: CellType.spread1 } => g.Require / 1.5,
                { CellType: CellType.whiteBottleBall } => g.Require / 2.5,
                _ => g.Require * colours / 9.0,
            }).ToList();
            var most = efforts.Max();
            var raw = 8 + most + 0.5 * (efforts.Sum() - most);
            var factor = row.Difficulty switch { Difficulty.Easy => 1.6, Difficulty.Normal => 1.45, _ => 1.3 };
            return Math.Clamp((int)Math.Round(raw * factor), 15, 60);
        }
    }
}
