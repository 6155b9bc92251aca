using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>
/// Turns the text of a level file into its JSON tree, within limits that no real level comes near,
/// and checks it. The game's loader and the content tool both read levels through here, so they agree.
/// </summary>
public static class LevelFile
{
    /// <summary>The largest level text accepted; a full 9 × 9 level with two boards is about 20 KiB.</summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>Deepest nesting accepted; a level file nests 7 deep (level, boards, board, cells, row, cs, cell).</summary>
    public const int MaxDepth = 10;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxDepth,
        // Duplicate keys would otherwise fail later, on first access, as an exception.
        AllowDuplicateProperties = false,
    };

    /// <summary>Unwraps, parses and validates a level text. On success <paramref name="problems"/> is empty.</summary>
    public static bool TryRead(string text, [NotNullWhen(true)] out JsonObject? root, out List<LevelProblem> problems)
    {
        problems = [];
        if (!TryParse(text, out var parsed, out var problem))
        {
            root = null;
            problems.Add(problem);
            return false;
        }
        problems = LevelValidator.Validate(parsed);
        root = problems.Count == 0 ? parsed : null;
        return root is not null;
    }

    /// <summary>Unwraps and parses a level text, without checking what it says.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out JsonObject? root, [NotNullWhen(false)] out LevelProblem? problem)
    {
        root = null;
        problem = null;
        if (text.Length > MaxTextLength)
        {
            problem = new(LevelFault.TooLarge, "", $"the text is {text.Length} characters long, more than any level (the limit is {MaxTextLength})");
            return false;
        }
        if (!Cryptor.SimpleEncryptDecrypt.TryDecrypt(text, out var json, out var unwrapError))
        {
            problem = new(LevelFault.NotUnwrappable, "", $"the text cannot be unwrapped: {unwrapError}");
            return false;
        }
        json = json.TrimStart('\uFEFF');
        if (NestingDepth(json, MaxDepth) > MaxDepth)
        {
            problem = new(LevelFault.TooDeep, "", $"the JSON nests deeper than {MaxDepth} levels; a level file needs 7");
            return false;
        }
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: DocumentOptions);
        }
        catch (JsonException e)
        {
            problem = new(LevelFault.NotJson, "", $"the text is not valid JSON: {e.Message}");
            return false;
        }
        if (node is not JsonObject obj)
        {
            problem = new(LevelFault.NotJson, "", "the level must be a JSON object");
            return false;
        }
        root = obj;
        return true;
    }

    /// <summary>How deep brackets nest outside strings, counted no further than one past <paramref name="limit"/>.</summary>
    internal static int NestingDepth(string json, int limit)
    {
        int depth = 0, max = 0;
        bool inString = false, escaped = false;
        foreach (var ch in json)
        {
            if (inString)
            {
                if (escaped) escaped = false;
                else if (ch == '\\') escaped = true;
                else if (ch == '"') inString = false;
                continue;
            }
            switch (ch)
            {
                case '"':
                    inString = true;
                    break;
                case '{' or '[':
                    depth++;
                    if (depth > max)
                    {
                        max = depth;
                        if (max > limit) return max;
                    }
                    break;
                case '}' or ']':
                    depth--;
                    break;
            }
        }
        return max;
    }
}
