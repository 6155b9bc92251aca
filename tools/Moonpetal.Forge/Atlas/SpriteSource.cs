using System.Xml.Linq;

namespace Moonpetal.Forge.Atlas;

/// <summary>Nine-slice insets in pixels, as the manifest writes them.</summary>
public readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top);

/// <summary>One picture to draw: a plain source file or one variant of a template.</summary>
public sealed record SpriteSource
{
    public required string Name { get; init; }

    /// <summary>Where it came from, for messages: "art/AtlasBoard/tiles/tile.tmpl.svg (type03)".</summary>
    public required string Origin { get; init; }

    public required XDocument Document { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public double PivotX { get; init; } = 0.5;
    public double PivotY { get; init; } = 0.5;
    public SliceBorder? Slice { get; init; }

    /// <summary>The lettering faces it asks for ("Display", "Text").</summary>
    public required IReadOnlyCollection<string> FontFamilies { get; init; }

    /// <summary>Absolute paths of the files this sprite was made from (its source, variants, palette, fragments).</summary>
    public IReadOnlyCollection<string> Inputs { get; init; } = [];
}
