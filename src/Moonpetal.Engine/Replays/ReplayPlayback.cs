using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Replays;

/// <summary>
/// Plays a recorded run into a host made from its header, frame by frame: each frame's inputs,
/// then its clocks and step, exactly as the recorded host had them.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly Replay replay;
    private readonly GameHost host;
    private readonly SteppedWallClock clock;
    private int played;

    /// <param name="host">A host made with <see cref="ReplayHeader.ToHostOptions"/> on a <see cref="SteppedWallClock"/>, its first scene loaded as the recorded run's was, no frame run yet.</param>
    public ReplayPlayback(Replay replay, GameHost host)
    {
        this.replay = replay;
        this.host = host;
        clock = host.Clock as SteppedWallClock
            ?? throw new ArgumentException("A replay moves the wall clock itself, so the host needs a stepped one.", nameof(host));
    }

    public bool Finished => played == replay.Frames.Count;

    /// <summary>The step of the next frame in seconds.</summary>
    public double NextStep => replay.Frames[played].Step;

    public void PlayFrame()
    {
        var frame = replay.Frames[played++];
        foreach (var input in frame.Inputs) input.ApplyTo(host);
        clock.Advance(frame.Step);
        if (frame.Clock is { } now) clock.Set(now);
        if (frame.MaximumDeltaTime is { } cap) host.Time.MaximumDeltaTime = cap;
        host.RunFrame(frame.Step, frame.RealStep);
    }

    public void PlayToEnd()
    {
        while (!Finished) PlayFrame();
    }
}
