namespace Moonpetal.Forge.Atlas;

/// <summary>Where one sprite lies in the texture, from its top-left.</summary>
public readonly record struct Placement(int X, int Y, int Width, int Height);

/// <summary>The texture size and each sprite's place, in the order the sizes were given.</summary>
public sealed record PackResult(int Width, int Height, IReadOnlyList<Placement> Placements);

/// <summary>
/// Shelf packing into the smallest power-of-two texture that holds everything: tallest first, rows
/// left to right. Deterministic for the same sizes and order, which keeps the atlas byte-identical.
/// </summary>
public static class ShelfPacker
{
    public const int MaxSize = 4096;
    private const int MinSize = 16;

    public static PackResult Pack(IReadOnlyList<(int width, int height)> sizes, int padding, int maxSize = MaxSize)
    {
        for (var i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) throw new ForgeException($"sprite {i} has no area ({w} x {h}).");
            if (w + 2 * padding > maxSize || h + 2 * padding > maxSize)
                throw new ForgeException($"a {w} x {h} sprite does not fit a {maxSize} x {maxSize} texture with {padding} px padding.");
        }
        // Tallest first keeps shelves full; ties by width then by given order, so equal input gives equal output.
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].height)
            .ThenByDescending(i => sizes[i].width)
            .ThenBy(i => i)
            .ToArray();
        long area = sizes.Sum(s => (long)(s.width + padding) * (s.height + padding));

        foreach (var (tw, th) in Candidates(maxSize))
        {
            if ((long)tw * th < area) continue;
            var placed = TryPack(sizes, order, padding, tw, th);
            if (placed is not null) return new PackResult(tw, th, placed);
        }
        throw new ForgeException($"{sizes.Count} sprites do not fit one {maxSize} x {maxSize} texture; split the atlas.");
    }

    /// <summary>Power-of-two sizes by area, squarer and then wider first.</summary>
    private static IEnumerable<(int w, int h)> Candidates(int maxSize)
    {
        var list = new List<(int w, int h)>();
        for (var w = MinSize; w <= maxSize; w *= 2)
            for (var h = MinSize; h <= maxSize; h *= 2)
                if (w >= h / 2 && h >= w / 4) list.Add((w, h));
        return list.OrderBy(s => (long)s.w * s.h).ThenBy(s => Math.Abs(s.w - s.h)).ThenByDescending(s => s.w);
    }

    private static Placement[]? TryPack(IReadOnlyList<(int width, int height)> sizes, int[] order, int padding, int tw, int th)
    {
        var result = new Placement[sizes.Count];
        int x = padding, y = padding, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + padding > tw)
            {
                y += shelf + padding;
                x = padding;
                shelf = 0;
            }
            if (x + w + padding > tw || y + h + padding > th) return null;
            result[i] = new Placement(x, y, w, h);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }
        return result;
    }
}
