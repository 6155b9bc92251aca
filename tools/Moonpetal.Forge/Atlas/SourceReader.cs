/*
 * Turns an art folder into a checked SourceSet. Read walks the files in a fixed order: a plain SVG
 * goes straight to Parse, while a template is first expanded by TemplateExpander and each
 * resulting text is then parsed. Reading goes through ReadInput, which records the path in two
 * sets, one for the whole call and one for the file at hand. The palette is loaded on first use
 * and kept for later calls on the same reader. Because this state lives in fields, calls to Read
 * on one reader must not overlap. A broken convention ends the read with a ForgeException.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Moonpetal.Forge.Atlas;

/// <summary>Every sprite of one art folder, checked, with every file that went into them.</summary>
public sealed class SourceSet
{
    /// <summary>
    /// Ordered by the source's relative path, then by the variants' order within a template; names
    /// are unique.
    /// </summary>
    public required IReadOnlyList<SpriteSource> Sprites { get; init; }

    /// <summary>Absolute paths of the files read (sources, variants, fragments, the palette), for the inputs hash.</summary>
    public required IReadOnlyCollection<string> Inputs { get; init; }

    /// <summary>Lettering faces any sprite uses.</summary>
    public required IReadOnlyCollection<string> FontFamilies { get; init; }
}

/// <summary>
/// Reads the SVG sources of a folder: plain files are one sprite each, "NAME.tmpl.svg" with its
/// "NAME.variants.json" makes one sprite per variant, "*.part.svg" are fragments used by templates.
/// </summary>
public sealed class SourceReader(ArtProject project)
{
    public const string TemplateSuffix = ".tmpl.svg";
    public const string VariantsSuffix = ".variants.json";
    public const string FragmentSuffix = ".part.svg";
    public static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    /// <summary>
    /// FontSet loads a face from a file of the same name, so a family added here also needs its
    /// .ttf in content/Fonts.
    /// </summary>
    public static readonly IReadOnlyList<string> KnownFonts = ["Display", "Text"];

    private static readonly HashSet<string> ForbiddenElements = new(StringComparer.Ordinal) { "filter", "mask", "style", "image", "foreignObject", "script", "switch" };
    /// <summary>
    /// Lettering.Outline reads each of these and then discards the element, so an attribute allowed
    /// here but not handled there would vanish from the picture without a message.
    /// </summary>
    private static readonly HashSet<string> LetteringAttributes = new(StringComparer.Ordinal)
    {
        "x", "y", "font-family", "font-size", "text-anchor", "fill", "stroke", "stroke-width", "stroke-linejoin", "opacity", "letter-spacing",
    };

    private readonly SortedSet<string> inputs = new(StringComparer.Ordinal);
    /// <summary>
    /// Inputs of the file Read is working on. It is cleared for each file, so its content must be
    /// copied before the loop moves on.
    /// </summary>
    private readonly SortedSet<string> fileInputs = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a variants file first uses "each". Read does not reset it, so one reader does not
    /// notice later edits to the palette file.
    /// </summary>
    private Dictionary<string, IReadOnlyList<IReadOnlyDictionary<string, string>>>? palette;

    public SourceSet Read(string folder, bool recursive)
    {
        inputs.Clear();
        var sprites = new List<SpriteSource>();
        // A missing folder gives an empty set, not an error.
        if (Directory.Exists(folder))
        {
            // The file system promises no order, so the files are sorted by relative path,
            // ordinally, to give the same sprite order on each machine.
            var files = Directory.GetFiles(folder, "*", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
                .OrderBy(f => project.Relative(f), StringComparer.Ordinal)
                .ToList();
            foreach (var file in files)
            {
                var name = Path.GetFileName(file);
                fileInputs.Clear();
                // Fragments and templates also end in ".svg", so both tests must come before the
                // plain one. A fragment counts as an input only when a template pulls it in.
                if (name.EndsWith(FragmentSuffix, StringComparison.Ordinal)) continue;
                if (name.EndsWith(TemplateSuffix, StringComparison.Ordinal))
                {
                    // ReadTemplate runs lazily, so ToList must finish before fileInputs is copied;
                    // otherwise the copy would miss the template, variants, palette and fragments.
                    // The variants of one template share the same input list.
                    var made = ReadTemplate(file).ToList();
                    var used = fileInputs.ToList();
                    sprites.AddRange(made.Select(s => s with { Inputs = used }));
                }
                else if (name.EndsWith(VariantsSuffix, StringComparison.Ordinal))
                {
                    // Variants are read during their template's turn; this branch only catches a
                    // leftover file. For "tile.variants.json" it looks for "tile.tmpl.svg".
                    var template = file[..^VariantsSuffix.Length] + TemplateSuffix;
                    if (!File.Exists(template))
                        throw new ForgeException($"{project.Relative(file)}: no template {Path.GetFileName(template)} beside it.");
                }
                else if (name.EndsWith(".svg", StringComparison.Ordinal))
                    sprites.Add(Parse(name[..^4], ReadInput(file), project.Relative(file)) with { Inputs = [Path.GetFullPath(file)] });
            }
        }

        // Names come from the file name without its folder, so in a recursive read a/leaf.svg and
        // b/leaf.svg clash here.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            if (seen.TryGetValue(s.Name, out var first))
                throw new ForgeException($"sprite \"{s.Name}\" is made twice: by {first} and by {s.Origin}.");
            seen[s.Name] = s.Origin;
        }
        return new SourceSet
        {
            Sprites = sprites,
            Inputs = inputs.ToList(),
            FontFamilies = sprites.SelectMany(s => s.FontFamilies).ToHashSet(StringComparer.Ordinal),
        };
    }

    private IEnumerable<SpriteSource> ReadTemplate(string file)
    {
        var rel = project.Relative(file);
        var variantsFile = file[..^TemplateSuffix.Length] + VariantsSuffix;
        if (!File.Exists(variantsFile))
            throw new ForgeException($"{rel}: a template needs its variants in {Path.GetFileName(variantsFile)}.");
        var template = ReadInput(file);
        // The palette and fragment readers are passed as callbacks, so whatever the expander asks
        // for is recorded as an input of this template.
        var variants = TemplateExpander.ReadVariants(ReadInput(variantsFile), project.Relative(variantsFile), PaletteList, ReadFragment);
        if (variants.Count == 0) throw new ForgeException($"{project.Relative(variantsFile)}: lists no variant.");
        foreach (var v in variants)
        {
            var context = $"{rel} ({v.Name})";
            yield return Parse(v.Name, TemplateExpander.Expand(template, v.Values, ReadFragment, context), context);
        }
    }

    private IReadOnlyList<IReadOnlyDictionary<string, string>> PaletteList(string list)
    {
        if (palette is null)
        {
            if (!File.Exists(project.PalettePath)) throw new ForgeException($"\"each\": \"{list}\" needs art/palette.json, which is missing.");
            palette = TemplateExpander.ReadPalette(ReadInput(project.PalettePath), project.Relative(project.PalettePath));
        }
        else
        {
            // The cached palette skips ReadInput, so its path is recorded by hand. Otherwise a
            // second template using "each" would not list the palette among its inputs.
            inputs.Add(project.PalettePath);
            fileInputs.Add(project.PalettePath);
        }
        return palette.TryGetValue(list, out var entries)
            ? entries
            : throw new ForgeException($"art/palette.json has no list \"{list}\".");
    }

    private string ReadFragment(string artRelative)
    {
        var full = Path.GetFullPath(Path.Combine(project.ArtDir, artRelative));
        // GetFullPath has already resolved any "..", so the prefix is compared with the real
        // target. The added separator keeps a sibling folder such as "art2" from matching "art";
        // ArtDir itself must be absolute and have no trailing separator.
        if (!full.StartsWith(project.ArtDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ForgeException($"fragment @{artRelative} lies outside art/.");
        if (!File.Exists(full)) throw new ForgeException($"fragment @{artRelative} not found (paths after @ are relative to art/).");
        return ReadInput(full);
    }

    private string ReadInput(string file)
    {
        inputs.Add(Path.GetFullPath(file));
        fileInputs.Add(Path.GetFullPath(file));
        return File.ReadAllText(file);
    }

    /// <summary>Parses and checks one sprite's SVG against the art conventions.</summary>
    public static SpriteSource Parse(string name, string svgText, string origin)
    {
        // All is true for an empty string, hence the separate length test.
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            throw new ForgeException($"{origin}: sprite name \"{name}\" may hold only letters, digits, '_' and '-'.");
        XDocument doc;
        try
        {
            // Line needs this line info for its messages. For a template the numbers count lines
            // of the expanded text, not of the template file.
            doc = XDocument.Parse(svgText, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new ForgeException($"{origin}: not well-formed SVG: {e.Message}");
        }
        var root = doc.Root!;
        if (root.Name != Svg + "svg")
            throw new ForgeException($"{origin}: the root must be <svg xmlns=\"http://www.w3.org/2000/svg\">.");
        var width = Pixels(root, "width", origin);
        var height = Pixels(root, "height", origin);
        var viewBox = Numbers((string?)root.Attribute("viewBox"), 4);
        // A viewBox equal to the pixel size makes one SVG unit one pixel, so the rasteriser can
        // draw without scaling.
        if (viewBox is null || viewBox[0] != 0 || viewBox[1] != 0 || viewBox[2] != width || viewBox[3] != height)
            throw new ForgeException($"{origin}: viewBox must be \"0 0 {width} {height}\" (width and height are the sprite's pixels).");

        double pivotX = 0.5, pivotY = 0.5;
        if (root.Attribute("data-pivot") is { } pivotAttr)
        {
            var p = Numbers(pivotAttr.Value, 2);
            if (p is null || p.Any(v => v is < 0 or > 1))
                throw new ForgeException($"{origin}: data-pivot \"{pivotAttr.Value}\" must be two numbers from 0 to 1 (X from the left, Y from the bottom).");
            (pivotX, pivotY) = (p[0], p[1]);
        }
        SliceBorder? slice = null;
        if (root.Attribute("data-slice") is { } sliceAttr)
        {
            var s = Numbers(sliceAttr.Value, 4);
            // Opposite insets may meet but not overlap. In a 64 x 32 sprite "20 8 20 8" passes (40
            // of 64, 16 of 32), while "40 8 30 8" fails because 70 exceeds 64.
            if (s is null || s.Any(v => v < 0 || v != Math.Floor(v)) || s[0] + s[2] > width || s[1] + s[3] > height)
                throw new ForgeException($"{origin}: data-slice \"{sliceAttr.Value}\" must be four whole pixel insets LEFT BOTTOM RIGHT TOP that fit in {width} x {height}.");
            slice = new SliceBorder((int)s[0], (int)s[1], (int)s[2], (int)s[3]);
        }

        var fonts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in root.DescendantsAndSelf())
        {
            var local = e.Name.LocalName;
            if (ForbiddenElements.Contains(local))
                throw new ForgeException($"{origin}{Line(e)}: <{local}> is not used in our art (the rasteriser would not draw it faithfully).");
            foreach (var a in e.Attributes())
            {
                // LocalName ignores the namespace prefix, so the href test below covers xlink:href
                // as well as plain href.
                if (a.Name.LocalName is "filter" or "mask")
                    throw new ForgeException($"{origin}{Line(e)}: attribute {a.Name.LocalName} is not used in our art.");
                if (a.Name.LocalName == "href" && !a.Value.StartsWith('#'))
                    throw new ForgeException($"{origin}{Line(e)}: href=\"{a.Value}\" points outside the file; only \"#id\" references are allowed.");
            }
            if (local == "text") fonts.Add(CheckLettering(e, origin));
        }

        return new SpriteSource
        {
            Name = name,
            Origin = origin,
            Document = doc,
            Width = width,
            Height = height,
            PivotX = pivotX,
            PivotY = pivotY,
            Slice = slice,
            FontFamilies = fonts,
        };
    }

    /// <summary>
    /// Checks one text element and returns its font family, which Parse collects so that the caller
    /// knows which faces to load.
    /// </summary>
    private static string CheckLettering(XElement e, string origin)
    {
        foreach (var a in e.Attributes())
        {
            // LINQ to XML lists xmlns declarations among the attributes; they are no lettering
            // settings and are skipped.
            if (a.IsNamespaceDeclaration) continue;
            if (!LetteringAttributes.Contains(a.Name.LocalName) || a.Name.Namespace != XNamespace.None)
                throw new ForgeException($"{origin}{Line(e)}: <text> takes only {string.Join(", ", LetteringAttributes)}; not \"{a.Name.LocalName}\".");
        }
        if (e.HasElements) throw new ForgeException($"{origin}{Line(e)}: <text> holds plain text only (no <tspan>).");
        var family = (string?)e.Attribute("font-family");
        if (family is null || !KnownFonts.Contains(family))
            throw new ForgeException($"{origin}{Line(e)}: <text> needs font-family=\"Display\" or \"Text\".");
        if (e.Attribute("font-size") is null || !double.TryParse(e.Attribute("font-size")!.Value.Replace("px", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0)
            throw new ForgeException($"{origin}{Line(e)}: <text> needs a font-size in pixels.");
        if ((string?)e.Attribute("text-anchor") is { } anchor && anchor is not ("start" or "middle" or "end"))
            throw new ForgeException($"{origin}{Line(e)}: text-anchor \"{anchor}\" must be start, middle or end.");
        return family;
    }

    private static string Line(XElement e) => e is IXmlLineInfo info && info.HasLineInfo() ? $" line {info.LineNumber}" : "";

    private static int Pixels(XElement root, string attribute, string origin)
    {
        var text = ((string?)root.Attribute(attribute))?.Trim();
        if (text is not null && text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        // NumberStyles.None admits digits only: "128" and "128px" pass, while "128.5", "+128" and
        // "50%" fail. A missing attribute arrives as null, fails to parse and gets the same
        // message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
            throw new ForgeException($"{origin}: the root <svg> needs {attribute} in whole pixels (for example {attribute}=\"128\").");
        return value;
    }

    /// <summary>
    /// Returns null for a missing text, a wrong count or a part that is not a finite number, so
    /// callers need one test for them all. Runs of separators count as one: "0, 0 64 64" has four
    /// parts.
    /// </summary>
    private static double[]? Numbers(string? text, int count)
    {
        if (text is null) return null;
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) return null;
        var result = new double[count];
        for (var i = 0; i < count; i++)
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !double.IsFinite(result[i])) return null;
        return result;
    }
}
