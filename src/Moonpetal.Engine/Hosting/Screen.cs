using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine;

public enum ScreenOrientation { Portrait, Landscape }

public enum RuntimePlatform { Desktop, Headless }

/// <summary>The game viewport: the part of the window the game draws in (the host decides its shape). Sizes are in pixels.</summary>
public static class Screen
{
    public static int width => GameHost.Current.ViewportWidth;
    public static int height => GameHost.Current.ViewportHeight;

    /// <summary>The viewport's shape stands in for a phone's orientation.</summary>
    public static ScreenOrientation orientation => OrientationOf(GameHost.Current);

    public static ScreenOrientation OrientationOf(GameHost host) =>
        host.ViewportHeight >= host.ViewportWidth ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
}

/// <summary>Process-wide settings and requests, on the current host.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => GameHost.Current.Time.TargetFrameRate;
        set => GameHost.Current.Time.TargetFrameRate = value;
    }

    public static RuntimePlatform platform => GameHost.Current.Platform;

    /// <summary>True in development runs (the desktop's --dev), where the game's log is on.</summary>
    public static bool isEditor => GameHost.Current.IsDevelopment;

    public static void Quit() => GameHost.Current.RequestQuit();

    /// <summary>Opens an address in the player's browser (the desktop host decides what it may open).</summary>
    public static void OpenURL(string url) => GameHost.Current.OpenUrl(url);
}
