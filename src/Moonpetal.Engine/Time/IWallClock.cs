namespace Moonpetal.Engine.Time;

/// <summary>The calendar clock (local time). Game code never reads the machine clock directly.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>A wall clock that only moves when told to: headless hosts advance it with their steps.</summary>
public sealed class SteppedWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; private set; } = start;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    public void Set(DateTime now) => Now = now;
}
