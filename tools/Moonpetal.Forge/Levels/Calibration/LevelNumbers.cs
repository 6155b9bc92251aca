using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Moonpetal.Forge.Cli;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>The numbers calibration reads from and writes into a level file: its moves, goal amounts and star scores.</summary>
public sealed record LevelNumbers(int Moves, IReadOnlyList<int> Requires, int Score1Star, int Score2Star, int Score3Star)
{
    /// <summary>The numbers of a level file, read with the game's own checks.</summary>
    public static LevelNumbers Read(string path) => Read(Parse(File.ReadAllText(path), path));

    /// <summary>
    /// Writes these numbers into the level file in place: the text is unwrapped, only the numbers
    /// change (the rest keeps its layout byte for byte), and it is wrapped again. The result is
    /// read back with the game's checks before it replaces the file.
    /// </summary>
    public void WriteInto(string path)
    {
        var json = Unwrap(File.ReadAllText(path), path);
        json = ReplaceEach(json, "move", [Moves], path);
        json = ReplaceEach(json, "score1Star", [Score1Star], path);
        json = ReplaceEach(json, "score2Star", [Score2Star], path);
        json = ReplaceEach(json, "score3Star", [Score3Star], path);
        json = ReplaceEach(json, "require", Requires, path);
        var wrapped = LevelFiles.Wrap(json);
        var written = Parse(wrapped, path);
        if (Read(written) != this) throw new ForgeException($"{path}: the edited level does not read back as written");
        var temp = path + ".tmp";
        File.WriteAllText(temp, wrapped, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    public bool Equals(LevelNumbers? other) =>
        other is not null && (Moves, Score1Star, Score2Star, Score3Star) == (other.Moves, other.Score1Star, other.Score2Star, other.Score3Star)
        && Requires.SequenceEqual(other.Requires);

    public override int GetHashCode() => HashCode.Combine(Moves, Score1Star, Score2Star, Score3Star, Requires.Count);

    private static LevelNumbers Read(JsonObject root)
    {
        var goals = LevelJson.Get(root, "goal") as JsonArray;
        var requires = Enumerable.Range(0, LevelJson.Count(goals)).Select(i => LevelJson.Int(LevelJson.At(goals, i), "require")).ToList();
        return new(LevelJson.Int(root, "move"), requires, LevelJson.Int(root, "score1Star"), LevelJson.Int(root, "score2Star"), LevelJson.Int(root, "score3Star"));
    }

    // The key occurs once per value: the top-level numbers once, "require" once in each goal, in goal order.
    private static string ReplaceEach(string json, string key, IReadOnlyList<int> values, string path)
    {
        var pattern = new Regex("(\"" + key + "\"\\s*:\\s*)-?\\d+");
        var found = pattern.Matches(json).Count;
        if (found != values.Count) throw new ForgeException($"{path}: \"{key}\" occurs {found} times, expected {values.Count}");
        var i = 0;
        return pattern.Replace(json, m => m.Groups[1].Value + values[i++].ToString(CultureInfo.InvariantCulture));
    }

    private static string Unwrap(string text, string path) =>
        LevelFile.TryUnwrap(text, out var utf8, out var problem)
            ? Encoding.UTF8.GetString(utf8)
            : throw new ForgeException($"{path}: {problem.Message}");

    private static JsonObject Parse(string text, string path) =>
        LevelFile.TryRead(text, out var root, out var problems)
            ? root
            : throw new ForgeException($"{path}: {string.Join("; ", problems)}");
}
