namespace Moonpetal.Desktop.Display;

/// <summary>A rectangle of window pixels, origin at the window's top left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where the game sits in the window. A tall window is used whole, showing more sky above and below.
/// A window that is clearly wider than tall is used whole too and gets the landscape layouts; beyond
/// the widest shape those reach it is narrowed to that shape. In between, near the square, neither
/// layout fits the board well, so it is narrowed to the portrait 960 : 1600 shape. What is left
/// over becomes decorated bands at the sides; nothing is ever stretched.
/// </summary>
public static class ViewportFit
{
    public const int DesignWidth = 960;
    public const int DesignHeight = 1600;

    /// <summary>The least width : height (4 : 3) that gets the landscape layouts: below it the portrait board is larger.</summary>
    public const int LandscapeMinWidth = 4, LandscapeMinHeight = 3;

    /// <summary>The widest shape (12 : 5, just wider than 21 : 9) the landscape layouts fill.</summary>
    public const int LandscapeMaxWidth = 12, LandscapeMaxHeight = 5;

    /// <summary>Share of the screen's height the default window takes.</summary>
    public const double DefaultHeightShare = 0.9;

    public static PixelRect GameViewport(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        // Integer cross-multiplication: no rounding decides which side is "wider".
        if ((long)w * DesignHeight <= (long)h * DesignWidth) return new PixelRect(0, 0, w, h);
        if ((long)w * LandscapeMinHeight < (long)h * LandscapeMinWidth) return Narrowed(w, h, DesignWidth, DesignHeight);
        if ((long)w * LandscapeMaxHeight <= (long)h * LandscapeMaxWidth) return new PixelRect(0, 0, w, h);
        return Narrowed(w, h, LandscapeMaxWidth, LandscapeMaxHeight);
    }

    /// <summary>Whether a window of this size shows the landscape layouts.</summary>
    public static bool IsLandscape(int windowWidth, int windowHeight)
    {
        var vp = GameViewport(windowWidth, windowHeight);
        return vp.Width > vp.Height;
    }

    private static PixelRect Narrowed(int w, int h, int shapeWidth, int shapeHeight)
    {
        var narrowed = Math.Max(1, (int)Math.Round((double)h * shapeWidth / shapeHeight));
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
