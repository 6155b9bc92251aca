using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Game;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Forge.Simulate;

/// <summary>How one simulated game ended.</summary>
public enum GameEnd { Won, Lost, MoveLimit, Fault }

/// <summary>One simulated game: its end, stars, moves played, the faults seen, the boosters used, the score and the final board.</summary>
public sealed record GameResult(GameEnd End, int Stars, int Moves, double GameSeconds, IReadOnlyList<string> Faults, int BoostersUsed = 0,
    double LongestMoveSeconds = 0, int Score = 0, string FinalBoard = "");

/// <summary>
/// Plays one level headless as a player would: closes the level-task popup and the tutorial, lets
/// the board's own auto-play choose every move, declines the out-of-moves offer, and stops at the
/// win or lose popup or after the move limit. Each game has its own host, so games never share state.
/// </summary>
public sealed class GameSimulator(IContentSource content)
{
    public int MoveLimit { get; init; } = 1000;

    /// <summary>Game seconds a move may take from its swap to a settled board or an end.</summary>
    public double SettleLimit { get; init; } = 60;

    /// <summary>Game seconds the bonus time may take: a spark per move left, then every booster going off.</summary>
    public double FinaleLimit { get; init; } = 600;

    /// <summary>
    /// The player also has boosters bought for the level (<see cref="BoosterStock"/> of each) and
    /// uses them when they help (<see cref="BoosterPlayer"/>); the moves are then chosen here
    /// instead of by the board's auto-play, so the board is looked at before each one.
    /// </summary>
    public bool UseBoosters { get; init; }

    public const int BoosterStock = 3;

    /// <summary>Off, every wave of a long cascade takes the full wait: only to show that the pace changes no game.</summary>
    public bool ShortenLongCascades { get; init; } = true;

    /// <summary>Off, frames take fixed steps and effects that only animate are built, as in a drawn
    /// game: only to show that the shortcuts change no game.</summary>
    public bool SkipToDeadlines { get; init; } = true;
    public bool DrawsNothing { get; init; } = true;

    private const int startFrameLimit = 100_000;

