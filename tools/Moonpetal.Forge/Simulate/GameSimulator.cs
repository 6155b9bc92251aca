using System.Globalization;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Forge.Simulate;

/// <summary>How one simulated game ended.</summary>
public enum GameEnd { Won, Lost, MoveLimit, Fault }

/// <summary>
/// One simulated game: its end, stars, moves played, the faults seen, the boosters used, the score
/// and the final board; for the bot, the moves left when the goals were met and its ready boards.
/// </summary>
public sealed record GameResult(GameEnd End, int Stars, int Moves, double GameSeconds, IReadOnlyList<string> Faults, int BoostersUsed = 0,
    double LongestMoveSeconds = 0, int Score = 0, string FinalBoard = "", int MovesLeftAtWin = 0, IReadOnlyList<ReadyBoard>? ReadyBoards = null);

/// <summary>A ready board the bot moved on: the moves spent so far (less those won back) and what each goal still needed.</summary>
public sealed record ReadyBoard(int Spent, int[] GoalsLeft);

/// <summary>
/// What one game changes from its level file: the moves it starts with, the goal amounts, and
/// whether the bonus time after the goals are met is cut short (its score is then not the win's).
/// </summary>
public sealed record PlayOptions(int? Moves = null, IReadOnlyList<int>? Requires = null, bool SkipBonusTime = false);

/// <summary>
/// Plays levels headless as a player would (<see cref="SimulationWorker"/>): closes the level-task
/// popup and the tutorial, lets the board's own auto-play choose every move, declines the
/// out-of-moves offer, and stops at the win or lose popup or after the move limit. Each game plays
/// as on a host of its own, so games never share state.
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

    /// <summary>The moves are chosen by <see cref="BotPlayer"/>, not by the board's auto-play; no bought boosters.</summary>
    public bool UseBot { get; init; }

    /// <summary>Off, every wave of a long cascade takes the full wait: only to show that the pace changes no game.</summary>
    public bool ShortenLongCascades { get; init; } = true;

    /// <summary>Off, frames take fixed steps and effects that only animate are built, as in a drawn
    /// game: only to show that the shortcuts change no game.</summary>
    public bool SkipToDeadlines { get; init; } = true;
    public bool DrawsNothing { get; init; } = true;

    /// <summary>Where the levels are read from.</summary>
    public IContentSource Content => content;

    /// <summary>Plays one game on a host of its own.</summary>
    public GameResult Play(int level, int seed, PlayOptions? options = null) => NewWorker().Play(level, seed, options);

    /// <summary>A player with these settings, for many games in a row on one thread.</summary>
    public SimulationWorker NewWorker() => new(this);

    // What a stalled board still waits for.
    internal static string Waiting(BoardManager bm)
    {
        var falling = bm.lstFallingDownCell.Where(c => !c.isMoveToDestComplete).ToList();
        if (bm.gameBoardState != GameBoardState.falldownAfterExplore || falling.Count == 0) return "";
        return string.Create(CultureInfo.InvariantCulture, $", {falling.Count} tiles still falling, the first {falling[0]} with {falling[0].lstPath.Count} legs");
    }

    internal static T? Popup<T>(BoardManager bm, string name) where T : class =>
        bm.gameConfig.tfPopup?.GameObject.Find(name)?.GetComponent<T>();

    // The newest popup on the layer is the one a player would answer; closing declines its offer.
    internal static void CloseTopPopup(BoardManager bm) => PopupScr.Topmost(bm.gameConfig.tfPopup)?.Close();

    // A win writes the level's stars and unlocks the next level in the store at once.
    // Whatever happened in the game, the profile holds what a player can own: no debt, no
    // impossible stars, progress no further back than where the game began.
    internal static void CheckProfileInvariants(int level, IKeyValueStore store, List<string> faults)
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

    internal static void CheckProfileAfterWin(int level, int stars, IKeyValueStore store, List<string> faults)
    {
        var stored = store.GetInt(UserData.MapNodeStarKey(level), -1);
        if (stored < Math.Min(stars, UserData.maxStarPerLevel))
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"after a win with {stars} stars the store holds {stored} for level {level}"));
        var unlocked = store.GetInt(UserData.lastUnlockMapNodeKey, 0);
        if (unlocked < level + 1)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"after winning level {level} the last unlocked level is {unlocked}"));
    }

    internal static string FirstFrame(Exception e)
    {
        var trace = e.StackTrace ?? "";
        var line = trace.Split('\n').FirstOrDefault(l => l.Contains("Moonpetal", StringComparison.Ordinal)) ?? trace.Split('\n').FirstOrDefault() ?? "";
        return line.Trim();
    }
}
