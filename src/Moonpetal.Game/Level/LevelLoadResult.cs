namespace Moonpetal.Game.Level;

/// <summary>What kind of fault keeps a level from loading.</summary>
public enum LevelFault
{
    None,
    /// <summary>There is no level file.</summary>
    Missing,
    /// <summary>The file exists but cannot be read.</summary>
    Unreadable,
    /// <summary>The text is far longer than any level.</summary>
    TooLarge,
    /// <summary>The bytes are not UTF-8 text (levels are read strictly, by the game and the tools alike).</summary>
    NotUtf8,
    /// <summary>The text carries the envelope's marker but its body cannot be unwrapped.</summary>
    NotUnwrappable,
    /// <summary>The unwrapped text is not JSON, or not a JSON object.</summary>
    NotJson,
    /// <summary>The JSON nests deeper than a level can.</summary>
    TooDeep,
    /// <summary>The JSON breaks a rule of the level format (shape, positions, values).</summary>
    Invalid,
}

/// <summary>One fault of a level file: where it is ("board 1, row 3, col 4"; empty for the whole level) and what is wrong.</summary>
public sealed record LevelProblem(LevelFault Fault, string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? Message : $"{Where}: {Message}";
}

/// <summary>The outcome of loading a level: success, or every fault found with one message for the player.</summary>
public sealed class LevelLoadResult
{
    private LevelLoadResult(int level, IReadOnlyList<LevelProblem> problems)
    {
        Level = level;
        Problems = problems;
    }

    public int Level { get; }

    /// <summary>Every fault found, the first being the one that stopped the load; empty on success.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; }

    public bool Succeeded => Problems.Count == 0;

    public LevelFault Fault => Succeeded ? LevelFault.None : Problems[0].Fault;

    /// <summary>One line naming the level and its first fault, with a count of the others; empty on success.</summary>
    public string Message
    {
        get
        {
            if (Succeeded) return "";
            var more = Problems.Count switch
            {
                1 => "",
                2 => " (and 1 more problem)",
                _ => $" (and {Problems.Count - 1} more problems)",
            };
            return $"Level {Level}: {Problems[0]}{more}";
        }
    }

    internal static LevelLoadResult Loaded(int level) => new(level, []);

    internal static LevelLoadResult Failed(int level, IReadOnlyList<LevelProblem> problems) =>
        problems.Count == 0 ? throw new ArgumentException("A failed load names at least one problem.", nameof(problems)) : new(level, problems);

    public override string ToString() => Succeeded ? $"Level {Level}: loaded" : Message;
}
