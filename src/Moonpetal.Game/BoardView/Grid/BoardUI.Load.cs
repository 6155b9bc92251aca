/*
 * Builds the views of one board from its start data and then decorates the squares. Create has
 * InitMe size the slots, sets the draw orders, makes the containers and runs CreateCellViews for
 * each position. That order matters, since CreateCellViews writes into those slots and parents its
 * objects to those containers. SetupCellBackground comes last because it finds neighbouring
 * squares through dictCellBackground, which has to be complete by then. On a host that draws
 * nothing there are no squares, and the decoration is skipped.
 */
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

public sealed partial class BoardUI
{
    /// <summary>
    /// Each counted visit of the checker fill takes a key out of its map, so the count cannot pass
    /// the number of positions. Only a board of more than 10,000 positions reaches this limit, and
    /// its fill then stops partway.
    /// </summary>
    public const int maxFillVisits = 10_000;

    public GameObject? goBoardContainer;
    public Transform? tfCellBackgroundContainer, tfCellContainer, tfBgObstacleContainer, tfTileObstacleContainer, tfCellMicsContainer;

    /// <summary>The squares by position key; a "nouse" key maps to none.</summary>
    public readonly Dictionary<string, CellBackgroundOnBoard?> dictCellBackground = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds every view of one board: its containers under <paramref name="boardListContainer"/>,
    /// then for each position in row order its square, mask, tile and obstacles, then the borders,
    /// walls, markers and the checker pattern. <paramref name="getCellPos"/> gives a position's world point.
    /// </summary>
    public static BoardUI Create(BoardManager? bm, BoardData boardData, int boardNumber, int sortLayerBack, int sortLayerFont,
        Transform? boardListContainer, Func<int, int, Vector3> getCellPos)
    {
        var board = new BoardUI();
        board.InitMe(bm, boardData, boardNumber);
        board.maskFontOrderInPlayer = sortLayerFont;
        board.maskBackOrderInPlayer = sortLayerBack;
        // With sortLayerBack 10, ice under a tile draws at 10, the tile at 11 and ice or chains
        // over it at 12. The two masked layers, 11 and 12, must lie inside the mask range that
        // ends at sortLayerFont.
        board.cellOrderInPlayer = sortLayerBack + 1;
        board.CreateContainers(boardListContainer);
        var rows = boardData.cellsStartLevel;
        for (var r = 0; r < rows.Count; r++)
            for (var c = 0; c < rows[r].Count; c++)
                board.CreateCellViews(r, c, getCellPos(rows[r][c].p.r, rows[r][c].p.c));
        // The slot comes from the loop indices above but the world point from the position stored
        // in the data, so the start grid must hold each position at its own row and column.
        if (!GameHost.Current.DrawsNothing) board.SetupCellBackground();
        return board;
    }

    public void CreateContainers(Transform? boardListContainer)
    {
        goBoardContainer = new GameObject("boardContainer", boardListContainer);
        Transform Child(string name) => new GameObject(name, goBoardContainer.Transform).Transform;
        tfCellBackgroundContainer = Child("cellBackgroundContainer");
        tfCellContainer = Child("cellContainer");
        tfBgObstacleContainer = Child("bgObstacleContainer");
        tfTileObstacleContainer = Child("tileObstacleContainer");
        tfCellMicsContainer = Child("cellMicsContainer");
    }

