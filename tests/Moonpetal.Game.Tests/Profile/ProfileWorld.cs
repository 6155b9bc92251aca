using System.Collections.Concurrent;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Tests.Profile;

/// <summary>A kind of store the profile runs on. Opening the same folder again shows what was
/// written there before, as a restarted game sees it.</summary>
public sealed class StoreFactory(string name, Func<string, IKeyValueStore> open, Action<string>? release = null)
{
    public IKeyValueStore Open(string folder) => open(folder);

    public void Release(string folder) => release?.Invoke(folder);

    public override string ToString() => name;
}

public static class StoreFactories
{
    private static readonly ConcurrentDictionary<string, MemoryKeyValueStore> memoryByFolder = new();

    public static readonly StoreFactory Memory = new(
        "memory",
        folder => memoryByFolder.GetOrAdd(folder, static _ => new MemoryKeyValueStore()),
        folder => memoryByFolder.TryRemove(folder, out _));

    // Every store the profile must work on. The SQLite store joins here as
    // new StoreFactory("sqlite", folder => new SqliteKeyValueStore(Path.Combine(folder, "profile.db")))
    private static readonly StoreFactory[] all = [Memory];

    public static IEnumerable<object[]> All => all.Select(f => new object[] { f });

    /// <summary>Every case of a table on every store: rows of (factory, case values...).</summary>
    public static IEnumerable<object[]> Cross(IEnumerable<object[]> cases)
    {
        var rows = cases.ToArray();
        foreach (var factory in all)
            foreach (var row in rows)
                yield return [factory, .. row];
    }
}

/// <summary>Records what is written, so a test can say exactly which keys an operation stored.</summary>
public sealed class RecordingStore(IKeyValueStore inner) : IKeyValueStore
{
    public List<(string Key, object Value)> Writes { get; } = [];

    public IKeyValueStore Inner => inner;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) { inner.SetInt(key, value); Writes.Add((key, value)); }
    public void SetFloat(string key, float value) { inner.SetFloat(key, value); Writes.Add((key, value)); }
    public void SetString(string key, string value) { inner.SetString(key, value); Writes.Add((key, value)); }
}

/// <summary>
/// A game host over a store of the given kind and a clock the test moves. The profile loads on
/// first use of <see cref="Profile"/>, so values seeded before then are what a player had stored.
/// </summary>
public sealed class ProfileWorld : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Local);

    private readonly StoreFactory factory;
    private readonly string folder;

    public ProfileWorld(StoreFactory factory, DateTime? now = null)
    {
        this.factory = factory;
        folder = Path.Combine(Path.GetTempPath(), "moonpetal-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Clock = new SteppedWallClock(now ?? DefaultStart);
        Restart();
    }

    public SteppedWallClock Clock { get; }
    public GameHost Host { get; private set; } = null!;
    public RecordingStore Store { get; private set; } = null!;
    public List<LogEntry> Logs { get; private set; } = null!;

    public UserData Profile
    {
        get
        {
            Host.MakeCurrent();
            return UserData.me;
        }
    }

    public List<(string Key, object Value)> Writes => Store.Writes;

    public IEnumerable<string> Errors => Logs.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>Stops the game and starts it again on the same stored data.</summary>
    public void Restart()
    {
        (Store?.Inner as IDisposable)?.Dispose();
        Store = new RecordingStore(factory.Open(folder));
        Host = new GameHost(new HostOptions { Store = Store, Clock = Clock });
        Logs = Host.Logger.Capture();
    }

    public void Seed(string key, int value) => Store.Inner.SetInt(key, value);

    public void Seed(string key, string value) => Store.Inner.SetString(key, value);

    public void Dispose()
    {
        (Store.Inner as IDisposable)?.Dispose();
        factory.Release(folder);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
