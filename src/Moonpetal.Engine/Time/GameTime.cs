namespace Moonpetal.Engine.Time;

/// <summary>
/// A host's clocks. They move only when the host processes a frame, so every wait and tween of a
/// game is a function of the frames it ran. Accumulators are doubles so long runs do not drift.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The frame's steps in full precision, for code that must land exactly on a deadline.</summary>
    public double DeltaAsDouble { get; private set; }

    public double UnscaledDeltaAsDouble { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since start (stops while the time scale is 0).</summary>
    public double TimeAsDouble { get; private set; }

    public float TimeSinceStart => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Seconds of real time since start; in a headless host, the sum of its steps.</summary>
    public double RealtimeAsDouble { get; private set; }

    public float RealtimeSinceStartup => (float)RealtimeAsDouble;

    public int FrameCount { get; private set; }

    /// <summary>The frame rate the game asks for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The longest scaled step a single frame may take (a hitch never teleports tiles).</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public const float DefaultMaximumDeltaTime = 1f / 3f;

    /// <summary>Where the clocks stand now.</summary>
    public ClockReading Reading => new(UnscaledTimeAsDouble, TimeAsDouble, RealtimeAsDouble, FrameCount, timeScale);

    internal void SetReading(ClockReading reading)
    {
        timeScale = reading.TimeScale;
        UnscaledTimeAsDouble = reading.UnscaledTime;
        TimeAsDouble = reading.Time;
        RealtimeAsDouble = reading.RealTime;
        FrameCount = reading.FrameCount;
    }

    internal void Advance(double unscaledSeconds, double realSeconds)
    {
        if (unscaledSeconds < 0) unscaledSeconds = 0;
        var step = Math.Min(unscaledSeconds, MaximumDeltaTime);
        UnscaledDeltaAsDouble = step;
        DeltaAsDouble = step * timeScale;
        UnscaledDeltaTime = (float)step;
        DeltaTime = (float)DeltaAsDouble;
        UnscaledTimeAsDouble += step;
        TimeAsDouble += step * timeScale;
        RealtimeAsDouble += realSeconds;
        FrameCount++;
    }
}

/// <summary>The clocks of a host at one moment: its game clock unscaled and scaled, its real clock, its frame count and its pace.</summary>
public readonly record struct ClockReading(double UnscaledTime, double Time, double RealTime, int FrameCount, float TimeScale);