    /// <summary>The views of the position in slot (r, c), made from a clone of its start data.</summary>
    public void CreateCellViews(int r, int c, Vector3 pos)
    {
        bm?.NoteBoardChange();
        var data = boardData.cellsStartLevel[r][c].Clone();
        // A clone shares its position record, but live tiles trade positions: each gets its own,
        // so the start data never moves with them.
        data.p = new CellPos(data.p.r, data.p.c);
        var key = data.dictKey;
        if (data.cellType == CellType.nouse)
        {
            // A hole gets a tile with data but no scene object, so lstCell has no null here. Its
            // key is stored with a null square rather than left out, which lets the checker fill
            // pass through it. Its obstacle slots stay null and its colour stays 0, as InitMe left
            // them.
            lstCell[r][c] = new CellOnBoard { boardManager = bm, cellData = data, boardNumber = boardNumber };
            dictCellBackground[key] = null;
            return;
        }
        var debug = GameConfig.me.isInDebugMode;
        // The square, with its mask, walls and markers, is only ever looked at: a host that draws
        // nothing goes without it.
        dictCellBackground[key] = GameHost.Current.DrawsNothing ? null : CreateSquare(data, pos, debug);

        var tileGo = Instance(Defines.PrefabName.cell, tfCellContainer);
        var cell = new CellOnBoard();
        cell.Setup(bm, tileGo, data, boardNumber);
        tileGo.Transform.Position = pos;
        // The random kind is settled on the clone, so the start data still says random the next
        // time it is read. It has to happen before the colour and the picture are taken below.
        if (data.cellType == CellType.random) data.cellType = RandomCellType();
        cell.UpdateTileSortOrder(cellOrderInPlayer);
        cell.spriteTile.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        tileGo.Name = CellOnBoard.ObjectName(data.p.r, data.p.c);
        // The tile must be in its slot before NoteColour runs, which ignores a tile that is not
        // standing in its own slot.
        lstCell[r][c] = cell;
        NoteColour(cell);
        cell.UpdateCurrentSpriteUI();
        if (debug) cell.AddDebugComponent();

        // The obstacle grids may be smaller than the tile grid, and a missing entry counts as
        // notSet. The slot list has the shape of the same start grid, so storing needs its own
        // range check. A notSet position still gets a CellBgObstacle, only without a scene object.
        var bgType = r < boardData.lstBgObstacleTypeStartLevel.Count && c < boardData.lstBgObstacleTypeStartLevel[r].Count
            ? boardData.lstBgObstacleTypeStartLevel[r][c] : BgObstacleType.notSet;
        var bg = new CellBgObstacle();
        bg.Setup(bm, bgType == BgObstacleType.notSet ? null : ObstacleObject(Defines.PrefabName.cellBgObstacle, tfBgObstacleContainer, pos, tileGo.Name, cellOrderInPlayer - 1, false), boardNumber, bgType);
        if (r < lstBgObstacle.Count && c < lstBgObstacle[r].Count) lstBgObstacle[r][c] = bg;

        // Same rules as for the ice below, but this layer draws one order above the tile and is
        // masked.
        var tileType = r < boardData.lstTileObstacleTypeStartLevel.Count && c < boardData.lstTileObstacleTypeStartLevel[r].Count
            ? boardData.lstTileObstacleTypeStartLevel[r][c] : TileObstacleType.notSet;
        var tile = new CellTileObstacle();
        tile.Setup(bm, tileType == TileObstacleType.notSet ? null : ObstacleObject(Defines.PrefabName.cellTileObstacle, tfTileObstacleContainer, pos, tileGo.Name, cellOrderInPlayer + 1, true), boardNumber, tileType);
        if (r < lstTileObstacle.Count && c < lstTileObstacle[r].Count) lstTileObstacle[r][c] = tile;
    }

    /// <summary>
    /// Makes the square with its mask as a child. The depth is forced to 0 whatever pos holds, and
    /// the sort orders come from the board fields that Create sets beforehand.
    /// </summary>
    private CellBackgroundOnBoard CreateSquare(CellData data, Vector3 pos, bool debug)
    {
        var squareGo = Instance(Defines.PrefabName.cellBackground, tfCellBackgroundContainer);
        squareGo.Name = CellBackgroundOnBoard.ObjectName(data.p.r, data.p.c);
        squareGo.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        var square = new CellBackgroundOnBoard();
        square.Setup(squareGo);
        square.SetSortOrders(maskBackOrderInPlayer, maskFontOrderInPlayer);
        if (debug) square.AddDebugComponent(data.p.r, data.p.c);

        var maskGo = Instance(Defines.PrefabName.tileMask, squareGo.Transform);
        // Set after parenting, so the mask sits centred on its square at the square's own scale,
        // whatever the template held.
        maskGo.Transform.LocalScale = Vector3.One;
        maskGo.Transform.LocalPosition = Vector3.Zero;
        if (maskGo.GetComponent<SpriteMask>() is { } mask)
        {
            // The custom range confines the mask to sort orders between this board's back and
            // front values.
            mask.IsCustomRangeActive = true;
            mask.FrontSortingOrder = maskFontOrderInPlayer;
            mask.BackSortingOrder = maskBackOrderInPlayer;
        }
        return square;
    }

    // Ice under a tile sits at the mask's back order, which no mask range includes, so it is
    // left unmasked: it never moves and lies inside its square anyway.
    private static GameObject ObstacleObject(string template, Transform? parent, Vector3 pos, string name, int order, bool masked)
    {
        var go = Instance(template, parent);
        go.Transform.Position = pos;
        go.Name = name;
        if (go.Find("icon")?.GetComponent<SpriteRenderer>() is { } icon)
        {
            icon.SortingOrder = order;
            icon.MaskInteraction = masked ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None;
        }
        return go;
    }

    /// <summary>
    /// Gives an active copy of a common template. The template is loaded first because the copy is
    /// made from the cache. A missing template throws and ends the build, so callers never get
    /// null.
    /// </summary>
    private static GameObject Instance(string name, Transform? parent)
    {
        var rm = ResourceManager.me;
        var path = Defines.PrefabPath.common + name;
        rm.LoadPrefab(path);
        var go = rm.CreateCommonPrefabInstanceFromCache(name)
                 ?? throw new InvalidOperationException("The board template \"" + path + "\" is missing.");
        go.SetActive(true);
        go.Transform.SetParent(parent);
        return go;
    }

    // ---- squares: walls, markers, borders, checker pattern ----

    public void SetupCellBackground()
    {
        // Borders must come before the checker pattern, because PaintChecker also calls
        // RemoveUnUsedBorder on each square it paints, and by then it must be settled which
        // borders are shown.
        AddMarkers();
        ShowBorders();
        PaintChecker();
    }

