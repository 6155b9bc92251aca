namespace Moonpetal.Desktop.Display;

/// <summary>A rectangle of window pixels, origin at the window's top left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where the portrait game sits in the window. A wider window is narrowed to the portrait 960 : 1600 shape
/// and centred, leaving decorated bands at the sides; a taller one is used whole, showing more
/// sky above and below, so the board never shrinks and nothing is stretched.
/// </summary>
public static class ViewportFit
{
    public const int DesignWidth = 960;
    public const int DesignHeight = 1600;

    /// <summary>Share of the screen's height the default window takes.</summary>
    public const double DefaultHeightShare = 0.9;

    public static PixelRect GameViewport(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        // Integer cross-multiplication: no rounding decides which side is "wider".
        if ((long)w * DesignHeight <= (long)h * DesignWidth) return new PixelRect(0, 0, w, h);
        var narrowed = Math.Max(1, (int)Math.Round((double)h * DesignWidth / DesignHeight));
        return new PixelRect((w - narrowed) / 2, 0, narrowed, h);
    }

    /// <summary>The default window: the 960 x 1600 viewport at 90 % of the screen's height, never wider than the screen.</summary>
    public static (int Width, int Height) DefaultWindowSize(int screenWidth, int screenHeight)
    {
        var height = (int)Math.Round(screenHeight * DefaultHeightShare);
        var width = (int)Math.Round((double)height * DesignWidth / DesignHeight);
        if (width > screenWidth)
        {
            width = screenWidth;
            height = (int)Math.Round((double)width * DesignHeight / DesignWidth);
        }
        return (Math.Max(1, width), Math.Max(1, height));
    }
}
