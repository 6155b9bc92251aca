using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Replays;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Forge.Simulate;

/// <summary>
/// One thread's player. Its first game starts the game on a new host; every later one goes on
/// from the won or lost popup of the one before through its continue or retry button, as a player
/// replays, straight into the next level. There the profile is new again, the random source
/// restarts from the game's seed and the clocks are set to where a new host's stand when its map
/// opens, so each game plays exactly as on a host of its own. A game that ended any other way (a
/// fault, the move limit) leaves its host behind, and the next game starts a new one.
/// </summary>
public sealed class SimulationWorker(GameSimulator settings)
{
    private const int frameLimit = 100_000;

    private HeadlessHost? host;
    private readonly MemoryKeyValueStore store = new();
    // Where a new host's clocks stand when its map opens; the same for every seed and level.
    private ClockReading mapOpened;
    private DateTime mapOpenedWallClock;

    /// <summary>Hosts started so far: one, unless games ended where a player could not go on.</summary>
    public int HostsStarted { get; private set; }

    public GameResult Play(int level, int seed, PlayOptions? options = null)
    {
        options ??= new PlayOptions();
        var faults = new List<string>();
        var moves = 0;
        var boostersUsed = 0;
        var longestMove = 0.0;
        var ended = false;
        int? movesLeftAtWin = null;
        List<ReadyBoard>? readyBoards = null;
        try
        {
            if (host is null || !Replay(host, level, seed))
            {
                host = StartHost(level, seed);
                if (host.Scenes.ActiveScene.Name != MapScene.name) return Fault("start-up never reached the map");
            }
            BoardManager.selectedLevel = level;
            host.Scenes.LoadScene(BoardScene.name);
            if (!host.RunUntil(() => BoardManager.me is { gameBoardState: GameBoardState.levelTask }, frameLimit))
                return Fault("the level-task popup never opened");

            var bm = BoardManager.me!;
            var choosesMoves = settings.UseBoosters || settings.UseBot;
            bm.gameConfig.isAutoPlay = !choosesMoves;
            bm.gameConfig.shortenLongCascades = settings.ShortenLongCascades;
            Override(bm, options);
            var startMoves = bm.levelData.remainMoves;
            var bot = settings.UseBot ? new BotPlayer(seed) : null;
            if (bot is not null) readyBoards = [];
            GameSimulator.Popup<PopupScr>(bm, Defines.PrefabName.levelTask)?.Close();

            // Auto-play starts each move as the board becomes ready, in the same frame, so a
            // move begins whenever the board's turn count moves on.
            var moveStart = host.Time.UnscaledTimeAsDouble;
            var turn = bm.currentTurn;
            var bonusStart = double.NaN;
            while (true)
            {
                host.Frame();
                var state = bm.gameBoardState;
                var now = host.Time.UnscaledTimeAsDouble;
                if (bm.currentTurn != turn)
                {
                    turn = bm.currentTurn;
                    longestMove = Math.Max(longestMove, now - moveStart);
                    moveStart = now;
                    if (state != GameBoardState.ready) moves++;
                    if (moves >= settings.MoveLimit) return End(GameEnd.MoveLimit, 0);
                }
                if (IsWaitingForPlayer(state)) moveStart = now;
                // The move ended with the win; the bonus time that follows is the finale, not a move.
                if (bm.isProcessedBonusTime)
                {
                    if (double.IsNaN(bonusStart)) bonusStart = now;
                    if (now - bonusStart > settings.FinaleLimit)
                        return Fault(string.Create(CultureInfo.InvariantCulture, $"the bonus time did not end within {settings.FinaleLimit} s (state {state}{GameSimulator.Waiting(bm)})"));
                }
                else if (now - moveStart > settings.SettleLimit)
                    return Fault(string.Create(CultureInfo.InvariantCulture, $"move {moves} did not settle within {settings.SettleLimit} s (state {state}{GameSimulator.Waiting(bm)})"));

                if (state == GameBoardState.win && movesLeftAtWin is null)
                {
                    movesLeftAtWin = bm.levelData.remainMoves;
                    // The sparks of the bonus time read the moves left only after the banner's wait.
                    if (options.SkipBonusTime) bm.levelData.remainMoves = 0;
                }
                if (choosesMoves && state == GameBoardState.ready && !bm.HasPopup())
                {
                    if (settings.UseBoosters && BoosterPlayer.TryUse(bm)) boostersUsed++;
                    else
                    {
                        readyBoards?.Add(new ReadyBoard(startMoves - bm.levelData.remainMoves, [.. bm.lstLevelGoalOnBoard.Select(g => g.remainRequire)]));
                        if (bot is not null) bot.Play(bm);
                        else bm.AutoPlay();
                        if (bm.gameBoardState != GameBoardState.ready) moves++;
                    }
                    // A ready board that nothing moves is a stall, left to the settle limit to report.
                    if (bm.gameBoardState != GameBoardState.ready) moveStart = now;
                    if (moves >= settings.MoveLimit) return End(GameEnd.MoveLimit, 0);
                    continue;
                }
                switch (state)
                {
                    case GameBoardState.showingTutorial:
                    case GameBoardState.outOfMove:
                    case GameBoardState.rate:
                        GameSimulator.CloseTopPopup(bm);
                        break;
                    case GameBoardState.win when GameSimulator.Popup<LevelWinScr>(bm, Defines.PrefabName.levelWin) is not null:
                        GameSimulator.CheckProfileAfterWin(level, bm.startAchieve, store, faults);
                        // The winning move ended where the bonus time began.
                        longestMove = Math.Max(longestMove, (double.IsNaN(bonusStart) ? now : bonusStart) - moveStart);
                        ended = true;
                        return End(GameEnd.Won, bm.startAchieve);
                    case GameBoardState.lose when GameSimulator.Popup<LevelLoseScr>(bm, Defines.PrefabName.levelLose) is not null:
                        longestMove = Math.Max(longestMove, now - moveStart);
                        ended = true;
                        return End(GameEnd.Lost, 0);
                }
            }
        }
        catch (Exception e)
        {
            return Fault(e.GetType().Name + ": " + e.Message + " at " + GameSimulator.FirstFrame(e));
        }
        finally
        {
            // Only a game that ended at its popup leaves a host a player could go on with.
            if (!ended) host = null;
        }

        GameResult Fault(string text)
        {
            faults.Add(text);
            return End(GameEnd.Fault, 0);
        }

        GameResult End(GameEnd end, int stars)
        {
            GameSimulator.CheckProfileInvariants(level, store, faults);
            var board = host is not null && BoardManager.me is { } bm ? BoardOutcome.Of(bm) : null;
            return new(end, stars, moves, host?.Time.UnscaledTimeAsDouble ?? 0, faults, boostersUsed, Math.Round(longestMove, 3),
                board?.Score ?? 0, board?.CellsInOneLine() ?? "", movesLeftAtWin ?? 0, readyBoards);
        }
    }

