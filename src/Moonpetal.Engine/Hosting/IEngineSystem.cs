namespace Moonpetal.Engine.Hosting;

/// <summary>
/// A part of the engine that runs at fixed points of every frame (tweens, user-interface events,
/// animators, particles). Systems run in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input is read and before behaviours update (pointer events, hover).</summary>
    void EarlyUpdate() { }

    /// <summary>After behaviours and routines (tweens, animators, particles).</summary>
    void LateUpdate() { }

    /// <summary>
    /// The unscaled time (on the host's unscaled clock) at which this system next needs a frame
    /// to land something exactly (a tween's end), or +infinity.
    /// </summary>
    double NextDeadline() => double.PositiveInfinity;
}

/// <summary>
/// A behaviour that moves something at a speed and knows when it arrives (a falling tile), so a
/// host that skips idle time can land it exactly. Register it with <see cref="GameHost.AddDeadlineSource"/>.
/// </summary>
public interface IDeadlineSource
{
    /// <summary>Seconds of game time until the next arrival, or +infinity.</summary>
    double SecondsToNextDeadline { get; }
}
