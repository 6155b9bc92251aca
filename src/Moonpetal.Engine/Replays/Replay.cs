using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Storage;

namespace Moonpetal.Engine.Replays;

/// <summary>What a run started from: everything besides its inputs that decides how it plays.</summary>
public sealed record ReplayHeader
{
    public required int Seed { get; init; }

    /// <summary>The host's wall clock (local time) when the run started.</summary>
    public required DateTime Clock { get; init; }

    public required int ViewportWidth { get; init; }
    public required int ViewportHeight { get; init; }
    public required RuntimePlatform Platform { get; init; }
    public int? StartLevel { get; init; }
    public bool IsDevelopment { get; init; }

    /// <summary>Every key of the player's store when the run started.</summary>
    public required IReadOnlyList<StoredValue> Store { get; init; }

    /// <summary>A host's options for a run that starts where this one did, on <paramref name="store"/>.</summary>
    public HostOptions ToHostOptions(IKeyValueStore store, Time.IWallClock clock, Resources.IContentSource content) => new()
    {
        Store = store,
        Clock = clock,
        Content = content,
        Seed = Seed,
        ViewportWidth = ViewportWidth,
        ViewportHeight = ViewportHeight,
        IsDevelopment = IsDevelopment,
        StartLevel = StartLevel,
    };
}

/// <summary>
/// One recorded frame: the inputs that reached the host before it, its step, and the wall clock
/// or delta cap when they did not simply follow from the step.
/// </summary>
public sealed record ReplayFrame(IReadOnlyList<ReplayInput> Inputs, double Step, double RealStep, DateTime? Clock, float? MaximumDeltaTime);

/// <summary>A recorded run, read back.</summary>
public sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayFrame> Frames)
{
    /// <summary>The file ended inside a line (the run was cut off while writing it); that line was left out.</summary>
    public bool CutShort { get; init; }
}
