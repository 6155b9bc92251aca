using System.Globalization;
using System.Text.Json.Nodes;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Level;

/// <summary>A loaded level: its boards, goals, teleports, moves and star scores.</summary>
public sealed class LevelData
{
    /// <summary>In file order; board number = position + 1.</summary>
    public List<BoardData> boards = [];
    public List<LevelGoalData> goals = [];
    public List<TeleportData> lstTeleportData = [];
    public int remainMoves;
    public int score1Star;
    public int score2Star;
    public int score3Star;
    public int magicChargeNeed;
    public int magicChargePointPerTile;

    /// <summary>Why the last <see cref="LoadLevel"/> failed, for the player to see; null after a good load.</summary>
    public string? loadError;

    /// <summary>
    /// Loads the level file "Data/Levels/N" of the current host. Returns false, with
    /// <see cref="loadError"/> set and logged and no board built, when the file is missing or broken.
    /// </summary>
    public bool LoadLevel(int level)
    {
        Clear();
        var path = Defines.levelPath + level.ToString(CultureInfo.InvariantCulture);
        string? text;
        try
        {
            text = GameHost.Current.Content.ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"Level {level}: the file cannot be read: {e.Message}");
        }
        if (text is null) return Fail("Can not load level:" + level.ToString(CultureInfo.InvariantCulture));
        return LoadLevelText(level, text);
    }

    /// <summary>Loads a level from the text of its file (wrapped or plain JSON).</summary>
    public bool LoadLevelText(int level, string text)
    {
        Clear();
        if (!LevelFile.TryRead(text, out var root, out var problems))
        {
            var more = problems.Count > 1 ? $" (and {problems.Count - 1} more problem{(problems.Count > 2 ? "s" : "")})" : "";
            return Fail($"Level {level}: {problems[0]}{more}");
        }
        Load(root);
        return true;
    }

    private void Load(JsonObject root)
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

    private void Clear()
    {
        boards = [];
        goals = [];
        lstTeleportData = [];
        remainMoves = score1Star = score2Star = score3Star = magicChargeNeed = magicChargePointPerTile = 0;
        loadError = null;
    }

    private bool Fail(string error)
    {
        Clear();
        loadError = error;
        Log.Error(error);
        return false;
    }

    /// <summary>Adds moves; saturates at <see cref="int.MaxValue"/> rather than wrapping negative.</summary>
    public void AddRemainTurn(int num) => remainMoves = Saturate((long)remainMoves + num);

    /// <summary>Takes moves; never leaves fewer than 0.</summary>
    public void DeductRemainTurn(int num) => remainMoves = Saturate(Math.Max(0L, (long)remainMoves - num));

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
