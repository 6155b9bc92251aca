using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Services;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Board;

// Play from the keyboard: the arrows move a cursor over the board's positions, Space or Enter
// picks the tile under it (or uses the chosen booster there), and an arrow then swaps it with that
// neighbour by the same touches a drag makes. H shows the idle hint at once. The mouse takes over
// as soon as it moves or is pressed.
public sealed partial class BoardManager
{
    public BoardCursor? boardCursor;

    /// <summary>The cursor's place on the screen grid (row 0 at the bottom), the same grid for every board.</summary>
    public int cursorRow = -1, cursorCol = -1;

    /// <summary>The cursor holds a tile: picked on a ready board, or to be picked once the board is ready.</summary>
    public bool cursorHolding;

    private MouseActivity mouseActivity;

    // The keys and the pointer are looked at every frame, moves or not: through the board's own
    // host rather than the thread's.
    private InputService input => GameObject.Host.Input;

    private void ProcessKeyboardPlay()
    {
        if (mouseActivity.Used(input))
        {
            HideBoardCursor();
            return;
        }
        if (gameBoardState is GameBoardState.win or GameBoardState.lose or GameBoardState.gameOver || isProcessedBonusTime)
        {
            HideBoardCursor();
            return;
        }
        // Without a held tile only a key pressed now has anything to do.
        if (!cursorHolding && !input.AnyKeyDown) return;
        if (HasPopup() || MyAdmob.me.IsShowingFullScreen) return;
        // A booster chosen now takes the cursor's next pick instead of the held tile.
        if (cursorHolding && selectedBoosterIdx >= 0) LetGoOfCursorTile();
        // A tile picked while the board was busy is taken once it is ready.
        if (cursorHolding && selectedCellOnBoard1 is null && gameBoardState == GameBoardState.ready) PickUnderCursor();

        if (Input.GetKeyDown(KeyCode.H)) ShowHintNow();
        var pick = Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return);
        var (dr, dc) = ArrowPressed();
        if (!pick && dr == 0 && dc == 0) return;
        if (boardCursor is not { IsShown: true })
        {
            // The first press only shows where the cursor is.
            ShowBoardCursor();
            return;
        }
        ResetHint();
        if (pick) OnCursorPick();
        else if (cursorHolding) SwapFromCursor(dr, dc);
        else MoveCursor(dr, dc);
        ShowCursorNow();
    }

    private static (int Row, int Col) ArrowPressed()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow)) return (1, 0);
        if (Input.GetKeyDown(KeyCode.DownArrow)) return (-1, 0);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) return (0, -1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) return (0, 1);
        return (0, 0);
    }

    // The same hint the idle wait shows, as if the wait were over.
    private void ShowHintNow()
    {
        if (gameBoardState != GameBoardState.ready) return;
        lastTimeShowTileHint = GameHost.Current.Clock.Now - hintDelay;
        CheckHint();
    }

    private void OnCursorPick()
    {
        if (selectedBoosterIdx >= 0)
        {
            LetGoOfCursorTile();
            if (gameBoardState == GameBoardState.ready && CellUnderCursor() is { } target) TouchCell(target, true);
            return;
        }
        if (cursorHolding)
        {
            LetGoOfCursorTile();
            return;
        }
        cursorHolding = true;
        if (gameBoardState == GameBoardState.ready) PickUnderCursor();
    }

    private void PickUnderCursor()
    {
        if (CellUnderCursor() is { } tile)
        {
            ResetSelectedCellOnBoard();
            TouchCell(tile, true);
        }
        cursorHolding = selectedCellOnBoard1 is not null;
        ShowCursorNow();
    }

    // The held tile goes to the neighbour in that direction: at once on a ready board, else when it is ready.
    private void SwapFromCursor(int dr, int dc)
    {
        if (!TryCursorPlace(out var board, out var row, out var col) || SafeGetCell(board.boardNumber, row + dr, col + dc) is not { } neighbour) return;
        cursorHolding = false;
        cursorRow += dr;
        cursorCol += dc;
        if (gameBoardState == GameBoardState.ready)
        {
            if (selectedCellOnBoard1 is not null) TouchCell(neighbour, false);
            // A touch that started no swap leaves nothing picked, as a drag's release would.
            if (gameBoardState == GameBoardState.ready) ResetSelectedCellOnBoard();
        }
        else
        {
            HoldSwap(board.boardNumber, row, col, row + dr, col + dc);
        }
    }

    // Steps over positions that no board plays, up to the edge of the screen grid.
    private void MoveCursor(int dr, int dc)
    {
        for (int r = cursorRow + dr, c = cursorCol + dc; r >= 0 && c >= 0 && r < gameConfig.boardTotalRow && c < gameConfig.boardTotalCol; r += dr, c += dc)
        {
            if (!IsPlayablePlace(r, c)) continue;
            cursorRow = r;
            cursorCol = c;
            return;
        }
    }

    /// <summary>Lets go of a tile the cursor holds; true when it held one.</summary>
    private bool LetGoOfCursorTile()
    {
        if (!cursorHolding) return false;
        cursorHolding = false;
        if (gameBoardState == GameBoardState.ready) ResetSelectedCellOnBoard();
        ShowCursorNow();
        return true;
    }

    private void ShowBoardCursor()
    {
        boardCursor ??= BoardCursor.Create(gameConfig.tfFxContainer);
        if (!IsPlayablePlace(cursorRow, cursorCol)) PlaceCursorNearCentre();
        ShowCursorNow();
    }

    private void ShowCursorNow()
    {
        if (boardCursor is not null && TryCursorPlace(out var board, out var row, out var col))
            boardCursor.ShowAt(GetCellPos(board.boardData, row, col), cursorHolding);
    }

    private void HideBoardCursor()
    {
        if (boardCursor is not { IsShown: true }) return;
        boardCursor.Hide();
        if (cursorHolding)
        {
            cursorHolding = false;
            if (gameBoardState == GameBoardState.ready) ResetSelectedCellOnBoard();
        }
    }

    private void PlaceCursorNearCentre()
    {
        var best = int.MaxValue;
        var centreRow = gameConfig.boardTotalRow / 2;
        var centreCol = gameConfig.boardTotalCol / 2;
        for (var r = 0; r < gameConfig.boardTotalRow; r++)
        {
            for (var c = 0; c < gameConfig.boardTotalCol; c++)
            {
                var distance = Math.Abs(r - centreRow) + Math.Abs(c - centreCol);
                if (distance >= best || !IsPlayablePlace(r, c)) continue;
                best = distance;
                cursorRow = r;
                cursorCol = c;
            }
        }
    }

    private bool IsPlayablePlace(int screenRow, int screenCol) => BoardAt(screenRow, screenCol, out _, out _) is not null;

    private bool TryCursorPlace(out BoardUI board, out int row, out int col)
    {
        board = BoardAt(cursorRow, cursorCol, out row, out col)!;
        return board is not null;
    }

    // The board that plays that place of the screen grid, with the place in its own rows and columns.
    private BoardUI? BoardAt(int screenRow, int screenCol, out int row, out int col)
    {
        foreach (var board in lstBoardUI)
        {
            row = screenRow - board.boardData.startAtRow;
            col = screenCol - board.boardData.startAtCol;
            if (Utils.SafeGetCell(board.lstCell, row, col) is not null) return board;
        }
        row = col = -1;
        return null;
    }

    private CellOnBoard? CellUnderCursor() =>
        BoardAt(cursorRow, cursorCol, out var row, out var col) is { } board ? Utils.SafeGetCell(board.lstCell, row, col) : null;
}