    // Before the level-task popup closes nothing has read the moves or the goals but the popup's display.
    private static void Override(BoardManager bm, PlayOptions options)
    {
        if (options.Moves is { } moves)
        {
            bm.levelData.remainMoves = moves;
            bm.UpdateRemainTurnUI();
        }
        if (options.Requires is not { } requires) return;
        if (requires.Count != bm.levelData.goals.Count)
            throw new ArgumentException($"{requires.Count} goal amounts for a level of {bm.levelData.goals.Count} goals");
        for (var i = 0; i < requires.Count; i++)
        {
            bm.levelData.goals[i].require = requires[i];
            bm.lstLevelGoalOnBoard[i].InitMe(bm.levelData.goals[i]);
        }
    }

    // A popup that waits for the player is not a move that failed to settle.
    private static bool IsWaitingForPlayer(GameBoardState state) =>
        state is GameBoardState.outOfMove or GameBoardState.rate or GameBoardState.showingTutorial;

    // Started and run until its map opens, or for as long as start-up may take.
    private HeadlessHost StartHost(int level, int seed)
    {
        NewProfile(level);
        var made = new HeadlessHost(new HostOptions { Content = settings.Content, Seed = seed, Store = store, DrawsNothing = settings.DrawsNothing })
            { SkipToDeadlines = settings.SkipToDeadlines };
        HostsStarted++;
        GameSetup.Start(made);
        if (made.RunUntil(() => made.Scenes.ActiveScene.Name == MapScene.name, frameLimit))
        {
            mapOpened = made.Time.Reading;
            mapOpenedWallClock = made.Clock.Now;
        }
        return made;
    }

    // The popup's button asks for the board again; before that frame loads it, the host is made
    // what a new one is when its map opens. False when the host cannot be brought there at rest;
    // a new host is started then.
    private bool Replay(HeadlessHost at, int level, int seed)
    {
        // The thread may have run another host since this one's last frame.
        at.MakeCurrent();
        if (BoardManager.me is not { } bm || PopupScr.Topmost(bm.gameConfig.tfPopup) is not LevelResultScr popup) return false;
        var again = popup.GameObject.Find(popup is LevelWinScr ? "Box/btnContinue" : "Box/btnRetry")?.GetComponent<Button>();
        if (again is null) return false;
        again.OnClick.Invoke();
        if (!at.RunUntil(() => at.Scenes.PendingLoad == BoardScene.name, frameLimit)) return false;
        // Gone now rather than at the load, so that what the old board still waited for goes with it.
        at.Scenes.ClearActiveScene();
        if (at.Clock is not SteppedWallClock wall || !at.TrySetClock(mapOpened)) return false;
        wall.Set(mapOpenedWallClock);
        at.Reseed(seed);
        NewProfile(level);
        BoardManager.lstChoosenBooster = [];
        // A new host loads the profile during start-up, before its map opens.
        at.Services.Set<UserData>(null);
        _ = UserData.me;
        return true;
    }

    // A player who plays this level has unlocked it, and has boosters when the run gives them.
    private void NewProfile(int level)
    {
        store.Clear();
        store.SetInt(UserData.lastUnlockMapNodeKey, level);
        if (settings.UseBoosters)
            foreach (var type in (BoosterType[])[BoosterType.hammer, BoosterType.cross, BoosterType.rubik])
                store.SetInt(UserData.boosterKeyPrefix + type, GameSimulator.BoosterStock);
    }
}
