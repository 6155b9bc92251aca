/*
 * Builds the named value sets for a template and substitutes them into its text. ReadVariants
 * parses the variants file, joins each variant with the palette entries it asks for and works out
 * the sprite name; SourceReader then calls Expand on the template with each result. Palette lists
 * and fragments arrive through callbacks, so this class opens no files itself and leaves the
 * recording of inputs to its caller. It keeps no state between calls.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Moonpetal.Forge.Atlas;

/// <summary>
/// Fills "{{key}}" placeholders of a template from a variant's values. A value that starts with "@"
/// names a fragment file under art/ whose text is put in its place; fragments and values may hold
/// placeholders themselves.
/// </summary>
public static partial class TemplateExpander
{
    /// <summary>
    /// Bounds how deep placeholders nest, not how many there are, since one round fills all those
    /// present when it starts.
    /// </summary>
    private const int MaxRounds = 16;

    [GeneratedRegex(@"\{\{\s*([A-Za-z0-9_.\-]*)\s*\}\}")]
    private static partial Regex Placeholder();

    /// <param name="readFragment">Reads a fragment by its art-relative path; it records the file as an input.</param>
    public static string Expand(string text, IReadOnlyDictionary<string, string> values, Func<string, string> readFragment, string context)
    {
        for (var round = 0; round < MaxRounds; round++)
        {
            if (!text.Contains("{{", StringComparison.Ordinal)) return text;
            var replaced = false;
            text = Placeholder().Replace(text, m =>
            {
                replaced = true;
                var key = m.Groups[1].Value;
                if (!values.TryGetValue(key, out var value))
                    throw new ForgeException($"{context}: unknown placeholder {{{{{key}}}}}.");
                // The path is taken from the value as it stands, so a placeholder within an "@"
                // path is not filled before the lookup.
                return value.StartsWith('@') ? readFragment(value[1..]) : value;
            });
            // Braces are present but none fit the pattern, as in "{{a b}}". Further rounds would
            // change nothing and end in the misleading message about nesting.
            if (!replaced)
                throw new ForgeException($"{context}: malformed placeholder near \"{Excerpt(text)}\".");
        }
        throw new ForgeException($"{context}: placeholders nest more than {MaxRounds} deep (does a fragment include itself?).");
    }

    private static string Excerpt(string text)
    {
        // Expand calls this only while the text still holds "{{", so the index is not -1.
        var at = text.IndexOf("{{", StringComparison.Ordinal);
        return text.Substring(at, Math.Min(24, text.Length - at));
    }

    /// <summary>One variant of a template: its sprite name and its values.</summary>
    public sealed record Variant(string Name, IReadOnlyDictionary<string, string> Values);

    /// <summary>
    /// Reads a variants file: { "each": "LIST"?, "variants": [ { "name": "...", "key": "value", ... } ] }.
    /// With "each", every variant is made once per entry of that list of art/palette.json, the entry's
    /// values under the variant's own.
    /// </summary>
    public static IReadOnlyList<Variant> ReadVariants(string json, string context, Func<string, IReadOnlyList<IReadOnlyDictionary<string, string>>> paletteList, Func<string, string> readFragment)
    {
        JsonElement root;
        try
        {
            root = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement;
        }
        catch (JsonException e)
        {
            throw new ForgeException($"{context}: not valid JSON: {e.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("variants", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ForgeException($"{context}: expected an object with a \"variants\" array.");

        // Without "each", a single empty entry makes the inner loop below run exactly once per
        // variant.
        IReadOnlyList<IReadOnlyDictionary<string, string>> entries = [new Dictionary<string, string>()];
        if (root.TryGetProperty("each", out var each))
        {
            if (each.ValueKind != JsonValueKind.String) throw new ForgeException($"{context}: \"each\" must name a list of art/palette.json.");
            entries = paletteList(each.GetString()!);
        }

        var result = new List<Variant>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var own = ReadValues(item, $"{context} variant {index++}");
            if (!own.TryGetValue("name", out var namePattern))
                throw new ForgeException($"{context} variant {index - 1}: has no \"name\".");
            foreach (var entry in entries)
            {
                // The entry is copied because the palette's dictionaries are shared between
                // variants and templates. The variant's own values are written second and win: an
                // entry with size 10 and a variant with size 12 give 12.
                var values = new Dictionary<string, string>(entry, StringComparer.Ordinal);
                foreach (var (k, v) in own) values[k] = v;
                // At this point values["name"] is still the pattern itself, so a pattern that
                // contains {{name}} feeds on itself until Expand gives up.
                var name = Expand(namePattern, values, readFragment, context);
                // Storing the finished name lets {{name}} in the template give the sprite's real
                // name instead of the pattern.
                values["name"] = name;
                result.Add(new Variant(name, values));
            }
        }
        return result;
    }

    /// <summary>A flat object of strings (numbers and booleans are taken as written).</summary>
    public static Dictionary<string, string> ReadValues(JsonElement item, string context)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new ForgeException($"{context}: expected an object of values.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in item.EnumerateObject())
        {
            // GetRawText keeps a number's spelling, so 1.50 stays "1.50". Null, arrays and nested
            // objects are refused, and when a key is repeated the last value wins.
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                _ => throw new ForgeException($"{context}: value \"{p.Name}\" must be a string or a number."),
            };
        }
        return values;
    }

    /// <summary>Reads art/palette.json: { "LIST": [ { values }, ... ], ... }.</summary>
    public static Dictionary<string, IReadOnlyList<IReadOnlyDictionary<string, string>>> ReadPalette(string json, string context)
    {
        JsonElement root;
        try
        {
            root = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement;
        }
        catch (JsonException e)
        {
            throw new ForgeException($"{context}: not valid JSON: {e.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object) throw new ForgeException($"{context}: expected an object of named lists.");
        var lists = new Dictionary<string, IReadOnlyList<IReadOnlyDictionary<string, string>>>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array) throw new ForgeException($"{context}: \"{p.Name}\" must be a list.");
            var i = 0;
            // The counter puts the entry's position in the message, for example "tiles[2]",
            // counted from 0 in each list.
            lists[p.Name] = p.Value.EnumerateArray().Select(e => (IReadOnlyDictionary<string, string>)ReadValues(e, $"{context} {p.Name}[{i++}]")).ToList();
        }
        return lists;
    }
}
