using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Unicode;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>
/// Turns the text of a level file into its JSON tree, within limits that no real level comes near,
/// and checks it. The game's loader and the content tool both read levels through here, so they agree.
/// </summary>
public static class LevelFile
{
    /// <summary>The largest level accepted, in bytes of UTF-8; a full 9 × 9 level with two boards is about 20 KiB.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Deepest nesting accepted; a level file nests 7 deep (level, boards, board, cells, row, cs, cell).</summary>
    public const int MaxDepth = 10;

    private const int ChunkBytes = 16 * 1024;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxDepth,
        // Duplicate keys would otherwise fail later, on first access, as an exception.
        AllowDuplicateProperties = false,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static LevelProblem TooLarge() =>
        new(LevelFault.TooLarge, "", $"the level is larger than {MaxBytes} bytes, more than any level");

    /// <summary>
    /// Reads the text of a level file from any stream (a file, a device, a pipe, a content
    /// resource): never more than <see cref="MaxBytes"/> + 1 bytes, whatever length the stream
    /// claims, and strictly UTF-8. A leading byte order mark is dropped.
    /// </summary>
    public static bool TryReadText(Stream stream, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out LevelProblem? problem)
    {
        text = null;
        problem = null;
        var collected = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        // Each read takes at least one byte or ends the loop, and at most the limit plus one is taken.
        while (collected.Length <= MaxBytes)
        {
            var read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxBytes + 1 - collected.Length));
            if (read == 0) break;
            collected.Write(chunk, 0, read);
        }
        if (collected.Length > MaxBytes)
        {
            problem = TooLarge();
            return false;
        }
        var bytes = collected.GetBuffer().AsSpan(0, (int)collected.Length);
        var chars = new char[bytes.Length];
        if (Utf8.ToUtf16(bytes, chars, out var bytesRead, out var charsWritten, replaceInvalidSequences: false) != OperationStatus.Done)
        {
            problem = new(LevelFault.NotUtf8, "", $"the level is not UTF-8 text: byte {bytesRead + 1} does not belong to a UTF-8 character");
            return false;
        }
        text = WithoutByteOrderMark(new string(chars, 0, charsWritten));
        return true;
    }

    /// <summary>Unwraps, parses and validates a level text. On success <paramref name="problems"/> is empty.</summary>
    public static bool TryRead(string text, [NotNullWhen(true)] out JsonObject? root, out List<LevelProblem> problems)
    {
        root = null;
        problems = [];
        if (!TryUnwrap(text, out var utf8, out var unwrapProblem))
        {
            problems.Add(unwrapProblem);
            return false;
        }
        if (!TryParseJson(utf8, out var parsed, out var parseProblem))
        {
            problems.Add(parseProblem);
            return false;
        }
        problems = LevelValidator.Validate(parsed);
        if (problems.Count > 0) return false;
        root = parsed;
        return true;
    }

    /// <summary>The level's JSON as UTF-8, unwrapped and within the size and nesting limits.</summary>
    public static bool TryUnwrap(string text, [NotNullWhen(true)] out byte[]? utf8, [NotNullWhen(false)] out LevelProblem? problem)
    {
        utf8 = null;
        problem = null;
        // Each character is at least one byte, so the cheap test goes first.
        if (text.Length > MaxBytes || Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            problem = TooLarge();
            return false;
        }
        if (!Cryptor.SimpleEncryptDecrypt.TryDecrypt(WithoutByteOrderMark(text), out var json, out var unwrapError))
        {
            problem = new(LevelFault.NotUnwrappable, "", $"the text cannot be unwrapped: {unwrapError}");
            return false;
        }
        json = WithoutByteOrderMark(json);
        if (NestingDepth(json, MaxDepth) > MaxDepth)
        {
            problem = new(LevelFault.TooDeep, "", $"the JSON nests deeper than {MaxDepth} levels; a level file needs 7");
            return false;
        }
        try
        {
            utf8 = StrictUtf8.GetBytes(json);
            return true;
        }
        catch (EncoderFallbackException)
        {
            // Only a text handed in as a string can get here: a lone surrogate has no UTF-8 form.
            problem = new(LevelFault.NotUtf8, "", "the level is not valid Unicode text (it holds a lone surrogate)");
            return false;
        }
    }

    /// <summary>Parses unwrapped level JSON into its object, without checking what it says.</summary>
    public static bool TryParseJson(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out JsonObject? root, [NotNullWhen(false)] out LevelProblem? problem)
    {
        root = null;
        problem = null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(utf8, documentOptions: DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser's message may quote a long stretch of the file, new lines and all; a position says enough.
            var detail = e.LineNumber is { } line
                ? $" at line {line + 1}, byte {e.BytePositionInLine + 1} of the line"
                : ": " + OneShortLine(e.Message);
            problem = new(LevelFault.NotJson, "", "the text is not valid JSON" + detail);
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

    private static string OneShortLine(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length <= 100 ? line : line[..97] + "...";
    }

    private static string WithoutByteOrderMark(string text) => text.StartsWith('\uFEFF') ? text[1..] : text;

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
