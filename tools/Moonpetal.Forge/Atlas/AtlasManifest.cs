/*
 * Turns the description of an atlas into JSON and back. The writer builds its text by hand while
 * the reader goes through JsonDocument, so a property renamed or added in one must be changed in
 * the other. The pipeline compares the stored inputs hash with a newly computed one to decide
 * whether an atlas is stale. Equal manifests give equal text whatever the machine's culture, which
 * lets the pipeline leave an unchanged file alone.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Moonpetal.Forge.Atlas;

/// <summary>One sprite's entry in a manifest.</summary>
public sealed record ManifestSprite(int X, int Y, int W, int H, double PivotX, double PivotY, SliceBorder? Border);

/// <summary>The JSON beside an atlas texture.</summary>
public sealed record AtlasManifest(string Texture, int PixelsPerUnit, string InputsHash, IReadOnlyDictionary<string, ManifestSprite> Sprites)
{
    /// <summary>Sprites in ordinal name order, one line each, so a diff shows what moved.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"texture\": ").Append(JsonSerializer.Serialize(Texture)).Append(",\n");
        sb.Append("  \"pixelsPerUnit\": ").Append(PixelsPerUnit.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"inputsHash\": ").Append(JsonSerializer.Serialize(InputsHash)).Append(",\n");
        sb.Append("  \"sprites\": {");
        var first = true;
        foreach (var (name, s) in Sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // The separator goes before each entry rather than after it, so no comma trails the
            // last one, which JSON would reject.
            sb.Append(first ? "\n" : ",\n");
            first = false;
            sb.Append("    ").Append(JsonSerializer.Serialize(name)).Append(": { ")
                .Append("\"x\": ").Append(I(s.X)).Append(", \"y\": ").Append(I(s.Y))
                .Append(", \"w\": ").Append(I(s.W)).Append(", \"h\": ").Append(I(s.H))
                .Append(", \"pivotX\": ").Append(D(s.PivotX)).Append(", \"pivotY\": ").Append(D(s.PivotY));
            // The border is left out when there is none, and Parse reads its absence back as null.
            if (s.Border is { } b)
                sb.Append(", \"border\": { \"left\": ").Append(I(b.Left)).Append(", \"bottom\": ").Append(I(b.Bottom))
                    .Append(", \"right\": ").Append(I(b.Right)).Append(", \"top\": ").Append(I(b.Top)).Append(" }");
            sb.Append(" }");
        }
        // With no sprites the flag is still true, so the brace closes at once and gives an empty
        // object.
        sb.Append(first ? "}\n" : "\n  }\n").Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The context only names the source of the text in the error message.
    /// </summary>
    public static AtlasManifest Parse(string json, string context)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var sprites = new Dictionary<string, ManifestSprite>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("sprites").EnumerateObject())
            {
                var s = p.Value;
                SliceBorder? border = s.TryGetProperty("border", out var b)
                    ? new SliceBorder(b.GetProperty("left").GetInt32(), b.GetProperty("bottom").GetInt32(), b.GetProperty("right").GetInt32(), b.GetProperty("top").GetInt32())
                    : null;
                sprites[p.Name] = new ManifestSprite(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(),
                    s.GetProperty("h").GetInt32(), s.GetProperty("pivotX").GetDouble(), s.GetProperty("pivotY").GetDouble(), border);
            }
            return new AtlasManifest(root.GetProperty("texture").GetString()!, root.GetProperty("pixelsPerUnit").GetInt32(),
                root.GetProperty("inputsHash").GetString()!, sprites);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Broken syntax, a missing property, a value of the wrong kind or a number that does
            // not fit all end as one error that names the manifest.
            throw new ForgeException($"{context}: not a readable atlas manifest ({e.Message}).");
        }
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The R format round-trips, so Parse gets back exactly the pivot that was written.
    /// </summary>
    private static string D(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
