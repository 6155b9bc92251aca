/*
 * Loads the typefaces a caller names and replaces SVG text elements with paths traced from their
 * glyphs. A FontSet is built first and owns its typefaces until it is disposed; the outlining code
 * only borrows them by family name, so the set must outlive the drawing. The public Outline
 * changes the document it is given, while the private one works out the replacement for a single
 * element. Unreadable numbers fall back to defaults here; SourceReader.Parse is where a bad
 * font-size or family is refused.
 */
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using SkiaSharp;

namespace Moonpetal.Forge.Atlas;

/// <summary>The game's own faces (content/Fonts/NAME.ttf), so lettering never depends on the machine's fonts.</summary>
public sealed class FontSet : IDisposable
{
    private readonly Dictionary<string, SKTypeface> faces = new(StringComparer.Ordinal);

    public FontSet(string fontsDir, IEnumerable<string> families)
    {
        // Without Distinct, a repeated family would load a second typeface and overwrite the
        // first, which Dispose could then no longer reach.
        foreach (var family in families.Distinct())
        {
            var file = FontFile(fontsDir, family);
            if (!File.Exists(file)) throw new ForgeException($"content/Fonts/{family}.ttf is missing; lettering in font-family \"{family}\" needs it.");
            faces[family] = SKTypeface.FromFile(file) ?? throw new ForgeException($"content/Fonts/{family}.ttf is not a font Skia can read.");
        }
    }

    public static string FontFile(string fontsDir, string family) => Path.Combine(fontsDir, family + ".ttf");

    public SKTypeface this[string family] => faces[family];

    public void Dispose()
    {
        foreach (var face in faces.Values) face.Dispose();
    }
}

/// <summary>Turns &lt;text&gt; elements into outline paths drawn with the game's fonts.</summary>
public static class Lettering
{
    public static void Outline(XDocument doc, FontSet fonts, string origin)
    {
        // ReplaceWith changes the tree that Descendants walks lazily, so the elements are listed
        // before the first one is replaced.
        foreach (var text in doc.Descendants(SourceReader.Svg + "text").ToList())
            text.ReplaceWith(Outline(text, fonts, origin));
    }

    private static XElement Outline(XElement text, FontSet fonts, string origin)
    {
        var family = (string)text.Attribute("font-family")!;
        var size = Number(text, "font-size", 0);
        var spacing = Number(text, "letter-spacing", 0);
        var x = Number(text, "x", 0);
        var y = Number(text, "y", 0);
        var content = text.Value;

        // With hinting off and linear metrics on, outlines and advances scale with the size
        // instead of snapping to the pixel grid.
        using var font = new SKFont(fonts[family], (float)size) { Hinting = SKFontHinting.None, LinearMetrics = true, Subpixel = true };
        var glyphs = font.GetGlyphs(content);
        var codepoints = content.EnumerateRunes().ToArray();
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Glyph 0 is the font's "missing" glyph. Control characters such as a line break may
            // lack a glyph without stopping the build.
            if (glyphs[i] == 0 && i < codepoints.Length && !Rune.IsControl(codepoints[i]))
                throw new ForgeException($"{origin}: font {family} has no glyph for '{codepoints[i]}' (U+{codepoints[i].Value:X4}).");
        }
        var advances = font.GetGlyphWidths(glyphs);
        // Spacing lies between glyphs, not after the last. Advances 10, 12 and 8 with spacing 2
        // give 34, so at x = 100 "middle" starts at 83 and "end" at 66.
        var total = advances.Sum() + spacing * Math.Max(0, glyphs.Length - 1);
        var pen = (string?)text.Attribute("text-anchor") switch
        {
            "middle" => x - total / 2,
            "end" => x - total,
            _ => x,
        };

        var outline = new StringBuilder();
        for (var i = 0; i < glyphs.Length; i++)
        {
            using var glyph = font.GetGlyphPath(glyphs[i]);
            if (glyph is not null && !glyph.IsEmpty)
            {
                glyph.Transform(SKMatrix.CreateTranslation((float)pen, (float)y));
                outline.Append(glyph.ToSvgPathData());
            }
            // The pen also moves for glyphs without an outline, which is how a space keeps its
            // width.
            pen += advances[i] + spacing;
        }
        var d = outline.ToString();

        // Lettering wants its outline under the fill (like paint-order: stroke), so the stroke never eats the glyphs.
        var group = new XElement(SourceReader.Svg + "g");
        // Opacity goes on the group so that stroke and fill fade as one; on the separate paths the
        // stroke would show through the fill.
        if (text.Attribute("opacity") is { } opacity) group.SetAttributeValue("opacity", opacity.Value);
        if (text.Attribute("stroke") is { } stroke && stroke.Value != "none")
        {
            var under = new XElement(SourceReader.Svg + "path",
                new XAttribute("d", d), new XAttribute("fill", "none"), new XAttribute("stroke", stroke.Value),
                new XAttribute("stroke-width", (string?)text.Attribute("stroke-width") ?? "1"));
            if (text.Attribute("stroke-linejoin") is { } join) under.SetAttributeValue("stroke-linejoin", join.Value);
            group.Add(under);
        }
        group.Add(new XElement(SourceReader.Svg + "path", new XAttribute("d", d), new XAttribute("fill", (string?)text.Attribute("fill") ?? "#000000")));
        return group;
    }

    private static double Number(XElement e, string attribute, double fallback)
    {
        var text = ((string?)e.Attribute(attribute))?.Trim();
        if (text is null) return fallback;
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