    public GameResult Play(int level, int seed)
    {
        var faults = new List<string>();
        var store = new MemoryKeyValueStore();
        // A player who plays this level has unlocked it.
        store.SetInt(UserData.lastUnlockMapNodeKey, level);
        if (UseBoosters)
            foreach (var type in (BoosterType[])[BoosterType.hammer, BoosterType.cross, BoosterType.rubik])
                store.SetInt(UserData.boosterKeyPrefix + type, BoosterStock);
        var host = new HeadlessHost(new HostOptions { Content = content, Seed = seed, Store = store, DrawsNothing = DrawsNothing }) { SkipToDeadlines = SkipToDeadlines };
        var moves = 0;
        var boostersUsed = 0;
        var longestMove = 0.0;
        try
        {
            GameSetup.Start(host);
            if (!host.RunUntil(() => host.Scenes.ActiveScene.Name == MapScene.name, startFrameLimit))
                return Fault("start-up never reached the map");
            BoardManager.selectedLevel = level;
            host.Scenes.LoadScene(BoardScene.name);
            if (!host.RunUntil(() => BoardManager.me is { gameBoardState: GameBoardState.levelTask }, startFrameLimit))
                return Fault("the level-task popup never opened");

            var bm = BoardManager.me!;
            bm.gameConfig.isAutoPlay = !UseBoosters;
            bm.gameConfig.shortenLongCascades = ShortenLongCascades;
            Popup<PopupScr>(bm, Defines.PrefabName.levelTask)?.Close();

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
                    if (moves >= MoveLimit) return End(GameEnd.MoveLimit, 0);
                }
                if (IsWaitingForPlayer(state)) moveStart = now;
                // The move ended with the win; the bonus time that follows is the finale, not a move.
                if (bm.isProcessedBonusTime)
                {
                    if (double.IsNaN(bonusStart)) bonusStart = now;
                    if (now - bonusStart > FinaleLimit)
                        return Fault(string.Create(CultureInfo.InvariantCulture, $"the bonus time did not end within {FinaleLimit} s (state {state}{Waiting(bm)})"));
                }
                else if (now - moveStart > SettleLimit)
                    return Fault(string.Create(CultureInfo.InvariantCulture, $"move {moves} did not settle within {SettleLimit} s (state {state}{Waiting(bm)})"));

                if (UseBoosters && state == GameBoardState.ready && !bm.HasPopup())
                {
                    if (BoosterPlayer.TryUse(bm)) boostersUsed++;
                    else
                    {
                        bm.AutoPlay();
                        if (bm.gameBoardState != GameBoardState.ready) moves++;
                    }
                    // A ready board that nothing moves is a stall, left to the settle limit to report.
                    if (bm.gameBoardState != GameBoardState.ready) moveStart = now;
                    if (moves >= MoveLimit) return End(GameEnd.MoveLimit, 0);
                    continue;
                }
                switch (state)
                {
                    case GameBoardState.showingTutorial:
                    case GameBoardState.outOfMove:
                    case GameBoardState.rate:
                        CloseTopPopup(bm);
                        break;
                    case GameBoardState.win when Popup<LevelWinScr>(bm, Defines.PrefabName.levelWin) is not null:
                        CheckProfileAfterWin(level, bm.startAchieve, store, faults);
                        // The winning move ended where the bonus time began.
                        longestMove = Math.Max(longestMove, (double.IsNaN(bonusStart) ? now : bonusStart) - moveStart);
                        return End(GameEnd.Won, bm.startAchieve);
                    case GameBoardState.lose when Popup<LevelLoseScr>(bm, Defines.PrefabName.levelLose) is not null:
                        longestMove = Math.Max(longestMove, now - moveStart);
                        return End(GameEnd.Lost, 0);
                }
            }
        }
        catch (Exception e)
        {
            return Fault(e.GetType().Name + ": " + e.Message + " at " + FirstFrame(e));
        }

        GameResult Fault(string text)
        {
            faults.Add(text);
            return End(GameEnd.Fault, 0);
        }

        GameResult End(GameEnd end, int stars)
        {
            CheckProfileInvariants(level, store, faults);
            var bm = BoardManager.me;
            return new(end, stars, moves, host.Time.UnscaledTimeAsDouble, faults, boostersUsed, Math.Round(longestMove, 3),
                bm?.totalScore ?? 0, bm is null ? "" : Fingerprint(bm));
        }
    }

    // Every position's tile and booster, board by board, row by row.
    private static string Fingerprint(BoardManager bm)
    {
        var text = new System.Text.StringBuilder();
        foreach (var board in bm.lstBoardUI)
        {
            foreach (var row in board.lstCell)
            {
                foreach (var cell in row)
                    text.Append(cell is null ? "-" : string.Create(CultureInfo.InvariantCulture, $"{(int)cell.cellType}:{(int)cell.cellData.boosterType}")).Append(' ');
                text.Append('/');
            }
            text.Append('|');
        }
        return text.ToString();
    }

    // A popup that waits for the player is not a move that failed to settle.
    private static bool IsWaitingForPlayer(GameBoardState state) =>
        state is GameBoardState.outOfMove or GameBoardState.rate or GameBoardState.showingTutorial;

    // What a stalled board still waits for.
    private static string Waiting(BoardManager bm)
    {
        var falling = bm.lstFallingDownCell.Where(c => !c.isMoveToDestComplete).ToList();
        if (bm.gameBoardState != GameBoardState.falldownAfterExplore || falling.Count == 0) return "";
        return string.Create(CultureInfo.InvariantCulture, $", {falling.Count} tiles still falling, the first {falling[0]} with {falling[0].lstPath.Count} legs");
    }

    private static T? Popup<T>(BoardManager bm, string name) where T : class =>
        bm.gameConfig.tfPopup?.GameObject.Find(name)?.GetComponent<T>();

    // The newest popup on the layer is the one a player would answer; closing declines its offer.
    internal static void CloseTopPopup(BoardManager bm) => PopupScr.Topmost(bm.gameConfig.tfPopup)?.Close();

    // A win writes the level's stars and unlocks the next level in the store at once.
    // Whatever happened in the game, the profile holds what a player can own: no debt, no
    // impossible stars, progress no further back than where the game began.
    private static void CheckProfileInvariants(int level, IKeyValueStore store, List<string> faults)
    {
        var gold = store.GetInt(UserData.goldKey, 0);
        if (gold < 0) faults.Add(string.Create(CultureInfo.InvariantCulture, $"the profile holds {gold} gold"));
        var stars = store.GetInt(UserData.MapNodeStarKey(level), 0);
        if (stars is < 0 or > UserData.maxStarPerLevel) faults.Add(string.Create(CultureInfo.InvariantCulture, $"the profile holds {stars} stars for level {level}"));
        var unlocked = store.GetInt(UserData.lastUnlockMapNodeKey, 0);
        if (unlocked < level) faults.Add(string.Create(CultureInfo.InvariantCulture, $"the last unlocked level went back to {unlocked} from {level}"));
        foreach (var type in (BoosterType[])[BoosterType.hammer, BoosterType.cross, BoosterType.rubik])
            if (store.GetInt(UserData.boosterKeyPrefix + type, 0) < 0) faults.Add("the profile holds a negative count of " + type);
    }

    private static void CheckProfileAfterWin(int level, int stars, IKeyValueStore store, List<string> faults)
    {
        var stored = store.GetInt(UserData.MapNodeStarKey(level), -1);
        if (stored < Math.Min(stars, UserData.maxStarPerLevel))
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"after a win with {stars} stars the store holds {stored} for level {level}"));
        var unlocked = store.GetInt(UserData.lastUnlockMapNodeKey, 0);
        if (unlocked < level + 1)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"after winning level {level} the last unlocked level is {unlocked}"));
    }

    private static string FirstFrame(Exception e)
    {
        var trace = e.StackTrace ?? "";
        var line = trace.Split('\n').FirstOrDefault(l => l.Contains("Moonpetal", StringComparison.Ordinal)) ?? trace.Split('\n').FirstOrDefault() ?? "";
        return line.Trim();
    }
}
