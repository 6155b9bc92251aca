namespace Moonpetal.Engine.Storage;

/// <summary>One key of a store with its typed value: an int, a float or a string.</summary>
public readonly record struct StoredValue(string Key, object Value);

/// <summary>A store that can list everything it holds, so a run's starting profile can travel with its replay.</summary>
public interface IKeyValueSnapshot
{
    /// <summary>Every key with its value, in key order.</summary>
    IReadOnlyList<StoredValue> Snapshot();
}

public static class StoredValues
{
    /// <summary>Writes each value with the setter of its type.</summary>
    public static void WriteTo(this IEnumerable<StoredValue> values, IKeyValueStore store)
    {
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
                default: throw new ArgumentException($"The value of '{key}' is a {value.GetType().Name}, not an int, a float or a string.");
            }
        }
    }
}
