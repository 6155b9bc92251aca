using System.Text.Json;
using Moonpetal.Engine.Hosting;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Replays;

/// <summary>Where a run stands: its scene and, on a board, the level's state, score, stars and every cell's tile.</summary>
public sealed record ReplayOutcome(string Scene, int Frames, double Seconds, BoardOutcome? Board)
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static ReplayOutcome Of(GameHost host) => new(
        host.Scenes.ActiveScene.Name,
        host.Time.FrameCount,
        Math.Round(host.Time.UnscaledTimeAsDouble, 6),
        BoardManager.me is { } board ? BoardOutcome.Of(board) : null);

    public string ToJson() => JsonSerializer.Serialize(this, Indented);
}

/// <param name="Boards">Per board, per row, each cell's tile: its type, with "+booster" when it holds one.</param>
public sealed record BoardOutcome(int Level, string State, int Score, int Stars, int MovesLeft, IReadOnlyList<IReadOnlyList<IReadOnlyList<string>>> Boards)
{
    public static BoardOutcome Of(BoardManager board) => new(
        BoardManager.selectedLevel,
        board.gameBoardState.ToString(),
        board.totalScore,
        board.startAchieve,
        board.levelData.remainMoves,
        [.. board.lstBoardUI.Select(ui => (IReadOnlyList<IReadOnlyList<string>>)[.. ui.lstCell.Select(row => (IReadOnlyList<string>)[.. row.Select(Tile)])])]);

    /// <summary>Every cell in one line: boards apart by "|", rows by "/", cells by spaces.</summary>
    public string CellsInOneLine() => string.Join(" | ", Boards.Select(rows => string.Join(" / ", rows.Select(cells => string.Join(' ', cells)))));

    // A place outside a board's shape holds no cell.
    private static string Tile(BoardView.CellOnBoard? tile) => tile?.cellData is not { } cell ? "-"
        : cell.boosterType == BoosterType.notSet ? cell.cellType.ToString()
        : cell.cellType + "+" + cell.boosterType;
}
