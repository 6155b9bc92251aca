using Moonpetal.Game.Profile;

namespace Moonpetal.Desktop.Display;

/// <summary>
/// Where and how large the window opens: the size asked on the command line, else the one the
/// player left, else the default; never below the size at which every text of the game reads,
/// a kept size never larger than its display, and a kept place pulled back onto a display.
/// </summary>
public static class WindowFit
{
    /// <summary>
    /// The narrowest game viewport at which the smallest interface text (best fit included, in
    /// every language and text size) is still drawn at 14 pixels.
    /// </summary>
    public const int MinimumViewportWidth = 476;

    /// <summary>
    /// The smallest window: the lowest one whose portrait viewport is that wide. A landscape canvas is
    /// 1600 units tall, so the same height keeps its texts as large.
    /// </summary>
    public static (int Width, int Height) MinimumSize { get; } = (MinimumViewportWidth, LowestHeightFor(MinimumViewportWidth));

    // Found with the viewport's own rounding, so the two can never disagree by a pixel.
    private static int LowestHeightFor(int viewportWidth)
    {
        var height = viewportWidth;
        while (ViewportFit.GameViewport(viewportWidth, height).Width < viewportWidth) height++;
        return height;
    }

    /// <summary>The smallest window a display can hold: the minimum, or the whole display when it is smaller still.</summary>
    public static (int Width, int Height) Minimum(PixelRect display) =>
        (Math.Min(MinimumSize.Width, display.Width), Math.Min(MinimumSize.Height, display.Height));

    /// <param name="stored">The windowed placement the player left, if any.</param>
    /// <param name="asked">The size of --window: it wins over the stored one for this run, and only the minimum limits it.</param>
    /// <param name="defaultSize">The size of a first start.</param>
    /// <param name="displays">Usable areas of the displays, the primary first.</param>
    /// <param name="note">Set when --window was below the minimum, to tell the player why it is larger.</param>
    /// <returns>The placement; no position means the system's own (centred on the primary display).</returns>
    public static WindowPlacement Place(WindowPlacement? stored, (int Width, int Height)? asked, (int Width, int Height) defaultSize,
        IReadOnlyList<PixelRect> displays, out string? note)
    {
        note = null;
        var primary = displays.Count > 0 ? displays[0] : new PixelRect(0, 0, int.MaxValue, int.MaxValue);
        var (width, height) = asked ?? (stored is { } s ? (s.Width, s.Height) : defaultSize);

        // The display the window was left on, if it still overlaps one; else the primary, at the system's position.
        PixelRect? home = null;
        if (stored is { X: { } x, Y: { } y })
        {
            var best = 0L;
            foreach (var d in displays)
            {
                var overlap = Overlap(new PixelRect(x, y, width, height), d);
                if (overlap <= best) continue;
                best = overlap;
                home = d;
            }
        }
        var display = home ?? primary;

        (int Width, int Height) fitted;
        if (asked is { } a)
        {
            fitted = (Math.Max(a.Width, MinimumSize.Width), Math.Max(a.Height, MinimumSize.Height));
            if (fitted != a)
                note = $"--window {a.Width}x{a.Height} is smaller than {MinimumSize.Width}x{MinimumSize.Height}, the smallest window in which every text reads: the window opens at {fitted.Width}x{fitted.Height}.";
        }
        else
        {
            var (minWidth, minHeight) = Minimum(display);
            fitted = (Math.Clamp(width, minWidth, display.Width), Math.Clamp(height, minHeight, display.Height));
        }
        if (home is not { } h || stored is not { X: { } sx, Y: { } sy })
            return new WindowPlacement(null, null, fitted.Width, fitted.Height);
        // Kept whole on its display where it fits; a window larger than the display keeps its top left on it.
        return new WindowPlacement(
            Math.Max(h.X, Math.Min(sx, h.Right - fitted.Width)),
            Math.Max(h.Y, Math.Min(sy, h.Bottom - fitted.Height)),
            fitted.Width, fitted.Height);
    }

    private static long Overlap(PixelRect a, PixelRect b)
    {
        long w = Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X);
        long h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
