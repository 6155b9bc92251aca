using System.Globalization;

namespace Moonpetal.Game.Profile;

// The player's best score of each level, for the table of best scores.
public sealed partial class UserData
{
    public const string bestScoreKeyPrefix = "___bestScore_";

    public static string BestScoreKey(int level) => bestScoreKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps <paramref name="score"/> when it beats the level's best so far.</summary>
    public void RecordScore(int level, int score)
    {
        if (level < 1 || score <= BestScore(level)) return;
        store.SetInt(BestScoreKey(level), score);
    }

    public int BestScore(int level) => Math.Max(0, store.GetInt(BestScoreKey(level), 0));

    /// <summary>The stars kept for a level, 0 to 3.</summary>
    public int Stars(int level) => ReadStars(MapNodeStarKey(level));
}
