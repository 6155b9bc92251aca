using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Randomness;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Hosting;

/// <summary>What a host is made of. Everything has a sensible default for tests.</summary>
public sealed class HostOptions
{
    public IKeyValueStore? Store { get; init; }
    public IWallClock? Clock { get; init; }
    public IContentSource? Content { get; init; }
    public int Seed { get; init; } = 1;
}

/// <summary>
/// One running game: its frame loop, clocks, random source, store, resources and the home of
/// every static accessor of the game. The host that runs on a thread is that thread's current host.
/// </summary>
public partial class GameHost
{
    [ThreadStatic] private static GameHost? current;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Store = options.Store ?? new MemoryKeyValueStore();
        Clock = options.Clock ?? new SteppedWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Content = options.Content ?? new MemoryContentSource();
        Random = new RandomSource(options.Seed);
        MakeCurrent();
    }

    /// <summary>The host of this thread; there is always one while game code runs.</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("No game host is running on this thread.");

    public static GameHost? CurrentOrNull => current;

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public ServiceRegistry Services { get; } = new();
    public Logger Logger { get; } = new();
    public RandomSource Random { get; private set; }
    public IKeyValueStore Store { get; }
    public IWallClock Clock { get; }
    public IContentSource Content { get; }

    /// <summary>Restarts the random source, as a fixed-seed run does.</summary>
    public void Reseed(int seed) => Random = new RandomSource(seed);
}
