using System.Diagnostics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Game;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Bench;

/// <summary>What a run of the board benchmark measured.</summary>
public sealed record BoardBenchmarkResult(int Moves, int Frames, double Seconds, long BytesPerReadyFrame, long BytesPerMove, int LevelStarts)
{
    public double MovesPerSecond => Seconds <= 0 ? 0 : Moves / Seconds;
}

/// <summary>
/// Times the board engine alone: auto-play moves from a ready board through the settled board,
/// cascades included, on one thread. Level starts and ends are not timed; a level that ends is
/// started again with a fresh moves budget.
/// </summary>
public sealed class BoardBenchmark(IContentSource content)
{
    private const int frameLimit = 1_000_000;

    public BoardBenchmarkResult Run(int level, int moves, int seed)
    {
        var host = StartGame(content, level, seed);
        int played = 0, frames = 0, starts = 0;
        var timed = new Stopwatch();
        long readyBytes = -1, moveBytes = 0;
        while (played < moves)
        {
            var bm = StartLevel(host, level);
            starts++;
            while (played < moves && bm.gameBoardState is not (GameBoardState.win or GameBoardState.lose or GameBoardState.outOfMove or GameBoardState.rate))
            {
                if (bm.gameBoardState == GameBoardState.ready)
                {
                    // A ready board without a move in play costs nothing per frame: no allocation.
                    if (readyBytes < 0) readyBytes = AllocatedByReadyFrames(host, bm);
                }
                var turn = bm.currentTurn;
                var frameBefore = host.Time.FrameCount;
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                timed.Start();
                if (bm.gameBoardState == GameBoardState.ready) bm.AutoPlay();
                var settled = host.RunUntil(() => bm.currentTurn != turn || bm.gameBoardState is GameBoardState.ready or GameBoardState.win
                    or GameBoardState.lose or GameBoardState.outOfMove or GameBoardState.rate, frameLimit);
                timed.Stop();
                moveBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                if (!settled) throw new ForgeException($"a move on level {level} did not settle (state {bm.gameBoardState}, move {played})");
                frames += host.Time.FrameCount - frameBefore;
                played++;
            }
        }
        return new BoardBenchmarkResult(played, frames, timed.Elapsed.TotalSeconds, readyBytes, played == 0 ? 0 : moveBytes / played, starts);
    }

    /// <summary>A new game on a host of its own, with the level unlocked, taken to the map.</summary>
    internal static HeadlessHost StartGame(IContentSource content, int level, int seed)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(UserData.lastUnlockMapNodeKey, level);
        var host = new HeadlessHost(new HostOptions { Content = content, Seed = seed, Store = store, DrawsNothing = true }) { SkipToDeadlines = true };
        GameSetup.Start(host);
        if (!host.RunUntil(() => host.Scenes.ActiveScene.Name == MapScene.name, frameLimit)) throw new ForgeException("start-up never reached the map");
        return host;
    }

    /// <summary>Opens the level's board, closes its level-task popup and any tutorial, and runs until the first fall has settled.</summary>
    internal static BoardManager StartLevel(HeadlessHost host, int level)
    {
        BoardManager.selectedLevel = level;
        host.Scenes.LoadScene(BoardScene.name);
        if (!host.RunUntil(() => BoardManager.me is { gameBoardState: GameBoardState.levelTask }, frameLimit))
            throw new ForgeException($"level {level} did not open its level-task popup");
        var bm = BoardManager.me!;
        bm.gameConfig.tfPopup?.GameObject.Find(Defines.PrefabName.levelTask)?.GetComponent<PopupScr>()?.Close();
        if (!host.RunUntil(() => !IsStarting(bm.gameBoardState), frameLimit)) throw new ForgeException($"level {level} never became ready");
        if (bm.gameBoardState == GameBoardState.showingTutorial)
        {
            GameSimulator.CloseTopPopup(bm);
            if (!host.RunUntil(() => bm.gameBoardState != GameBoardState.showingTutorial && !IsStarting(bm.gameBoardState), frameLimit))
                throw new ForgeException($"level {level} never became ready after its tutorial");
        }
        return bm;
    }

    private static bool IsStarting(GameBoardState state) => state is GameBoardState.levelTask or GameBoardState.falldownAfterExplore
        or GameBoardState.animateFalldownAfterExplore or GameBoardState.exploringCell;

    // Idle frames at the game's own rate, short of the 5 s hint. The lowest of three windows: a
    // collection set off by another thread can shift this thread's count by one allocation
    // quantum, while an allocation in the frame loop shows in every window.
    private static long AllocatedByReadyFrames(HeadlessHost host, BoardManager bm)
    {
        const int frames = 50;
        host.SkipToDeadlines = false;
        host.RunFrames(10);
        var perFrame = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames && bm.gameBoardState == GameBoardState.ready; i++) host.Frame();
            perFrame = Math.Min(perFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
        }
        host.SkipToDeadlines = true;
        return perFrame;
    }
}
