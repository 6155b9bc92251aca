/*
 * Forwards to the GameTime of the current host and keeps no state of its own; only the time scale
 * can be written through it.
 */
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Time;

/// <summary>The current host's clocks, under the names game code is written with.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on every access, so a switch of GameHost.Current shows at the next read.
    /// </summary>
    private static GameTime Clocks => GameHost.Current.Time;

    public static float deltaTime => Clocks.DeltaTime;
    public static float unscaledDeltaTime => Clocks.UnscaledDeltaTime;
    public static float time => Clocks.TimeSinceStart;
    public static float unscaledTime => Clocks.UnscaledTime;
    public static float realtimeSinceStartup => Clocks.RealtimeSinceStartup;
    public static int frameCount => Clocks.FrameCount;

    public static float timeScale
    {
        get => Clocks.TimeScale;
        set => Clocks.TimeScale = value;
    }
}
