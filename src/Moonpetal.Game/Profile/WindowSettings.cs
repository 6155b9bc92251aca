using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Storage;

namespace Moonpetal.Game.Profile;

/// <summary>Where the window was and how large, in desktop pixels; <see cref="X"/> and <see cref="Y"/> are null when never stored.</summary>
public readonly record struct WindowPlacement(int? X, int? Y, int Width, int Height);

/// <summary>
/// The game window as the player left it: its place, its size and whether it filled the screen.
/// Kept under keys of their own, so damaged or missing values only bring back the default window
/// and never touch the rest of the profile. The host's window follows <see cref="fullScreen"/>.
/// </summary>
public sealed class WindowSettings
{
    public const string windowXKey = "___windowX";
    public const string windowYKey = "___windowY";
    public const string windowWidthKey = "___windowWidth";
    public const string windowHeightKey = "___windowHeight";
    public const string fullScreenKey = "___fullScreen";

    // Never a real coordinate: tells a stored position from none.
    private const int absent = int.MinValue;

    private readonly IKeyValueStore store;

    private WindowSettings(IKeyValueStore store)
    {
        this.store = store;
        fullScreen = store.GetInt(fullScreenKey, 0) == 1;
    }

    /// <summary>The settings of the current host's profile.</summary>
    public static WindowSettings me => GameHost.Current.Services.GetOrCreate(static () => new WindowSettings(GameHost.Current.Store));

    public bool fullScreen { get; private set; }

    public void SetFullScreen(bool on)
    {
        store.SetInt(fullScreenKey, on ? 1 : 0);
        fullScreen = on;
    }

    /// <summary>The stored windowed placement, or null when there is no usable size.</summary>
    public WindowPlacement? LoadPlacement()
    {
        var width = store.GetInt(windowWidthKey, 0);
        var height = store.GetInt(windowHeightKey, 0);
        if (width <= 0 || height <= 0) return null;
        var x = store.GetInt(windowXKey, absent);
        var y = store.GetInt(windowYKey, absent);
        return x == absent || y == absent ? new(null, null, width, height) : new(x, y, width, height);
    }

    public void SavePlacement(WindowPlacement placement)
    {
        store.SetInt(windowWidthKey, placement.Width);
        store.SetInt(windowHeightKey, placement.Height);
        if (placement is not { X: { } x, Y: { } y }) return;
        store.SetInt(windowXKey, x);
        store.SetInt(windowYKey, y);
    }
}