    private void AddMarkers()
    {
        foreach (var row in lstCell)
            foreach (var cell in row)
            {
                if (cell is null || cell.cellType == CellType.nouse) continue;
                var data = cell.cellData;
                if (!dictCellBackground.TryGetValue(data.dictKey, out var square) || square is null) continue;
                if (data.hasHorizalBar)
                {
                    square.ShowBarHorizal();
                    Log.Write("hasHorizalBar:" + data.dictKey);
                }
                if (data.hasVerticalBar)
                {
                    square.ShowBarVertical();
                    Log.Write("hasVerticalBar:" + data.dictKey);
                }
                // The offsets are local to the square. Entry and exit share one template and
                // differ only in height, so a position that is both gets two markers, at -0.5 and
                // 0.5.
                if (data.catCollectPoint) Marker(square, Defines.PrefabName.catCollectPoint, -0.4f);
                if (data.IsTeleportEntry) Marker(square, Defines.PrefabName.tileTeleport, -0.5f);
                if (data.IsTeleportExit) Marker(square, Defines.PrefabName.tileTeleport, 0.5f);
                // Runs after both wall checks, once it is settled which bars this square shows.
                square.RemoveUnUsedBar();
            }
    }

    private static void Marker(CellBackgroundOnBoard square, string template, float y)
    {
        var go = Instance(template, square.gameObject.Transform);
        go.Transform.SetParent(square.gameObject.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }

    /// <summary>
    /// Null for a hole as well as for a place off the board, so callers can ask for any neighbour
    /// without a range check.
    /// </summary>
    private CellBackgroundOnBoard? Square(int r, int c) =>
        dictCellBackground.GetValueOrDefault(CellPos.MakeKey(r, c));

    /// <summary>
    /// Row 0 is the bottom row. A hole draws on its neighbours: one at (2, 3) gives (2, 2) a right
    /// border, (2, 4) a left, (1, 3) a top and (3, 3) a bottom one. The outer rows and the first
    /// and last used position of each row close the outline, and a row of holes only adds nothing
    /// there.
    /// </summary>
    private void ShowBorders()
    {
        var rows = boardData.cellsStartLevel;
        var lastRow = rows.Count - 1;
        for (var i = 0; i < rows.Count; i++)
        {
            CellData? first = null, last = null;
            foreach (var data in rows[i])
            {
                int r = data.p.r, c = data.p.c;
                if (data.cellType == CellType.nouse)
                {
                    Square(r, c - 1)?.ShowBorderRight();
                    Square(r, c + 1)?.ShowBorderLeft();
                    Square(r - 1, c)?.ShowBorderTop();
                    Square(r + 1, c)?.ShowBorderBottom();
                    continue;
                }
                if (r == 0) Square(r, c)?.ShowBorderBottom();
                if (r == lastRow) Square(r, c)?.ShowBorderTop();
                first ??= data;
                last = data;
            }
            if (first is not null) Square(first.p.r, first.p.c)?.ShowBorderLeft();
            if (last is not null) Square(last.p.r, last.p.c)?.ShowBorderRight();
        }
    }

    /// <summary>Flood fill from the first used position with alternating colours: a checkerboard by r + c parity.</summary>
    private void PaintChecker()
    {
        // Removing a key marks it as visited, so the fill works on a copy and dictCellBackground
        // stays whole.
        var map = new Dictionary<string, CellBackgroundOnBoard?>(dictCellBackground, StringComparer.Ordinal);
        CellData? start = null;
        foreach (var row in boardData.cellsStartLevel)
        {
            foreach (var data in row)
            {
                // Assigned before the test, so on a board of holes only, start ends as the last
                // position and the fill paints nothing. It stays null only when there are no
                // positions.
                start = data;
                if (data.cellType != CellType.nouse) goto found;
            }
        }
        found:
        if (start is null) return;
        var visits = 0;
        var stack = new Stack<(int R, int C, bool Light)>();
        stack.Push((start.p.r, start.p.c, true));
        while (stack.Count > 0)
        {
            var (r, c, light) = stack.Pop();
            var key = CellPos.MakeKey(r, c);
            // Fails for places off the board and for positions already painted, which several
            // neighbours may have pushed. The route does not affect the colour, as each step flips
            // both the parity of r + c and the flag: from a light (0, 0), (0, 1) is dark and (1,
            // 1) light by either way.
            if (!map.Remove(key, out var square)) continue;
            if (++visits > maxFillVisits)
            {
                Log.Error("Endless loop detected:" + visits);
                break;
            }
            // A hole paints nothing but still passes the fill on, so areas parted by holes are
            // reached and keep one common pattern.
            if (square is not null)
            {
                if (light) square.ChangeToBackground1();
                else square.ChangeToBackground2();
                square.RemoveUnUsedBorder();
            }
            // Pushed in reverse so that left, right, up, down are visited in that order.
            stack.Push((r - 1, c, !light));
            stack.Push((r + 1, c, !light));
            stack.Push((r, c + 1, !light));
            stack.Push((r, c - 1, !light));
        }
        Log.Write("iLoopSetupCellBackground:" + visits);
    }
}
