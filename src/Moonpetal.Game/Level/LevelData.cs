using System.Globalization;
using System.Text.Json.Nodes;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Game.Level;

/// <summary>A loaded level: its boards, goals, teleports, moves and star scores.</summary>
public sealed class LevelData
{
    /// <summary>In file order; board number = position + 1.</summary>
    public List<BoardData> boards = [];
    public List<LevelGoalData> goals = [];
    public List<TeleportData> lstTeleportData = [];
    /// <summary>Moves left; starts at the file's "move".</summary>
    public int remainMoves;
    public int score1Star;
    public int score2Star;
    public int score3Star;
    /// <summary>Points for a full magic-charge gauge.</summary>
    public int magicChargeNeed;
    /// <summary>Magic-charge points per tile merged into a new booster.</summary>
    public int magicChargePointPerTile;

    /// <summary>
    /// Loads the level file "Data/Levels/N" from the current host's resources, reading no more of
    /// it than <see cref="LevelFile.MaxBytes"/> + 1 bytes. A missing or broken file leaves the level
    /// empty (no boards) and is logged; the result says what is wrong.
    /// </summary>
    public LevelLoadResult LoadLevel(int level)
    {
        Clear();
        var number = level.ToString(CultureInfo.InvariantCulture);
        var file = SharedContent.Get(GameHost.Current.Content, Defines.levelPath + number, CheckedLevelFile.Read)!;
        if (file.Missing) Log.Error("Can not load level:" + number);
        if (!file.TryCopyTo(this)) return file.Missing ? LevelLoadResult.Failed(level, [.. file.Problems]) : Fail(level, [.. file.Problems]);
        return LevelLoadResult.Loaded(level);
    }

    /// <summary>Loads a level from the text of its file (wrapped or plain JSON).</summary>
    public LevelLoadResult LoadLevelText(int level, string text)
    {
        Clear();
        if (!LevelFile.TryRead(text, out var root, out var problems)) return Fail(level, problems);
        Load(root);
        return LevelLoadResult.Loaded(level);
    }

    private static LevelLoadResult Fail(int level, List<LevelProblem> problems)
    {
        var failed = LevelLoadResult.Failed(level, problems);
        Log.Error(failed.Message);
        return failed;
    }

    internal void Load(JsonObject root)
    {
        var teleports = LevelJson.Array(root, "teleport");
        for (var i = 0; i < teleports.Count; i++) lstTeleportData.Add(new TeleportData(teleports[i]));

        var boardNodes = LevelJson.Array(root, "boards");
        for (var i = 0; i < boardNodes.Count; i++) boards.Add(new BoardData(boardNodes[i], lstTeleportData, i + 1));

        var goalNodes = LevelJson.Array(root, "goal");
        for (var i = 0; i < goalNodes.Count; i++) goals.Add(new LevelGoalData(goalNodes[i]));

        remainMoves = LevelJson.Int(root, "move");
        score1Star = LevelJson.Int(root, "score1Star");
        score2Star = LevelJson.Int(root, "score2Star");
        score3Star = LevelJson.Int(root, "score3Star");
        magicChargeNeed = LevelJson.Int(root, "magicChargeNeed");
        magicChargePointPerTile = LevelJson.Int(root, "magicChargePointPerTile");
    }

    // Everything of the level of its own, so a game may change its copy freely.
    internal void CopyFrom(LevelData from)
    {
        lstTeleportData = from.lstTeleportData.ConvertAll(t => t.Clone());
        boards = from.boards.ConvertAll(b => b.Clone());
        goals = from.goals.ConvertAll(g => g.Clone());
        remainMoves = from.remainMoves;
        score1Star = from.score1Star;
        score2Star = from.score2Star;
        score3Star = from.score3Star;
        magicChargeNeed = from.magicChargeNeed;
        magicChargePointPerTile = from.magicChargePointPerTile;
    }

    private void Clear()
    {
        boards = [];
        goals = [];
        lstTeleportData = [];
        remainMoves = score1Star = score2Star = score3Star = magicChargeNeed = magicChargePointPerTile = 0;
    }

    /// <summary>Adds moves; saturates at <see cref="int.MaxValue"/> rather than wrapping negative.</summary>
    public void AddRemainTurn(int num) => remainMoves = Saturate((long)remainMoves + num);

    /// <summary>Takes moves; never leaves fewer than 0.</summary>
    public void DeductRemainTurn(int num) => remainMoves = Saturate(Math.Max(0L, (long)remainMoves - num));

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
