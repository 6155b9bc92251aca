/*
 * Turns a recorded run's line-based JSON back into a Replay that ReplayPlayback can play. Opening
 * by path leads to the stream reader, which pulls raw lines one at a time from a lazy iterator and
 * parses each as its own document. The first line must be the header; after it, input lines
 * collect until a line with "dt" closes their frame. Each line gets its own fail delegate, handed
 * down to the field helpers so that their exceptions name the file and line without knowing
 * either.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Unicode;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Storage;

namespace Moonpetal.Engine.Replays;

/// <summary>A replay file that cannot be played: the message names the file, the line and what is wrong there.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// Reads replay lines strictly: anything damaged, foreign or out of order is refused, naming its
/// line. Only a last line cut off mid-write (a run that ended without warning) is left out.
/// </summary>
public static class ReplayReader
{
    // Far beyond any header a real profile makes; a foreign file without line breaks stops here.
    private const int MaxLineBytes = 64 << 20;

    /// <exception cref="ReplayFormatException">The file is not a replay this game can play.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Replay Read(string path)
    {
        try
        {
            // The wide sharing flags let a replay be opened while another handle still has it open
            // for writing, or deletes it.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
            return Read(file, path);
        }
        catch (UnauthorizedAccessException e)
        {
            // UnauthorizedAccessException does not derive from IOException, so it is wrapped to
            // keep the promise that an unreadable file surfaces as IOException.
            throw new IOException($"The replay {path} cannot be read: {e.Message}", e);
        }
    }

    /// <param name="name">How messages name the file.</param>
    public static Replay Read(Stream stream, string name)
    {
        ReplayHeader? header = null;
        var frames = new List<ReplayFrame>();
        // Inputs seen since the last closed frame; they belong to the next "dt" line, and those
        // with no such line after them do not reach the result.
        var inputs = new List<ReplayInput>();
        var cutShort = false;
        // The bytes are a view of a buffer that the iterator reuses, and JsonDocument reads from
        // that memory without copying it. The document must therefore be disposed, and everything
        // needed taken out of it, before the loop moves on.
        foreach (var (number, bytes, ended) in Lines(stream, name))
        {
            var fail = (string reason) => new ReplayFormatException($"{name}, line {number}: {reason}");
            // The parser checks text only when it is read, so bad bytes are caught here, on their line.
            var text = Utf8.IsValid(bytes.Span);
            JsonDocument? document = null;
            try
            {
                // Invalid UTF-8 skips the parse and leaves the document null, just as a
                // JsonException does, so both failures meet in the one check below.
                if (text) document = JsonDocument.Parse(bytes);
            }
            catch (JsonException)
            {
            }
            if (document is null)
            {
                // A cut-off line needs both signs: no line break and unreadable content. A last
                // line that lacks just its break still parses and is kept, since an object broken
                // off early has no closing brace. A damaged line that does have its break is
                // refused, as is a damaged first line, because nothing can be played without a
                // header.
                if (!ended && header is not null) { cutShort = true; break; }
                throw fail(header is null ? "this is not a replay (it does not start with a replay header)."
                    : text ? "the line is not readable JSON." : "the line is not UTF-8 text.");
            }
            using (document)
            {
                var line = document.RootElement;
                if (line.ValueKind != JsonValueKind.Object)
                    throw fail(header is null ? "this is not a replay (it does not start with a replay header)." : "the line is not a JSON object.");
                if (header is null)
                {
                    header = ReadHeader(line, fail);
                    continue;
                }
                // Frames count from 1, and input lines carry the number of the frame they precede.
                // After two closed frames, each line must say 3 until the "dt" line for 3 is read;
                // a gap, repeat or swap fails here.
                var f = Int(line, "f", fail);
                if (f != frames.Count + 1)
                    throw fail($"frame {f} comes where frame {frames.Count + 1} was expected.");
                if (line.TryGetProperty("dt", out _))
                {
                    // The inputs are copied into a new array because the list is cleared and
                    // reused for the next frame.
                    frames.Add(ReadFrame(line, [.. inputs], fail));
                    inputs.Clear();
                }
                else
                {
                    inputs.Add(ReadInput(line, fail));
                }
            }
        }
        // A first line either sets the header or throws, so a null header here means the stream
        // held no lines.
        if (header is null) throw new ReplayFormatException($"{name}, line 1: the file is empty, not a replay.");
        return new Replay(header, frames) { CutShort = cutShort };
    }

    private static ReplayHeader ReadHeader(JsonElement line, Func<string, ReplayFormatException> fail)
    {
        // Format and version come before the other fields, so a foreign file or a newer format is
        // reported as such and not as a missing field.
        if (!line.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != ReplayJson.FormatName)
            throw fail("this is not a replay (it does not start with a replay header).");
        var version = Int(line, "version", fail);
        if (version > ReplayJson.Version)
            throw fail($"the replay is of format version {version}, newer than this game reads ({ReplayJson.Version}).");
        if (version < 1) throw fail($"the header's 'version' is {version}, not a format version.");
        // Enum.TryParse also accepts digits, even for values the enum lacks, so IsDefined has to
        // confirm the result.
        if (!Enum.TryParse<RuntimePlatform>(Text(line, "platform", fail), out var platform) || !Enum.IsDefined(platform))
            throw fail("the header's 'platform' is not a platform of this game.");
        return new ReplayHeader
        {
            Seed = Int(line, "seed", fail),
            Clock = Clock(line, "clock", fail),
            ViewportWidth = Positive(line, "width", fail),
            ViewportHeight = Positive(line, "height", fail),
            Platform = platform,
            StartLevel = line.TryGetProperty("level", out _) ? Positive(line, "level", fail) : null,
            IsDevelopment = line.TryGetProperty("dev", out var dev) && (dev.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? dev.GetBoolean() : throw fail("the header's 'dev' is not true or false.")),
            Store = ReadStore(line, fail),
        };
    }

    /// <summary>
    /// Reads the stored keys in file order, refusing duplicates by exact, case-sensitive
    /// comparison.
    /// </summary>
    private static List<StoredValue> ReadStore(JsonElement line, Func<string, ReplayFormatException> fail)
    {
        if (!line.TryGetProperty("store", out var store) || store.ValueKind != JsonValueKind.Array)
            throw fail("the header has no 'store' list.");
        var values = new List<StoredValue>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in store.EnumerateArray())
        {
            // Each earlier entry was either added or threw, so the count plus one is this entry's
            // position from 1.
            var at = values.Count + 1;
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String)
                throw fail($"store entry {at} has no 'key'.");
            var name = key.GetString()!;
            if (!keys.Add(name)) throw fail($"store entry {at} repeats the key '{name}'.");
            object value;
            // The property name carries the value's type, which the JSON number alone would lose:
            // {"float": 3} gives the float 3, not an int. Floats may also be spelled "NaN",
            // "Infinity" or "-Infinity".
            if (entry.TryGetProperty("int", out var i) && i.TryGetInt32(out var n)) value = n;
            else if (entry.TryGetProperty("float", out var f) && ReplayJson.TryReadFloat(f, out var x)) value = x;
            else if (entry.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) value = t.GetString()!;
            else throw fail($"store entry {at} ('{name}') has no int, float or text value.");
            values.Add(new StoredValue(name, value));
        }
        return values;
    }

    /// <summary>
    /// Builds the frame from its closing line. Absent fields have meanings: no "real" means the
    /// real step equals "dt", and no "clock" or "maxDt" gives null, which makes playback leave that
    /// setting alone.
    /// </summary>
    private static ReplayFrame ReadFrame(JsonElement line, ReplayInput[] inputs, Func<string, ReplayFormatException> fail)
    {
        var step = Seconds(line, "dt", fail);
        var real = line.TryGetProperty("real", out _) ? Seconds(line, "real", fail) : step;
        DateTime? clock = line.TryGetProperty("clock", out _) ? Clock(line, "clock", fail) : null;
        float? maxDt = null;
        // The v > 0 test also refuses NaN, while positive infinity passes as a cap.
        if (line.TryGetProperty("maxDt", out var m))
            maxDt = ReplayJson.TryReadFloat(m, out var v) && v > 0 ? v : throw fail("'maxDt' is not a positive number of seconds.");
        return new ReplayFrame(inputs, step, real, clock, maxDt);
    }

    /// <summary>
    /// Matches on the same constants the input records use as their Kind, so both directions share
    /// one spelling. A new kind of input needs an arm here, or its lines are refused as unknown.
    /// </summary>
    private static ReplayInput ReadInput(JsonElement line, Func<string, ReplayFormatException> fail) => Text(line, "e", fail) switch
    {
        PointerMoved.Name => new PointerMoved(Point(line, fail)),
        ButtonChanged.PressName => new ButtonChanged(true),
        ButtonChanged.ReleaseName => new ButtonChanged(false),
        KeyChanged.DownName => new KeyChanged(Key(line, fail), true),
        KeyChanged.UpName => new KeyChanged(Key(line, fail), false),
        Scrolled.Name => new Scrolled(Float(line, "notches", fail)),
        TouchMoved.Name => new TouchMoved(Int(line, "finger", fail), Point(line, fail)),
        TouchLifted.Name => new TouchLifted(Int(line, "finger", fail)),
        FocusChanged.Name => new FocusChanged(Bool(line, "focused", fail)),
        ViewportChanged.Name => new ViewportChanged(Positive(line, "width", fail), Positive(line, "height", fail)),
        var other => throw fail($"'{other}' is not an event of this game."),
    };

    /// <summary>
    /// Accepts key names but not numbers: Enum.TryParse would take digits as a key's numeric value,
    /// so the int.TryParse test turns them away. KeyCode.None is refused too.
    /// </summary>
    private static KeyCode Key(JsonElement line, Func<string, ReplayFormatException> fail)
    {
        var name = Text(line, "key", fail);
        return Enum.TryParse<KeyCode>(name, out var key) && Enum.IsDefined(key) && key != KeyCode.None && !int.TryParse(name, out _)
            ? key
            : throw fail($"'{name}' is not a key of this game.");
    }

    private static Vector2 Point(JsonElement line, Func<string, ReplayFormatException> fail) =>
        new(Float(line, "x", fail), Float(line, "y", fail));

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number.
    /// Fractions such as 2.5 and values beyond the int range fail; zero and negatives pass.
    /// </summary>
    private static int Int(JsonElement line, string name, Func<string, ReplayFormatException> fail) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n
            : throw fail($"'{name}' is missing or not a whole number.");

    /// <summary>
    /// For sizes and the start level, where zero is refused as well; Camera, for one, divides by
    /// the viewport height.
    /// </summary>
    private static int Positive(JsonElement line, string name, Func<string, ReplayFormatException> fail)
    {
        var n = Int(line, name, fail);
        return n > 0 ? n : throw fail($"'{name}' is {n}, not a positive number.");
    }

    /// <summary>
    /// A number too large for a float, such as 1e40, can be read as infinity without an error,
    /// hence the IsFinite test. Named values such as "NaN" are refused here, unlike in the store
    /// and "maxDt".
    /// </summary>
    private static float Float(JsonElement line, string name, Func<string, ReplayFormatException> fail) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x)
            ? x
            : throw fail($"'{name}' is missing or not a number.");

    /// <summary>
    /// Zero is a valid step; negative time is not.
    /// </summary>
    private static double Seconds(JsonElement line, string name, Func<string, ReplayFormatException> fail) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var s) && double.IsFinite(s) && s >= 0
            ? s
            : throw fail($"'{name}' is missing or not a number of seconds.");

    private static bool Bool(JsonElement line, string name, Func<string, ReplayFormatException> fail) =>
        line.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean()
            : throw fail($"'{name}' is missing or not true or false.");

    /// <summary>
    /// Checking for a string first also rules out JSON null, so GetString cannot return null here.
    /// </summary>
    private static string Text(JsonElement line, string name, Func<string, ReplayFormatException> fail) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw fail($"'{name}' is missing or not a text.");

    /// <summary>
    /// Needs all seven fractional digits and no offset; the result is marked as local time.
    /// </summary>
    private static DateTime Clock(JsonElement line, string name, Func<string, ReplayFormatException> fail) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && ReplayJson.TryParseClock(v.GetString(), out var time)
            ? time
            : throw fail($"'{name}' is missing or not a local time (yyyy-MM-ddTHH:mm:ss.fffffff).");

    /// <summary>The file's lines as bytes, numbered from 1, each with whether its line break was there.</summary>
    private static IEnumerable<(int Number, ReadOnlyMemory<byte> Bytes, bool Ended)> Lines(Stream stream, string name)
    {
        // Gathers the current line across chunks, since a line may span several reads.
        var line = new MemoryStream();
        var number = 1;
        var chunk = new byte[1 << 16];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            var start = 0;
            for (var i = 0; i < read; i++)
            {
                // Splitting on raw bytes is sound because in UTF-8 this byte does not occur inside
                // a longer character. A preceding carriage return stays in the line, where JSON
                // treats it as whitespace.
                if (chunk[i] != (byte)'\n') continue;
                line.Write(chunk, start, i - start);
                // Hands out the buffer itself without a copy; it is overwritten once the caller
                // asks for the next line.
                yield return (number++, line.GetBuffer().AsMemory(0, (int)line.Length), true);
                line.SetLength(0);
                start = i + 1;
            }
            // Carries the unfinished tail over: for a chunk "ab\ncd", "ab" has been yielded and
            // "cd" waits for the next read.
            line.Write(chunk, start, read - start);
            // Checked once per chunk, so a line without a break can pass the limit by less than
            // one chunk before it is refused.
            if (line.Length > MaxLineBytes)
                throw new ReplayFormatException($"{name}, line {number}: the line is longer than {MaxLineBytes >> 20} MB, so this is no replay.");
        }
        // Leftover bytes are a last line without its break. A file that ends in a break leaves
        // none, so no empty extra line appears.
        if (line.Length > 0) yield return (number, line.GetBuffer().AsMemory(0, (int)line.Length), false);
    }
}
