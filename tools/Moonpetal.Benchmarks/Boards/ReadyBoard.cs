using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Bench;
using Moonpetal.Game.Board;

namespace Moonpetal.Benchmarks.Boards;

/// <summary>A shipped level opened as a player opens it, on a headless host of its own, up to its ready board.</summary>
public sealed class ReadyBoard
{
    /// <summary>One seed for every run, so each run deals the same tiles.</summary>
    public const int Seed = 1;

    public HeadlessHost Host { get; }
    public BoardManager Board { get; }

    public ReadyBoard(int level)
    {
        Host = BoardBenchmark.StartGame(new FileContentSource(FileContentSource.FindContentRoot()), level, Seed);
        Board = BoardBenchmark.StartLevel(Host, level);
        if (Board.gameBoardState != GameBoardState.ready)
            throw new InvalidOperationException($"level {level} settled in the state {Board.gameBoardState}, not on a ready board");
    }
}
