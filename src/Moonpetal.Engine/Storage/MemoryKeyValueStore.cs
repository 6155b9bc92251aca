namespace Moonpetal.Engine.Storage;

/// <summary>An in-memory store for tests and tools. Thread-safe so tools may share one.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore, IKeyValueSnapshot
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>Keys written so far, for tests that check what a flow stored.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    public IReadOnlyList<StoredValue> Snapshot()
    {
        lock (gate)
            return [.. values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => new StoredValue(v.Key, v.Value))];
    }

    /// <summary>Forgets every key: the store of a new player.</summary>
    public void Clear()
    {
        lock (gate) values.Clear();
    }

    private T Get<T>(string key, T defaultValue)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values[key] = value;
    }
}
