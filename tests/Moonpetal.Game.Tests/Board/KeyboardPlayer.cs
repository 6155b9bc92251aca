using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;

namespace Moonpetal.Game.Tests.Board;

/// <summary>A player who uses the keyboard only: the cursor's arrows, Space to pick, an arrow to swap.</summary>
internal static class KeyboardPlayer
{
    /// <summary>A key pressed and let go before one frame: quick enough to act while tiles still move.</summary>
    public static void QuickTap(this HeadlessHost host, KeyCode key) => host.KeyDown(key).KeyUp(key).Frame();

    public static bool CursorShown(this BoardManager bm) => bm.boardCursor is { IsShown: true };

    public static (int Row, int Col) ScreenPlace(BoardManager bm, CellOnBoard cell)
    {
        var board = bm.GetBoardUI(cell.boardNumber).boardData;
        return (cell.row + board.startAtRow, cell.col + board.startAtCol);
    }

    /// <summary>Shows the cursor if it is hidden, then steps it onto the tile's place.</summary>
    public static void MoveCursorTo(BoardWorld world, CellOnBoard cell)
    {
        var bm = world.Bm;
        if (!bm.CursorShown()) world.Host.QuickTap(KeyCode.RightArrow);
        Assert.True(bm.CursorShown(), "the first key shows the cursor");
        var (row, col) = ScreenPlace(bm, cell);
        for (var i = 0; i < 40 && (bm.cursorRow, bm.cursorCol) != (row, col); i++)
            world.Host.QuickTap(bm.cursorRow < row ? KeyCode.UpArrow : bm.cursorRow > row ? KeyCode.DownArrow
                : bm.cursorCol < col ? KeyCode.RightArrow : KeyCode.LeftArrow);
        Assert.Equal((row, col), (bm.cursorRow, bm.cursorCol));
    }

    /// <summary>The arrow from one tile to its neighbour (row 0 is the bottom).</summary>
    public static KeyCode Arrow(CellOnBoard from, CellOnBoard to) =>
        to.row > from.row ? KeyCode.UpArrow : to.row < from.row ? KeyCode.DownArrow : to.col > from.col ? KeyCode.RightArrow : KeyCode.LeftArrow;

    public static void SwapByKeys(BoardWorld world, CellOnBoard from, CellOnBoard to)
    {
        MoveCursorTo(world, from);
        world.Host.QuickTap(KeyCode.Space);
        world.Host.QuickTap(Arrow(from, to));
    }
}
